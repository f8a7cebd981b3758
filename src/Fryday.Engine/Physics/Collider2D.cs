using System.Numerics;

namespace Fryday.Engine.Physics;

/// <summary>
/// A 2D trigger shape in the node's local space (design units on UI nodes). Contacts between two
/// shapes are reported only while at least one of the two nodes carries a <see cref="Rigidbody2D"/>.
/// The shape is read from the node's world transform every frame, so every way of moving the node counts.
/// All properties may be changed at any time on the main thread; the next contact step sees them.
/// </summary>
public sealed class Collider2D : Component
{
    List<Vector2> points = new();

    public ColliderShape Shape { get; set; } = ColliderShape.Box;

    /// <summary>
    /// Box size, centred on the node's origin; zero means the node's UI rectangle (centred on the rectangle).
    /// A box squashed flat (a scale of 0 on one axis) touches nothing.
    /// </summary>
    public Vector2 Size { get; set; }

    /// <summary>Shift of the box or circle centre, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>
    /// Circle radius in local units, centred on the node's origin and scaled by the larger world scale axis;
    /// zero means half the smaller side of the UI rectangle, centred on the rectangle.
    /// </summary>
    public float Radius { get; set; }

    /// <summary>The edge chain's points, in order, in local units; read every frame, so it may be refilled in place.</summary>
    public List<Vector2> Points
    {
        get => points;
        set => points = value ?? new List<Vector2>();
    }

    /// <summary>A disabled shape touches nothing; its contacts end at the next contact step.</summary>
    public bool Enabled { get; set; } = true;

    // The body on the same node, kept by the attach and detach of both components.
    internal Rigidbody2D? Body;
    internal int Slot = -1;
    internal bool Removed;

    internal override void Attached()
    {
        Removed = false;
        Body = FindBody(Node, null);
        Node.App.Physics.Add(this);
    }

    internal override void Detached()
    {
        if (Removed) return;
        Removed = true;
        Node.App.Physics.Remove(this);
    }

    internal static Rigidbody2D? FindBody(Node node, Rigidbody2D? except)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody2D b && b != except && !b.Removed) return b;
        return null;
    }
}
