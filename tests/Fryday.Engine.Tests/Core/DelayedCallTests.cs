/*
 * Exercises calls scheduled by method name on a behaviour: delayed, repeating, cancelled, and
 * dropped together with their owner. Make hands each test a game and a Caller; the test schedules
 * calls, moves game time on with Step, and reads Calls and Frames to see what ran and when. Delays
 * count game time, so the outcome follows from the number of frames, their length and the time
 * scale. The game must be disposed by the test that asked for it.
 */
namespace Fryday.Engine.Tests.Core;

public class DelayedCallTests
{
    /// <summary>Counts its calls and stamps them with the frame they ran in.</summary>
    sealed class Caller : Behaviour
    {
        public readonly List<long> Frames = new();
        public readonly List<string> Calls = new();

        /// <summary>
        /// Private, yet found by its name, so renaming one of these methods means changing the
        /// strings in the tests too.
        /// </summary>
        void Tick() { Frames.Add(App.Clock.FrameCount); Calls.Add("Tick"); }
        void Other() => Calls.Add("Other");
        /// <summary>
        /// A zero delay asked for from inside a delayed call: run in the same frame, it would put
        /// Tick right behind Chain.
        /// </summary>
        void Chain() { Calls.Add("Chain"); Invoke("Tick", 0); }
        void StopMe() { Calls.Add("StopMe"); CancelInvoke("StopMe"); }
        public void TakesArg(int x) { }
    }

    /// <summary>
    /// Steps one frame before returning, so what a test schedules is counted from a game that
    /// already runs.
    /// </summary>
    static (TestGame, Caller) Make()
    {
        var g = new TestGame();
        var c = g.App.CreateNode("N").AddComponent<Caller>();
        g.Step();
        return (g, c);
    }

    [Theory]
    // delay, frame time, frames stepped, expected calls
    [InlineData(0.5f, 0.1f, 4, 0)]
    [InlineData(0.5f, 0.1f, 6, 1)]
    [InlineData(0f, 0.1f, 1, 1)]
    [InlineData(-1f, 0.1f, 1, 1)]
    public void A_delayed_call_runs_once_when_its_game_time_has_come(float delay, float dt, int frames, int calls)
    {
        var (g, c) = Make();
        using var _ = g;
        c.Invoke("Tick", delay);
        g.Step(frames, dt);
        // Only 0.003 s more: a one-shot call wrongly kept would run again here, while the
        // four-frame row, at 0.403 s, stays short of its 0.5 s delay.
        g.Step(3, 0.001f);
        Assert.Equal(calls, c.Calls.Count);
    }

    [Fact]
    public void A_repeating_call_catches_up_after_a_long_frame_and_keeps_its_period_without_drift()
    {
        var (g, c) = Make();
        using var _ = g;
        c.InvokeRepeating("Tick", 0.04f, 0.1f);
        g.Step(1, 0.25f);           // due at 0.04, 0.14 and 0.24: all three in this frame
        Assert.Equal(3, c.Calls.Count);
        g.Step(60, 1f / 60f);       // one more second: due up to 1.24, counted from due times, not frames
        // Game time is now 1.25 s, and 0.04 + 0.1k fits into it for k = 0 to 12, hence 13 calls,
        // ten of them in the last second.
        Assert.Equal(13, c.Calls.Count);
    }

    [Fact]
    public void Cancelling_by_name_leaves_other_calls_and_cancelling_all_clears_the_behaviour()
    {
        var (g, c) = Make();
        using var _ = g;
        var other = g.App.CreateNode("M").AddComponent<Caller>();
        c.Invoke("Tick", 0.1f);
        c.InvokeRepeating("Other", 0.1f, 0.1f);
        other.Invoke("Tick", 0.1f);
        c.CancelInvoke("Tick");
        Assert.False(c.IsInvoking("Tick"));
        Assert.True(c.IsInvoking("Other"));
        // 0.15 s passes the due time 0.1 once and stops before 0.2, so Other has run a single time
        // when everything is cancelled.
        g.Step(1, 0.15f);
        c.CancelInvoke();
        g.Step(5, 0.15f);
        Assert.Equal(new[] { "Other" }, c.Calls);
        Assert.Equal(new[] { "Tick" }, other.Calls);
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself_from_inside()
    {
        var (g, c) = Make();
        using var _ = g;
        c.InvokeRepeating("StopMe", 0, 0.01f);
        g.Step(1, 0.2f); // twenty periods are due, but it cancelled itself on the first
        g.Step(3);
        Assert.Equal(new[] { "StopMe" }, c.Calls);
    }

    [Fact]
    public void A_call_scheduled_by_a_delayed_call_waits_for_the_next_frame()
    {
        var (g, c) = Make();
        using var _ = g;
        c.Invoke("Chain", 0);
        g.Step();
        long chainFrame = g.App.Clock.FrameCount;
        Assert.Equal(new[] { "Chain" }, c.Calls);
        g.Step();
        Assert.Equal(new[] { chainFrame + 1 }, c.Frames);
    }

    [Fact]
    public void Time_scale_zero_stops_the_count_and_it_resumes_where_it_was()
    {
        var (g, c) = Make();
        using var _ = g;
        // Three frames bring the count to 0.3 s, the hundred at scale zero add nothing, the next
        // makes 0.4 s, and the one after, at 0.5 s, passes 0.45.
        c.Invoke("Tick", 0.45f);
        g.Step(3, 0.1f);
        g.App.Clock.TimeScale = 0;
        g.Step(100, 0.1f);
        Assert.Empty(c.Calls);
        g.App.Clock.TimeScale = 1;
        g.Step(1, 0.1f);
        Assert.Empty(c.Calls);
        g.Step(1, 0.1f);
        Assert.Single(c.Calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("TakesArg")] // a delayed call takes no argument
    public void Scheduling_a_method_the_behaviour_lacks_fails_at_once(string method)
    {
        var (g, c) = Make();
        using var _ = g;
        var ex = Assert.Throws<MissingMethodException>(() => c.Invoke(method, 1));
        Assert.Contains(method, ex.Message);
        // The zero period is what is refused; a zero first delay is accepted elsewhere.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.InvokeRepeating("Tick", 0, 0));
    }

    [Fact]
    public void Calls_of_a_destroyed_node_die_with_it()
    {
        var (g, c) = Make();
        using var _ = g;
        c.Invoke("Tick", 0);
        c.InvokeRepeating("Other", 0.5f, 0.5f);
        Behaviour.Destroy(c.Node);
        g.Step(); // the zero-delay call runs in the node's last frame
        g.Step(100);
        Assert.Equal(new[] { "Tick" }, c.Calls);
        // The 100 frames last about 1.67 s, well past 0.5 s, so Other was due; the empty invoker
        // shows its entry was dropped and not merely skipped.
        Assert.Equal(0, g.App.Invoker.Count);

        // Asked for afterwards (by a late callback, say): nothing is kept, but a wrong name still fails.
        c.Invoke("Tick", 0);
        Assert.False(c.IsInvoking("Tick"));
        Assert.Throws<MissingMethodException>(() => c.Invoke("Missing", 0));
        g.Step();
        Assert.Equal(new[] { "Tick" }, c.Calls);
    }

    [Fact]
    public void Calls_of_a_behaviour_removed_from_its_node_die_with_it()
    {
        var (g, c) = Make();
        using var _ = g;
        // A second Caller on the same node shows that calls belong to the behaviour, not to the
        // node.
        var stays = c.Node.AddComponent<Caller>();
        c.Invoke("Tick", 0.1f);
        stays.Invoke("Tick", 0.1f);
        Behaviour.Destroy(c);
        // One frame of 1/60 s is shorter than the 0.1 s delay, so Tick is still pending when its
        // behaviour goes.
        g.Step();
        Assert.True(c.IsDestroyed);
        c.Invoke("Other", 0);
        g.Step(10);
        Assert.Empty(c.Calls);
        Assert.Equal(new[] { "Tick" }, stays.Calls);
    }
}
