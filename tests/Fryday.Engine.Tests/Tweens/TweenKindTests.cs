/*
 * Checks what each kind of tween writes. A table pairs a call that makes a tween with a function
 * that reads its result, and one theory runs them all on the same parent and child, at half time
 * and at the end. The other tests cover inactive nodes, the argument that update callbacks get,
 * and start values of the wrong type.
 */
using System.Numerics;
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

public class TweenKindTests
{
    // The node sits at local (10, 20, 0) under a parent at (100, 50, 0) scaled by 2, so at world (120, 90, 0).
    public static TheoryData<string, Func<TweenManager, Node, TweenHandle>, Func<Node, Vector3>, Vector3, Vector3> Kinds => new()
    {
        { "world position", (t, n) => t.Move(n, new Vector3(220, 190, 0), 1), n => n.Position, new(170, 140, 0), new(220, 190, 0) },
        { "local position", (t, n) => t.MoveLocal(n, new Vector3(30, 40, 6), 1), n => n.LocalPosition, new(20, 30, 3), new(30, 40, 6) },
        { "world x", (t, n) => t.MoveX(n, 220, 1), n => n.Position, new(170, 90, 0), new(220, 90, 0) },
        { "world y", (t, n) => t.MoveY(n, 190, 1), n => n.Position, new(120, 140, 0), new(120, 190, 0) },
        { "local x", (t, n) => t.MoveLocalX(n, 30, 1), n => n.LocalPosition, new(20, 20, 0), new(30, 20, 0) },
        { "local y", (t, n) => t.MoveLocalY(n, 40, 1), n => n.LocalPosition, new(10, 30, 0), new(10, 40, 0) },
        { "local x by", (t, n) => t.MoveLocalXBy(n, 30, 1), n => n.LocalPosition, new(25, 20, 0), new(40, 20, 0) },
        { "local y by", (t, n) => t.MoveLocalYBy(n, -20, 1), n => n.LocalPosition, new(10, 10, 0), new(10, 0, 0) },
        { "z rotation", (t, n) => t.RotateZ(n, -123, 1), n => n.LocalEulerAngles, new(0, 0, -61.5f), new(0, 0, -123) },
        { "scale", (t, n) => t.Scale(n, new Vector3(3, 3, 0), 1), n => n.LocalScale, new(2, 2, 0.5f), new(3, 3, 0) },
        { "x scale", (t, n) => t.ScaleX(n, 3, 1), n => n.LocalScale, new(2, 1, 1), new(3, 1, 1) },
        { "y scale", (t, n) => t.ScaleY(n, 0, 1), n => n.LocalScale, new(1, 0.5f, 1), new(1, 0, 1) },
        { "alpha of image and text", (t, n) => t.Alpha(n, 0, 1), n => new(n.GetComponent<Image>()!.Alpha, n.GetComponent<Text>()!.Color.A, 0), new(0.5f, 0.5f, 0), new(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_tween_writes_its_own_value(
        string kind, Func<TweenManager, Node, TweenHandle> make, Func<Node, Vector3> read, Vector3 half, Vector3 end)
    {
        using var w = new TweenWorld();
        var parent = w.Node("parent");
        // An offset and a scale of 2 keep world and local values apart. World x 170 is local x
        // (170 - 100) / 2 = 35, whereas the local x tween stands at 20 at that time.
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var n = w.Node("n", parent);
        n.LocalPosition = new Vector3(10, 20, 0);
        // Image and text sit on the same node, so the alpha case shows that one tween fades both.
        n.AddComponent<Image>();
        n.AddComponent<Text>().Color = Color.Black;
        // Made after the node is placed, as tweens start from the current value: "local x by" goes
        // from 10 to 10 + 30 = 40 and passes 25 half way.
        make(w.Tweens, n);

        w.RunTo(0.5);
        // The half-way check catches a tween that merely jumps to its end, and the unchanged axes
        // in the expected vector catch one that writes too much.
        Near(half, read(n), kind + " half way");
        w.RunTo(1);
        Near(end, read(n), kind + " at the end");
    }

    [Fact]
    public void A_tween_keeps_running_on_an_inactive_node()
    {
        using var w = new TweenWorld();
        var n = w.Node();
        n.SetActive(false);
        w.Tweens.MoveLocalX(n, 10, 1);
        w.RunTo(1);
        Assert.Equal(10f, n.LocalPosition.X);
    }

    [Fact]
    public void On_update_gets_the_eased_value_of_a_value_tween_and_the_eased_fraction_of_others()
    {
        using var w = new TweenWorld();
        float value = 0, fraction = 0;
        w.Tweens.Value(null, 10, 20, 1, v => value = v).SetEase(Ease.OutQuad);
        // This callback gets the fraction, not the scale, which would be 2.5 at half time.
        w.Tweens.Scale(w.Node(), new Vector3(3), 1).SetEase(Ease.OutQuad).SetOnUpdate(f => fraction = f);

        w.RunTo(0.5);
        // OutQuad gives 0.75 at half time, so the value tween stands at 10 + 0.75 * 10 = 17.5.
        Assert.Equal((17.5f, 0.75f), (value, fraction));
        w.RunTo(1);
        Assert.Equal((20f, 1f), (value, fraction));
    }

    [Fact]
    public void A_start_value_of_the_wrong_shape_is_refused()
    {
        using var w = new TweenWorld();
        var n = w.Node();
        // Scale needs a vector to start from and a move along one axis a single number; each is
        // given the other's type here.
        Assert.Throws<InvalidOperationException>(() => w.Tweens.Scale(n, Vector3.One, 1).SetFrom(0.5f));
        Assert.Throws<InvalidOperationException>(() => w.Tweens.MoveLocalX(n, 1, 1).SetFrom(Vector3.Zero));
    }

    /// <summary>
    /// Compares by distance with a small tolerance and names the failing kind, since one theory
    /// serves the whole table.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
}
