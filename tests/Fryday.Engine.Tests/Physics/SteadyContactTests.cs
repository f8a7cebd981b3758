/*
 * Checks that stepping the physics allocates no memory once its collections have grown, even while
 * contacts keep beginning and ending. FiftyShapes builds a scene in which Sweep behaviours drive
 * 25 kinematic movers across 25 targets, with a Counter on each shape tallying the trigger hooks.
 * The test warms the scene up first, then measures a second stretch of the same length.
 */
using System.Numerics;
using Fryday.Engine.Physics;

namespace Fryday.Engine.Tests.Physics;

public class SteadyContactTests
{
    /// <summary>
    /// Counts in plain integers, because the scene's Listener formats a string per hook and would
    /// itself allocate during the measured frames.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter2D(Node other) => Enters++;
        protected internal override void OnTriggerExit2D(Node other) => Exits++;
    }

    sealed class Sweep : Behaviour
    {
        public float Phase;
        protected internal override void Update()
        {
            // A full swing takes 2π / 0.05, about 126 updates, while the angle grows by 0.05 * 20
            // = 1 degree per update.
            Phase += 0.05f;
            Node.LocalPosition = Node.LocalPosition with { X = MathF.Sin(Phase) * 250 };
            Node.LocalEulerAngles = new Vector3(0, 0, Phase * 20);
        }
    }

    /// <summary>Fifty shapes: 25 swinging kinematic items (boxes and circles) over boxes, circles, edges and falling bodies.</summary>
    static (PhysicsScene Scene, List<Counter> Counters) FiftyShapes()
    {
        var w = new PhysicsScene();
        var counters = new List<Counter>();
        for (int i = 0; i < 25; i++)
        {
            var mover = w.Shape("Mover" + i, 0, -450 + i * 36, 60, 30, i % 3 == 0 ? ColliderShape.Circle : ColliderShape.Box, listen: false);
            PhysicsScene.Kinematic(mover);
            mover.AddComponent(new Sweep { Phase = i });
            counters.Add((Counter)mover.AddComponent(new Counter()));

            var kind = (ColliderShape)(i % 3);
            var target = w.Shape("Target" + i, (i % 5 - 2) * 120, -450 + i * 36, 50, 50, kind, listen: false);
            if (kind == ColliderShape.Edge)
                target.GetComponent<Collider2D>()!.Points.AddRange(new[] { new Vector2(-40, -20), new Vector2(0, 20), new Vector2(40, -20) });
            if (i % 4 == 0)
            {
                var b = target.AddComponent<Rigidbody2D>();
                b.GravityScale = 0;
                b.AngularVelocity = 30;
            }
            counters.Add((Counter)target.AddComponent(new Counter()));
        }
        return (w, counters);
    }

    [Fact]
    public void A_steady_frame_with_fifty_shapes_coming_and_going_allocates_nothing()
    {
        var (w, counters) = FiftyShapes();
        using var _ = w;
        w.Step(300); // a few full swings, so every collection has reached its size
        // Contacts begun during the warm-up are set aside here, so the later check counts new ones
        // alone.
        int enters = 0;
        foreach (var c in counters) enters += c.Enters;

        // Nothing but the steps may sit between the two readings, or its own allocations on this
        // thread would be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int entersAfter = 0, exits = 0;
        foreach (var c in counters) { entersAfter += c.Enters; exits += c.Exits; }
        Assert.Equal(0, allocated);
        Assert.True(entersAfter - enters > 100, $"only {entersAfter - enters} contacts began while measured");
        Assert.Equal(entersAfter - exits, 2 * w.App.Physics.ContactCount); // each open pair was heard by both nodes
    }
}
