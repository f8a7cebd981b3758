namespace Fryday.Engine;

/// <summary>
/// The game clock. The host feeds it the wall time of each frame (already multiplied by --speed);
/// everything of the game reads it from here. Scaled time stops when <see cref="TimeScale"/> is 0.
/// </summary>
public sealed class Clock
{
    double time, unscaledTime;
    float timeScale = 1f;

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
