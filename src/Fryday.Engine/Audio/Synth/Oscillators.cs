using System.Runtime.CompilerServices;

namespace Fryday.Engine.Audio.Synth;

public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>Pulse with a variable width; 0.5 gives a square.</summary>
    Pulse,
    Saw,
}

/// <summary>
/// Stateless wave shapes over a phase measured in cycles, [0, 1).
/// Pulse and saw are softened at their jumps (a two-sample polynomial step) so they
/// alias far less than the naive shapes.
/// </summary>
public static class Wave
{
    /// <summary>Sine of a phase in cycles, from a polynomial: within 1e-7 of the true value,
    /// several times cheaper than <see cref="Math.Sin(double)"/> and the same on every machine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        // Fold the phase, without branches, into [-0.25, 0.25] cycles where the series converges fast:
        // t in [-0.5, 0.5), then sin(2 pi t) = sign(t) sin(2 pi (0.25 - ||t| - 0.25|)).
        double t = phase - Math.Floor(phase + 0.5);
        double p = Math.CopySign(0.25 - Math.Abs(Math.Abs(t) - 0.25), t);
        double x = 2.0 * Math.PI * p, x2 = x * x;
        return (float)(x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040
            + x2 * (1.0 / 362880 + x2 * (-1.0 / 39916800 + x2 / 6227020800.0)))))));
    }

    public static float Triangle(double phase) =>
        (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase);

    /// <param name="dt">Phase increment per sample (frequency / sample rate).</param>
    public static float Saw(double phase, double dt) =>
        (float)(2.0 * phase - 1.0 - SoftStep(phase, dt));

    /// <param name="width">Fraction of the cycle spent high, in (0, 1).</param>
    public static float Pulse(double phase, double dt, double width = 0.5)
    {
        double naive = phase < width ? 1.0 : -1.0;
        double fall = phase - width;
        if (fall < 0) fall += 1.0;
        return (float)(naive + SoftStep(phase, dt) - SoftStep(fall, dt));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Waveform shape, double phase, double dt, double width = 0.5) => shape switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Triangle => Triangle(phase),
        Waveform.Pulse => Pulse(phase, dt, width),
        Waveform.Saw => Saw(phase, dt),
        _ => 0f,
    };

    // Correction for a unit jump (from +1 to -1) at phase 0, spread over one sample each side.
    private static double SoftStep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            double x = t / dt;
            return x + x - x * x - 1.0;
        }
        if (t > 1.0 - dt)
        {
            double x = (t - 1.0) / dt;
            return x * x + x + x + 1.0;
        }
        return 0;
    }
}

/// <summary>A phase-accumulating oscillator; the frequency may change every sample.</summary>
public struct Oscillator
{
    public Waveform Shape;
    public double Phase;
    public double PulseWidth;
    public int SampleRate;

    public Oscillator(Waveform shape, double phase = 0, double pulseWidth = 0.5, int sampleRate = Dsp.SampleRate)
    {
        Shape = shape;
        Phase = phase - Math.Floor(phase);
        PulseWidth = pulseWidth;
        SampleRate = sampleRate;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(double frequency)
    {
        double dt = frequency / SampleRate;
        float value = Wave.Evaluate(Shape, Phase, Math.Abs(dt), PulseWidth);
        Phase += dt;
        if (Phase >= 1.0) Phase -= 1.0;
        else if (Phase < 0.0) Phase += 1.0;
        return value;
    }
}
