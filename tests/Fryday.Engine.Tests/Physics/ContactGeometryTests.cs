/*
 * Checks which pairs of boxes, circles and edge chains count as touching, mostly with cases that
 * lie just inside or just outside the limit. Compact shape records describe the two sides, and a
 * helper turns them into nodes in a physics scene. After one step, the table-driven test compares
 * both the direct touching query and the enter events with the expected answer. Two further tests
 * look at shapes under a turned and stretched parent, and at explicit sizes, offsets and radii in
 * place of the node's rectangle.
 */
using System.Numerics;
using Fryday.Engine.Physics;

namespace Fryday.Engine.Tests.Physics;

public class ContactGeometryTests
{
    /// <summary>A shape on a UI node: box and circle fitted to a w x h rectangle, or an edge chain of local points.</summary>
    public sealed record S(ColliderShape Kind, float X, float Y, float W = 100, float H = 100, float Angle = 0, params float[] Points)
    {
        public static S Box(float x, float y, float w = 100, float h = 100, float angle = 0) => new(ColliderShape.Box, x, y, w, h, angle);
        /// <summary>
        /// A circle is fitted to its rectangle, so the radius is given as a square twice as wide.
        /// </summary>
        public static S Circle(float x, float y, float radius) => new(ColliderShape.Circle, x, y, radius * 2, radius * 2);
        /// <summary>
        /// The node sits at the origin with no size; the shape comes only from the points, listed
        /// as x, y, x, y.
        /// </summary>
        public static S Edge(params float[] xy) => new(ColliderShape.Edge, 0, 0, 0, 0, 0, xy);
    }

    // The first shape's node carries a kinematic body. A is centred at the origin unless it says otherwise.
    public static TheoryData<string, S, S, bool> Cases => new()
    {
        { "boxes overlapping side by side", S.Box(0, 0), S.Box(90, 0), true },
        { "boxes with a gap", S.Box(0, 0), S.Box(110, 0), false },
        { "boxes sharing an edge", S.Box(0, 0), S.Box(100, 0), true },
        { "a 45° box's corner reaches a box", S.Box(0, 0, angle: 45), S.Box(115, 0), true },
        { "a 45° box's corner falls short", S.Box(0, 0, angle: 45), S.Box(125, 0), false },
        { "bounds overlap but a 45° box's side passes a corner by", S.Box(0, 0, angle: 45), S.Box(100, 100), false },
        { "a 45° box's side cuts a corner", S.Box(0, 0, angle: 45), S.Box(85, 85), true },
        { "two diamonds tip to tip", S.Box(0, 0, angle: 45), S.Box(140, 0, angle: 45), true },
        { "two diamonds apart", S.Box(0, 0, angle: 45), S.Box(145, 0, angle: 45), false },
        { "a long thin box at 30° through a box", S.Box(0, 0, 400, 10, 30), S.Box(150, 90), true },
        { "a long thin box at 30° beside a box", S.Box(0, 0, 400, 10, 30), S.Box(150, -20), false },
        { "a box squashed flat touches nothing", S.Box(0, 0, 100, 0), S.Box(0, 0), false },

        { "circle near a box side", S.Circle(69, 0, 20), S.Box(0, 0), true },
        { "circle off a box side", S.Circle(75, 0, 20), S.Box(0, 0), false },
        { "circle off a box corner, inside both bounds", S.Circle(65, 65, 20), S.Box(0, 0), false },
        { "circle on a box corner", S.Circle(62, 62, 20), S.Box(0, 0), true },
        { "circle inside a box", S.Circle(0, 0, 10), S.Box(0, 0), true },
        { "circle at a diamond's tip", S.Circle(85, 0, 20), S.Box(0, 0, angle: 45), true },
        { "circle beyond a diamond's tip", S.Circle(95, 0, 20), S.Box(0, 0, angle: 45), false },

        { "circles overlapping", S.Circle(0, 0, 50), S.Circle(79, 0, 30), true },
        { "circles apart", S.Circle(0, 0, 50), S.Circle(81, 0, 30), false },
        { "circles apart on a diagonal", S.Circle(0, 0, 50), S.Circle(57, 57, 30), false },

        { "edge through a box, no point inside", S.Edge(-200, 0, 200, 0), S.Box(0, 0), true },
        { "edge above a box", S.Edge(-200, 60, 200, 60), S.Box(0, 0), false },
        { "edge across a box's corner", S.Edge(0, 90, 90, 0), S.Box(0, 0), true },
        { "edge past a box's corner, inside its bounds", S.Edge(0, 120, 120, 0), S.Box(0, 0), false },
        { "edge chain whose last segment dips into a box", S.Edge(-300, 200, 0, 200, 0, 40), S.Box(0, 0), true },
        { "edge grazing a circle", S.Edge(-100, 19, 100, 19), S.Circle(0, 0, 20), true },
        { "edge passing a circle", S.Edge(-100, 21, 100, 21), S.Circle(0, 0, 20), false },
        { "edge never meets edge", S.Edge(-100, 0, 100, 0), S.Edge(0, -100, 0, 100), false },
    };

    /// <summary>
    /// The limits follow from 100-wide boxes. At 45 degrees a corner reaches 50 x 1.414 = 70.7, so
    /// a box starting at 65 is met and one starting at 75 is not. A box corner at (35, 35) is 49.5
    /// from the centre, within the diamond's side at 50, but one at (50, 50) is 70.7 away. A circle
    /// at (65, 65) is 21.2 from the corner (50, 50), more than its radius of 20; at (62, 62) it is
    /// 17.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_touch_as_their_geometry_says(string what, S a, S b, bool touching)
    {
        using var w = new PhysicsScene();
        var na = Make(w, "A", a);
        var nb = Make(w, "B", b);
        // One body is enough for the pair to be tested. It goes on after the shapes and any edge
        // points are in place, before the first step.
        PhysicsScene.Kinematic(na);
        w.Step();

        // The query and the event log are checked separately, so the two cannot disagree
        // unnoticed. The text names the failing case.
        Assert.True(touching == w.App.Physics.IsTouching(na.GetComponent<Collider2D>()!, nb.GetComponent<Collider2D>()!), what);
        Assert.Equal(touching ? "A+B B+A" : "", w.Take());
    }

    static Node Make(PhysicsScene w, string name, S s)
    {
        var n = w.Shape(name, s.X, s.Y, s.W, s.H, s.Kind, s.Angle);
        if (s.Kind == ColliderShape.Edge)
            for (int i = 0; i < s.Points.Length; i += 2) n.GetComponent<Collider2D>()!.Points.Add(new Vector2(s.Points[i], s.Points[i + 1]));
        return n;
    }

    /// <summary>
    /// The 20-wide box B starts 10 before its centre: at y = 105 that is 95, inside 100, and at 115
    /// it is 105, outside. At x = 65 it starts at 55, beyond the 50 reached after turning;
    /// stretched without the turn, A would span x ±100 and touch it.
    /// </summary>
    [Theory]
    // Under a parent turned 90° and stretched 2x along its own x (world y), a 100 x 100 box spans y ±100, x ±50.
    [InlineData(0, 105, true)]
    [InlineData(0, 115, false)]
    [InlineData(65, 0, false)]
    public void Shapes_follow_their_parents_turn_and_scale(float bx, float by, bool touching)
    {
        using var w = new PhysicsScene();
        var parent = w.App.CreateNode("Parent", w.Canvas, ui: true);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 1, 1);
        var a = w.Shape("A", 0, 0, parent: parent);
        PhysicsScene.Kinematic(a);
        w.Shape("B", bx, by, 20, 20);
        w.Step();
        Assert.Equal(touching ? "A+B B+A" : "", w.Take());
    }

    /// <summary>
    /// B is 10 wide. At 130 it starts at 125, inside the box's end at 130, and at 20 it ends at 25,
    /// short of 70. The circle reaches 100 + 60 = 160, so B starting at 158 touches and at 170 does
    /// not. Scaling the radius by the smaller axis would reach only 100 + 15 = 115 and miss both.
    /// </summary>
    [Theory]
    // An explicit size and offset replace the rectangle; a circle's explicit radius is scaled by the larger axis.
    [InlineData(ColliderShape.Box, 130, true)]   // box 60 wide at offset 100: spans 70..130
    [InlineData(ColliderShape.Box, 20, false)]   // the 100-wide rectangle would have reached it
    [InlineData(ColliderShape.Circle, 163, true)] // radius 30 x the larger scale 2 = 60, around the offset 50 x 2 = 100
    [InlineData(ColliderShape.Circle, 175, false)]
    public void Explicit_sizes_offsets_and_radii_replace_the_rectangle(ColliderShape kind, float bx, bool touching)
    {
        using var w = new PhysicsScene();
        var a = w.Shape("A", 0, 0, shape: kind);
        var c = a.GetComponent<Collider2D>()!;
        if (kind == ColliderShape.Box) { c.Size = new Vector2(60, 60); c.Offset = new Vector2(100, 0); }
        else { c.Radius = 30; c.Offset = new Vector2(50, 0); a.LocalScale = new Vector3(2, 0.5f, 1); }
        PhysicsScene.Kinematic(a);
        w.Shape("B", bx, 0, 10, 10);
        w.Step();
        Assert.Equal(touching ? "A+B B+A" : "", w.Take());
    }
}
