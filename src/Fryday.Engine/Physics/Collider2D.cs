using System.Numerics;

namespace Fryday.Engine.Physics;

/// <summary>
/// A 2D trigger shape in the node's local space (design units on UI nodes). Contacts between two
/// shapes are reported only while at least one of the two nodes carries a <see cref="Rigidbody2D"/>.
/// </summary>
public sealed class Collider2D : Component
{
    public ColliderShape Shape { get; set; } = ColliderShape.Box;
    /// <summary>Box size; zero means the node's UI rectangle.</summary>
    public Vector2 Size { get; set; }
    public Vector2 Offset { get; set; }
    /// <summary>Circle radius; zero means half the smaller side of the UI rectangle.</summary>
    public float Radius { get; set; }
    /// <summary>The edge chain's points, in order.</summary>
    public List<Vector2> Points { get; set; } = new();
    public bool Enabled { get; set; } = true;
}
