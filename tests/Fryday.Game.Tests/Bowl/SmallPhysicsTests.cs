/*
 * Three small movement and collision behaviours are each run in an empty harness: Beans limits a
 * node to a circle or rectangle, CircleEdgeCollider2D builds a closed ring of points, and
 * SplineMoveScript carries a node along markers. The tests set the fields first and then step,
 * since the behaviours read them while frames run. Results are read back from node positions,
 * collider points and the physics touch query.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Physics;
using Fryday.Game.Bowl;

namespace Fryday.Game.Tests.Bowl;

public class SmallPhysicsTests
{
    // ---- Beans ----

    public static TheoryData<string, Vector3, Vector3> BeansCases => new()
    {
        // circle of radius 2 around (1, 1, 0); the node starts at depth 5
        { "inside stays put, depth too", new(2, 1, 7), new(2, 1, 7) },
        { "outside in the plane is pulled back to the rim, at the start depth", new(1, 6, 7), new(1, 3, 5) },
        { "a node far in depth but near in the plane is not pulled in", new(2.5f, 1, 50), new(2.5f, 1, 50) },
        { "outside and at another depth keeps the full radius", new(5, 1, -40), new(3, 1, 5) },
    };

    /// <summary>
    /// Distance is measured in x and y only. For (5, 1, -40) the offset from the centre is (4, 0),
    /// which is cut to (2, 0) and gives (3, 1); depth then returns to the starting 5. A node
    /// already inside keeps whatever depth it was given.
    /// </summary>
    [Theory]
    [MemberData(nameof(BeansCases))]
    public void Beans_in_circle_mode_keeps_the_node_within_the_radius_in_the_plane(string what, Vector3 moveTo, Vector3 expected)
    {
        using var st = StationHarness.Empty();
        var container = st.App.CreateNode("Bowl");
        container.Position = new Vector3(1, 1, 0);
        var bean = st.App.CreateNode("Bean");
        bean.Position = new Vector3(1, 1, 5);
        var beans = bean.AddComponent<Beans>();
        beans.container = container;
        beans.maxDistance = 2;
        beans.rectType = Beans.RectType.Sphere;
        beans.isEnable = true;
        // This step comes before the move so that the node is first seen at depth 5, the depth the
        // pulled-back cases expect.
        st.Step();

        bean.Position = moveTo;
        st.Step();
        var p = bean.Position;
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{what}: expected {expected}, got {p}");
    }

    [Fact]
    public void Beans_rectangle_stays_where_it_was_at_start_while_the_circle_follows_the_container()
    {
        using var st = StationHarness.Empty();
        var container = st.App.CreateNode("Box");
        var rect = st.App.CreateNode("In a box").AddComponent<Beans>();
        rect.container = container;
        rect.rectType = Beans.RectType.Rectangle;
        rect.rectSize = new Vector3(1, 2, 0);
        var circle = st.App.CreateNode("In a ring").AddComponent<Beans>();
        circle.container = container;
        // The rectType is left unset here, so this node also relies on the circle being the
        // default mode.
        circle.maxDistance = 1;
        st.Step();

        container.Position = new Vector3(10, 0, 0);
        // Limits go on only after the container has moved, which tells the two modes apart: a
        // circle still centred on the origin would put its node at x = 1 instead of 11.
        rect.EnableLimit();
        circle.EnableLimit();
        rect.Node.Position = new Vector3(12, -5, 3);
        circle.Node.Position = new Vector3(13, 0, 0);
        st.Step();
        // The rectSize values act as half extents: (12, -5) is clamped to 1 and -2. Depth 3
        // survives although the size in z is 0.
        Assert.Equal(new Vector3(1, -2, 3), rect.Node.Position);   // the start rectangle, around the origin
        Assert.Equal(new Vector3(11, 0, 0), circle.Node.Position); // the refreshed centre

        circle.DisableLimit();
        circle.Node.Position = new Vector3(20, 0, 0);
        st.Step();
        Assert.Equal(new Vector3(20, 0, 0), circle.Node.Position);
    }

    // ---- CircleEdgeCollider2D ----

    [Theory]
    [InlineData(1f, 32, 33)]
    [InlineData(2.5f, 8, 9)]
    [InlineData(1f, 2, 4)]  // too few to enclose anything: a triangle
    [InlineData(1f, 0, 4)]
    public void The_circle_edge_is_closed_starts_at_the_top_and_runs_clockwise(float radius, int numPoints, int expectedCount)
    {
        using var st = StationHarness.Empty();
        var rim = st.App.CreateNode("Rim").AddComponent<CircleEdgeCollider2D>();
        rim.Radius = radius;
        rim.NumPoints = numPoints;
        st.Step();

        var pts = rim.EdgeCollider!.Points;
        Assert.Equal(ColliderShape.Edge, rim.EdgeCollider.Shape);
        // The list holds one point more than the corners, because the last repeats the first to
        // close the ring. Counts of 2 and 0 are raised to three corners, hence 4 points.
        Assert.Equal(expectedCount, pts.Count);
        Assert.True(Vector2.Distance(new Vector2(0, radius), pts[0]) < 1e-5f);
        Assert.True(Vector2.Distance(pts[0], pts[^1]) < 1e-4f);
        Assert.True(pts[1].X > 0, "clockwise: the second point is right of the top");
        Assert.All(pts, p => Assert.Equal(radius, p.Length(), 4));
        // Eight of 32 steps is a quarter turn, so going clockwise from the top the ninth point
        // lies at the far right.
        if (numPoints == 32) Assert.True(Vector2.Distance(new Vector2(1, 0), pts[8]) < 1e-5f);
    }

    [Fact]
    public void The_circle_edge_is_rebuilt_when_its_radius_or_count_changes_and_touches_what_crosses_it()
    {
        using var st = StationHarness.Empty();
        var rim = st.App.CreateNode("Rim").AddComponent<CircleEdgeCollider2D>();
        // The ring is built once with its default values here, so the next step has to replace an
        // existing collider rather than make the first one.
        st.Step();
        rim.Radius = 3;
        rim.NumPoints = 16;
        st.Step();
        Assert.Equal(17, rim.EdgeCollider!.Points.Count);
        Assert.Equal(3f, rim.CurrentRadius);

        // A ball on the rim touches it; one at the centre, well inside, does not.
        var ball = st.App.CreateNode("Ball");
        var shape = ball.AddComponent<Collider2D>();
        shape.Shape = ColliderShape.Circle;
        shape.Radius = 0.5f;
        ball.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        st.Step();
        Assert.False(st.App.Physics.IsTouching(shape, rim.EdgeCollider));
        // The centre is now 0.2 beyond the rim at (0, -3), less than the ball's radius of 0.5, so
        // the outlines cross. At the origin the gap to the rim was about 3, and the edge does not
        // count as a filled disc.
        ball.Position = new Vector3(0, -3.2f, 0);
        st.Step();
        Assert.True(st.App.Physics.IsTouching(shape, rim.EdgeCollider));
    }

    // ---- SplineMoveScript ----

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_path_of_fewer_than_four_markers_moves_nothing(int markers)
    {
        using var st = StationHarness.Empty();
        var cubes = st.App.CreateNode("Cubes");
        for (int i = 0; i < markers; i++) st.App.CreateNode("M" + i, cubes).Position = new Vector3(i, i, 0);
        var mover = st.App.CreateNode("Mover");
        mover.Position = new Vector3(7, 7, 0);
        var script = mover.AddComponent<SplineMoveScript>();
        script.cubes = cubes;
        // Two seconds outlast the one-second wait before a move, so a path that was wrongly
        // accepted would have shown itself by now.
        st.Run(2f);
        Assert.Null(script.Path);
        Assert.Equal(new Vector3(7, 7, 0), mover.Position);
        Assert.Equal(0, st.App.Tweens.Count);
    }

    [Fact]
    public void The_mover_waits_a_second_then_runs_from_the_second_marker_to_the_next_to_last_at_five_units_a_second()
    {
        using var st = StationHarness.Empty();
        var cubes = st.App.CreateNode("Cubes");
        // Child order is path order. The outer markers only shape the curve, so the run goes from
        // x = 0 to x = 10.
        var at = new[] { new Vector3(-5, 0, 0), new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(10, 0, 0), new Vector3(15, 0, 0) };
        foreach (var p in at) st.App.CreateNode("M", cubes).Position = p;
        var mover = st.App.CreateNode("Mover");
        mover.Position = new Vector3(0, 0, 0);
        mover.AddComponent<SplineMoveScript>().cubes = cubes;
        st.Step();
        double start = st.Time;
        st.Run(0.95f);
        Assert.Equal(Vector3.Zero, mover.Position);
        st.Run(0.2f);
        // After about 1.15 s the move has lasted 0.15 s; a constant five units a second would have
        // given 0.75, so the upper bound of 0.5 proves the slow start.
        Assert.InRange(mover.Position.X, 0.0001f, 0.5f); // easing in
        st.WaitUntil(() => mover.Position.X >= 10f - 1e-3f, 4, "the end of the path");
        // One second of waiting plus 10 units at 5 per second makes 3 s, with 0.05 s allowed
        // either way.
        Assert.InRange(st.Time - start, 1 + 10 / 5f - 0.05, 1 + 10 / 5f + 0.05);
        // The markers lie in a straight line along x, so the mover must end without any turn.
        Assert.Equal(0f, mover.EulerAngles.Z);
    }
}
