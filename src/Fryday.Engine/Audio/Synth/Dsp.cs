namespace Fryday.Engine.Audio.Synth;

/// <summary>Shared numbers and unit conversions for the synthesiser.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;

    /// <summary>The loudest peak any finished clip may have: -3 dBFS.</summary>
    public const float MaxPeak = 0.708f;

    /// <summary>Number of whole samples in <paramref name="seconds"/> (never negative).</summary>
    public static int Samples(double seconds, int sampleRate = SampleRate) =>
        Math.Max(0, (int)Math.Round(seconds * sampleRate));

    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double MidiToHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);
}
