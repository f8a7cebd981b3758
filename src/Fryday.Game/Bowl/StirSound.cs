using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Game.Kit;

namespace Fryday.Game.Bowl;

/// <summary>
/// The one looping stir sound of a station: made on the first finger down, then started and stopped again on
/// the same source, so stirring and coating share it and no press ever adds a second loop.
/// </summary>
public sealed class StirSound
{
    readonly AudioClip? clip;

    public StirSound(AudioClip? clip) => this.clip = clip;

    /// <summary>The source, once made (with sound off it has no clip, so it stays silent).</summary>
    public AudioSource? Source { get; private set; }

    public void Start(Sfx? sfx)
    {
        if (Source is { Node.IsDestroyed: false } s) s.Play();
        else if (sfx != null) Source = sfx.PlaySoundEffect(clip, true);
    }

    public void Stop() => Source?.Stop();
}
