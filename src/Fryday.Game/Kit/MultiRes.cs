using System.Numerics;
using Fryday.Engine;

namespace Fryday.Game.Kit;

/// <summary>
/// Adapts its node to the screen as the node wakes: its local scale or its rectangle's size, by the ratio of
/// the screen's pixel size to the 640 x 960 design. The screen is the game's view, so a node under the canvas
/// (which follows the view already) grows twice; scenes put it only where that is meant.
/// </summary>
public sealed class MultiRes : Behaviour
{
    /// <summary>How the two axis factors combine.</summary>
    public enum Type { Min = 0, Max = 1, Average = 2, Stretch = 3 }

    /// <summary>What is adapted.</summary>
    public enum MultiResComponent { Scale = 0, Rect = 1 }

    public static readonly Vector2 designResolution = new(640f, 960f);

    public Type type;
    public MultiResComponent mrComponent;

    UiRect? rect;

    /// <summary>The screen's width in pixels over the design's, times <paramref name="x"/>.</summary>
    public static float GetMultiResX(App app, float x) => app.Camera.PixelWidth / designResolution.X * x;

    /// <summary>The screen's height in pixels over the design's, times <paramref name="y"/>.</summary>
    public static float GetMultiResY(App app, float y) => app.Camera.PixelHeight / designResolution.Y * y;

    protected override void Awake()
    {
        rect = Node.Rect;
        if (mrComponent == MultiResComponent.Rect) DoMultiResRect();
        else if (mrComponent == MultiResComponent.Scale) DoMultiResScale();
    }

    /// <summary>Local scale := (s, s, 0), or (fx, fy, 0) stretched; both factors start from the current scale.</summary>
    public void DoMultiResScale()
    {
        var (fx, fy) = Factors();
        Node.LocalScale = type == Type.Stretch ? new Vector3(fx, fy, 0f) : new Vector3(Combine(fx, fy), Combine(fx, fy), 0f);
    }

    /// <summary>Scales the rectangle's size by the same factors; the local scale stays as it was. No rectangle: nothing.</summary>
    public void DoMultiResRect()
    {
        rect ??= Node.Rect;
        if (rect == null) return;
        var (fx, fy) = Factors();
        var size = rect.Size;
        rect.Size = type == Type.Stretch ? new Vector2(fx * size.X, fy * size.Y) : Combine(fx, fy) * size;
    }

    (float, float) Factors()
    {
        var s = Node.LocalScale;
        return (GetMultiResX(App, s.X), GetMultiResY(App, s.Y));
    }

    float Combine(float fx, float fy) => type switch
    {
        Type.Min => MathF.Min(fx, fy),
        Type.Max => MathF.Max(fx, fy),
        _ => (fx + fy) / 2f,
    };
}
