/*
 * Checks Spline by itself and then as the path of a node's tween. The first tests measure points
 * along the curve against its reported Length and refuse too short an input. The last one runs
 * MoveSpline and MoveSplineLocal in a TweenWorld and compares the node with the point the spline
 * gives for the eased time.
 */
using System.Numerics;
using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

public class SplineTests
{
    // Unevenly spaced points: a plain Catmull-Rom parameter would speed up and slow down along it.
    static readonly Vector3[] Winding =
    {
        new(-1, 0, 0), new(0, 0, 0), new(1, 2, 0), new(4, 2.5f, 0), new(4.5f, 0, 0), new(6, -1, 0),
    };

    [Fact]
    public void The_path_runs_from_the_second_point_to_the_next_to_last_at_an_even_speed()
    {
        var s = new Spline(Winding);
        Assert.Equal(Winding[1], s.Point(0));
        Assert.Equal(Winding[4], s.Point(1));

        const int steps = 200;
        float expected = s.Length / steps, walked = 0;
        for (int i = 1; i <= steps; i++)
        {
            float d = Vector3.Distance(s.Point((i - 1) / (float)steps), s.Point(i / (float)steps));
            // Equal steps of the parameter must cover equal distances, here within 2 % of a 200th
            // of the length.
            Assert.InRange(d, expected * 0.98f, expected * 1.02f);
            walked += d;
        }
        Assert.Equal(s.Length, walked, 2);
    }

    [Fact]
    public void Through_evenly_spaced_points_on_a_line_it_is_that_line()
    {
        var s = new Spline(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0) });
        // The end points only shape the curve, so the path runs from x = 1 to x = 3; a quarter of
        // that is 1.5.
        Assert.Equal(2f, s.Length, 4);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0, 0), s.Point(0.25f)) < 1e-4f);
    }

    [Fact]
    public void Fewer_than_four_points_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Spline(new[] { Vector3.Zero, Vector3.One, Vector3.UnitX }));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spline_move_follows_the_path_with_its_ease_in_world_or_local_space(bool local)
    {
        using var w = new TweenWorld();
        var parent = w.Node("parent");
        // The parent's offset makes world and local positions differ, so a move in the wrong space
        // fails.
        parent.LocalPosition = new Vector3(10, 0, 0);
        var n = w.Node("n", parent);
        var s = new Spline(Winding);
        var h = local ? w.Tweens.MoveSplineLocal(n, s, 1) : w.Tweens.MoveSpline(n, s, 1);
        h.SetEase(Ease.InSine);
        Func<Vector3> read = local ? () => n.LocalPosition : () => n.Position;

        w.RunTo(0.5);
        Assert.True(Vector3.Distance(s.Point(Easing.Evaluate(Ease.InSine, 0.5f)), read()) < 1e-4f);
        w.RunTo(1);
        Assert.True(Vector3.Distance(Winding[4], read()) < 1e-4f);
    }
}
