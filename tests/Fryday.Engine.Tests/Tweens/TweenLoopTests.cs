/*
 * Checks the loop modes of a tween by sampling a move along local x. The table applies a mode to
 * the handle, then gives positions at set times and the moment of completion. A second theory runs
 * endless and finite loops for ten minutes at 60 frames a second, to show that small errors at the
 * turn of a leg do not add up.
 */
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

public class TweenLoopTests
{
    // Local X from 0 to 10 in 1 s per leg; samples are (time, x) in rising time; NaN = never completes.
    public static TheoryData<string, Func<TweenHandle, TweenHandle>, double, (double T, float X)[]> Loops => new()
    {
        { "once", h => h, 1.0, new[] { (0.25, 2.5f), (1.0, 10f), (3.0, 10f) } },
        { "clamp 3 runs", h => h.SetLoopClamp(3), 3.0, new[] { (1.25, 2.5f), (2.5, 5f), (3.0, 10f), (4.0, 10f) } },
        { "clamp endless", h => h.SetLoopClamp(-1), double.NaN, new[] { (7.25, 2.5f) } },
        { "ping-pong once there and back", h => h.SetLoopPingPong(1), 2.0, new[] { (0.5, 5f), (1.25, 7.5f), (2.0, 0f), (3.0, 0f) } },
        { "ping-pong twice", h => h.SetLoopPingPong(2), 4.0, new[] { (1.75, 2.5f), (2.25, 2.5f), (3.5, 5f), (4.0, 0f) } },
        { "ping-pong endless", h => h.SetLoopPingPong(-1), double.NaN, new[] { (9.25, 7.5f) } },
        // The way back retraces the way out: 0.25 s before the turn and 0.25 s after it are the same place.
        { "ping-pong eased", h => h.SetLoopPingPong(1).SetEase(Ease.OutQuad), 2.0, new[] { (0.75, 9.375f), (1.25, 9.375f), (1.75, 4.375f) } },
        { "delay then ping-pong", h => h.SetLoopPingPong(1).SetDelay(0.5f), 2.5, new[] { (0.5, 0f), (1.0, 5f), (2.0, 5f) } },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_modes_give_these_values_and_complete_once_after_the_last_leg(
        string mode, Func<TweenHandle, TweenHandle> setup, double completeAt, (double T, float X)[] samples)
    {
        using var w = new TweenWorld();
        var n = w.Node();
        int completions = 0;
        double completedAt = double.NaN;
        // The clock is noted along with the count, so both a wrong time and a repeated completion
        // show up. A clamp count is in legs, a ping-pong count in round trips: SetLoopPingPong(2)
        // takes 4 s.
        var h = setup(w.Tweens.MoveLocalX(n, 10, 1)).SetOnComplete(() => { completions++; completedAt = w.Time; });

        foreach (var (t, x) in samples)
        {
            w.RunTo(t);
            Assert.True(Math.Abs(x - n.LocalPosition.X) < 1e-4, $"{mode} at {t}s: expected {x}, got {n.LocalPosition.X}");
        }
        // Well past the last finite case, which ends at 4 s, so a second completion would have
        // time to happen.
        w.RunTo(12);

        if (double.IsNaN(completeAt))
        {
            Assert.Equal(0, completions);
            Assert.True(h.IsAlive);
        }
        else
        {
            Assert.Equal(1, completions);
            Assert.Equal(completeAt, completedAt, 9);
            Assert.False(h.IsAlive);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Long_loops_keep_their_phase_and_finish_on_time_at_60_fps(bool pingPong)
    {
        using var w = new TweenWorld();
        const float leg = 0.31f; // not a whole number of frames, so every leg overshoots
        var node = w.Node("endless");
        var endless = w.Tweens.MoveLocalX(node, 10, leg);
        var finite = w.Tweens.MoveLocalX(w.Node("finite"), 10, leg);
        double finishedAt = double.NaN;
        if (pingPong)
        {
            endless.SetLoopPingPong(-1);
            // 500 round trips are 1000 legs, the same as the clamp count below, so one due time of
            // about 310 s fits both.
            finite.SetLoopPingPong(500);
        }
        else
        {
            endless.SetLoopClamp(-1);
            finite.SetLoopClamp(1000);
        }
        finite.SetOnComplete(() => finishedAt = w.Time);

        w.Run(600, 1 / 60f);

        double period = pingPong ? 2.0 * leg : leg;
        double phase = w.Time % period / leg; // legs into the current period
        // Past 1 the phase is on the way back: 1.25 legs gives 0.75, so x is 7.5. In clamp mode
        // the phase stays below 1.
        double expected = (phase <= 1 ? phase : 2 - phase) * 10;
        var x = node.LocalPosition.X;
        // A leg is 18.6 frames. Dropping the overshoot would round each one up to 19 and soon put
        // x far from here.
        Assert.True(Math.Abs(expected - x) < 0.01, $"after 600 s expected x {expected:F4}, got {x:F4}");
        double due = 1000.0 * leg;
        // Completion is seen at the first frame at or after the due time, so it may be up to one
        // frame late.
        Assert.InRange(finishedAt, due, due + 1 / 60.0 + 1e-6);
    }
}
