namespace Fryday.Engine.Tweens;

/// <summary>
/// What a tween moves, named after the <see cref="TweenManager"/> call that makes it. A <see cref="TweenComponent"/>
/// plays the kinds that move its own node, <see cref="MoveLocal"/> to <see cref="ScaleY"/>; single-number kinds
/// use the x of its values.
/// </summary>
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
    /// <summary>The world X only.</summary>
    MoveX,
    /// <summary>The world Y only.</summary>
    MoveY,
    /// <summary>A free number, handed to the tween's update callback.</summary>
    Value,
    /// <summary>A tween timer: only its time passes, then its completion runs.</summary>
    DelayedCall,
    SpriteFrames,
    MoveSpline,
    MoveSplineLocal,
    Sequence,
}
