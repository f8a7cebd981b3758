namespace Fryday.Engine.Audio;

/// <summary>
/// What is playing. The engine keeps the truth (positions, ends, pauses); the window host mirrors the
/// voices to the sound device and the headless host plays nothing, so tests can assert on sound.
/// </summary>
public sealed class AudioSystem
{
    readonly App app;
    readonly List<Voice> voices = new();
    bool paused;
    int voiceIds;

    internal AudioSystem(App app) => this.app = app;

    // Per App, so that a run numbers its voices the same way whatever else runs in the process.
    internal int NextVoiceId() => Interlocked.Increment(ref voiceIds);

    public IReadOnlyList<Voice> Voices => voices;

    /// <summary>Every voice started so far, in order (kept only when <see cref="Record"/> is on).</summary>
    public List<Voice> Started { get; } = new();
    public bool Record { get; set; }

    /// <summary>The global audio pause: every source stops where it is until resumed.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                if (v.Source.IsMusic && !v.OneShot && !v.Finished && !v.Source.IsPausedInternal)
                    app.Events.Music(value ? "pause" : "resume");
            }
        }
    }

    internal void Add(Voice v, string mode)
    {
        voices.Add(v);
        if (Record) Started.Add(v);
        if (v.Source.IsMusic && !v.OneShot) app.Events.Music("start");
        else app.Events.Sound(v.Clip.Name, mode, v.Volume);
    }

    internal void StopAllOf(AudioSource s)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Source == s) voices[i].Finished = true;
    }

    internal void Tick(float dt)
    {
        int w = 0;
        for (int r = 0; r < voices.Count; r++)
        {
            var v = voices[r];
            if (!v.Finished && !v.Paused)
            {
                v.Position += dt;
                var len = v.Clip.Length;
                if (v.Position >= len)
                {
                    if (v.Loop && len > 0) v.Position %= len;
                    else v.Finished = true;
                }
            }
            if (!v.Finished) voices[w++] = v;
        }
        voices.RemoveRange(w, voices.Count - w);
    }
}
