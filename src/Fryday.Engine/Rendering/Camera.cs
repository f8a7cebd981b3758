using System.Numerics;

namespace Fryday.Engine;

/// <summary>
/// The main camera: orthographic, <see cref="OrthoSize"/> world units from the centre to the top of the
/// view. Screen points are pixels of the letterboxed view, origin at its bottom-left, y up; a screen
/// point's z is the distance in front of the camera.
/// </summary>
public sealed class Camera
{
    public const float DesignWidth = 640f, DesignHeight = 960f;
    /// <summary>Design units per world unit: the canvas fills the camera's 10-unit-tall view.</summary>
    public const float UnitsPerWorld = 96f;

    public float OrthoSize { get; set; } = 5f;
    public Vector3 Position { get; set; } = new(0, 0, -10);

    /// <summary>Size of the letterboxed view in pixels; the host sets it on every resize.</summary>
    public float PixelWidth { get; set; } = DesignWidth;
    public float PixelHeight { get; set; } = DesignHeight;

    public float Aspect => PixelWidth / PixelHeight;
    float HalfHeight => OrthoSize;
    float HalfWidth => OrthoSize * Aspect;

    /// <summary>View pixels per design unit.</summary>
    public float PixelsPerDesignUnit => PixelHeight / DesignHeight;

    public Vector3 WorldToScreenPoint(Vector3 w)
    {
        float sx = ((w.X - Position.X) / (2 * HalfWidth) + 0.5f) * PixelWidth;
        float sy = ((w.Y - Position.Y) / (2 * HalfHeight) + 0.5f) * PixelHeight;
        return new Vector3(sx, sy, w.Z - Position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 s)
    {
        float wx = (s.X / PixelWidth - 0.5f) * 2 * HalfWidth + Position.X;
        float wy = (s.Y / PixelHeight - 0.5f) * 2 * HalfHeight + Position.Y;
        return new Vector3(wx, wy, Position.Z + s.Z);
    }

    /// <summary>Where a node's centre is seen: its UI rectangle's centre (else its position), in view pixels.</summary>
    public Vector2 ScreenCentreOf(Node node)
    {
        var w = node.Position;
        if (node.Rect != null)
        {
            var r = node.Rect.LocalRect;
            w = node.LocalToWorld(new Vector3(r.X + r.W / 2, r.Y + r.H / 2, 0));
        }
        var s = WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point as a point in the local space of a UI node's rectangle (on its plane).</summary>
    public bool ScreenPointToLocalPointInRectangle(UiRect rect, Vector2 screen, out Vector2 local)
    {
        var plane = rect.Node.Position.Z;
        var w = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, plane - Position.Z));
        var l = rect.Node.WorldToLocal(w);
        local = new Vector2(l.X, l.Y);
        return true;
    }
}
