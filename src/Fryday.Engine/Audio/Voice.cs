namespace Fryday.Engine.Audio;

/// <summary>One sound playing: a source's own clip or a one-shot on it. The host mirrors voices.</summary>
public sealed class Voice
{
    internal Voice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Id = source.App.Audio.NextVoiceId();
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        OneShot = oneShot;
    }

    /// <summary>Unique among the voices of one App.</summary>
    public int Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    /// <summary>A source's own clip follows the source's loop flag, even when it changes mid-play.</summary>
    public bool Loop => !OneShot && Source.Loop;
    public float VolumeScale { get; }
    public bool OneShot { get; }
    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }
    public bool Finished { get; internal set; }

    /// <summary>The volume the host should play at now.</summary>
    public float Volume => Source.Mute ? 0f : Math.Clamp(Source.Volume * VolumeScale, 0f, 1f);

    /// <summary>Paused by its source or by the global audio pause.</summary>
    public bool Paused => Source.IsPausedInternal || Source.App.Audio.Paused;
}
