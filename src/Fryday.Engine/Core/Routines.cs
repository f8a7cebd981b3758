/*
 * Drives iterator-based routines kept in one list. Start runs a body at once up to its first
 * lasting yield; later, Tick resumes routines whose wait is over and EndOfFrame those parked for
 * the frame's end. All three go through Advance, which steps the iterator on top of the routine's
 * stack and records the next wait on the Routine itself. Stopping only clears IsRunning; Compact
 * removes stopped entries after a pass, so indices stay valid while bodies start or stop routines.
 */
using System.Collections;

namespace Fryday.Engine;

/// <summary>
/// Runs timed routines on scaled game time. A wait that follows another wait, or that a routine begins
/// inside a delayed call or a tween's completion, starts where that one was due, not where the frame
/// happened to land, so chains of waits do not drift with the frame rate.
/// </summary>
public sealed class Routines
{
    readonly List<Routine> running = new();
    readonly Clock clock;
    readonly App app;

    internal Routines(App app, Clock clock)
    {
        this.app = app;
        this.clock = clock;
    }

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.Node.ActiveInHierarchy)
            throw new InvalidOperationException($"{owner}: a routine cannot start on an inactive node");
        var r = new Routine { Owner = owner, IsRunning = true };
        r.Stack.Push(body);
        running.Add(r);
        // The first step runs before the caller gets the routine back, so a body with nothing to
        // wait for is already finished on return.
        Advance(r);
        return r;
    }

    /// <summary>
    /// A body that stops itself still runs on to its next yield, because the flag is only looked at
    /// between steps.
    /// </summary>
    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].IsRunning = false;
    }

    internal void StopAllOf(Node node)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner.Node == node) running[i].IsRunning = false;
    }

    internal void Tick()
    {
        // Routines started by bodies during this pass land past n; Start has already given them
        // their first step.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            // A routine started or resumed earlier this frame (from a hook or a delayed call) waits for the next.
            if (!r.IsRunning || r.AtEndOfFrame || r.RanInFrame == clock.FrameCount) continue;
            // NaN means no timed wait ended here, so Advance runs without a lateness.
            double due = double.NaN;
            if (!double.IsNaN(r.WaitUntil))
            {
                if (clock.Time < r.WaitUntil) continue;
                due = r.WaitUntil;
                r.WaitUntil = double.NaN;
            }
            if (r.Condition != null)
            {
                if (!r.Condition.IsDone) continue;
                r.Condition = null;
            }
            if (r.Awaited != null)
            {
                if (r.Awaited.IsRunning) continue;
                r.Awaited = null;
            }
            if (double.IsNaN(due)) Advance(r);
            else
            {
                // With a wait due at 2.00 and a frame at 2.03, the lateness is 0.03, so a
                // following one-second wait ends at 3.00, not 3.03.
                clock.BeginLate(clock.Time - due, unscaled: false);
                Advance(r);
                clock.EndLate();
            }
        }
        Compact();
    }

    internal void EndOfFrame()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning || !r.AtEndOfFrame) continue;
            // Cleared before the step, so a body that yields another end-of-frame wait sets it
            // anew and resumes in the next frame's pass.
            r.AtEndOfFrame = false;
            Advance(r);
        }
        Compact();
    }

    void Advance(Routine r)
    {
        r.RanInFrame = clock.FrameCount;
        while (r.IsRunning)
        {
            // Checked before each step: an inactive owner ends the routine for good rather than
            // pausing it.
            if (r.Owner.Node.IsDestroyed || !r.Owner.Node.ActiveInHierarchy) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                r.IsRunning = false;
                app.ReportException(ex, $"routine of {r.Owner}");
                return;
            }
            if (!more)
            {
                // A finished nested iterator hands control back to the one that yielded it within
                // the same frame.
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    // Negative seconds count as zero, yet RanInFrame still holds the routine back
                    // until a later frame.
                    r.WaitUntil = clock.Origin + Math.Max(0, w.Seconds);
                    return;
                case WaitForEndOfFrame:
                    r.AtEndOfFrame = true;
                    return;
                case IWaitCondition c:
                    r.Condition = c;
                    return;
                case Routine other:
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits a frame
            }
        }
    }

    void Compact()
    {
        running.RemoveAll(static r => !r.IsRunning);
    }
}
