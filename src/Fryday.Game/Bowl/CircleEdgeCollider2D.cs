using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Physics;

namespace Fryday.Game.Bowl;

/// <summary>
/// Fills the edge collider on its node with a closed circle of straight segments: point 0 at the top, clockwise,
/// the last point repeating the first. Rebuilt whenever the radius or the number of segments changes.
/// </summary>
public sealed class CircleEdgeCollider2D : Behaviour
{
    /// <summary>Fewer segments enclose nothing.</summary>
    public const int MinPoints = 3;

    /// <summary>In the node's local units.</summary>
    public float Radius = 1f;
    public int NumPoints = 32;
    public Collider2D? EdgeCollider;
    public float CurrentRadius;

    protected override void Start() => Build();

    protected override void Update()
    {
        int n = Math.Max(MinPoints, NumPoints);
        if (EdgeCollider == null || EdgeCollider.Points.Count != n + 1 || CurrentRadius != Radius) Build();
    }

    /// <summary>Builds the circle now; the scene's start does it once.</summary>
    public void Build()
    {
        EdgeCollider ??= Node.GetComponent<Collider2D>() ?? Node.AddComponent<Collider2D>();
        EdgeCollider.Shape = ColliderShape.Edge;
        int n = Math.Max(MinPoints, NumPoints);
        // Filled in place: the physics step reads the list every frame.
        var points = EdgeCollider.Points;
        points.Clear();
        float step = 2f * MathF.PI / n;
        for (int i = 0; i <= n; i++)
        {
            float angle = step * i;
            points.Add(new Vector2(MathF.Sin(angle) * Radius, MathF.Cos(angle) * Radius));
        }
        CurrentRadius = Radius;
    }
}
