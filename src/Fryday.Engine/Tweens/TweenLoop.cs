namespace Fryday.Engine.Tweens;

/// <summary>How a tween repeats: not at all, from the start again, or there and back.</summary>
public enum TweenLoop { Once, Clamp, PingPong }
