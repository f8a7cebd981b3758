/*
 * Checks how rigid bodies move when the app is stepped: falling, being pushed, coasting, slowing
 * and standing still. The tests place a shape on a canvas, give it a body, advance the clock and
 * compare the result with the formula for that motion. Shapes are placed in design units, 96 to a
 * world unit, while velocities and positions on the node are in world units. Forces take effect at
 * the next step, so they are added before it.
 */
using System.Numerics;
using Fryday.Engine.Physics;

namespace Fryday.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 60)]
    [InlineData(1f, 25)]  // a slow frame rate lands in the same place
    [InlineData(0f, 60)]
    public void A_dynamic_body_falls_half_g_t_squared_in_world_units(float gravityScale, int fps)
    {
        using var w = new PhysicsScene();
        var peel = w.Shape("Peel", 100, 200);
        var body = peel.AddComponent<Rigidbody2D>();
        body.GravityScale = gravityScale;
        var start = peel.Position;
        // Steps for one second in all, whatever the rate.
        for (int i = 0; i < fps; i++) w.App.Step(1f / fps);

        float g = 9.81f * gravityScale;
        // Three decimals rule out simply adding the new velocity times the step: at 60 steps that
        // would fall about 4.987 instead of 4.905, and at 25 steps even further.
        Assert.Equal(start.Y - 0.5f * g, peel.Position.Y, 3);
        Assert.Equal(start.X, peel.Position.X, 5);
        Assert.Equal(-g, body.Velocity.Y, 3);
        Assert.Equal(200 - 0.5f * g * 96, peel.Rect!.AnchoredPosition.Y, 1); // design units under the canvas
    }

    [Fact]
    public void Torque_and_force_act_for_one_step_then_the_body_coasts()
    {
        using var w = new PhysicsScene();
        var cap = w.Shape("Cap", 0, 0);
        var body = cap.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        // Without this the spin could fade, and the check for an unchanged angular velocity after
        // 60 more steps would not hold.
        body.AngularDrag = 0;
        body.Mass = 2;
        body.Inertia = 0.5f;
        body.AddTorque(-50);
        body.AddForce(new Vector2(6, 0));
        w.Step();

        float dt = PhysicsScene.Frame;
        // Torque over inertia is -100 degrees per second squared, which over a step of 1/60 s
        // gives about -1.667 degrees per second. The force gives 6 / 2 / 60 = 0.05 units per
        // second.
        Assert.Equal(-50 / 0.5f * dt, body.AngularVelocity, 4);
        Assert.Equal(6 / 2f * dt, body.Velocity.X, 4);
        float angle = cap.EulerAngles.Z, x = cap.Position.X;

        w.Step(60);
        Assert.Equal(-50 / 0.5f * dt, body.AngularVelocity, 4); // nothing pushes any more
        Assert.Equal(angle + body.AngularVelocity, cap.EulerAngles.Z, 2); // one more second of turning
        Assert.Equal(x + body.Velocity.X, cap.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_but_follows_the_velocity_code_gives_it()
    {
        using var w = new PhysicsScene();
        var item = w.Shape("Item", 0, 0);
        var body = PhysicsScene.Kinematic(item);
        // Large enough that any effect on the body would show clearly in the exact comparisons
        // with zero below.
        body.AddForce(new Vector2(1000, 1000));
        body.AddTorque(1000);
        w.Step(30);
        Assert.Equal(Vector3.Zero, item.Position);
        Assert.Equal(0, item.EulerAngles.Z);

        body.Velocity = new Vector2(1, 0);
        body.AngularVelocity = 90;
        w.Step(60);
        Assert.Equal(1, item.Position.X, 3);
        Assert.Equal(90, item.EulerAngles.Z, 2);
    }

    [Fact]
    public void Drag_slows_a_body_and_an_inactive_body_stays_put()
    {
        using var w = new PhysicsScene();
        var a = w.Shape("A", 0, 0);
        var body = a.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        body.Drag = 1;
        body.Velocity = new Vector2(2, 0);
        w.Step(60);
        // The range is wide enough for different ways of stepping: 2 / e is 0.736, and taking off
        // 1/60 of the speed 60 times gives about 0.729.
        Assert.InRange(body.Velocity.X, 0.7f, 0.8f); // about 2 / e

        // The body still has its remaining speed of about 0.73, so it would drift on if inactive
        // nodes were moved.
        a.SetActive(false);
        var at = a.Position;
        w.Step(10);
        Assert.Equal(at, a.Position);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_bodies()
    {
        using var w = new PhysicsScene();
        var a = w.Shape("A", 0, 0);
        a.AddComponent<Rigidbody2D>();
        w.App.Clock.TimeScale = 0;
        // The body has its default gravity, so standing exactly still comes from the stopped clock
        // alone.
        w.Step(30);
        Assert.Equal(Vector3.Zero, a.Position);
    }
}
