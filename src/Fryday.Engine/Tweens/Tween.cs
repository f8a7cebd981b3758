using System.Numerics;

namespace Fryday.Engine.Tweens;

internal enum StepKind { Tween, Wait, Callback }

internal struct SequenceStep
{
    public StepKind Kind;
    public int TweenId;
    public float Length; // single-leg time of the tween when appended, in case it is gone by its turn
    public Action? Callback;
}

/// <summary>
/// One pooled tween (or sequence). Slots are never freed; a slot's generation goes up each time its tween
/// ends, so the id of a finished tween never matches the slot's next tenant.
/// </summary>
internal sealed class Tween
{
    internal Tween(int slot) => Slot = slot;

    public readonly int Slot;
    public int Generation = 1;
    public bool Dead = true;

    public TweenKind Kind;
    public Node? Node;
    public Image? Image;
    public Text? Text;
    public IReadOnlyList<Sprite>? Frames;
    public Spline? Spline;

    // Float kinds use X only.
    public Vector3 From, To;
    public bool HasFrom;
    public bool Relative; // To is an amount added to the start value

    public float Duration;
    public float Delay;
    public double DelayLeft;
    public double Elapsed; // within the current leg; double so long loops keep their phase
    public bool Started;
    public bool Touched; // advanced at least once (delay included)

    public Ease Ease;
    public TweenLoop Mode;
    public int Loops; // clamp: runs; ping-pong: round trips; -1 endless
    public int LegsDone;

    public bool IgnoreTimeScale;
    public bool Held; // waiting for its sequence to reach it
    public long Stamp; // tick in which it last advanced, or the next tick when it must wait for the one after
    public double Late, LateUnscaled; // how late its maker ran, added to its first advance

    public Action<float>? OnUpdate;
    public Action? OnComplete;

    // Sequences only.
    public List<SequenceStep>? Steps;
    public int NextStep;
    public double NextStart;

    public int TotalLegs => Mode switch
    {
        TweenLoop.Once => 1,
        TweenLoop.Clamp => Loops,
        _ => Loops < 0 ? -1 : Loops * 2,
    };

    public bool IsFloatKind => Kind is TweenKind.Value or TweenKind.MoveX or TweenKind.MoveY
        or TweenKind.MoveLocalX or TweenKind.MoveLocalY or TweenKind.RotateZ or TweenKind.ScaleX or TweenKind.ScaleY
        or TweenKind.Alpha;

    public bool IsVectorKind => Kind is TweenKind.Move or TweenKind.MoveLocal or TweenKind.Scale;

    public bool Reversed => Mode == TweenLoop.PingPong && (LegsDone & 1) == 1;

    public void Reset(TweenKind kind, Node? node, float duration)
    {
        Dead = false;
        Kind = kind;
        Node = node;
        Image = null;
        Text = null;
        Frames = null;
        Spline = null;
        From = To = default;
        HasFrom = Relative = false;
        Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        Delay = 0;
        DelayLeft = 0;
        Elapsed = 0;
        Started = Touched = false;
        Ease = Ease.Linear;
        Mode = TweenLoop.Once;
        Loops = 1;
        LegsDone = 0;
        IgnoreTimeScale = false;
        Held = false;
        Stamp = 0;
        Late = LateUnscaled = 0;
        OnUpdate = null;
        OnComplete = null;
        Steps?.Clear();
        NextStep = 0;
        NextStart = 0;
    }

    /// <summary>Drops every reference so a pooled slot keeps no node or callback alive.</summary>
    public void Release()
    {
        Node = null;
        Image = null;
        Text = null;
        Frames = null;
        Spline = null;
        OnUpdate = null;
        OnComplete = null;
        Steps?.Clear(); // clears the callbacks it holds too
    }
}
