namespace Fryday.Engine.Platform.Ads;

/// <summary>A banner's size in design units.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The anchored adaptive banner for the view's width: a strip a little under 100 units tall.</summary>
    public static AdSize AnchoredAdaptive(float width) => new(width, Math.Clamp(MathF.Round(width * 0.15f), 50f, 100f));
}
