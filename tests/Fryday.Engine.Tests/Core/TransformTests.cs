/*
 * Checks how node transforms combine through the hierarchy, and how sibling order decides drawing
 * order. Most tests start from the same turned and scaled parent and a separate child, then link
 * them and compare local with world values. A local point becomes a world point by scaling,
 * turning and then adding the parent's position; setting a world value undoes those steps in
 * reverse. The remaining tests cover refused cycles, parents with a zero scale, and the order of
 * items in the built draw list.
 */
using System.Numerics;

namespace Fryday.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>Parent at (2, 1) turned 90 degrees and scaled 2; child at the root at (3, 1), turned 30 degrees.</summary>
    static (TestGame, Node parent, Node child) Pair()
    {
        // Both nodes start at the root, so the child's local values are also its world values
        // until a test links the two. The caller owns the returned game and has to dispose it.
        var g = new TestGame();
        var parent = g.App.CreateNode("Parent");
        parent.LocalPosition = new Vector3(2, 1, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = g.App.CreateNode("Child");
        child.LocalPosition = new Vector3(3, 1, 0);
        child.LocalEulerAngles = new Vector3(0, 0, 30);
        return (g, parent, child);
    }

    /// <summary>
    /// Keeping the world: the child is (1, 0) from the parent, turning back 90 degrees gives (0,
    /// -1), and halving gives (0, -0.5), with 30 - 90 = -60 degrees and scale 1 / 2. Keeping the
    /// local: (3, 1) doubled is (6, 2), turned is (-2, 6), and adding (2, 1) gives (0, 7), with 30
    /// + 90 = 120 degrees and scale 2.
    /// </summary>
    [Theory]
    // keepWorld: the world values stay and the local ones follow; otherwise the local values stay
    [InlineData(true, 0, -0.5f, -60, 0.5f, 3, 1, 30, 1)]
    [InlineData(false, 3, 1, 30, 1, 0, 7, 120, 2)]
    public void Setting_a_parent_keeps_either_the_world_or_the_local_values(bool keepWorld,
        float lx, float ly, float lrot, float lscale, float wx, float wy, float wrot, float wscale)
    {
        var (g, parent, child) = Pair();
        using var _ = g;
        child.SetParent(parent, keepWorld);
        Assert.Same(parent, child.Parent);
        Vec.Near(new Vector3(lx, ly, 0), child.LocalPosition);
        Assert.Equal(lrot, child.LocalEulerAngles.Z, 3);
        Vec.Near(new Vector3(lscale, lscale, 1), child.LocalScale);
        Vec.Near(new Vector3(wx, wy, 0), child.Position);
        Assert.Equal(wrot, child.EulerAngles.Z, 3);
        Vec.Near(new Vector3(wscale, wscale, 1), child.LossyScale);

        child.SetParent(null); // back to the root, keeping the world values
        Vec.Near(new Vector3(wx, wy, 0), child.LocalPosition);
        Assert.Equal(wrot, child.LocalEulerAngles.Z, 3);
        Assert.Contains(child, g.App.Scenes.Roots);
    }

    [Fact]
    public void World_values_follow_every_change_above_and_setting_them_goes_through_the_parents()
    {
        var (g, parent, child) = Pair();
        using var _ = g;
        child.SetParent(parent, false);
        var grandchild = g.App.CreateNode("Grandchild", child);
        grandchild.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position before the parent moves is what gives the next check its force: a
        // cached value that was not invalidated would still be the old one.
        var before = grandchild.Position; // cached now
        parent.LocalPosition += new Vector3(10, 0, 0);
        Vec.Near(before + new Vector3(10, 0, 0), grandchild.Position);
        child.LocalEulerAngles = Vector3.Zero;
        // The child now adds no turn, so the grandchild shows only the parent's 90 degrees. The
        // change came from the middle of the chain, not from the top.
        Assert.Equal(90, grandchild.EulerAngles.Z, 3);

        grandchild.Position = new Vector3(-4, 5, 0);
        Vec.Near(new Vector3(-4, 5, 0), grandchild.Position);
        grandchild.EulerAngles = new Vector3(0, 0, 10);
        // The parents contribute 90 + 0 degrees, so a world angle of 10 needs a local one of 10 -
        // 90 = -80.
        Assert.Equal(-80, grandchild.LocalEulerAngles.Z, 3);
        Vec.Near(new Vector3(-4, 5, 0), child.LocalToWorld(child.WorldToLocal(new Vector3(-4, 5, 0))));
    }

    [Fact]
    public void A_node_cannot_become_a_child_of_its_own_descendant()
    {
        var (g, parent, child) = Pair();
        using var _ = g;
        child.SetParent(parent);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        // The refused call must leave the hierarchy as it was, with the parent still at the root.
        Assert.Null(parent.Parent);
    }

    [Fact]
    public void A_flat_parent_with_no_depth_scale_still_maps_points_both_ways()
    {
        // Screen adaptation sets scales like (s, s, 0); nothing below such a node may turn to NaN.
        var (g, parent, child) = Pair();
        using var _ = g;
        parent.LocalScale = new Vector3(2, 2, 0);
        child.SetParent(parent, true);
        Vec.Near(new Vector3(3, 1, 0), child.Position);
        child.Position = new Vector3(0, 5, 0);
        Vec.Near(new Vector3(0, 5, 0), child.Position);
        // The offset from the parent is (-2, 4); turned back 90 degrees it is (4, 2), and halved
        // it is (2, 1). The zero depth scale must not spoil x and y.
        Vec.Near(new Vector3(2, 1, 0), child.LocalPosition);

        parent.LocalScale = Vector3.Zero; // squashed to nothing by a tween: finite, if meaningless
        child.Position = new Vector3(1, 1, 0);
        Assert.True(float.IsFinite(child.LocalPosition.X) && float.IsFinite(child.LocalPosition.Y));
    }

    [Fact]
    public void Children_draw_in_sibling_order_with_the_last_on_top()
    {
        using var g = new TestGame();
        var canvas = g.App.CreateNode("Canvas", null, ui: true);
        var names = new[] { "Back", "Middle", "Front" };
        var nodes = names.Select(n => g.App.CreateNode(n, canvas, ui: true)).ToArray();
        // The red channel carries the node's index, so that Order can turn a draw item back into a
        // name.
        for (int i = 0; i < nodes.Length; i++) nodes[i].AddComponent(new Image { Color = new Color(i, 0, 0) });
        g.App.CreateNode("Hidden", nodes[1], ui: true).SetActive(false);
        // An image under an inactive node must add no draw item; one more item would make the list
        // longer than the three names expected.
        nodes[1].GetChild(0).AddComponent(new Image());

        string[] Order()
        {
            g.App.Draw.Build();
            return Enumerable.Range(0, g.App.Draw.Count).Select(i => names[(int)g.App.Draw.Items[i].Color.R]).ToArray();
        }

        Assert.Equal(names, Order());
        // Moving Front first gives Front, Back, Middle; moving Back last then gives Front, Middle,
        // Back.
        nodes[2].SetAsFirstSibling();
        nodes[0].SetAsLastSibling();
        Assert.Equal(new[] { "Front", "Middle", "Back" }, Order());
        Assert.Equal(2, nodes[0].SiblingIndex);
    }
}
