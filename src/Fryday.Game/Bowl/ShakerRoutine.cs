using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Particles;
using Fryday.Game.Kit;

namespace Fryday.Game.Bowl;

/// <summary>
/// Salt or pepper over the bowl: the shaker, still under the finger and so a child of the root UI node, moves
/// to its pouring spot, tips over, shakes twice there and back, sprinkles twice with the same sound, and the
/// layer it leaves fades in; then it goes back to the shelf and the station goes on. Two sequences run side by
/// side from the drop, owned by the station's node so that they end with the scene. Main thread only.
/// </summary>
public static class ShakerRoutine
{
    public const float MoveSeconds = 0.25f;
    public const float TipAt = 0.35f, TipSeconds = 0.45f, TipDegrees = -123f;
    public const float ShakeAt = 0.9f, ShakeLegSeconds = 0.25f;
    public const int ShakeCount = 2;
    public const float FirstSprinkle = 1.1f, SecondSprinkle = 1.6f, LayerFadeSeconds = 0.55f;
    public const float ResetAt = 2.7f, DoneAt = 3.2f;

    /// <summary>Where the shaker pours, in its parent's local space, for a station's Y offset.</summary>
    public static Vector3 PourSpot(float yOffset) => new(-190f, yOffset - 55f, 0f);

    /// <summary>Where each shake goes to and back from.</summary>
    public static Vector3 ShakeSpot(float yOffset) => new(-154f, yOffset - 78f, 0f);

    /// <summary>
    /// Runs the routine on <paramref name="shaker"/>; <paramref name="done"/> runs 3.2 s after the call.
    /// <paramref name="activateLayer"/> shows the layer's node at the second sprinkle (some stations keep it active from the start).
    /// </summary>
    public static void Run(App app, Node owner, Item shaker, Node? layer, bool activateLayer, float yOffset,
        Sfx? sfx, AudioClip? sound, Action done)
    {
        var n = shaker.Node;
        var tw = app.Tweens;
        var particles = n.GetComponent<ParticleSystem>() ?? n.GetComponentInChildren<ParticleSystem>();

        tw.Sequence(owner)
            .Append(tw.MoveLocal(n, PourSpot(yOffset), MoveSeconds))
            .Append(TipAt - MoveSeconds)
            .Append(tw.RotateZ(n, TipDegrees, TipSeconds))
            .Append(() => { if (!n.IsDestroyed) n.LocalEulerAngles = new Vector3(0f, 0f, TipDegrees); })
            .Append(ShakeAt - TipAt - TipSeconds)
            .Append(tw.MoveLocal(n, ShakeSpot(yOffset), ShakeLegSeconds).SetLoopPingPong(ShakeCount));

        tw.Sequence(owner)
            .Append(FirstSprinkle)
            .Append(() => Sprinkle(particles, sfx, sound))
            .Append(SecondSprinkle - FirstSprinkle)
            .Append(() =>
            {
                Sprinkle(particles, sfx, sound);
                if (layer == null || layer.IsDestroyed) return;
                if (activateLayer) layer.SetActive(true);
                app.Tweens.Alpha(layer, 1f, LayerFadeSeconds);
            })
            .Append(ResetAt - SecondSprinkle)
            .Append(() => { if (!n.IsDestroyed) shaker.Reset(); })
            .Append(DoneAt - ResetAt)
            .Append(done);
    }

    static void Sprinkle(ParticleSystem? particles, Sfx? sfx, AudioClip? sound)
    {
        if (particles != null && !particles.Node.IsDestroyed) particles.Play();
        sfx?.PlaySoundEffect(sound);
    }
}
