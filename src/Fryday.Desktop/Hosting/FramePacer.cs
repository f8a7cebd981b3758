using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fryday.Desktop;

/// <summary>
/// Holds the loop to the app's frame rate where vsync does not (a faster display, a virtual one):
/// frames are due on a fixed schedule; a frame that is late resets the schedule rather than racing to catch up.
/// </summary>
internal sealed partial class FramePacer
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
        // Sleep most of the way, then yield: a missed deadline shows as a stutter. Linux sleeps to within a
        // few tens of microseconds, so the yielding (a core kept busy) is short there; elsewhere sleeps are coarse.
        if (OperatingSystem.IsLinux())
        {
            long left = due - now - Stopwatch.Frequency / 4000;
            if (left > 0) SleepMicroseconds((uint)(left * 1_000_000 / Stopwatch.Frequency));
        }
        else
        {
            long slack = Stopwatch.Frequency / 500;
            while (due - now > slack)
            {
                Thread.Sleep(1);
                now = Stopwatch.GetTimestamp();
            }
        }
        while (Stopwatch.GetTimestamp() < due) Thread.Yield();
        due += period;
    }

    static void SleepMicroseconds(uint us)
    {
        try { _ = usleep(us); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { Thread.Sleep((int)(us / 1000)); }
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int usleep(uint usec);
}
