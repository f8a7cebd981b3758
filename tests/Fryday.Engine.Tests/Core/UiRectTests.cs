/*
 * Checks how UI rectangles are placed and sized from anchors, pivot, size delta and anchored
 * position. Helpers build a 200 x 100 panel at the root and children inside it, and the tests
 * compare the results with positions worked out by hand. A child's size is the span between its
 * anchors plus its size delta, and its pivot sits at the anchored position measured from the
 * matching point between the anchors. The later tests change the panel, the pivot or the anchors
 * afterwards and check which values hold and which follow.
 */
using System.Numerics;

namespace Fryday.Engine.Tests.Core;

public class UiRectTests
{
    /// <summary>
    /// The panel stays at the world origin, so a direct child's local position can be compared with
    /// world coordinates. The caller has to dispose the game.
    /// </summary>
    static (TestGame, UiRect panel) Panel(float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var g = new TestGame();
        var panel = g.App.CreateNode("Panel", null, ui: true).Rect!;
        panel.SizeDelta = new Vector2(200, 100);
        panel.Pivot = new Vector2(pivotX, pivotY);
        return (g, panel);
    }

    /// <summary>
    /// Anchors are given as min x, min y, max x, max y. The anchored position is set last, once the
    /// anchors and pivot it is measured with are in place.
    /// </summary>
    static UiRect Child(TestGame g, UiRect parent, string name, float[] anchors, float[] pivot, float[] sizeDelta, float[] anchored)
    {
        var r = g.App.CreateNode(name, parent.Node, ui: true).Rect!;
        r.AnchorMin = new Vector2(anchors[0], anchors[1]);
        r.AnchorMax = new Vector2(anchors[2], anchors[3]);
        r.Pivot = new Vector2(pivot[0], pivot[1]);
        r.SizeDelta = new Vector2(sizeDelta[0], sizeDelta[1]);
        r.AnchoredPosition = new Vector2(anchored[0], anchored[1]);
        return r;
    }

    /// <summary>
    /// With a centred pivot the panel spans -100..100 by -50..50. Second row: the top-right corner
    /// (100, 50) plus (-5, -5) is (95, 45). Third: stretched both ways, 200 - 20 by 100 - 20 is 180
    /// x 80. Fourth: the left edge at -100 plus 10 is -90. Last: a pivot x of 0 makes the panel
    /// span 0..200, so its middle is at 100.
    /// </summary>
    public static TheoryData<float, float[], float[], float[], float[], Vector2, Vector2> Layouts => new()
    {
        // parent pivot x (y 0.5), anchors min/max, pivot, size delta, anchored position -> local position, size
        { 0.5f, new[] { .5f, .5f, .5f, .5f }, new[] { .5f, .5f }, new[] { 50f, 50f }, new[] { 10f, 20f }, new(10, 20), new(50, 50) },
        { 0.5f, new[] { 1f, 1f, 1f, 1f }, new[] { 1f, 1f }, new[] { 50f, 50f }, new[] { -5f, -5f }, new(95, 45), new(50, 50) },
        { 0.5f, new[] { 0f, 0f, 1f, 1f }, new[] { .5f, .5f }, new[] { -20f, -20f }, new[] { 0f, 0f }, new(0, 0), new(180, 80) },
        { 0.5f, new[] { 0f, .5f, 1f, .5f }, new[] { 0f, .5f }, new[] { -20f, 30f }, new[] { 10f, 0f }, new(-90, 0), new(180, 30) },
        { 0f, new[] { .5f, .5f, .5f, .5f }, new[] { .5f, .5f }, new[] { 10f, 10f }, new[] { 0f, 0f }, new(100, 0), new(10, 10) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rectangle_sits_at_its_anchored_position_from_the_anchors_in_the_parent(
        float parentPivotX, float[] anchors, float[] pivot, float[] sizeDelta, float[] anchored, Vector2 local, Vector2 size)
    {
        var (g, panel) = Panel(parentPivotX);
        using var _ = g;
        var r = Child(g, panel, "R", anchors, pivot, sizeDelta, anchored);
        Vec.Near(local, new Vector2(r.Node.LocalPosition.X, r.Node.LocalPosition.Y));
        Vec.Near(size, r.Size);
        Vec.Near(new Vector2(anchored[0], anchored[1]), r.AnchoredPosition);
        Span<Vector3> corners = stackalloc Vector3[4];
        r.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right, found by stepping back from the
        // pivot by its share of the size. For the second layout they are (45, -5) and (95, 45).
        Vec.Near(new Vector3(local.X - pivot[0] * size.X, local.Y - pivot[1] * size.Y, 0), corners[0]);
        Vec.Near(new Vector3(local.X + (1 - pivot[0]) * size.X, local.Y + (1 - pivot[1]) * size.Y, 0), corners[2]);
    }

    [Fact]
    public void Resizing_a_parent_carries_anchored_children_and_their_children_along()
    {
        var (g, panel) = Panel();
        using var _ = g;
        // A strip along the top edge, stretched across, with an icon at its right end.
        var strip = Child(g, panel, "Strip", new[] { 0f, 1f, 1f, 1f }, new[] { .5f, 1f }, new[] { 0f, 20f }, new[] { 0f, 0f });
        var icon = Child(g, strip, "Icon", new[] { 1f, .5f, 1f, .5f }, new[] { 1f, .5f }, new[] { 8f, 8f }, new[] { -4f, 0f });

        // Only the panel is touched; the strip has to stretch with it, and the icon has to follow
        // the strip.
        panel.Size = new Vector2(400, 200);

        Vec.Near(new Vector2(400, 20), strip.Size);
        Vec.Near(Vector2.Zero, strip.AnchoredPosition);
        Vec.Near(new Vector2(-4, 0), icon.AnchoredPosition);
        // The strip's top is at y = 100 and it is 20 high, so its middle is at 90. Its right end
        // is at 200, and 200 - 4 = 196.
        Vec.Near(new Vector3(196, 90, 0), icon.Node.Position); // still 4 units in from the right edge
    }

    [Fact]
    public void Changing_the_pivot_or_anchors_keeps_the_anchored_position_and_moves_the_rectangle()
    {
        var (g, panel) = Panel();
        using var _ = g;
        var r = Child(g, panel, "R", new[] { .5f, .5f, .5f, .5f }, new[] { .5f, .5f }, new[] { 50f, 50f }, new[] { 10f, 10f });
        // A marker anchored to the rectangle's bottom-left corner, which shows where that corner
        // goes when the pivot changes.
        var dot = Child(g, r, "Dot", new[] { 0f, 0f, 0f, 0f }, new[] { .5f, .5f }, new[] { 2f, 2f }, new[] { 0f, 0f });

        r.Pivot = Vector2.Zero;
        Vec.Near(new Vector2(10, 10), r.AnchoredPosition);
        Assert.Equal(new RectF(0, 0, 50, 50), r.LocalRect);
        // Before the change this corner was at 10 - 25 = -15 on both axes.
        Vec.Near(new Vector3(10, 10, 0), dot.Node.Position); // the bottom-left corner, where the pivot now is

        r.AnchorMin = r.AnchorMax = Vector2.One;
        Vec.Near(new Vector2(10, 10), r.AnchoredPosition);
        // The anchors now sit at the panel's top-right corner, (100, 50), and the kept (10, 10) is
        // added to that.
        Vec.Near(new Vector3(110, 60, 0), r.Node.Position);
    }

    [Theory]
    [InlineData(.5f, .5f, .5f, .5f)]
    [InlineData(0f, 0f, 1f, 1f)]
    public void Native_size_makes_the_rectangle_the_sprites_size_whatever_the_anchors(float x0, float y0, float x1, float y1)
    {
        var (g, panel) = Panel();
        using var _ = g;
        var r = Child(g, panel, "R", new[] { x0, y0, x1, y1 }, new[] { .5f, .5f }, new[] { 0f, 0f }, new[] { 0f, 0f });
        var image = r.Node.AddComponent(new Image { Sprite = new Sprite("Test/plate", 120, 80) }) as Image;
        image!.SetNativeSize();
        // The second case is stretched over the 200 x 100 panel, so a size delta of 120 x 80 would
        // give 320 x 180. Reaching the sprite's size there takes a delta of (-80, -20).
        Vec.Near(new Vector2(120, 80), r.Size);
    }
}
