using System.Numerics;
using Fryday.Engine;

namespace Fryday.Game.Kit;

/// <summary>
/// Adapts its node to the screen's aspect ratio as the scene starts, against the 768 : 1024 design: its local
/// scale, and its local position spread about the HUD camera's centre. R is designAspectX / designAspectY;
/// adapting the scale first sets both terms from the screen, so that R is the screen's aspect over the design's.
/// </summary>
public sealed class MultiResolutionScript : Behaviour
{
    public const float DesignAspectX = 768f, DesignAspectY = 1024f;

    public bool multiResScale;
    public bool multiResPosition;
    public bool multiResStretch;
    public bool multiResMaxRatio;
    public bool multiResMinRatio;
    public bool multiResAvgRatio;
    /// <summary>With equal terms R is 1 and nothing moves until the scale step sets them.</summary>
    public float designAspectX = 1f;
    public float designAspectY = 1f;
    /// <summary>A node standing for the HUD camera; without one, the game's camera itself.</summary>
    public Node? HUDCamera;

    float Ratio => designAspectY != 0f ? designAspectX / designAspectY : 1f;

    Vector3 Centre => HUDCamera != null ? HUDCamera.Position : App.Camera.Position;

    /// <summary>cx + (x − cx) × R, cx the HUD camera's world x.</summary>
    public float getXVal(float x)
    {
        float cx = Centre.X;
        return cx + (x - cx) * Ratio;
    }

    /// <summary>cy + (y − cy) / R, cy the HUD camera's world y.</summary>
    public float getYVal(float y)
    {
        float cy = Centre.Y;
        return cy + (y - cy) / Ratio;
    }

    protected override void Start()
    {
        if (multiResScale)
        {
            designAspectX = App.Camera.PixelWidth * DesignAspectY;
            designAspectY = App.Camera.PixelHeight * DesignAspectX;
            float r = Ratio;
            var s = Node.LocalScale;
            float bx = s.X * r, by = s.Y / r;
            if (multiResStretch) Node.LocalScale = new Vector3(bx, by, 0f);
            else if (multiResMaxRatio) Node.LocalScale = Uniform(MathF.Max(bx, by));
            else if (multiResMinRatio) Node.LocalScale = Uniform(MathF.Min(bx, by));
            else if (multiResAvgRatio) Node.LocalScale = Uniform((bx + by) / 2f);
        }
        if (multiResPosition)
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(getXVal(p.X), getYVal(p.Y), p.Z);
        }
    }

    static Vector3 Uniform(float s) => new(s, s, 0f);
}
