/*
 * Checks sequences, which run waits, callbacks and tweens one after another. Steps are added with
 * Append, then a TweenWorld is run to chosen times and node positions and callback times are
 * compared with the sum of the steps before them. The later tests stop a sequence, cancel one of
 * its steps, or offer it a tween that is already running.
 */
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

public class TweenSequenceTests
{
    [Fact]
    public void The_next_step_starts_after_one_leg_of_a_looping_tween_which_keeps_looping()
    {
        using var w = new TweenWorld();
        var a = w.Node("a");
        var b = w.Node("b");
        double doneAt = double.NaN;
        var seq = w.Tweens.Sequence()
            .Append(w.Tweens.MoveLocalX(a, 10, 0.5f).SetLoopPingPong(2)) // one leg: 0.5 s
            .Append(w.Tweens.MoveLocalX(b, 10, 0.5f).SetDelay(0.25f))    // its leg with delay: 0.75 s
            .Append(() => doneAt = w.Time);

        w.RunTo(0.5);
        Assert.Equal((10f, 0f), (a.LocalPosition.X, b.LocalPosition.X));
        w.RunTo(1.0);
        // The first tween is back at 0 after its second leg. The other got its turn at 0.5 s,
        // waited 0.25 s and is half way through its move.
        Assert.Equal((0f, 5f), (a.LocalPosition.X, b.LocalPosition.X));
        w.RunTo(1.25);
        Assert.Equal((5f, 10f), (a.LocalPosition.X, b.LocalPosition.X));
        Assert.Equal(1.25, doneAt);
        Assert.True(seq.IsAlive); // its first tween still runs
        // Two round trips of 0.5 s legs end at 2 s; the extra frame gives the sequence time to end
        // after its tween.
        w.RunTo(2.0 + TweenWorld.Frame);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.False(seq.IsAlive);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void Waits_and_callbacks_land_on_their_times_and_leftover_frame_time_goes_to_the_next_tween()
    {
        using var w = new TweenWorld();
        var n = w.Node();
        var calls = new List<double>();
        const float frame = 0.1f; // does not divide the steps
        w.Tweens.Sequence(n)
            .Append(0.25f)
            .Append(() => calls.Add(w.Time))
            .Append(w.Tweens.MoveLocalX(n, 10, 0.25f))
            .Append(w.Tweens.MoveLocalX(n, 0, 0.25f)) // starts from 10, read when its turn comes
            .Append(() => calls.Add(w.Time));

        w.Run(0.3, frame);
        // The wait ends at 0.25 s, inside the third frame, and the remaining 0.05 s of the 0.25 s
        // move gives 10 * 0.2 = 2.
        Assert.Equal(2f, n.LocalPosition.X, 3); // 0.05 s into the first move
        w.Run(0.3, frame);
        Assert.Equal(6f, n.LocalPosition.X, 3); // 0.1 s into the way back
        w.Run(0.2, frame);
        Assert.Equal(0f, n.LocalPosition.X);
        // Callbacks due at 0.25 s and 0.75 s run in the frames that reach them, at 0.3 s and 0.8
        // s. Rounding removes the error of adding up 0.1f.
        Assert.Equal(new[] { 0.3, 0.8 }, calls.Select(c => Math.Round(c, 5)));
    }

    [Theory]
    [InlineData("by id")]
    [InlineData("by owner")]
    [InlineData("owner destroyed")]
    public void A_stopped_sequence_starts_no_more_steps_and_ends_the_tweens_it_holds(string how)
    {
        using var w = new TweenWorld();
        var owner = w.Node("owner");
        var n = w.Node("n");
        bool called = false;
        var seq = w.Tweens.Sequence(owner)
            .Append(w.Tweens.MoveLocalX(n, 10, 0.5f).SetLoopPingPong(-1))
            .Append(0.25f)
            .Append(w.Tweens.MoveLocalY(n, 10, 0.5f))
            .Append(() => called = true);

        // The looping move has done its leg and the wait is under way, so the y move and the
        // callback are still to come.
        w.RunTo(0.5);
        switch (how)
        {
            case "by id": w.Tweens.Cancel(seq.Id); break;
            case "by owner": w.Tweens.Cancel(owner); break;
            default: Behaviour.Destroy(owner); break;
        }
        // Position is read only after this run, as a destroyed owner does not go at once. It also
        // passes 0.75 s, when the y move would have begun.
        w.Run(0.5);
        float x = n.LocalPosition.X;
        w.Run(2);

        Assert.Equal(x, n.LocalPosition.X); // the looping tween it started went with it
        Assert.Equal(0f, n.LocalPosition.Y);
        Assert.False(called);
        Assert.False(seq.IsAlive);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void A_step_cancelled_through_its_node_still_takes_its_time()
    {
        using var w = new TweenWorld();
        var hand = w.Node("hand");
        double calledAt = double.NaN;
        w.Tweens.Sequence()
            .Append(0.25f)
            .Append(w.Tweens.Scale(hand, new System.Numerics.Vector3(2), 0.5f))
            .Append(() => calledAt = w.Time);

        w.RunTo(0.125);
        // Cancelled during the wait, before the scale tween has started.
        w.Tweens.Cancel(hand); // the step still waiting for its turn goes too
        w.RunTo(1);

        Assert.Equal(System.Numerics.Vector3.One, hand.LocalScale);
        // 0.25 s of waiting plus the 0.5 s of the cancelled step: later steps keep their times.
        Assert.Equal(0.75, calledAt);
    }

    [Fact]
    public void A_tween_that_has_already_run_cannot_join_a_sequence()
    {
        using var w = new TweenWorld();
        var t = w.Tweens.MoveLocalX(w.Node(), 10, 1);
        // A single frame is enough to count as having run.
        w.Run(TweenWorld.Frame);
        Assert.Throws<InvalidOperationException>(() => w.Tweens.Sequence().Append(t));
    }
}
