namespace Fryday.Engine.Audio;

/// <summary>A mono clip of PCM samples in [-1, 1]. Clips are immutable once made.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The resource path the clip was loaded from, such as "Sounds/click".</summary>
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
