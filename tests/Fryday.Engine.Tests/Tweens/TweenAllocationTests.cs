/*
 * Guards the rule that ticking running tweens allocates no memory. It fills a TweenWorld with a
 * mix of endless tweens and sequences, runs them past their start, then calls Tick directly and
 * compares the thread's allocation counter before and after. Setup may allocate; the measured
 * ticks may not.
 */
using System.Numerics;
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

public class TweenAllocationTests
{
    static float sink;

    [Fact]
    public void A_steady_tick_of_a_hundred_tweens_allocates_nothing()
    {
        using var w = new TweenWorld();
        var sprites = new List<Sprite> { new("a", 1, 1), new("b", 1, 1), new("c", 1, 1) };
        var spline = new Spline(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(2, 1, 0), new Vector3(3, 0, 0), new Vector3(4, 1, 0) });
        // The remainder spreads 96 tweens evenly, 12 of each kind, and none of them ever
        // completes.
        for (int i = 0; i < 96; i++)
        {
            var n = w.Node("n" + i);
            var image = n.AddComponent<Image>();
            var h = (i % 8) switch
            {
                0 => w.Tweens.MoveLocalX(n, 10, 0.3f).SetLoopPingPong(-1),
                1 => w.Tweens.Move(n, new Vector3(3, 4, 0), 0.7f).SetLoopClamp(-1).SetEase(Ease.OutBack),
                2 => w.Tweens.Scale(n, new Vector3(2), 0.5f).SetLoopPingPong(-1).SetEase(Ease.OutElastic),
                3 => w.Tweens.Alpha(n, 0, 0.4f).SetLoopPingPong(-1),
                4 => w.Tweens.Value(n, 0, 1, 0.6f, v => sink = v).SetLoopClamp(-1).SetEase(Ease.OutBounce),
                5 => w.Tweens.SpriteFrames(image, sprites, 7),
                6 => w.Tweens.MoveSpline(n, spline, 0.9f).SetLoopPingPong(-1),
                _ => w.Tweens.RotateZ(n, 90, 0.25f).SetLoopClamp(-1).SetOnUpdate(p => sink = p),
            };
        }
        for (int i = 0; i < 4; i++)
            w.Tweens.Sequence(w.Node("s" + i))
                .Append(0.1f)
                .Append(w.Tweens.MoveLocalY(w.Node("m" + i), 5, 0.2f).SetLoopPingPong(-1));
        // 96 tweens, 4 sequences and the 4 endless tweens those hold: a sequence counts as well as
        // its steps.
        Assert.Equal(104, w.Tweens.Count);
        w.Run(0.5, 1 / 60f); // every tween started and every sequence past its steps

        // Warm the direct tick first: the JIT's own tiering work in the first calls is not the tweens'.
        for (int i = 0; i < 200; i++) w.Tweens.Tick(1 / 60f, 1 / 60f);
        // This counter covers the current thread only, so work on other threads does not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) w.Tweens.Tick(1 / 60f, 1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // An unchanged count shows that the measured ticks had the full load and no tween dropped
        // out.
        Assert.Equal(104, w.Tweens.Count);
    }
}
