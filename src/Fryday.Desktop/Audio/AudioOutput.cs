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
/// The device opens after the first frame: until then nothing touches it, and when it comes, what the
/// engine still plays starts from its beginning (a one-shot started late plays out to its own end).
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    sealed class Playing
    {
        public required IDeviceVoice Instance;
        public required Voice Voice;
        public float Volume;
        public bool Started;
        // Made when the device came, after the voice had started in the engine.
        public bool Late;
        public long Seen;
    }

    readonly App app;
    readonly Task<string?> opening;
    readonly Func<AudioClip, IDeviceClip> load;
    readonly Dictionary<AudioClip, IDeviceClip> effects = new();
    readonly Dictionary<int, Playing> playing = new();
    readonly List<int> gone = new();
    readonly List<Playing> draining = new();
    readonly HashSet<AudioClip> sounding = new();
    readonly List<AudioClip> unused = new();
    long frame;
    bool waiting = true, enabled = true, catchingUp, sceneLeft;

    /// <param name="opening">The device's opening: what went wrong, or null once it is open.</param>
    /// <param name="load">Puts a clip on the device; called only once the device is open.</param>
    internal AudioOutput(App app, Task<string?> opening, Func<AudioClip, IDeviceClip> load)
    {
        this.app = app;
        this.opening = opening;
        this.load = load;
        app.Scenes.SceneLoaded.Add(_ => sceneLeft = true);
    }

    /// <summary>What the player is told when the game has no sound.</summary>
    public const string NoSoundToast = "No sound: no speakers were found";

    /// <summary>False once the game plays silently.</summary>
    public bool Enabled => enabled;

    /// <summary>The output for the game, playing once <paramref name="opening"/> says the device is open.</summary>
    public static AudioOutput Create(App app, Task<string?> opening) => new(app, opening, SoundDevice.Load);

    /// <summary>The output for a device already opened; silent, with one line in the log, when it did not open.</summary>
    public static AudioOutput Create(App app, string? problem)
    {
        var output = Create(app, Task.FromResult(problem));
        output.Settled();
        return output;
    }

    /// <summary>Brings the device in line with the engine's voices; called once per frame, after the game's step.</summary>
    public void Sync()
    {
        if (waiting && !Settled() || !enabled)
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

    // True once the device has opened or failed to; a failure is said here, on the game's thread.
    bool Settled()
    {
        if (!waiting) return true;
        if (!opening.IsCompleted) return false;
        waiting = false;
        string? problem = opening.IsCompletedSuccessfully ? opening.Result
            : opening.Exception?.GetBaseException().Message ?? "its opening was cancelled";
        if (problem == null)
        {
            catchingUp = true;
            return true;
        }
        app.Log.Fault($"no sound device could be opened ({problem}); the game plays silently", NoSoundToast);
        enabled = false;
        return true;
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
                p = new Playing { Instance = Make(v), Voice = v, Volume = -1f, Late = catchingUp };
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
        catchingUp = false;
        Drain();
        gone.Clear();
        foreach (var (id, p) in playing)
            if (p.Seen != frame) gone.Add(id);
        for (int i = 0; i < gone.Count; i++)
        {
            var p = playing[gone[i]];
            playing.Remove(gone[i]);
            // The engine's clock ran while the device opened: a late one-shot that ended there by itself still
            // has its tail to play here. One that was stopped stops.
            if (p.Late && p.Started && EndedByItself(p.Voice) && !app.Audio.Paused && p.Instance.State == SoundState.Playing)
            {
                draining.Add(p);
                continue;
            }
            p.Instance.Stop();
            p.Instance.Dispose();
        }
        if (sceneLeft) ReleaseUnused(voices);
        KeepOnlyPcm16(voices);
    }

    static bool EndedByItself(Voice v) => !v.Loop && v.Position >= v.Clip.Length;

    // Late one-shots playing out their tails: let go once done, or cut by the global pause.
    void Drain()
    {
        for (int i = draining.Count - 1; i >= 0; i--)
        {
            var p = draining[i];
            if (!app.Audio.Paused && p.Instance.State == SoundState.Playing) continue;
            p.Instance.Stop();
            p.Instance.Dispose();
            draining.RemoveAt(i);
        }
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
        for (int i = 0; i < draining.Count; i++) sounding.Add(draining[i].Voice.Clip);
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

    IDeviceVoice Make(Voice v)
    {
        if (!effects.TryGetValue(v.Clip, out var effect))
        {
            effect = load(v.Clip);
            effects.Add(v.Clip, effect);
        }
        return effect.Voice(v.Loop);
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
        foreach (var p in draining)
        {
            try { p.Instance.Stop(); p.Instance.Dispose(); }
            catch (Exception) { /* the device is already gone */ }
        }
        draining.Clear();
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
