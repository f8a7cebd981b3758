/*
 * Plays a list of sprites on an Image through SpriteFrames and checks which one shows at given
 * times. Each case builds a TweenWorld, steps it from sample to sample, then checks either that
 * the loop still lives or when it completed.
 */
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

public class SpriteFrameTweenTests
{
    // (frames, fps, frame time, play once, samples of (time, frame index) in rising time, completion time or NaN)
    public static TheoryData<int, float, float, bool, (double T, int Frame)[], double> Cases => new()
    {
        { 4, 8, TweenWorld.Frame, false, new[] { (1 / 64.0, 0), (0.109375, 0), (0.125, 1), (0.375, 3), (0.5, 0), (0.65625, 1) }, double.NaN },
        { 4, 8, TweenWorld.Frame, true, new[] { (0.125, 1), (0.484375, 3), (0.5, 3), (1.0, 3) }, 0.5 },
        // The oil bubbles' pace at 60 frames a second: frame = floor(7 t) mod 3.
        { 3, 7, 1 / 60f, false, new[] { (0.5, 0), (1.5, 1), (10.25, 2) }, double.NaN },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_step_at_an_even_pace_and_loop_unless_played_once(
        int count, float fps, float frame, bool once, (double T, int Frame)[] samples, double completeAt)
    {
        using var w = new TweenWorld();
        var image = w.Node().AddComponent<Image>();
        var sprites = new List<Sprite>();
        for (int i = 0; i < count; i++) sprites.Add(new Sprite("bubble/" + i, 10, 10));
        double completedAt = double.NaN;
        var h = w.Tweens.SpriteFrames(image, sprites, fps).SetOnComplete(() => completedAt = w.Time);
        if (once) h.SetLoopOnce();

        // The samples share one running clock, hence their rising order. At 8 frames a second
        // 0.65625 s is step 5, which is index 1 of 4 when looping.
        foreach (var (t, index) in samples)
        {
            w.RunTo(t, frame);
            Assert.True(sprites[index] == image.Sprite, $"at {t}s expected frame {index}, got {image.Sprite}");
        }

        // Played once, four frames at 8 a second complete at 0.5 s and leave the last one showing.
        if (double.IsNaN(completeAt)) Assert.True(h.IsAlive);
        else Assert.Equal(completeAt, completedAt, 9);
    }
}
