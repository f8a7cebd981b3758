namespace Fryday.Engine.Audio;

/// <summary>
/// Plays a clip of its own (looped or not) and one-shots over it. Stop and pause act on both.
/// Audio runs on unscaled time: a time scale of 0 does not stop sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    Voice? own;
    bool paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Marks the game's music, so its starts and stops are written to the events file.</summary>
    public bool IsMusic { get; set; }

    internal bool IsPausedInternal => paused;

    /// <summary>True while its own clip plays (not paused).</summary>
    public bool IsPlaying => own != null && !own.Finished && !paused;

    /// <summary>Seconds into its own clip.</summary>
    public float Time => own == null ? 0f : (float)own.Position;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Starts its own clip from the beginning (a silent no-op without a clip).</summary>
    public void Play() => PlayMode(null);

    /// <summary>As <see cref="Play"/>, naming how it started for the events file ("fade", say).</summary>
    public void PlayMode(string? mode)
    {
        StopOwn();
        paused = false;
        if (Clip == null) return;
        own = new Voice(this, Clip, 1f, false);
        App.Audio.Add(own, mode ?? (Loop ? "loop" : "oneshot"));
    }

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShotMode(clip, volumeScale, null);

    /// <summary>As <see cref="PlayOneShot"/>, naming how it started for the events file.</summary>
    public void PlayOneShotMode(AudioClip? clip, float volumeScale, string? mode)
    {
        if (clip == null) return;
        App.Audio.Add(new Voice(this, clip, volumeScale, true), mode ?? "oneshot");
    }

    /// <summary>Stops its own clip and every one-shot on it.</summary>
    public void Stop()
    {
        bool wasPlaying = own != null && !own.Finished; // a paused tune that stops still stops
        own = null;
        paused = false;
        App.Audio.StopAllOf(this);
        if (IsMusic && wasPlaying) App.Events.Music("stop");
    }

    void StopOwn()
    {
        if (own == null) return;
        own.Finished = true;
        own = null;
    }

    public void Pause()
    {
        if (paused) return;
        paused = true;
        if (IsMusic && own != null && !own.Finished) App.Events.Music("pause");
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (IsMusic && own != null && !own.Finished) App.Events.Music("resume");
    }

    internal override void Detached()
    {
        own = null;
        Node.App.Audio.StopAllOf(this);
    }
}
