using Fryday.Engine;
using Fryday.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Fryday.Desktop.Audio;

/// <summary>
/// Plays what the engine says is playing: each frame the engine's voices are mirrored onto sound-device
/// instances (one per voice, started, paused, resumed, re-levelled and stopped as the voice is). Each clip
/// is held by the device once, as 16-bit PCM, from its first play until a scene is left without it playing
/// (the music and other sounds of persistent nodes play on, so they stay). Without a sound device, or when
/// it fails, the game goes on silently and says so once in its log.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    sealed class Playing
    {
        public required SoundEffectInstance Instance;
        public float Volume;
        public bool Started;
        public long Seen;
    }

    readonly App app;
    readonly Dictionary<AudioClip, SoundEffect> effects = new();
    readonly Dictionary<int, Playing> playing = new();
    readonly List<int> gone = new();
    readonly HashSet<AudioClip> sounding = new();
    readonly List<AudioClip> unused = new();
    long frame;
    bool enabled, sceneLeft;

    AudioOutput(App app, bool enabled)
    {
        this.app = app;
        this.enabled = enabled;
        app.Scenes.SceneLoaded.Add(_ => sceneLeft = true);
    }

    /// <summary>What the player is told when the game has no sound.</summary>
    public const string NoSoundToast = "No sound: no speakers were found";

    /// <summary>False once the game plays silently.</summary>
    public bool Enabled => enabled;

    /// <summary>Opens the sound device; called once, before the window is made. Returns what went wrong, or null.</summary>
    public static string? TryInitialize()
    {
        try
        {
            SoundEffect.Initialize();
            return null;
        }
        catch (Exception ex)
        {
            return $"{ex.GetType().Name}: {ex.Message}";
        }
    }

    /// <summary>The output for the game; silent, with one line in the log, when the device did not open.</summary>
    public static AudioOutput Create(App app, string? problem)
    {
        if (problem == null) return new AudioOutput(app, true);
        app.Log.Fault($"no sound device could be opened ({problem}); the game plays silently", NoSoundToast);
        return new AudioOutput(app, false);
    }

    /// <summary>Brings the device in line with the engine's voices; called once per frame, after the game's step.</summary>
    public void Sync()
    {
        if (!enabled)
        {
            KeepOnlyPcm16(app.Audio.Voices);
            return;
        }
        try { Mirror(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            app.Log.Fault($"the sound device failed ({ex.GetType().Name}: {ex.Message}); the game plays silently from now on", NoSoundToast);
            StopAll();
            enabled = false;
        }
    }

    void Mirror()
    {
        frame++;
        var voices = app.Audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Finished) continue;
            if (!playing.TryGetValue(v.Id, out var p))
            {
                p = new Playing { Instance = Make(v), Volume = -1f };
                playing.Add(v.Id, p);
            }
            p.Seen = frame;
            float volume = v.Volume;
            if (volume != p.Volume)
            {
                p.Instance.Volume = volume;
                p.Volume = volume;
            }
            var state = p.Instance.State;
            if (v.Paused)
            {
                if (state == SoundState.Playing) p.Instance.Pause();
            }
            else if (!p.Started)
            {
                p.Instance.Play();
                p.Started = true;
            }
            else if (state == SoundState.Paused) p.Instance.Resume();
            else if (state == SoundState.Stopped && v.Loop && !p.Instance.IsLooped)
            {
                // Looping was switched on after the clip started: carry on as a loop.
                p.Instance.Dispose();
                p.Instance = Make(v);
                p.Instance.Volume = volume;
                p.Instance.Play();
            }
        }
        gone.Clear();
        foreach (var (id, p) in playing)
            if (p.Seen != frame) gone.Add(id);
        for (int i = 0; i < gone.Count; i++)
        {
            var p = playing[gone[i]];
            p.Instance.Stop();
            p.Instance.Dispose();
            playing.Remove(gone[i]);
        }
        if (sceneLeft) ReleaseUnused(voices);
        KeepOnlyPcm16(voices);
    }

    // Nothing but the device reads a clip's samples in this process: a clip played is held as 16-bit PCM
    // alone (the device's buffer made from it, or, silent, nothing at all), not also as floats.
    static void KeepOnlyPcm16(IReadOnlyList<Voice> voices)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Clip.HoldsFloatSamples) voices[i].Clip.KeepOnlyPcm16();
    }

    // After a scene change: the clips that no voice plays now belonged to the scene left behind.
    void ReleaseUnused(IReadOnlyList<Voice> voices)
    {
        sceneLeft = false;
        sounding.Clear();
        for (int i = 0; i < voices.Count; i++)
            if (!voices[i].Finished) sounding.Add(voices[i].Clip);
        unused.Clear();
        foreach (var clip in effects.Keys)
            if (!sounding.Contains(clip)) unused.Add(clip);
        for (int i = 0; i < unused.Count; i++)
        {
            effects[unused[i]].Dispose();
            effects.Remove(unused[i]);
        }
    }

    /// <summary>Clips the device holds now.</summary>
    internal int HeldClips => effects.Count;

    SoundEffectInstance Make(Voice v)
    {
        if (!effects.TryGetValue(v.Clip, out var effect))
        {
            effect = new SoundEffect(v.Clip.Pcm16(), v.Clip.SampleRate, AudioChannels.Mono);
            effects.Add(v.Clip, effect);
        }
        var inst = effect.CreateInstance();
        inst.IsLooped = v.Loop;
        return inst;
    }

    /// <summary>Samples in [-1, 1] as 16-bit little-endian PCM; anything louder is clipped.</summary>
    internal static byte[] Pcm16(ReadOnlySpan<float> samples) => AudioClip.Encode(samples);

    void StopAll()
    {
        foreach (var p in playing.Values)
        {
            try { p.Instance.Stop(); p.Instance.Dispose(); }
            catch (Exception) { /* the device is already gone */ }
        }
        playing.Clear();
    }

    public void Dispose()
    {
        StopAll();
        foreach (var e in effects.Values)
        {
            try { e.Dispose(); }
            catch (Exception) { /* the device is already gone */ }
        }
        effects.Clear();
    }
}
