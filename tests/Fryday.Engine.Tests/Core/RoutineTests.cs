/*
 * Pins down in which frame each step of a coroutine runs, and what ends a routine. `Make` gives a
 * game that is one frame in, with a `Runner` whose `Note` writes entries such as `s1@2`, so the
 * expected arrays read as timetables. Routines start either from the test body, between two
 * frames, or inside `Update` through `StartInUpdate`, which shows how the first yield behaves in
 * both places. The static iterators are the routine bodies, and `Routines.Count` shows whether
 * finished ones were dropped.
 */
using System.Collections;

namespace Fryday.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>Notes steps with the frame they ran in; can start a routine from its every-frame hook.</summary>
    sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Used once: the next `Update` takes the function, clears the field and starts the
        /// routine.
        /// </summary>
        public Func<IEnumerator>? StartInUpdate;

        public void Note(string what) => Steps.Add($"{what}@{App.Clock.FrameCount}");
        /// <summary>
        /// Reached by its name in a string, from `Invoke("Later", 0)` in `EndOfFrame`, so a rename
        /// here compiles but breaks that call.
        /// </summary>
        void Later() => Note("call");

        protected internal override void Update()
        {
            if (StartInUpdate == null) return;
            var body = StartInUpdate();
            // Cleared before the start, so later frames do not start the routine again.
            StartInUpdate = null;
            StartCoroutine(body);
        }
    }

    sealed class Flag : IWaitCondition
    {
        /// <summary>
        /// Set by hand in the test; a routine that yields this object stays put until it turns
        /// true.
        /// </summary>
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// The caller owns the game and must dispose it, which the tests do with `using var _ = g`.
    /// </summary>
    static (TestGame, Runner) Make()
    {
        var g = new TestGame();
        var r = g.App.CreateNode("N").AddComponent<Runner>();
        g.Step(); // frame 1
        return (g, r);
    }

    /// <summary>
    /// Leaves `count` + 1 notes and waits `count` times: with 2 they are s0, s1 and done.
    /// </summary>
    static IEnumerator Frames(Runner r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            r.Note("s" + i);
            yield return null;
        }
        r.Note("done");
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_then_once_per_frame()
    {
        var (g, r) = Make();
        using var _ = g;
        r.StartCoroutine(Frames(r, 2)); // between frames 1 and 2
        Assert.Equal(new[] { "s0@1" }, r.Steps);
        g.Step(3);
        Assert.Equal(new[] { "s0@1", "s1@2", "done@3" }, r.Steps);
        Assert.Equal(0, g.App.Routines.Count);
    }

    [Fact]
    public void A_routine_started_by_a_hook_waits_a_whole_frame_at_its_first_yield()
    {
        var (g, r) = Make();
        using var _ = g;
        // The start falls inside frame 2, so s0 runs there and s1 must wait for frame 3 instead of
        // running later in frame 2.
        r.StartInUpdate = () => Frames(r, 2);
        g.Step(3);
        Assert.Equal(new[] { "s0@2", "s1@3", "done@4" }, r.Steps);
    }

    static IEnumerator Waits(Runner r, float seconds)
    {
        while (true)
        {
            yield return new WaitForSeconds(seconds);
            r.Note("w");
        }
    }

    [Fact]
    public void Chained_waits_count_from_when_the_last_was_due_so_they_do_not_drift()
    {
        var (g, r) = Make();
        using var _ = g;
        r.StartCoroutine(Waits(r, 0.11f));
        // The ninth wait is due at 0.99 s, which is 59.4 frames, so frame 60 resumes it. Counted
        // from the frame that resumed it, each wait of 0.11 s (6.6 frames) would take 7 whole
        // frames, and eight of them would use up 56.
        g.Step(60); // 1 s: due at 0.11, 0.22, ... 0.99; frame-late restarts would fit only 8
        Assert.Equal(9, r.Steps.Count);
        // With the time scale at zero frames still run, but `WaitForSeconds` makes no progress.
        g.App.Clock.TimeScale = 0;
        g.Step(60);
        Assert.Equal(9, r.Steps.Count);
    }

    static IEnumerator EndOfFrame(Runner r)
    {
        r.Note("start");
        // A delay of 0 asked for inside `Update` is still served in the same frame, which gives
        // the end-of-frame wait something to come after.
        r.Invoke("Later", 0);
        yield return WaitForEndOfFrame.Instance;
        r.Note("end");
        // A plain yield after the end-of-frame wait must land in the next frame, not finish at
        // once in this one.
        yield return null;
        r.Note("next");
    }

    [Fact]
    public void End_of_frame_resumes_after_the_frames_delayed_calls_and_a_frame_later_comes_next()
    {
        var (g, r) = Make();
        using var _ = g;
        r.StartInUpdate = () => EndOfFrame(r);
        g.Step(2);
        Assert.Equal(new[] { "start@2", "call@2", "end@2", "next@3" }, r.Steps);
    }

    static IEnumerator Inner(Runner r)
    {
        r.Note("inner");
        yield return null;
        r.Note("inner back");
    }

    static IEnumerator WaitsFor(Runner r, Flag f)
    {
        yield return f;
        r.Note("flag");
    }

    static IEnumerator Outer(Runner r, Flag f)
    {
        yield return Inner(r); // nested: runs at once, the outer goes on when it ends
        r.Note("outer");
        // The inner routine runs to its first yield inside `StartCoroutine`; the outer one then
        // waits on the handle it returns.
        yield return r.StartCoroutine(WaitsFor(r, f)); // a routine of its own, waited for
        r.Note("outer end");
    }

    [Fact]
    public void Nested_routines_and_wait_conditions_hold_the_outer_routine_until_they_finish()
    {
        var (g, r) = Make();
        using var _ = g;
        var flag = new Flag();
        r.StartCoroutine(Outer(r, flag));
        g.Step(3);
        Assert.Equal(new[] { "inner@1", "inner back@2", "outer@2" }, r.Steps);
        // Frame 4 is over by now, so `WaitsFor` sees the flag in frame 5. The outer routine goes
        // on one frame later, in 6, whereas after the directly nested `Inner` it went on in the
        // same frame, 2.
        flag.IsDone = true;
        g.Step(2);
        Assert.Equal(new[] { "inner@1", "inner back@2", "outer@2", "flag@5", "outer end@6" }, r.Steps);
    }

    public enum Ending { Deactivate, Destroy, StopOne, StopAll }

    [Theory]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.StopOne)]
    [InlineData(Ending.StopAll)]
    public void A_routine_ends_when_stopped_or_when_its_node_goes(Ending how)
    {
        var (g, r) = Make();
        using var _ = g;
        // Ten steps outlast the seven frames stepped below, so the routine cannot reach its own
        // end and only `how` can explain why it stopped.
        var routine = r.StartCoroutine(Frames(r, 10));
        g.Step();
        // Each ending is applied between frames 2 and 3, after s1@2.
        switch (how)
        {
            case Ending.Deactivate: r.Node.SetActive(false); break;
            case Ending.Destroy: Behaviour.Destroy(r.Node); break;
            case Ending.StopOne: r.StopCoroutine(routine); break;
            case Ending.StopAll: r.StopAllCoroutines(); break;
        }
        g.Step(3);
        if (how == Ending.Deactivate) r.Node.SetActive(true); // coming back does not revive it
        g.Step(3);
        // A destroy waits for the end of the frame, so the routine has that frame still.
        var expected = how == Ending.Destroy ? new[] { "s0@1", "s1@2", "s2@3" } : new[] { "s0@1", "s1@2" };
        Assert.Equal(expected, r.Steps);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, g.App.Routines.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_node()
    {
        var (g, r) = Make();
        using var _ = g;
        r.Node.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => r.StartCoroutine(Frames(r, 1)));
    }

    static IEnumerator Throws(Runner r)
    {
        yield return null;
        throw new InvalidOperationException("burnt");
    }

    [Fact]
    public void A_routine_that_throws_is_reported_and_ends_while_others_run_on()
    {
        // Failures are collected in `g.Failures` here, so the test can go on and look at the
        // exception. The game is built without `Make`, so no frame has run and the first note is
        // s0@0.
        using var g = new TestGame(hookFailuresAreFatal: false);
        var r = g.App.CreateNode("N").AddComponent<Runner>();
        var bad = r.StartCoroutine(Throws(r));
        r.StartCoroutine(Frames(r, 2));
        g.Step(3);
        Assert.False(bad.IsRunning);
        Assert.Contains("burnt", Assert.Single(g.Failures));
        Assert.Equal(new[] { "s0@0", "s1@1", "done@2" }, r.Steps);
    }
}
