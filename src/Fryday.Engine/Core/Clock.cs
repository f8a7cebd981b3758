namespace Fryday.Engine;

/// <summary>
/// The game clock. The host feeds it the wall time of each frame (already multiplied by --speed);
/// everything of the game reads it from here. Scaled time stops when <see cref="TimeScale"/> is 0.
/// </summary>
public sealed class Clock
{
    double time, unscaledTime;
    float timeScale = 1f;
    // How long ago the delayed call, routine wait or tween that runs now was due, on each clock; 0 outside them.
    double late, lateUnscaled;

    /// <summary>Frames longer than this (a dragged window, a debugger stop) are cut short.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0 ? value : 0; // negative or NaN would poison game time for good
    }

    /// <summary>Scaled game time since the previous frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game seconds since start.</summary>
    public double Time => time;
    /// <summary>Unscaled game seconds since start.</summary>
    public double UnscaledTime => unscaledTime;
    public long FrameCount { get; private set; }

    /// <summary>The frame rate the app asks for; the window host honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>How much game time one wall second is (--speed); the host applies it to its frame times.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// The game time that work scheduled now counts from: when the delayed call, routine wait or tween that is
    /// running was due, else now. A chain of waits so keeps its times whatever the frames' lengths.
    /// </summary>
    internal double Origin => time - late;

    /// <summary>Scaled seconds between <see cref="Origin"/> and now.</summary>
    internal double Lateness => late;

    /// <summary>The same span on the unscaled clock.</summary>
    internal double UnscaledLateness => lateUnscaled;

    /// <summary>Something due <paramref name="seconds"/> ago (on the scaled or the unscaled clock) runs now.</summary>
    internal void BeginLate(double seconds, bool unscaled)
    {
        if (!(seconds > 0)) { late = lateUnscaled = 0; return; }
        // This frame's time scale turns the span from one clock to the other.
        double scale = UnscaledDeltaTime > 0 ? DeltaTime / UnscaledDeltaTime : timeScale;
        if (unscaled)
        {
            lateUnscaled = seconds;
            late = seconds * scale;
        }
        else
        {
            late = seconds;
            lateUnscaled = scale > 0 ? seconds / scale : 0;
        }
    }

    internal void EndLate() => late = lateUnscaled = 0;

    internal void Advance(float unscaledDt)
    {
        if (!(unscaledDt > 0)) unscaledDt = 0; // also NaN from a confused host timer
        float max = MaxFrameTime * Speed;
        if (unscaledDt > max) unscaledDt = max;
        UnscaledDeltaTime = unscaledDt;
        DeltaTime = unscaledDt * timeScale;
        unscaledTime += unscaledDt;
        time += DeltaTime;
        FrameCount++;
    }
}
