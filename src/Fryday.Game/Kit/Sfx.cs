using Fryday.Engine;
using Fryday.Engine.Audio;

namespace Fryday.Game.Kit;

/// <summary>
/// The scene's sound-effect player on the node "Sfx". Every effect of the game goes through it, so the
/// stored setting "Sfx" (1 = off) silences them all. One-shots, fades and the looping fade clip play on
/// the main source; looping effects get a source of their own.
/// </summary>
public sealed class Sfx : Behaviour
{
    public const string SettingKey = "Sfx";

    public AudioClip? buttonSound;

    AudioSource? audioSource;

    /// <summary>Any non-zero stored value means sound effects are off.</summary>
    public bool IsOff => App.Settings.GetInt(SettingKey) != 0;

    /// <summary>The main source, taken when the scene starts.</summary>
    public AudioSource? MainSource => audioSource;

    protected override void Start()
    {
        audioSource = Node.GetComponent<AudioSource>();
    }

    public void PlayButtonSound()
    {
        if (IsOff) return;
        audioSource?.PlayOneShot(buttonSound);
    }

    /// <summary>The event name is the caller's label only.</summary>
    public void PlayButtonSound(string logEvent) => PlayButtonSound();

    public void PlaySoundEffect(AudioClip? clip)
    {
        if (IsOff) return;
        audioSource?.PlayOneShot(clip);
    }

    public void PlaySoundEffect(string logEvent, AudioClip? clip) => PlaySoundEffect(clip);

    /// <summary>
    /// Plays the clip after a delay. The wait belongs to no node, so it plays even when the caller is
    /// gone, but nothing plays once this scene's player is gone. Sound off at the call: nothing is scheduled.
    /// </summary>
    public void PlaySoundEffect(AudioClip? clip, float delay)
    {
        if (IsOff) return;
        var source = audioSource;
        App.Tweens.DelayedCall(null, delay, () =>
        {
            if (source != null && !source.Node.IsDestroyed) source.PlayOneShot(clip);
        });
    }

    /// <summary>
    /// Adds a source of its own to the "Sfx" node and starts the clip on it. With sound off the source
    /// is still added and returned, but with no clip, so starting it later stays silent.
    /// </summary>
    public AudioSource PlaySoundEffect(AudioClip? clip, bool loop)
    {
        var source = Node.AddComponent<AudioSource>();
        if (IsOff) return source;
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        return source;
    }

    /// <summary>
    /// Sets the main source's volume to <paramref name="startVal"/>, plays the clip (looped as the main
    /// source's own clip, or once), then slides the volume to <paramref name="endVal"/>. The volume stays there.
    /// </summary>
    public void PlaySoundEffectFade(AudioClip? clip, float startVal, float endVal, float duration, bool loop)
    {
        if (IsOff || audioSource == null) return;
        var source = audioSource;
        source.Volume = startVal;
        if (loop)
        {
            source.Clip = clip;
            source.Loop = true;
            source.PlayMode("fade");
        }
        else source.PlayOneShotMode(clip, 1f, "fade");
        App.Tweens.Value(null, startVal, endVal, duration, v =>
        {
            if (!source.Node.IsDestroyed) source.Volume = v;
        });
    }

    public void PauseSoundEffect() => audioSource?.Pause();
    public void ResumeSoundEffect() => audioSource?.UnPause();
    public void StopSoundEffect() => audioSource?.Stop();

    /// <summary>Stops every source on the node: the main one and all that were added.</summary>
    public void StopAllSoundEffect()
    {
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is AudioSource s) s.Stop();
    }

    /// <summary>Fades the main source out over 0.15 s, then puts its volume back to 1.</summary>
    public void FadeOutSoundEffect()
    {
        if (audioSource == null) return;
        var source = audioSource;
        App.Tweens.Value(null, 1f, 0f, 0.15f, v => { if (!source.Node.IsDestroyed) source.Volume = v; })
            .SetOnComplete(() => { if (!source.Node.IsDestroyed) source.Volume = 1f; });
    }

    /// <summary>Finds the scene's player on the node "Sfx", if there is one.</summary>
    public static Sfx? Find(App app) => app.Scenes.Find("Sfx")?.GetComponent<Sfx>();
}
