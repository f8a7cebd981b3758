/*
 * Plays a TweenComponent on a node and checks the values it writes at chosen times, covering start
 * values, delays, loops, restart, stop and refusal. Most tests take a node and a component from
 * Make, set further fields, call Play and then advance the TweenWorld with Run, in seconds. The
 * results are read back from the node itself, while IsPlaying and the world's tween count show
 * whether a tween is still alive.
 */
using System.Numerics;
using Fryday.Engine.Tests.Core;
using Fryday.Engine.Tests.Tweens;
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Physics;

public class TweenComponentTests
{
    // The node sits under a parent at (100, 0, 0), so world and local positions differ.
    static (TweenWorld World, Node Node, TweenComponent Tween) Make(TweenKind kind, Vector3 from, Vector3 to)
    {
        var w = new TweenWorld();
        var parent = w.Node("parent");
        parent.LocalPosition = new Vector3(100, 0, 0);
        var n = w.Node("Next", parent);
        n.LocalPosition = new Vector3(7, 8, 0);
        n.AddComponent<Image>();
        // With a time of 1, seconds run after the delay equal the fraction played, so 0.5 s is
        // half-way.
        var tc = (TweenComponent)n.AddComponent(new TweenComponent { kind = kind, from = from, to = to, time = 1 });
        return (w, n, tc);
    }

    // The node starts at local (7, 8, 0); the values read right after Play, half-way and (by symmetry) at the end.
    public static TheoryData<TweenKind, Vector3, Vector3, Func<Node, Vector3>, Vector3, Vector3> Kinds => new()
    {
        { TweenKind.MoveLocal, new(0, 0, 0), new(10, 20, 0), n => n.LocalPosition, new(0, 0, 0), new(5, 10, 0) },
        { TweenKind.Move, new(100, 0, 0), new(110, 20, 0), n => n.Position, new(100, 0, 0), new(105, 10, 0) },
        { TweenKind.MoveX, new(100, 0, 0), new(110, 0, 0), n => n.Position, new(100, 8, 0), new(105, 8, 0) },
        { TweenKind.MoveY, new(10, 0, 0), new(20, 0, 0), n => n.Position, new(107, 10, 0), new(107, 15, 0) },
        { TweenKind.Scale, new(0, 0, 0), new(1, 2, 1), n => n.LocalScale, new(0, 0, 0), new(0.5f, 1, 0.5f) },
        { TweenKind.RotateZ, new(0, 0, 0), new(90, 0, 0), n => n.LocalEulerAngles, new(0, 0, 0), new(0, 0, 45) },
        { TweenKind.Alpha, new(0, 0, 0), new(1, 0, 0), n => new(n.GetComponent<Image>()!.Alpha, 0, 0), new(0, 0, 0), new(0.5f, 0, 0) },
        { TweenKind.MoveLocalX, new(0, 0, 0), new(10, 0, 0), n => n.LocalPosition, new(0, 8, 0), new(5, 8, 0) },
        { TweenKind.MoveLocalY, new(0, 0, 0), new(10, 0, 0), n => n.LocalPosition, new(7, 0, 0), new(7, 5, 0) },
        { TweenKind.ScaleX, new(0, 0, 0), new(2, 0, 0), n => n.LocalScale, new(0, 1, 1), new(1, 1, 1) },
        { TweenKind.ScaleY, new(4, 0, 0), new(2, 0, 0), n => n.LocalScale, new(1, 4, 1), new(1, 3, 1) },
    };

    /// <summary>
    /// Single-axis kinds take their number from the X of from and to. MoveY with from (10, 0, 0)
    /// therefore starts at world (107, 10, 0), where 107 is the parent's 100 plus the untouched
    /// local 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_jumps_to_from_on_play_and_runs_to_to(
        TweenKind kind, Vector3 from, Vector3 to, Func<Node, Vector3> read, Vector3 start, Vector3 half)
    {
        var (w, n, tc) = Make(kind, from, to);
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the world when the test ends.
        using var _ = w;
        tc.delay = 0.25f;
        tc.Play();
        Vec.Near(start, read(n)); // at once, not after the delay
        Assert.True(tc.IsPlaying);
        // The 0.25 s delay, then half of the one-second run.
        w.Run(0.25 + 0.5);
        Vec.Near(half, read(n));
        w.Run(0.5);
        // The end lies as far beyond the middle as the middle lies beyond the start: for MoveY, 15
        // + (15 - 10) = 20.
        Vec.Near(half + (half - start), read(n));
        Assert.False(tc.IsPlaying);
    }

    /// <summary>
    /// Clamp starts each run again at from, so with a count of 2 the value at 1.5 s is 5. One
    /// PingPong count covers both directions, 2 s in all: 1.25 s is a quarter of the way back, at
    /// 7.5. In the endless case 10.5 s is five round trips plus 0.5 s, at 5.
    /// </summary>
    [Theory]
    [InlineData(TweenLoop.Once, 1, 1.5, 10f, false)]
    [InlineData(TweenLoop.Clamp, 2, 1.5, 5f, true)]     // the second run, half-way
    [InlineData(TweenLoop.Clamp, 2, 2.5, 10f, false)]
    [InlineData(TweenLoop.PingPong, 1, 1.25, 7.5f, true)] // on the way back
    [InlineData(TweenLoop.PingPong, 1, 2.5, 0f, false)]  // back where it started
    [InlineData(TweenLoop.PingPong, -1, 10.5, 5f, true)] // endless
    public void Loop_modes_repeat_as_set(TweenLoop loop, int count, double at, float x, bool playing)
    {
        var (w, n, tc) = Make(TweenKind.MoveLocalX, Vector3.Zero, new Vector3(10, 0, 0));
        using var _ = w;
        tc.loop = loop;
        tc.loopCount = count;
        tc.Play();
        w.Run(at);
        Assert.Equal(x, n.LocalPosition.X, 3);
        Assert.Equal(playing, tc.IsPlaying);
    }

    [Fact]
    public void Without_useFrom_it_starts_where_the_node_is_when_its_delay_ends()
    {
        var (w, n, tc) = Make(TweenKind.MoveLocalX, new Vector3(-50, 0, 0), new Vector3(10, 0, 0));
        using var _ = w;
        tc.useFrom = false;
        tc.delay = 0.5f;
        tc.Play();
        // With useFrom off, Play does not jump: X is still 7, not the -50 in from.
        Assert.Equal(7, n.LocalPosition.X);
        n.LocalPosition = new Vector3(2, 8, 0); // moved by something else meanwhile
        w.Run(0.5 + 0.5);
        // Half-way from 2, the X found when the delay ended, to 10. A start captured at Play would
        // give 8.5.
        Assert.Equal(6, n.LocalPosition.X, 3);
    }

    [Fact]
    public void Play_restarts_a_running_tween_and_Stop_leaves_the_node_where_it_is()
    {
        var (w, n, tc) = Make(TweenKind.ScaleX, Vector3.Zero, new Vector3(1, 0, 0));
        using var _ = w;
        tc.Play();
        w.Run(0.75);
        tc.Play();
        Assert.Equal(0, n.LocalScale.X);
        // The restart replaces the running tween; a second one beside it would write the same
        // scale.
        Assert.Equal(1, w.Tweens.Count);
        w.Run(0.5);
        tc.Stop();
        // Runs past the moment the restarted tween would have ended, so one still alive would have
        // brought the scale to 1.
        w.Run(1);
        Assert.Equal(0.5f, n.LocalScale.X, 3);
        Assert.False(tc.IsPlaying);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void PlayOnStart_plays_when_the_behaviour_starts_and_ignoreTimeScale_keeps_it_going_at_time_scale_zero()
    {
        using var w = new TweenWorld();
        var n = w.Node("Next");
        var tc = (TweenComponent)n.AddComponent(new TweenComponent
        {
            kind = TweenKind.Scale, from = Vector3.Zero, to = Vector3.One, time = 0.5f, ease = Ease.OutBack,
            playOnStart = true, ignoreTimeScale = true,
        });
        // Adding the component does not play it yet; its start hook does, once frames run.
        Assert.False(tc.IsPlaying);
        w.App.Clock.TimeScale = 0;
        w.Run(0.25);
        Assert.True(tc.IsPlaying);
        // The usual out-back curve is at about 1.088 half-way, well above the end value of 1.
        Assert.InRange(n.LocalScale.X, 1.05f, 1.15f); // out-back overshoots half-way
        w.Run(0.25 + TweenWorld.Frame); // played in the first frame's start hook, it runs from the next frame
        Assert.Equal(Vector3.One, n.LocalScale);
    }

    [Theory]
    [InlineData(TweenKind.MoveLocalX, 0)]   // a loop count of zero
    [InlineData(TweenKind.Value, 1)]        // kinds that move no value of the node
    [InlineData(TweenKind.DelayedCall, 1)]
    [InlineData(TweenKind.MoveSpline, 1)]
    [InlineData(TweenKind.Sequence, 1)]
    public void Play_refuses_what_a_tween_component_cannot_run(TweenKind kind, int loopCount)
    {
        var (w, n, tc) = Make(kind, Vector3.Zero, Vector3.One);
        using var __ = w;
        tc.loop = TweenLoop.Clamp;
        tc.loopCount = loopCount;
        // Because from is zero, a Play that jumped before checking the loop count would leave
        // local X at 0. The unchanged 7 below shows that the refusal comes first.
        Assert.Throws<InvalidOperationException>(tc.Play);
        Assert.Equal(new Vector3(7, 8, 0), n.LocalPosition);
        Assert.Equal(0, w.Tweens.Count);
    }
}
