using System.Numerics;
using Fryday.Engine;

namespace Fryday.Bench;

/// <summary>A finger's drag between two nodes of the scene, through the pointer router, stepped as the game runs.</summary>
internal static class FingerDrag
{
    const int Moves = 8;

    /// <summary>Presses on the centre of <paramref name="from"/>, moves in a few steps onto <paramref name="to"/> and lifts there.</summary>
    public static void Run(App app, string from, string to)
    {
        var a = Centre(app, from);
        var b = Centre(app, to);
        app.Input.PointerDown(a);
        app.Step(HeadlessGame.FrameTime);
        for (int i = 1; i <= Moves; i++)
        {
            app.Input.PointerMove(Vector2.Lerp(a, b, i / (float)Moves));
            app.Step(HeadlessGame.FrameTime);
        }
        app.Input.PointerUp(b);
        app.Step(HeadlessGame.FrameTime);
    }

    /// <summary>Presses and lifts on the centre of the node at a path from a root ("Canvas/Decorations/Strip/2").</summary>
    public static void Tap(App app, string path)
    {
        int slash = path.IndexOf('/');
        Node? node = null;
        foreach (var root in app.Scenes.Roots)
            if (!root.IsDestroyed && root.Name == (slash < 0 ? path : path[..slash]))
                node = slash < 0 ? root : root.FindPath(path[(slash + 1)..]);
        if (node == null) throw new ArgumentException($"no node '{path}' in {app.Scenes.ActiveSceneName}");
        var p = app.Camera.ScreenCentreOf(node);
        app.Input.PointerDown(p);
        app.Step(HeadlessGame.FrameTime);
        app.Input.PointerUp(p);
        app.Step(HeadlessGame.FrameTime);
    }

    static Vector2 Centre(App app, string name) =>
        app.Camera.ScreenCentreOf(app.Scenes.Find(name) ?? throw new ArgumentException($"no active node '{name}' in {app.Scenes.ActiveSceneName}"));
}
