using System.Numerics;

namespace Fryday.Engine.Physics;

/// <summary>One shape of this frame's contact step, in world units.</summary>
internal struct WorldShape
{
    public ColliderShape Kind;
    public Collider2D Collider;
    public Node Node;
    public bool HasBody;
    public Vector2 Min, Max; // bounding box

    // Box: a parallelogram (a rectangle once rotated and scaled), corners in order around it.
    public Vector2 P0, P1, P2, P3;

    // Circle.
    public Vector2 Center;
    public float Radius;

    // Edge: points [First, First + Count) of the world's point buffer.
    public int First, Count;
}
