using System.Runtime.CompilerServices;

namespace Fryday.Engine.Audio.Synth;

/// <summary>One-pole low-pass (6 dB per octave); its high-pass is the input less the low-pass.</summary>
public struct OnePole
{
    private double _a, _z;

    public OnePole(double cutoffHz, int sampleRate = Dsp.SampleRate)
    {
        _a = 0;
        _z = 0;
        SetCutoff(cutoffHz, sampleRate);
    }

    public void SetCutoff(double cutoffHz, int sampleRate = Dsp.SampleRate) =>
        _a = 1.0 - Math.Exp(-2.0 * Math.PI * Math.Clamp(cutoffHz, 0, sampleRate * 0.49) / sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x)
    {
        _z += _a * (x - _z);
        return (float)_z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x) => x - LowPass(x);
}

public enum FilterKind
{
    LowPass,
    HighPass,
    /// <summary>Band-pass whose peak gain is 1 at the centre frequency.</summary>
    BandPass,
}

/// <summary>Two-pole filter (12 dB per octave), transposed direct form II.</summary>
public struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public Biquad(FilterKind kind, double frequencyHz, double q = 0.7071, int sampleRate = Dsp.SampleRate)
    {
        _b0 = _b1 = _b2 = _a1 = _a2 = _z1 = _z2 = 0;
        Set(kind, frequencyHz, q, sampleRate);
    }

    public static Biquad LowPass(double hz, double q = 0.7071) => new(FilterKind.LowPass, hz, q);
    public static Biquad HighPass(double hz, double q = 0.7071) => new(FilterKind.HighPass, hz, q);
    public static Biquad BandPass(double hz, double q = 1.0) => new(FilterKind.BandPass, hz, q);

    /// <summary>Changes the response and keeps the state, so it may be swept while running.</summary>
    public void Set(FilterKind kind, double frequencyHz, double q = 0.7071, int sampleRate = Dsp.SampleRate)
    {
        double f = Math.Clamp(frequencyHz, 1.0, sampleRate * 0.49);
        double w = 2.0 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2.0 * Math.Max(q, 1e-3));
        double a0 = 1.0 + alpha;
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b1 = 1.0 - cos; b0 = b2 = b1 * 0.5;
                break;
            case FilterKind.HighPass:
                b1 = -(1.0 + cos); b0 = b2 = -b1 * 0.5;
                break;
            default:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2.0 * cos / a0; _a2 = (1.0 - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        // Only y feeds back, so the two updates lean on one fused multiply-add each.
        double y = Math.FusedMultiplyAdd(_b0, x, _z1);
        _z1 = Math.FusedMultiplyAdd(-_a1, y, _b1 * x + _z2);
        _z2 = Math.FusedMultiplyAdd(-_a2, y, _b2 * x);
        return (float)y;
    }

    /// <summary>
    /// Filters a loop in place as if it had been playing round and round: the filter first runs over
    /// the loop's tail, so the head is filtered with the state the tail leaves, and the wrap from the
    /// last sample to the first stays as smooth as the rest.
    /// </summary>
    public void ProcessLoop(Span<float> loop)
    {
        int warm = Math.Min(loop.Length, 8192);
        for (int i = loop.Length - warm; i < loop.Length; i++) Process(loop[i]);
        Process(loop);
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}
