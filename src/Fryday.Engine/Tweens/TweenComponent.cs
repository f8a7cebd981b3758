using System.Numerics;

namespace Fryday.Engine.Tweens;

/// <summary>
/// A tween made with the scene (start and end values, curve, timing); code only starts it, with <see cref="Play"/>,
/// or the scene asks for it to play when the behaviour starts. Its tween is bound to its own node, so it dies with
/// the node. Fields are set by the scene loader before the behaviour wakes; changes take effect at the next Play.
/// </summary>
public sealed class TweenComponent : Behaviour
{
    /// <summary>What moves.</summary>
    public TweenKind kind = TweenKind.MoveLocal;
    /// <summary>Start value; single-number kinds use x.</summary>
    public Vector3 from;
    /// <summary>End value; single-number kinds use x.</summary>
    public Vector3 to;
    /// <summary>True: the node jumps to <see cref="from"/> on Play (before any delay). False: it starts where it is when the delay ends.</summary>
    public bool useFrom = true;
    /// <summary>Seconds of one leg.</summary>
    public float time = 1f;
    /// <summary>Seconds before the first leg.</summary>
    public float delay;
    public Ease ease = Ease.Linear;
    public TweenLoop loop = TweenLoop.Once;
    /// <summary>Runs (clamp) or round trips (ping-pong); -1 endless. Not used by <see cref="TweenLoop.Once"/>.</summary>
    public int loopCount = 1;
    /// <summary>Run on unscaled time, so a time scale of 0 does not stop it.</summary>
    public bool ignoreTimeScale;
    /// <summary>Play when the behaviour starts.</summary>
    public bool playOnStart;

    TweenHandle handle;

    /// <summary>True from Play until the tween completes or is stopped.</summary>
    public bool IsPlaying => handle.IsAlive;

    protected internal override void Start()
    {
        if (playOnStart) Play();
    }

    /// <summary>
    /// Starts the tween on this node from the beginning, cancelling a run still going. Any time on the main thread.
    /// A kind that moves no node value (a free number, a timer, sprite frames, a spline, a sequence) is refused.
    /// </summary>
    public void Play()
    {
        if (kind is TweenKind.Value or TweenKind.DelayedCall or TweenKind.SpriteFrames or TweenKind.MoveSpline
            or TweenKind.MoveSplineLocal or TweenKind.Sequence)
            throw new InvalidOperationException($"{this}: a tween component moves a value of its node; {kind} is not one");
        if (loop != TweenLoop.Once && loopCount == 0)
            throw new InvalidOperationException($"{this}: loopCount is at least 1, or -1 for endless");
        Stop();
        var tweens = App.Tweens;
        var n = Node;
        var h = kind switch
        {
            TweenKind.Move => tweens.Move(n, to, time),
            TweenKind.MoveX => tweens.MoveX(n, to.X, time),
            TweenKind.MoveY => tweens.MoveY(n, to.X, time),
            TweenKind.Scale => tweens.Scale(n, to, time),
            TweenKind.RotateZ => tweens.RotateZ(n, to.X, time),
            TweenKind.Alpha => tweens.Alpha(n, to.X, time),
            TweenKind.MoveLocalX => tweens.MoveLocalX(n, to.X, time),
            TweenKind.MoveLocalY => tweens.MoveLocalY(n, to.X, time),
            TweenKind.ScaleX => tweens.ScaleX(n, to.X, time),
            TweenKind.ScaleY => tweens.ScaleY(n, to.X, time),
            _ => tweens.MoveLocal(n, to, time),
        };
        if (useFrom)
        {
            // Jump now, so a delayed pop-in is not seen at its old value meanwhile; the tween still starts
            // from here if something moves the node during the delay.
            WriteFrom();
            if (IsVectorKind) h.SetFrom(from); else h.SetFrom(from.X);
        }
        h.SetDelay(delay).SetEase(ease).SetIgnoreTimeScale(ignoreTimeScale);
        if (loop == TweenLoop.Clamp) h.SetLoopClamp(loopCount);
        else if (loop == TweenLoop.PingPong) h.SetLoopPingPong(loopCount);
        handle = h;
    }

    /// <summary>Stops the tween where it is, without completing it. Does nothing when it is not playing.</summary>
    public void Stop()
    {
        handle.Cancel();
        handle = default;
    }

    bool IsVectorKind => kind is TweenKind.MoveLocal or TweenKind.Move or TweenKind.Scale;

    void WriteFrom()
    {
        var n = Node;
        switch (kind)
        {
            case TweenKind.Move: n.Position = from; break;
            case TweenKind.MoveX: n.Position = n.Position with { X = from.X }; break;
            case TweenKind.MoveY: n.Position = n.Position with { Y = from.X }; break;
            case TweenKind.Scale: n.LocalScale = from; break;
            case TweenKind.RotateZ: n.LocalEulerAngles = n.LocalEulerAngles with { Z = from.X }; break;
            case TweenKind.Alpha:
                if (n.GetComponent<Image>() is { } image) image.Alpha = from.X;
                if (n.GetComponent<Text>() is { } text) text.Color = text.Color with { A = from.X };
                break;
            case TweenKind.MoveLocalX: n.LocalPosition = n.LocalPosition with { X = from.X }; break;
            case TweenKind.MoveLocalY: n.LocalPosition = n.LocalPosition with { Y = from.X }; break;
            case TweenKind.ScaleX: n.LocalScale = n.LocalScale with { X = from.X }; break;
            case TweenKind.ScaleY: n.LocalScale = n.LocalScale with { Y = from.X }; break;
            default: n.LocalPosition = from; break;
        }
    }
}
