using System.Numerics;
using Fryday.Engine;

namespace Fryday.Game.Bot;

/// <summary>
/// What the bot can see of a scene, as a child sees the screen: where a node is drawn and whether a finger put
/// there would reach it. Call from the main thread, in any frame; nothing here allocates.
/// </summary>
public static class BotSight
{
    /// <summary>True when a press at the node's centre would land on it (or on a child of it), not on a cover above.</summary>
    public static bool IsHittable(App app, Node? node)
    {
        if (node == null || node.IsDestroyed || !node.ActiveInHierarchy) return false;
        var hit = app.Input.Raycast(app.Camera.ScreenCentreOf(node));
        for (var n = hit; n != null; n = n.Parent)
            if (n == node) return true;
        return false;
    }

    /// <summary>
    /// Hittable, and neither it nor anything above it is being moved by a tween: a button that has finished popping
    /// in, on a panel that has. A tap on something still moving may lift off it and click nothing.
    /// </summary>
    public static bool IsSettled(App app, Node? node)
    {
        if (!IsHittable(app, node)) return false;
        for (var n = node; n != null; n = n.Parent)
            if (app.Tweens.IsTweening(n)) return false;
        return true;
    }

    /// <summary>A length in design units (the 640 x 960 canvas) as view pixels.</summary>
    public static float Pixels(App app, float designUnits) => designUnits * app.Camera.PixelsPerDesignUnit;

    /// <summary>A vertical length in a node's local units as design units, through the node's scale on screen.</summary>
    public static float DesignUnits(Node node, float local)
    {
        var a = node.LocalToWorld(Vector3.Zero);
        var b = node.LocalToWorld(new Vector3(0, local, 0));
        return Vector3.Distance(a, b) * Camera.UnitsPerWorld;
    }
}
