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

    // Anchored positions of the rectangles below one being changed; one per thread, as apps run on their own.
    [ThreadStatic] static List<(UiRect Rect, Vector2 Anchored)>? saved;

    /// <summary>Changing the anchors or the pivot keeps the anchored position and moves the rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => Change(ref anchorMin, value, true); }
    public Vector2 AnchorMax { get => anchorMax; set => Change(ref anchorMax, value, true); }
    public Vector2 Pivot { get => pivot; set => Change(ref pivot, value, true); }

    /// <summary>The size less the part given by stretched anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value, false);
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

    // The rectangles below keep their anchored positions, as a layout would: a size or pivot change moves
    // them with it, down through children whose own size follows a stretched anchor.
    void Change(ref Vector2 field, Vector2 value, bool keepOwn)
    {
        if (field == value) return;
        if (Node == null) { field = value; return; }
        var own = keepOwn ? AnchoredPosition : default;
        var list = saved ??= new();
        int start = list.Count;
        Save(Node, list);
        field = value;
        for (int i = start; i < list.Count; i++) list[i].Rect.AnchoredPosition = list[i].Anchored;
        list.RemoveRange(start, list.Count - start);
        if (keepOwn) AnchoredPosition = own;
    }

    static void Save(Node n, List<(UiRect, Vector2)> into)
    {
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (c.Rect == null) continue;
            into.Add((c.Rect, c.Rect.AnchoredPosition));
            Save(c, into);
        }
    }
}
