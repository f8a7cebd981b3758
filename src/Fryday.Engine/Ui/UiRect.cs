using System.Numerics;

namespace Fryday.Engine;

/// <summary>
/// The rectangle of a UI node, laid out inside the parent's rectangle as in a canvas layout:
/// anchors are fractions of the parent's rectangle, the pivot a fraction of this one, and the
/// anchored position the pivot's offset from the anchor point, in design units.
/// The node's local position stays the truth; the anchored position is derived from it.
/// </summary>
public sealed class UiRect : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), sizeDelta = new(100f);

    public Vector2 AnchorMin { get => anchorMin; set => KeepAnchored(() => anchorMin = value); }
    public Vector2 AnchorMax { get => anchorMax; set => KeepAnchored(() => anchorMax = value); }
    public Vector2 Pivot { get => pivot; set => KeepAnchored(() => pivot = value); }

    /// <summary>The size less the part given by stretched anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => KeepChildrenAnchored(() => sizeDelta = value);
    }

    /// <summary>The rectangle's size in design units.</summary>
    public Vector2 Size
    {
        get => sizeDelta + (anchorMax - anchorMin) * ParentSize;
        set => SizeDelta = value - (anchorMax - anchorMin) * ParentSize;
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = Node.LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference();
            Node.LocalPosition = new Vector3(value.X + r.X, value.Y + r.Y, Node.LocalPosition.Z);
        }
    }

    /// <summary>The rectangle in the node's own local space (origin at the pivot).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    Vector2 ParentSize => Node.Parent?.Rect?.Size ?? Vector2.Zero;

    Vector2 AnchorReference()
    {
        var parent = Node.Parent?.Rect;
        if (parent == null) return Vector2.Zero;
        var ps = parent.Size;
        var min = -parent.pivot * ps;
        var a = min + anchorMin * ps;
        var b = min + anchorMax * ps;
        return a + (b - a) * pivot;
    }

    /// <summary>True when a world point falls inside the rectangle.</summary>
    public bool ContainsWorld(Vector3 world)
    {
        var p = Node.WorldToLocal(world);
        return LocalRect.Contains(p.X, p.Y);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = LocalRect;
        var m = Node.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.H, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.W, r.Y + r.H, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.W, r.Y, 0), m);
    }

    void KeepAnchored(Action change)
    {
        if (Node == null) { change(); return; }
        var ap = AnchoredPosition;
        KeepChildrenAnchored(change);
        AnchoredPosition = ap;
    }

    // A size change moves anchored children with it, as a layout would.
    void KeepChildrenAnchored(Action change)
    {
        if (Node == null || Node.ChildCount == 0) { change(); return; }
        var kids = Node.Children;
        Span<Vector2> aps = kids.Count <= 64 ? stackalloc Vector2[kids.Count] : new Vector2[kids.Count];
        for (int i = 0; i < kids.Count; i++) aps[i] = kids[i].Rect?.AnchoredPosition ?? default;
        change();
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].Rect is { } r) r.AnchoredPosition = aps[i];
    }
}
