/*
 * Checks that timers started from inside other timers neither drift nor fire early, whatever the
 * frame lengths. Chain schedules each step from the one before and records when it fired, and two
 * theories compare those marks with the ideal times, one under steady and jittered pacing and one
 * after a long stall. Starter begins a delayed call, a tween and a tween timer at the same moment
 * from many different places, and the last theory expects all three to end in one frame. Pace
 * supplies the frame lengths, and the behaviours run only as the tests step the game.
 */
using System.Collections;
using System.Numerics;
using Fryday.Engine.Input;

namespace Fryday.Engine.Tests.Core;

/// <summary>
/// Waits, delayed calls and tweens started one from another keep their times under any frame pacing, and a
/// tween ends in the frame a delayed call of the same length made beside it runs.
/// </summary>
public class ChainedTimingTests
{
    public static readonly string[] Paces = { "60 Hz", "30 Hz", "jittered" };

    /// <summary>
    /// Returns a function that yields the next frame length on each call. The jittered one has a
    /// fixed seed, so every run sees the same sequence.
    /// </summary>
    static Func<float> Pace(string pace)
    {
        if (pace == "60 Hz") return () => 1 / 60f;
        if (pace == "30 Hz") return () => 1 / 30f;
        var rng = new Random(7);
        return () => (float)(0.006 + rng.NextDouble() * 0.03); // 6 to 36 ms, as a busy desktop delivers them
    }

    /// <summary>Runs a chain of steps, each scheduled from inside the one before, and marks when each fires.</summary>
    sealed class Chain : Behaviour
    {
        public string Kind = "";
        public float[] Steps = Array.Empty<float>();
        /// <summary>
        /// Each mark keeps its frame's length, because the allowed lateness depends on it, and the
        /// frame number, to tell whether two steps shared a frame.
        /// </summary>
        public readonly List<(double At, double Dt, long Frame)> Marks = new();
        double t0;
        int step, blinks;

        protected internal override void Start()
        {
            // Marks are measured from here, so time spent before Start does not count.
            t0 = App.Clock.Time;
            // The splash kind ignores Steps and follows the fixed delays in Blink.
            if (Kind == "splash") StartCoroutine(Blink(3.1f));
            else Schedule();
        }

        void Mark() => Marks.Add((App.Clock.Time - t0, App.Clock.DeltaTime, App.Clock.FrameCount));

        void Schedule()
        {
            float s = Steps[step];
            // The mixed kind changes mechanism at each step: steps 0 to 3 use delayed calls,
            // routines, tween timers and delayed calls again, so each hand-over between different
            // timers is tried.
            string how = Kind == "mixed" ? new[] { "delayed calls", "routines", "tween timers" }[step % 3] : Kind;
            switch (how)
            {
                case "delayed calls": Invoke(nameof(Fire), s); break;
                case "tween timers": App.Tweens.DelayedCall(Node, s, Fire); break;
                default: StartCoroutine(WaitThenFire(s)); break;
            }
        }

        IEnumerator WaitThenFire(float s)
        {
            yield return new WaitForSeconds(s);
            Fire();
        }

        void Fire()
        {
            Mark();
            // Scheduling from inside the firing step is the point of the chain: any lateness of
            // this step could leak into the next one. It stops when Steps is used up.
            if (++step < Steps.Length) Schedule();
        }

        // The splash's shape: a routine that waits twice, then starts itself again or calls the menu later.
        IEnumerator Blink(float delay)
        {
            yield return new WaitForSeconds(delay);
            Mark();
            yield return new WaitForSeconds(0.1f);
            // With a first delay of 3.1 the marks fall at 3.1, 3.35 and 3.6, as each round adds
            // 0.1 and 0.15. The third round ends the routine and leaves the last mark, at 3.85, to
            // a delayed call.
            if (++blinks > 2) Invoke(nameof(Mark), 0.15f);
            else StartCoroutine(Blink(0.15f));
        }
    }

    /// <summary>
    /// Pairs each pacing with each kind, giving fifteen cases.
    /// </summary>
    public static TheoryData<string, string> SplashChains()
    {
        var data = new TheoryData<string, string>();
        foreach (var pace in Paces)
            foreach (var kind in new[] { "splash", "delayed calls", "routines", "tween timers", "mixed" })
                data.Add(pace, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(SplashChains))]
    public void A_chain_of_waits_lands_on_its_times_within_a_frame_at_any_frame_pacing(string pace, string kind)
    {
        using var g = new TestGame();
        // The fields are set before the component is added, so Start finds them. These steps add
        // up to the same times that the splash routine produces, which lets both share one
        // expected list.
        var chain = (Chain)g.App.CreateNode("Splash").AddComponent(new Chain { Kind = kind, Steps = new[] { 3.1f, 0.25f, 0.25f, 0.25f } });
        var next = Pace(pace);
        while (g.App.Clock.Time < 4.5) g.App.Step(next());

        double[] expected = { 3.1, 3.35, 3.6, 3.85 };
        Assert.Equal(expected.Length, chain.Marks.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var (at, dt, _) = chain.Marks[i];
            // A step may be late by less than the frame it fired in, and never early; 1e-5 absorbs
            // rounding. Since the bound does not grow with the step number, lateness that piled up
            // would fail.
            Assert.True(at >= expected[i] - 1e-5 && at < expected[i] + dt + 1e-5,
                $"{kind} at {pace}: step {i} at {at:0.0000} s, due {expected[i]} s, frame {dt * 1000:0.0} ms");
        }
    }

    /// <summary>
    /// After a stall several steps are overdue, yet each must wait for its own frame, and the chain
    /// must be back on schedule by its end.
    /// </summary>
    [Theory]
    [InlineData("delayed calls")]
    [InlineData("routines")]
    [InlineData("tween timers")]
    [InlineData("mixed")]
    public void A_chain_behind_after_a_stall_catches_up_one_step_a_frame_never_early(string kind)
    {
        using var g = new TestGame();
        var steps = Enumerable.Repeat(0.05f, 20).ToArray();
        var chain = (Chain)g.App.CreateNode("Chain").AddComponent(new Chain { Kind = kind, Steps = steps });
        // Twelve default steps bring the clock to about 0.2 s, into the fourth of the twenty 0.05
        // s steps.
        g.Step(12);
        // 0.25 s is also the longest frame the clock lets through at normal speed, so nothing of
        // the stall is clamped away.
        g.Step(1, 0.25f); // the window was dragged: five steps fall due in this one frame
        g.Step(60);

        Assert.Equal(steps.Length, chain.Marks.Count);
        double due = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            due += steps[i];
            var (at, dt, frame) = chain.Marks[i];
            Assert.True(at >= due - 1e-5, $"step {i} at {at:0.0000} s, before its time {due:0.00} s");
            // Strictly increasing frame numbers rule out a burst of overdue steps in the stalled
            // frame.
            if (i > 0) Assert.True(frame > chain.Marks[i - 1].Frame, $"steps {i - 1} and {i} in one frame");
        }
        var (lastAt, lastDt, _) = chain.Marks[^1];
        // The last step is due at 1 s and may be late by no more than its own frame, so the
        // backlog must be gone by then.
        Assert.True(lastAt < due + lastDt + 1e-5, $"still behind at the end: {lastAt:0.0000} s for {due:0.00} s");
    }

    /// <summary>Starts a delayed call, a tween and a tween timer of the same length from the place the test names.</summary>
    sealed class Starter : Behaviour, IPointerDownHandler
    {
        public const float Length = 0.5f;
        public string From = "";
        /// <summary>
        /// Frame numbers in which each of the three ended; zero means it has not.
        /// </summary>
        public long CallEnded, TweenEnded, TimerEnded;
        public bool InUpdate;

        /// <summary>
        /// Starts all three in one call, so they share the same starting moment and differ only in
        /// mechanism.
        /// </summary>
        public void Begin()
        {
            Invoke(nameof(CallDone), Length);
            App.Tweens.MoveLocalX(Node, 10, Length).SetOnComplete(() => TweenEnded = App.Clock.FrameCount);
            App.Tweens.DelayedCall(Node, Length, () => TimerEnded = App.Clock.FrameCount);
        }

        void CallDone() => CallEnded = App.Clock.FrameCount;

        protected internal override void Start()
        {
            const float lead = 0.123f; // an odd time, so what starts the three falls between frame edges
            // Three of the tested places have no case here: an update, a pointer press and between
            // frames are triggered by the test itself.
            switch (From)
            {
                case "a start hook": Begin(); break;
                case "a delayed call": Invoke(nameof(Begin), lead); break;
                case "a routine after a wait": StartCoroutine(After(new WaitForSeconds(lead))); break;
                case "a routine after a frame": StartCoroutine(After(null)); break;
                case "a tween timer": App.Tweens.DelayedCall(Node, lead, Begin); break;
                case "a tween's completion": App.Tweens.MoveLocalY(Node, 5, lead).SetOnComplete(Begin); break;
                case "a sequence callback": App.Tweens.Sequence(Node).Append(lead).Append(Begin); break;
            }
        }

        IEnumerator After(object? wait)
        {
            // Null waits for the next frame, a WaitForSeconds for its time.
            yield return wait;
            Begin();
        }

        protected internal override void Update()
        {
            if (!InUpdate) return;
            // Cleared first, so Begin runs in one update only; a second run would overwrite the
            // recorded frames.
            InUpdate = false;
            Begin();
        }

        public void OnPointerDown(PointerEvent e) => Begin();
    }

    [Theory]
    [InlineData("a start hook")]
    [InlineData("an update")]
    [InlineData("a pointer press")]
    [InlineData("between frames")]
    [InlineData("a delayed call")]
    [InlineData("a routine after a wait")]
    [InlineData("a routine after a frame")]
    [InlineData("a tween timer")]
    [InlineData("a tween's completion")]
    [InlineData("a sequence callback")]
    public void A_tween_and_a_delayed_call_of_one_length_started_together_end_in_the_same_frame(string from)
    {
        using var g = new TestGame();
        var canvas = g.App.CreateNode("Canvas", null, ui: true);
        canvas.Rect!.SizeDelta = new Vector2(640, 960);
        canvas.LocalScale = new Vector3(1 / 96f);
        var button = g.App.CreateNode("Button", canvas, ui: true);
        button.Rect!.SizeDelta = new Vector2(200, 200);
        button.AddComponent(new Image());
        var s = (Starter)button.AddComponent(new Starter { From = from });
        var next = Pace("jittered");
        // Two frames let Start run before the test acts. They last 72 ms at most, so the starts
        // delayed by 0.123 s are still pending.
        g.App.Step(next());
        g.App.Step(next());

        if (from == "an update") s.InUpdate = true;
        // The middle of the 640 by 960 canvas, where the 200 by 200 button sits.
        if (from == "a pointer press") g.App.Input.PointerDown(new Vector2(320, 480));
        if (from == "between frames") s.Begin();
        // At about 21 ms a frame on average this covers nearly 2 s, well past the latest end at
        // roughly 0.62 s.
        for (int i = 0; i < 90; i++) g.App.Step(next());

        // Without this check, three timers that never ran would all hold zero and count as equal.
        Assert.True(s.CallEnded > 0, "the delayed call never ran");
        Assert.Equal(s.CallEnded, s.TweenEnded);
        Assert.Equal(s.CallEnded, s.TimerEnded);
    }
}
