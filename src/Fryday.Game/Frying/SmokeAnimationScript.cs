using System.Numerics;
using Fryday.Engine;

namespace Fryday.Game.Frying;

/// <summary>
/// A smoke puff image that, from scene start on, rises, grows and fades in and out again and again, whole
/// seconds apart at irregular intervals. Nothing calls it; the scene sets it up.
/// </summary>
public sealed class SmokeAnimationScript : Behaviour
{
    /// <summary>Seconds a puff takes to rise and grow.</summary>
    public const float RiseSeconds = 3.5f;
    public const float FadeInSeconds = 1.5f;
    public const float FadeOutDelay = 0.4f;
    public const float FadeOutSeconds = 1.8f;

    /// <summary>Local Y where each puff starts; -1 stands for the node's own local Y at scene start.</summary>
    public float yPosFrom = -1f;
    /// <summary>Local Y where each puff ends.</summary>
    public float yPosTo;
    /// <summary>Scale at the start of each puff; it grows to (1, 1, 1).</summary>
    public Vector3 scaleFrom = new(0.4f, 0.4f, 0.4f);
    /// <summary>Seconds before the first puff.</summary>
    public float startDelay;
    /// <summary>Range of the random part of the pause between puffs (the upper end excluded).</summary>
    public int delayMin, delayMax;

    // Made once: a puff every few seconds would otherwise make delegates each time.
    readonly Action fadeOut, nextPuff;

    public SmokeAnimationScript()
    {
        fadeOut = FadeOut;
        nextPuff = SmokeAnimation;
    }

    protected override void Start()
    {
        if (yPosFrom == -1f) yPosFrom = Node.LocalPosition.Y;
        Invoke(nameof(SmokeAnimation), startDelay);
    }

    // The pause from one puff's start to the next, cut to whole seconds.
    static int PauseFor(int r) => (int)(r + 2 + RiseSeconds);

    void SmokeAnimation()
    {
        var tw = App.Tweens;
        var n = Node;
        tw.MoveLocalY(n, yPosTo, RiseSeconds).SetFrom(yPosFrom);
        tw.Scale(n, Vector3.One, RiseSeconds).SetFrom(scaleFrom);
        tw.Alpha(n, 1f, FadeInSeconds).SetOnComplete(fadeOut);

        // The next puff waits on a pooled tween timer of this node, as a delayed call by name makes a delegate each time.
        int r = App.Random.Range(delayMin, delayMax);
        tw.DelayedCall(n, PauseFor(r), nextPuff);
    }

    void FadeOut() => App.Tweens.Alpha(Node, 0f, FadeOutSeconds).SetDelay(FadeOutDelay);
}
