namespace Fryday.Engine.Audio;

/// <summary>
/// A mono clip of PCM samples in [-1, 1]. Clips are immutable once made, so one clip may be shared by every
/// App of the process and read from any thread. A clip can also be held as 16-bit PCM alone (what a sound
/// device takes), at half the memory of its float samples. A clip made from a recipe is rendered on first
/// need (its samples, its 16-bit copy or its length), once, on whichever thread asks first.
/// </summary>
public sealed class AudioClip
{
    float[]? samples;
    byte[]? pcm16;
    int count;
    Func<float[]>? render;
    volatile bool rendered;
    readonly object gate = new();

    /// <summary>The clip takes <paramref name="samples"/> over: nothing may write to the array afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        this.samples = samples;
        count = samples.Length;
        SampleRate = sampleRate;
        rendered = true;
    }

    /// <summary>A clip whose samples <paramref name="render"/> makes when first needed; it takes the array over.</summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate = 44100)
    {
        Name = name;
        this.render = render;
        SampleRate = sampleRate;
    }

    /// <summary>True once the samples are made.</summary>
    public bool Rendered => rendered;

    /// <summary>Makes the samples now, if not yet; any thread. A thread that needs them meanwhile waits for them.</summary>
    public void Render()
    {
        if (rendered) return;
        lock (gate)
        {
            if (rendered) return;
            var made = render!();
            samples = made;
            count = made.Length;
            render = null;
            rendered = true;
        }
    }

    /// <summary>The resource path the clip was loaded from, such as "Sounds/click".</summary>
    public string Name { get; }

    /// <summary>
    /// The samples. Once <see cref="KeepOnlyPcm16"/> has run they are decoded from the 16-bit copy into a new
    /// array on every call (quantised to 16 bits), for the rare reader left then, such as a WAV writer.
    /// </summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            Render();
            return Volatile.Read(ref samples) ?? Decode(Pcm16());
        }
    }

    public int SampleRate { get; }
    public float Length
    {
        get
        {
            Render();
            return count / (float)SampleRate;
        }
    }

    /// <summary>The samples as 16-bit little-endian PCM, made on the first call and kept. Do not write to it.</summary>
    public byte[] Pcm16()
    {
        if (Volatile.Read(ref pcm16) is { } made) return made;
        Render();
        lock (gate)
        {
            pcm16 ??= Encode(samples!);
            return pcm16;
        }
    }

    /// <summary>
    /// Lets the float samples go and keeps the 16-bit copy alone: for a process whose only reader of the
    /// clip's samples from now on is a sound device. The clip's length and rate do not change.
    /// </summary>
    public void KeepOnlyPcm16()
    {
        Pcm16();
        Volatile.Write(ref samples, null);
    }

    /// <summary>True while the float samples are held (false before they are made).</summary>
    public bool HoldsFloatSamples => Volatile.Read(ref samples) != null;

    /// <summary>Samples in [-1, 1] as 16-bit little-endian PCM; anything louder is clipped, NaN is silence.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            int v = float.IsNaN(s) ? 0 : (int)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }

    static float[] Decode(byte[] pcm)
    {
        var f = new float[pcm.Length / 2];
        for (int i = 0; i < f.Length; i++) f[i] = (short)(pcm[2 * i] | pcm[2 * i + 1] << 8) / 32767f;
        return f;
    }

    public override string ToString() => Name;
}
