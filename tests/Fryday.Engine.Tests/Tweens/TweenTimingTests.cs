/*
 * Checks how tweens treat time: scaled against unscaled clocks, tweens of zero length, and delays.
 * Each test builds its own TweenWorld, sets up tweens on fresh nodes, steps whole frames with Run,
 * then reads node positions and callback results. Tweens are set up before the first step, so
 * frame arithmetic alone decides the expected values.
 */
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

public class TweenTimingTests
{
    [Theory]
    [InlineData(0f, false, 0f, false)]
    [InlineData(0f, true, 10f, true)]
    [InlineData(0.5f, false, 5f, false)]
    public void Tweens_run_on_scaled_time_unless_they_ignore_the_time_scale(float scale, bool ignore, float expectedX, bool timerFired)
    {
        using var w = new TweenWorld();
        var n = w.Node();
        bool fired = false;
        w.Tweens.MoveLocalX(n, 10, 1).SetIgnoreTimeScale(ignore);
        w.Tweens.DelayedCall(n, 1, () => fired = true).SetIgnoreTimeScale(ignore);

        w.App.Clock.TimeScale = scale;
        // At scale 0.5 these 64 frames carry 0.5 s of scaled time, so x reaches 10 * 0.5 = 5 and
        // the 1 s call is not yet due.
        w.Run(1);

        Assert.Equal(expectedX, n.LocalPosition.X);
        Assert.Equal(timerFired, fired);
    }

    public static TheoryData<string, Func<TweenHandle, TweenHandle>, float, bool> ZeroLength => new()
    {
        { "once", h => h, 10f, true },
        { "ping-pong twice", h => h.SetLoopPingPong(2), 4f, true }, // back where it started
        { "endless clamp", h => h.SetLoopClamp(-1), 10f, false },
        { "endless ping-pong", h => h.SetLoopPingPong(-1), 10f, false }, // turns once per frame
    };

    [Theory]
    [MemberData(nameof(ZeroLength))]
    public void A_tween_of_no_length_lands_on_its_first_frame_and_endless_ones_do_not_hang(
        string mode, Func<TweenHandle, TweenHandle> setup, float expectedX, bool completes)
    {
        using var w = new TweenWorld();
        var n = w.Node();
        n.LocalPosition = new System.Numerics.Vector3(4, 0, 0);
        int completions = 0;
        // The node starts at 4, so two ping-pong passes go 4 to 10 to 4 within the single frame
        // stepped below.
        var h = setup(w.Tweens.MoveLocalX(n, 10, 0)).SetOnComplete(() => completions++);

        w.Run(TweenWorld.Frame);

        Assert.True(expectedX == n.LocalPosition.X, $"{mode}: x {n.LocalPosition.X}");
        Assert.Equal(completes ? 1 : 0, completions);
        Assert.Equal(!completes, h.IsAlive);
    }

    [Fact]
    public void A_delay_is_time_not_yet_elapsed_and_the_start_value_is_read_when_it_ends()
    {
        using var w = new TweenWorld();
        var a = w.Node("a");
        var b = w.Node("b");
        const float frame = 0.1f;
        double doneAt = double.NaN;
        w.Tweens.MoveLocalX(a, 10, 1).SetDelay(0.25f).SetOnComplete(() => doneAt = w.Time);
        w.Tweens.MoveLocalY(b, 10, 1).SetDelay(0.25f).SetFrom(-80f);

        w.Run(0.2, frame);
        a.LocalPosition = new System.Numerics.Vector3(4, 0, 0); // moved by something else during the delay
        Assert.Equal(0f, b.LocalPosition.Y); // the given start applies when the tween starts, not before
        w.Run(0.1, frame);
        // The move starts from the 4 read at the end of the delay: 4 + (10 - 4) * 0.05 = 4.3.
        // Likewise y is -80 + 90 * 0.05 = -75.5.
        Assert.Equal(4.3f, a.LocalPosition.X, 4); // 0.05 s past the delay, from where it stood
        Assert.Equal(-75.5f, b.LocalPosition.Y, 4);
        w.Run(1.0, frame);
        Assert.Equal(10f, a.LocalPosition.X);
        // The tween ends at 0.25 + 1 = 1.25 s, between two frames, so the callback runs on the
        // frame at 1.3 s.
        Assert.Equal(1.3, doneAt, 5);
    }
}
