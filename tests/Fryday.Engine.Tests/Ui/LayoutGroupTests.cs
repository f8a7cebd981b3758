/*
 * Checks where LayoutGroup puts its children, when it lays them out again, and that an unchanged
 * group costs no allocations. Most tests go through Group, which builds a 300 x 200 group with its
 * children and steps one frame so that the first layout is done before anything is read. Positions
 * are local to the group's centre, so its left edge is x = -150 and its top edge is y = 100. The
 * caller owns the returned TestGame and must dispose it.
 */
using System.Numerics;
using Fryday.Engine.Tests.Core;
using Fryday.Engine.Tests.Scenes;

namespace Fryday.Engine.Tests.Ui;

public class LayoutGroupTests
{
    // A 300 x 200 group (pivot centre) with children of the given sizes; the group lays out on its first frame.
    static (TestGame g, LayoutGroup group, List<Node> kids) Group(LayoutGroup.Axis axis, float spacing, float padding,
        Vector2[] sizes, Vector2? childPivot = null, bool fit = false, int wrap = 0)
    {
        var g = new TestGame();
        var n = g.App.CreateNode("Group", null, ui: true);
        n.Rect!.SizeDelta = new Vector2(300, 200);
        var kids = new List<Node>();
        // The children exist before the component is added, so the first layout already sees them
        // in sibling order.
        foreach (var s in sizes) kids.Add(Kid(g, n, s, childPivot));
        var group = new LayoutGroup { direction = axis, spacing = spacing, padding = padding, fitContent = fit, wrapAfter = wrap };
        n.AddComponent(group);
        g.Step();
        return (g, group, kids);
    }

    static Node Kid(TestGame g, Node parent, Vector2 size, Vector2? pivot = null)
    {
        var k = g.App.CreateNode("Kid" + parent.ChildCount, parent, ui: true);
        k.Rect!.Pivot = pivot ?? new Vector2(0.5f);
        k.Rect.SizeDelta = size;
        // Starts far outside the group, so a child that the layout skips fails its position check
        // instead of passing by chance.
        k.LocalPosition = new Vector3(999, 999, 0);
        return k;
    }

    static Vector2 At(Node n) => new(n.LocalPosition.X, n.LocalPosition.Y);

    /// <summary>
    /// With spacing 10 and padding 5 the cursor starts at -150 + 5 = -145. The 40-wide child is
    /// centred at -125 and ends at -105, the 60-wide one runs from -95 to -35 with its centre at
    /// -65, and the 20-wide one is centred at -15.
    /// </summary>
    public static TheoryData<LayoutGroup.Axis, float, float, Vector2, Vector2[]> Layouts => new()
    {
        // axis, spacing, padding, child pivot -> the children's local positions (children 40x20, 60x30, 20x10)
        { LayoutGroup.Axis.Horizontal, 0, 0, new(0.5f), new Vector2[] { new(-130, 0), new(-80, 0), new(-40, 0) } },
        { LayoutGroup.Axis.Horizontal, 10, 5, new(0.5f), new Vector2[] { new(-125, 0), new(-65, 0), new(-15, 0) } },
        // A pivot off centre: the rectangles still start at the cursor and stay centred across.
        { LayoutGroup.Axis.Horizontal, 10, 0, new(0, 1), new Vector2[] { new(-150, 10), new(-100, 15), new(-30, 5) } },
        { LayoutGroup.Axis.Vertical, 0, 0, new(0.5f), new Vector2[] { new(0, 90), new(0, 65), new(0, 45) } },
        { LayoutGroup.Axis.Vertical, 24, 8, new(0.5f), new Vector2[] { new(0, 82), new(0, 33), new(0, -11) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Children_line_up_in_sibling_order_from_the_start_edge(LayoutGroup.Axis axis, float spacing, float padding,
        Vector2 pivot, Vector2[] expected)
    {
        var (g, _, kids) = Group(axis, spacing, padding, new Vector2[] { new(40, 20), new(60, 30), new(20, 10) }, pivot);
        using (g)
            for (int i = 0; i < kids.Count; i++) Assert.Equal(expected[i], At(kids[i]));
    }

    /// <summary>
    /// Each row starts from the layout -130, -80, -40. For "resize" the first child becomes 100
    /// wide and spans -150 to -50, so the centres are -100, -50 + 30 = -20 and 10 + 10 = 20.
    /// </summary>
    public static TheoryData<string, float[]> Changes => new()
    {
        // what changes after the first layout -> the x of each remaining active child, in sibling order
        { "add", new[] { -130f, -80f, -40f, -10f } },
        { "remove", new[] { -130f, -100f } },
        { "deactivate", new[] { -130f, -100f } },
        { "resize", new[] { -100f, -20f, 20f } },
        { "reorder", new[] { -140f, -110f, -60f } },
        { "spacing", new[] { -130f, -70f, -20f } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_children_lays_them_out_again_by_the_next_frame(string change, float[] xs)
    {
        var (g, group, kids) = Group(LayoutGroup.Axis.Horizontal, 0, 0, new Vector2[] { new(40, 20), new(60, 30), new(20, 10) });
        using var _ = g;
        switch (change)
        {
            // The new child is appended as the last sibling, so it starts where the third one
            // ended, at -30, and is centred at -10.
            case "add": Kid(g, group.Node, new Vector2(40, 40)); break;
            case "remove": Behaviour.Destroy(kids[1]); break;
            case "deactivate": kids[1].SetActive(false); break;
            case "resize": kids[0].Rect!.SizeDelta = new Vector2(100, 20); break;
            case "reorder": kids[2].SiblingIndex = 0; break;
            // Goes through the property on a live group, whereas Group fills the lower-case field
            // before the component is attached.
            case "spacing": group.Spacing = 10; break;
        }
        g.Step(2);
        // Filters out destroyed and inactive children, so the array has only the ones that should
        // still take up room; "remove" and "deactivate" therefore expect two values.
        var live = group.Node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.LocalPosition.X).ToArray();
        Assert.Equal(xs, live);
    }

    [Theory]
    // Five 40 x 20 children in lines of two, 10 apart, inset 5, in a 300 x 200 group: from the top-left corner.
    [InlineData(LayoutGroup.Axis.Horizontal, new[] { -125f, 85f, -75f, 85f, -125f, 55f, -75f, 55f, -125f, 25f })]
    [InlineData(LayoutGroup.Axis.Vertical, new[] { -125f, 85f, -125f, 55f, -75f, 85f, -75f, 55f, -25f, 85f })]
    public void Wrapped_lines_start_again_below_or_to_the_right(LayoutGroup.Axis axis, float[] xy)
    {
        // The expected values are x, y pairs in child order. The first centre is (-150 + 5 + 20,
        // 100 - 5 - 10) = (-125, 85); a step right is 40 + 10 = 50 and a step down is 20 + 10 =
        // 30.
        var (g, group, kids) = Group(axis, 10, 5, Enumerable.Repeat(new Vector2(40, 20), 5).ToArray(), wrap: 2);
        using var _ = g;
        for (int i = 0; i < kids.Count; i++) Assert.Equal(new Vector2(xy[2 * i], xy[2 * i + 1]), At(kids[i]));
    }

    [Fact]
    public void Fitting_the_content_sizes_the_group_along_its_axis_only()
    {
        var (g, group, kids) = Group(LayoutGroup.Axis.Vertical, 24, 10, new Vector2[] { new(96, 96), new(96, 96) }, fit: true);
        using var _ = g;
        Assert.Equal(new Vector2(300, 10 + 96 + 24 + 96 + 10), group.Node.Rect!.Size);
        // The fitted height is 236, so the top edge moves to 118, and the first centre lies 10 of
        // padding and half of 96 below it, at 60.
        Assert.Equal(new Vector2(0, 236 / 2 - 10 - 48), At(kids[0]));
    }

    [Fact]
    public void A_steady_group_allocates_nothing_per_frame()
    {
        var sizes = Enumerable.Range(0, 12).Select(i => new Vector2(10 + i, 10)).ToArray();
        var (g, _, _) = Group(LayoutGroup.Axis.Horizontal, 9, 0, sizes);
        using var _ = g;
        // Lets one-time allocations happen before the count starts. The counter covers the current
        // thread, which is also the one stepping the game.
        g.Step(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_group_is_set_from_a_scene_file()
    {
        using var fx = new SceneFixture();
        fx.Scene("Strip", """
            nodes:
              - name: Strip
                ui: { size: [100, 400] }
                behaviours:
                  - LayoutGroup: { direction: Vertical, spacing: 24, padding: 4 }
                children:
                  - name: A
                    ui: { size: [96, 96] }
                  - name: B
                    ui: { size: [96, 96] }
            """);
        var app = fx.Load("Strip");
        // The strip is 400 high, so its top edge is at 200. A is centred at 200 - 4 - 48 = 148,
        // and B lies 96 + 24 = 120 lower, at 28.
        Assert.Equal(200 - 4 - 48, SceneFixture.At(app, "/Strip/A").LocalPosition.Y);
        Assert.Equal(200 - 4 - 96 - 24 - 48, SceneFixture.At(app, "/Strip/B").LocalPosition.Y);
    }
}
