using System.Numerics;

namespace Fryday.Engine;

/// <summary>
/// Lines up the active UI children of its node in sibling order, from the left (horizontal) or the top
/// (vertical), <see cref="spacing"/> apart and inset by <see cref="padding"/>, each centred across the line.
/// It lays out again whenever a child is added, removed, moved, (de)activated or resized, noticed by comparing
/// a cheap signature each frame, so nothing is allocated while nothing changes. With <see cref="fitContent"/>
/// the node's own size along the line follows its content.
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public enum Axis { Horizontal, Vertical }

    public Axis direction = Axis.Horizontal;
    public float spacing;
    public float padding;
    public bool fitContent;

    // What the last layout saw: the sum of a hash over the children, their count and the settings.
    long lastSignature = long.MinValue;

    public float Spacing
    {
        get => spacing;
        set { spacing = value; LayoutNow(); }
    }

    protected internal override void OnEnable() => LayoutNow();
    protected internal override void Start() => LayoutNow();
    protected internal override void Update() => Refresh();

    /// <summary>Lays out if anything changed since the last layout.</summary>
    public void Refresh()
    {
        if (Signature() != lastSignature) LayoutNow();
    }

    /// <summary>Lays out at once (for code that has just changed the children and reads positions this frame).</summary>
    public void LayoutNow()
    {
        if (Node?.Rect is not { } own) return;
        bool horizontal = direction == Axis.Horizontal;

        float length = padding;
        int placed = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            if (!Counts(c)) continue;
            var s = c.Rect!.Size;
            if (placed++ > 0) length += spacing;
            length += horizontal ? s.X : s.Y;
        }
        length += padding;

        if (fitContent)
        {
            var size = own.Size;
            own.Size = horizontal ? size with { X = length } : size with { Y = length };
        }

        var r = own.LocalRect;
        float cursor = horizontal ? r.X + padding : r.Y + r.H - padding;
        float across = horizontal ? r.Y + r.H / 2 : r.X + r.W / 2;
        placed = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            if (!Counts(c)) continue;
            var cr = c.Rect!;
            var s = cr.Size;
            var pv = cr.Pivot;
            if (placed++ > 0) cursor += horizontal ? spacing : -spacing;
            // The child's pivot point, placed so its rectangle starts at the cursor and is centred across.
            Vector2 local = horizontal
                ? new Vector2(cursor + pv.X * s.X, across + (pv.Y - 0.5f) * s.Y)
                : new Vector2(across + (pv.X - 0.5f) * s.X, cursor - (1 - pv.Y) * s.Y);
            c.LocalPosition = new Vector3(local.X, local.Y, c.LocalPosition.Z);
            cursor += horizontal ? s.X : -s.Y;
        }
        lastSignature = Signature();
    }

    static bool Counts(Node c) => c.ActiveSelf && !c.IsDestroyed && c.Rect != null;

    long Signature()
    {
        if (Node.Rect == null) return 0;
        unchecked
        {
            long h = 17;
            h = h * 31 + (int)direction;
            h = h * 31 + BitConverter.SingleToInt32Bits(spacing);
            h = h * 31 + BitConverter.SingleToInt32Bits(padding);
            h = h * 31 + (fitContent ? 1 : 0);
            var own = Node.Rect!.Size;
            h = h * 31 + BitConverter.SingleToInt32Bits(own.X);
            h = h * 31 + BitConverter.SingleToInt32Bits(own.Y);
            for (int i = 0; i < Node.ChildCount; i++)
            {
                var c = Node.GetChild(i);
                h = h * 31 + c.GetHashCode();
                if (!Counts(c)) { h = h * 31 + 1; continue; }
                var s = c.Rect!.Size;
                var pv = c.Rect.Pivot;
                h = h * 31 + BitConverter.SingleToInt32Bits(s.X);
                h = h * 31 + BitConverter.SingleToInt32Bits(s.Y);
                h = h * 31 + BitConverter.SingleToInt32Bits(pv.X);
                h = h * 31 + BitConverter.SingleToInt32Bits(pv.Y);
                // A child moved by hand goes back into line.
                var lp = c.LocalPosition;
                h = h * 31 + BitConverter.SingleToInt32Bits(lp.X);
                h = h * 31 + BitConverter.SingleToInt32Bits(lp.Y);
            }
            return h;
        }
    }
}
