using System.Diagnostics;

namespace Fryday.Desktop;

/// <summary>
/// Holds the loop to the app's frame rate where vsync does not (a faster display, a virtual one):
/// frames are due on a fixed schedule; a frame that is late resets the schedule rather than racing to catch up.
/// </summary>
internal sealed class FramePacer
{
    long due;

    /// <summary>Waits until the next frame is due; called once per frame, before the game's step.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0) { due = 0; return; }
        long period = Stopwatch.Frequency / framesPerSecond;
        long now = Stopwatch.GetTimestamp();
        if (due == 0 || now - due > period)
        {
            due = now + period;
            return;
        }
        // Sleep most of the way, then yield: sleeps are coarse, a missed deadline shows as a stutter.
        long slack = Stopwatch.Frequency / 500;
        while (due - now > slack)
        {
            Thread.Sleep(1);
            now = Stopwatch.GetTimestamp();
        }
        while (Stopwatch.GetTimestamp() < due) Thread.Yield();
        due += period;
    }
}
