using System.Numerics;
using Fryday.Engine;

namespace Fryday.Game.Bowl;

/// <summary>
/// Keeps its node inside a circle or a rectangle around a container, every frame, whatever moves the node
/// (a body, a drag, a tween). The circle is measured and kept in X and Y only: a node drawn at another depth
/// than its container is held at the radius, not pulled onto the centre.
/// </summary>
public sealed class Beans : Behaviour
{
    public enum RectType { Sphere = 0, Rectangle = 1 }

    /// <summary>Its world position is the centre of the allowed area.</summary>
    public Node? container;
    /// <summary>Radius of the allowed circle, in world units.</summary>
    public float maxDistance;
    public RectType rectType;
    /// <summary>Half-extents of the allowed rectangle, in world units (X and Y are used).</summary>
    public Vector3 rectSize;
    public bool isEnable;

    public Vector3 center;
    public Vector3 position;
    public float zPos;
    public Vector3 maxLimit, minLimit;

    protected override void Start()
    {
        center = container?.Position ?? Node.Position;
        position = Node.Position;
        zPos = position.Z;
        maxLimit = center + rectSize;
        minLimit = center - rectSize;
    }

    /// <summary>Centres the circle on the container where it is now and switches the limit on. The rectangle stays where it was at start.</summary>
    public void EnableLimit()
    {
        center = container?.Position ?? Node.Position;
        position = Node.Position;
        isEnable = true;
    }

    public void DisableLimit() => isEnable = false;

    protected override void Update()
    {
        if (!isEnable) return;
        position = Node.Position;
        if (rectType == RectType.Rectangle)
        {
            if (position.X > maxLimit.X) position.X = maxLimit.X;
            else if (position.X < minLimit.X) position.X = minLimit.X;
            if (position.Y > maxLimit.Y) position.Y = maxLimit.Y;
            else if (position.Y < minLimit.Y) position.Y = minLimit.Y;
            Node.Position = position;
            return;
        }

        float dx = position.X - center.X, dy = position.Y - center.Y;
        float distance = MathF.Sqrt(dx * dx + dy * dy);
        if (!(distance > maxDistance)) return;
        float k = maxDistance / distance;
        position = new Vector3(center.X + dx * k, center.Y + dy * k, zPos);
        Node.Position = position;
    }
}
