using System.Numerics;

namespace Fryday.Engine.Physics;

/// <summary>A 2D body: kinematic (moved by code only) or dynamic (gravity, forces, velocities). World units.</summary>
public sealed class Rigidbody2D : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;
    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second (counter-clockwise).</summary>
    public float AngularVelocity { get; set; }
    public float GravityScale { get; set; } = 1f;
    public float Mass { get; set; } = 1f;
    public float Inertia { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    internal Vector2 PendingForce;
    internal float PendingTorque;

    public void AddForce(Vector2 force) => PendingForce += force;
    /// <summary>Torque in degrees per second squared times inertia.</summary>
    public void AddTorque(float torque) => PendingTorque += torque;
}
