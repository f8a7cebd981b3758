namespace Fryday.Engine.Tweens;

/// <summary>A tween made with the scene (start and end values, curve, timing); code only starts it.</summary>
public sealed class TweenComponent : Behaviour
{
    // Placeholder: filled in by the physics/tween-component work.
    public void Play() { }
}
