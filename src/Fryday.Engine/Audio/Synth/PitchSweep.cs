using System.Runtime.CompilerServices;

namespace Fryday.Engine.Audio.Synth;

/// <summary>
/// An exponential glide from one frequency to another over a time, then steady.
/// Stepping costs one multiply per sample.
/// </summary>
public struct PitchSweep
{
    public double Frequency;
    private readonly double _ratio;
    private readonly double _end;
    private int _remaining;

    public PitchSweep(double fromHz, double toHz, double seconds, int sampleRate = Dsp.SampleRate)
    {
        Frequency = fromHz;
        _end = toHz;
        _remaining = Dsp.Samples(seconds, sampleRate);
        _ratio = _remaining > 0 ? Math.Pow(toHz / fromHz, 1.0 / _remaining) : 1.0;
        if (_remaining == 0) Frequency = toHz;
    }

    /// <summary>Frequency at <paramref name="t"/> seconds into a glide, without stepping.</summary>
    public static double At(double t, double fromHz, double toHz, double seconds)
    {
        if (t <= 0 || seconds <= 0) return t <= 0 ? fromHz : toHz;
        if (t >= seconds) return toHz;
        return fromHz * Math.Pow(toHz / fromHz, t / seconds);
    }

    /// <summary>Returns the current frequency and steps on by one sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next()
    {
        double f = Frequency;
        if (_remaining > 0)
        {
            _remaining--;
            Frequency = _remaining == 0 ? _end : Frequency * _ratio;
        }
        return f;
    }
}
