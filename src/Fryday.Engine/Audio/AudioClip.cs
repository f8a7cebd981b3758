namespace Fryday.Engine.Audio;

/// <summary>
/// A mono clip of PCM samples in [-1, 1]. Clips are immutable once made, so one clip may be shared by every
/// App of the process and read from any thread.
/// </summary>
public sealed class AudioClip
{
    readonly float[] samples;

    /// <summary>The clip takes <paramref name="samples"/> over: nothing may write to the array afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The resource path the clip was loaded from, such as "Sounds/click".</summary>
    public string Name { get; }
    public ReadOnlySpan<float> Samples => samples;
    public int SampleRate { get; }
    public float Length => samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
