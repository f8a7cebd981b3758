using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Tweens;

namespace Fryday.Game.Bowl;

/// <summary>
/// Moves its node once along a smooth path through the children of <see cref="cubes"/>, in child order: the
/// first and last markers only shape the ends, the node travels from the second to the next-to-last. It starts
/// a second after the node starts, at 5 world units a second, easing in, without turning the node.
/// </summary>
public sealed class SplineMoveScript : Behaviour
{
    public const float StartDelay = 1f;
    public const float Speed = 5f;
    /// <summary>Two ends that only shape the path and two points it passes through.</summary>
    public const int MinMarkers = 4;

    /// <summary>The parent of the markers.</summary>
    public Node? cubes;


    /// <summary>The path found at start; null when there were too few markers to make one.</summary>
    public Spline? Path { get; private set; }

    protected override void Start()
    {
        if (cubes == null || cubes.ChildCount < MinMarkers) return; // no path: the node stays where it is
        var points = new Vector3[cubes.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = cubes.GetChild(i).Position;
        Path = new Spline(points);
        App.Tweens.MoveSpline(Node, Path, Path.Length / Speed)
            .SetDelay(StartDelay)
            .SetEase(Ease.InSine);
    }
}
