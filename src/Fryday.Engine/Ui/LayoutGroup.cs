using System.Numerics;

namespace Fryday.Engine;

/// <summary>
/// Lines up the active UI children of its node in sibling order, from the left (horizontal) or the top
/// (vertical), <see cref="spacing"/> apart and inset by <see cref="padding"/>. One line is centred across the
/// node; with <see cref="wrapAfter"/> a line holds at most that many children and further lines follow below
/// (horizontal) or to the right (vertical), from the top-left corner, as thick as their largest child.
/// It lays out again whenever a child is added, removed, moved, (de)activated or resized, noticed by comparing
/// a cheap signature each frame, so nothing is allocated while nothing changes. With <see cref="fitContent"/>
/// the node's own size along the line follows its longest line.
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public enum Axis { Horizontal, Vertical }

    public Axis direction = Axis.Horizontal;
    public float spacing;
    public float padding;
    public int wrapAfter;
    public bool fitContent;

    // A hash of what the last layout saw: the settings, the node's size and each child's place and size.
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
        int perLine = wrapAfter > 0 ? wrapAfter : int.MaxValue;

        if (fitContent)
        {
            float longest = 0, line = 0;
            int onLine = 0;
            for (int i = 0; i < Node.ChildCount; i++)
            {
                var c = Node.GetChild(i);
                if (!Counts(c)) continue;
                if (onLine == perLine) { onLine = 0; line = 0; }
                var s = c.Rect!.Size;
                line += (onLine++ > 0 ? spacing : 0) + (horizontal ? s.X : s.Y);
                longest = Math.Max(longest, line);
            }
            var size = own.Size;
            float length = longest + 2 * padding;
            own.Size = horizontal ? size with { X = length } : size with { Y = length };
        }

        var r = own.LocalRect;
        // Main axis: x grows right, or y grows down (negative). Cross axis: rows go down, columns go right.
        float start = horizontal ? r.X + padding : r.Y + r.H - padding;
        float cursor = start;
        float lineStart = horizontal ? r.Y + r.H - padding : r.X + padding;
        float thickness = 0;
        bool single = wrapAfter <= 0;
        int count = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            if (!Counts(c)) continue;
            var cr = c.Rect!;
            var s = cr.Size;
            var pv = cr.Pivot;
            if (count == perLine)
            {
                count = 0;
                cursor = start;
                lineStart += horizontal ? -(thickness + spacing) : thickness + spacing;
                thickness = 0;
            }
            if (count++ > 0) cursor += horizontal ? spacing : -spacing;
            float main = horizontal ? cursor + pv.X * s.X : cursor - (1 - pv.Y) * s.Y;
            float cross;
            if (single) cross = horizontal ? r.Y + r.H / 2 + (pv.Y - 0.5f) * s.Y : r.X + r.W / 2 + (pv.X - 0.5f) * s.X;
            else cross = horizontal ? lineStart - (1 - pv.Y) * s.Y : lineStart + pv.X * s.X;
            var local = horizontal ? new Vector2(main, cross) : new Vector2(cross, main);
            c.LocalPosition = new Vector3(local.X, local.Y, c.LocalPosition.Z);
            cursor += horizontal ? s.X : -s.Y;
            thickness = Math.Max(thickness, horizontal ? s.Y : s.X);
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
            h = h * 31 + wrapAfter;
            h = h * 31 + BitConverter.SingleToInt32Bits(spacing);
            h = h * 31 + BitConverter.SingleToInt32Bits(padding);
            h = h * 31 + (fitContent ? 1 : 0);
            var own = Node.Rect.Size;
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
