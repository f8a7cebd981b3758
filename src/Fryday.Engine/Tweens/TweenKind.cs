namespace Fryday.Engine.Tweens;

/// <summary>What a <see cref="TweenComponent"/> moves on its node. Single-number kinds use the x of its values.</summary>
public enum TweenKind
{
    MoveLocal,
    Move,
    Scale,
    RotateZ,
    Alpha,
    MoveLocalX,
    MoveLocalY,
    ScaleX,
    ScaleY,
}
