using System.Numerics;

namespace Fryday.Engine.Physics;

/// <summary>
/// A 2D body, in world units. The physics step (after the every-frame hooks) moves its node by its velocity and
/// angular velocity. A dynamic body also feels gravity and the forces and torque added since the last step; a
/// kinematic one only moves by the velocities that code gives it, so a fresh one stays where code puts it.
/// Forces and torque act for one step, then are cleared. Properties may be set at any time on the main thread.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;
    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second (counter-clockwise).</summary>
    public float AngularVelocity { get; set; }
    public float GravityScale { get; set; } = 1f;
    /// <summary>Divides forces; zero or less counts as 1.</summary>
    public float Mass { get; set; } = 1f;
    /// <summary>Divides torque; zero or less counts as 1.</summary>
    public float Inertia { get; set; } = 1f;
    /// <summary>Slows the velocity: each step it is divided by 1 + drag x step time.</summary>
    public float Drag { get; set; }
    /// <summary>Slows the angular velocity in the same way.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    internal Vector2 PendingForce;
    internal float PendingTorque;
    internal bool Removed;

    /// <summary>Pushes a dynamic body during the next physics step (world units x mass per second squared).</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    /// <summary>Turns a dynamic body during the next physics step: torque in degrees per second squared times inertia.</summary>
    public void AddTorque(float torque) => PendingTorque += torque;

    internal override void Attached()
    {
        Removed = false;
        PendingForce = default;
        PendingTorque = 0;
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.Body == null) c.Body = this;
        Node.App.Physics.Add(this);
    }

    internal override void Detached()
    {
        if (Removed) return;
        Removed = true;
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.Body == this) c.Body = Collider2D.FindBody(Node, this);
        Node.App.Physics.Remove(this);
    }
}
