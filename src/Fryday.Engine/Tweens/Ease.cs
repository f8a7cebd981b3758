namespace Fryday.Engine.Tweens;

/// <summary>Easing curves, the usual ones: they map a tween's time fraction (0..1) to its value fraction.</summary>
public enum Ease
{
    Linear,
    InBack,
    OutBack,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    OutBounce,
    OutElastic,
    OutExpo,
}
