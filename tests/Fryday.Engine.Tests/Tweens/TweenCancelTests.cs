/*
 * Covers the ways a tween ends early: cancelled by node, by handle or by id, by the destruction of
 * its owner, or by an exception in its callback. Each test sets up tweens in a TweenWorld, stops
 * some part way, runs on past their due time and checks that the stopped ones left values and
 * callbacks alone while the others finished.
 */
using System.Numerics;
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

public class TweenCancelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_a_node_stops_its_tweens_without_callbacks_and_its_childrens_only_when_asked(bool includeChildren)
    {
        using var w = new TweenWorld();
        var parent = w.Node("parent");
        var child = w.Node("child", parent);
        var grandchild = w.Node("grandchild", child);
        var completed = new List<string>();
        w.Tweens.MoveLocalX(parent, 10, 1).SetOnComplete(() => completed.Add("parent"));
        w.Tweens.DelayedCall(parent, 1, () => completed.Add("parent timer"));
        w.Tweens.MoveLocalX(child, 10, 1).SetOnComplete(() => completed.Add("child"));
        w.Tweens.Scale(grandchild, new Vector3(2), 1).SetOnComplete(() => completed.Add("grandchild"));
        // With no owner, this one must survive both cases.
        w.Tweens.Value(null, 0, 1, 1, _ => { }).SetOnComplete(() => completed.Add("free"));

        w.RunTo(0.5);
        w.Tweens.Cancel(parent, includeChildren);
        Assert.False(w.Tweens.IsTweening(parent));
        Assert.Equal(!includeChildren, w.Tweens.IsTweening(child));
        Assert.Equal(!includeChildren, w.Tweens.IsTweening(grandchild));
        w.RunTo(2);

        // Half of the 10 units at half time, and still there at 2 s: cancelling neither finishes
        // the move nor resets it.
        Assert.Equal(5f, parent.LocalPosition.X);
        // The survivors fall due in the same frame and complete in the order they were made.
        var expected = includeChildren ? new[] { "free" } : new[] { "child", "grandchild", "free" };
        Assert.Equal(expected, completed);
    }

    [Fact]
    public void Destroying_a_node_ends_its_and_its_descendants_tweens_while_owner_less_ones_run_on()
    {
        using var w = new TweenWorld();
        var parent = w.Node("parent");
        var child = w.Node("child", parent);
        int callbacks = 0;
        // Updates add 1 and completions 100 to one counter, so a single comparison catches a late
        // call of either sort.
        w.Tweens.MoveLocalX(child, 10, 1).SetOnUpdate(_ => callbacks++).SetOnComplete(() => callbacks += 100);
        w.Tweens.Sequence(parent).Append(1f).Append(() => callbacks += 100);
        float free = 0;
        w.Tweens.Value(null, 0, 1, 1, v => free = v);

        w.RunTo(0.5);
        Behaviour.Destroy(parent); // goes at the end of the next frame
        w.Run(TweenWorld.Frame);
        // Taken after the frame in which the destruction takes effect, because updates up to then
        // are legitimate.
        int seen = callbacks;
        float x = child.LocalPosition.X;
        w.RunTo(2);

        Assert.Equal(seen, callbacks);
        Assert.Equal(x, child.LocalPosition.X);
        Assert.Equal(1f, free);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void A_stale_id_does_nothing_once_its_slot_serves_another_tween()
    {
        using var w = new TweenWorld();
        var n = w.Node();
        // Enough finished tweens that their slots go back into use.
        var old = new List<TweenHandle>();
        // A duration of 0 lets these finish within the single frame run below.
        for (int i = 0; i < 40; i++) old.Add(w.Tweens.MoveLocalX(n, 1, 0));
        w.Run(TweenWorld.Frame);
        var stale = old[0];
        var fresh = new List<TweenHandle>();
        for (int i = 0; i < 40; i++) fresh.Add(w.Tweens.DelayedCall(null, 10, () => { }));
        // The masked bits of an id name its slot and the rest tell successive users apart. Single
        // demands exactly one new tween in the old slot.
        var heir = fresh.Single(h => (h.Id & TweenManager.SlotMask) == (stale.Id & TweenManager.SlotMask));
        Assert.NotEqual(stale.Id, heir.Id);

        // Calls on a stale handle must be ignored, not throw. Were they to reach the heir, the
        // endless loop or the extra 5 s would keep it alive past the check at 10.5 s.
        stale.SetLoopPingPong(-1).SetDelay(5).SetOnComplete(() => throw new InvalidOperationException("stale"));
        stale.Cancel();
        w.Tweens.Cancel(stale.Id);

        Assert.False(stale.IsAlive);
        Assert.False(w.Tweens.IsTweening(stale.Id));
        Assert.True(heir.IsAlive);
        Assert.Equal(40, w.Tweens.Count);
        w.RunTo(10.5);
        Assert.Equal(0, w.Tweens.Count); // the heir kept its own settings and completed
    }

    [Fact]
    public void Tweens_cancelled_or_made_by_callbacks_during_the_tick_are_handled_safely()
    {
        using var w = new TweenWorld();
        var first = w.Node("first");
        var second = w.Node("second");
        var third = w.Node("third");
        // Assigned up front because the lambdas below capture them before the real handles exist.
        TweenHandle later = default, self = default;
        w.Tweens.MoveLocalX(first, 10, 0.5f).SetOnComplete(() =>
        {
            later.Cancel(); // not yet advanced in this frame
            w.Tweens.MoveLocalX(third, 10, 0.5f);
        });
        later = w.Tweens.MoveLocalX(second, 10, 1);
        self = w.Tweens.Value(null, 0, 1, 1, _ => self.Cancel());

        w.RunTo(0.5);
        // The first tween was made earlier and so ticks earlier; its callback at 0.5 s stops this
        // one at the value of the frame before.
        Assert.Equal(10 * (0.5f - TweenWorld.Frame), second.LocalPosition.X); // stopped before its move of this frame
        Assert.Equal(0f, third.LocalPosition.X); // made during the tick: moves from the next frame
        w.Run(TweenWorld.Frame);
        Assert.Equal(10 * TweenWorld.Frame / 0.5f, third.LocalPosition.X);
        Assert.False(self.IsAlive);
        // Only the move made in the callback is left: the first completed, the second was
        // cancelled and the third cancelled itself on an update.
        Assert.Equal(1, w.Tweens.Count);
    }

    [Fact]
    public void Owner_less_tweens_outlive_their_maker_and_a_throwing_callback_ends_only_its_own_tween()
    {
        // The exception thrown below is expected, so the world is told to allow failures and the
        // test counts them itself.
        using var w = new TweenWorld { AllowFailures = true };
        var maker = w.Node("maker");
        var gone = w.Node("gone");
        var image = gone.AddComponent<Image>();
        bool fired = false;
        float seen = 0;
        w.Tweens.DelayedCall(null, 0.75f, () => fired = true);
        w.Tweens.Value(null, 0, 1, 1, v => seen = v);
        // Made without an owner, so destroying the node does not cancel it and its callback meets
        // the destroyed node.
        var touchy = w.Tweens.Value(null, 1, 0, 1, v =>
        {
            if (gone.IsDestroyed) throw new InvalidOperationException("its image is gone");
            image.Alpha = v;
        });

        w.RunTo(0.25);
        Behaviour.Destroy(maker);
        Behaviour.Destroy(gone);
        w.RunTo(1);

        Assert.True(fired);
        Assert.Equal(1f, seen);
        Assert.False(touchy.IsAlive);
        // One failure, not one a frame: the tween ended at its first throw.
        Assert.Single(w.Failures);
        Assert.Equal(0, w.Tweens.Count);
    }
}
