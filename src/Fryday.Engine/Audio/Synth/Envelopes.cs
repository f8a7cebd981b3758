using System.Runtime.CompilerServices;

namespace Fryday.Engine.Audio.Synth;

/// <summary>
/// Attack, decay, sustain, release. The attack is a straight ramp (click-free when at least 2 ms);
/// decay and release are exponential and reach their targets at the given times.
/// </summary>
public readonly struct Adsr
{
    public readonly double Attack, Decay, Sustain, Release;

    public Adsr(double attack, double decay, double sustain, double release)
    {
        Attack = Math.Max(0, attack);
        Decay = Math.Max(0, decay);
        Sustain = Math.Clamp(sustain, 0, 1);
        Release = Math.Max(0, release);
    }

    /// <summary>Level at time <paramref name="t"/> for a note held for <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0) return 0;
        if (t < gate) return HeldLevel(t);
        double fromRelease = HeldLevel(gate);
        if (Release <= 0) return 0;
        double r = (t - gate) / Release;
        return r >= 1 ? 0 : fromRelease * Envelope.ExpFall(r);
    }

    /// <summary>Total length of a note held for <paramref name="gate"/> seconds, tail included.</summary>
    public double Length(double gate) => gate + Release;

    private double HeldLevel(double t)
    {
        if (t < Attack) return t / Attack;
        double d = t - Attack;
        if (Decay <= 0 || d >= Decay) return Sustain;
        return Sustain + (1 - Sustain) * Envelope.ExpFall(d / Decay);
    }
}

public static class Envelope
{
    /// <summary>
    /// An exponential fall over x in [0, 1], from 1 to exactly 0, shaped like e^(-5x)
    /// but bent so that it really lands on zero at x = 1.
    /// </summary>
    public static double ExpFall(double x)
    {
        if (x <= 0) return 1;
        if (x >= 1) return 0;
        const double k = 5.0;
        double floor = Math.Exp(-k);
        return (Math.Exp(-k * x) - floor) / (1 - floor);
    }

    /// <summary>Percussive shape: linear rise over <paramref name="attack"/>, then e^(-t/tau).</summary>
    public static double Percussive(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Smooth hump: 0 at 0 and 1, peak 1 at <paramref name="peakAt"/> (0..1), raised-cosine sides.</summary>
    public static double Hump(double x, double peakAt = 0.5)
    {
        if (x <= 0 || x >= 1) return 0;
        double u = x < peakAt ? x / peakAt : (1 - x) / (1 - peakAt);
        return 0.5 - 0.5 * Math.Cos(Math.PI * u);
    }
}

/// <summary>An exponential decay stepped once per sample (one multiply), for long or many notes.</summary>
public struct ExpDecay
{
    public double Value;
    private readonly double _step;

    public ExpDecay(double tauSeconds, double start = 1.0, int sampleRate = Dsp.SampleRate)
    {
        Value = start;
        _step = tauSeconds > 0 ? Math.Exp(-1.0 / (tauSeconds * sampleRate)) : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        double v = Value;
        Value *= _step;
        return (float)v;
    }
}
