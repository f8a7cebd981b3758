using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bot;

namespace Fryday.Game.Tests;

/// <summary>
/// A station played as a child plays it: the real scene on a <see cref="GameHarness"/>, and one finger, the
/// bot's own <see cref="GesturePlayer"/>, whose gestures reach the scene only as pointer events through the
/// router. Each gesture runs to its end before the call returns (no rest after it, so tests time the scene
/// themselves); a trace left down keeps the finger down for the next one. <see cref="EachFrame"/> runs after
/// every frame, for checks that must hold throughout.
/// </summary>
sealed class StationHarness : IDisposable
{
    /// <summary>The HUD's black cover fades out in 0.5 s when a scene opens, and takes the touches meanwhile.</summary>
    public const float CoverSeconds = 0.6f;

    /// <param name="scene">The scene to open; null for an empty scene that a test fills itself (see <see cref="Empty"/>).</param>
    /// <param name="waitForCover">Runs until the opening cover has gone, so the first touch reaches the scene.</param>
    public StationHarness(string? scene, Action<App>? beforeStart = null, bool waitForCover = true)
    {
        G = new GameHarness(scene ?? "SelectionScene", beforeStart);
        Finger = new GesturePlayer(G.App, restSeconds: 0f);
        if (scene == null)
        {
            // Start from nothing, whatever the hub scene holds.
            foreach (var r in G.App.Scenes.Roots.ToList()) Behaviour.Destroy(r);
            G.Step();
        }
        else if (waitForCover) Run(CoverSeconds);
    }

    /// <summary>An empty scene on the real engine, for fixtures built in code.</summary>
    public static StationHarness Empty() => new(null);

    public GameHarness G { get; }
    public App App => G.App;
    public GesturePlayer Finger { get; }
    public double Time => G.Time;
    public string Scene => G.Scene;
    public Action? EachFrame { get; set; }

    /// <summary>The scene's root "Canvas".</summary>
    public Node Canvas => App.Scenes.Roots.FirstOrDefault(r => r.Name == "Canvas" && !r.IsDestroyed)
                          ?? throw new Xunit.Sdk.XunitException("the scene has no root 'Canvas'");

    /// <summary>A node by its path under the canvas, such as "Hud/NextButton".</summary>
    public Node At(string path) => Canvas.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no node Canvas/{path}");

    /// <summary>The behaviour of type T on the node "SceneManager".</summary>
    public T Controller<T>() where T : Component =>
        G.Node("SceneManager").GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"SceneManager has no {typeof(T).Name}");

    // ---- time ----

    /// <summary>One frame: the finger's next pointer event, then the game's frame.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Finger.Step();
            G.Step();
            EachFrame?.Invoke();
        }
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / G.FrameTime));

    /// <summary>Steps until the condition holds; fails after the given game seconds.</summary>
    public void WaitUntil(Func<bool> done, float maxSeconds, string what)
    {
        double end = Time + maxSeconds;
        while (!done())
        {
            if (Time > end) throw new Xunit.Sdk.XunitException($"timed out after {maxSeconds} s waiting for {what}");
            Step();
        }
    }

    /// <summary>Steps on to <paramref name="seconds"/> after the game time <paramref name="from"/>.</summary>
    public void RunTo(double from, double seconds)
    {
        while (Time < from + seconds - 1e-6) Step();
    }

    // ---- the finger ----

    /// <summary>Taps the centre of a node: down, a moment, up.</summary>
    public void Tap(Node node)
    {
        Finger.Tap(node);
        Finish();
    }

    /// <summary>Puts the finger down on the centre of a node, in one frame, and keeps it there.</summary>
    public void Press(Node node) => Press(ScreenCentre(node));

    public void Press(Vector2 screen) => DragAlong(new[] { screen }, lift: false, seconds: 0f);

    /// <summary>Down and up at each point, all in one frame, quicker than any tap: a child hammering the screen.</summary>
    public void Jab(params Vector2[] points)
    {
        if (Finger.Busy || Finger.Held) throw new InvalidOperationException("the finger is busy: a jab comes between gestures");
        foreach (var p in points)
        {
            App.Input.PointerDown(p);
            App.Input.PointerUp(p);
        }
        Step();
    }

    /// <summary>Drags an item onto a target as the bot does: along a curve, aiming what it carries, then up.</summary>
    public void Drag(Node item, Node target, float seconds = GesturePlayer.DragSeconds)
    {
        Finger.Drag(item, target, seconds);
        Finish();
    }

    /// <summary>
    /// Down at the first screen point (or on from where a held finger rests), through the others at an even pace,
    /// then up at the last one unless <paramref name="lift"/> is false. With <paramref name="seconds"/> 0, one point a frame.
    /// </summary>
    public void DragAlong(IReadOnlyList<Vector2> path, bool lift = true, float seconds = GesturePlayer.StrokeSeconds)
    {
        Finger.Trace(path, seconds, lift);
        Finish();
    }

    /// <summary>From the centre of a node straight to a screen point.</summary>
    public void DragFrom(Node node, Vector2 to, bool lift = true, float seconds = GesturePlayer.StrokeSeconds) =>
        DragAlong(new[] { ScreenCentre(node), to }, lift, seconds);

    /// <summary>A held finger goes on to a screen point; with <paramref name="seconds"/> 0 it gets there in one frame.</summary>
    public void MoveTo(Vector2 to, bool lift = false, float seconds = GesturePlayer.StrokeSeconds) =>
        DragAlong(new[] { to }, lift, seconds);

    /// <summary>The bot's stroke: down on the node's centre, straight down by <paramref name="down"/> design units, up.</summary>
    public void Stroke(Node node, float down, float seconds = GesturePlayer.StrokeSeconds)
    {
        Finger.Stroke(node, down, seconds);
        Finish();
    }

    /// <summary>Down on the node's centre, out by <paramref name="reach"/> design units and back <paramref name="times"/> times.</summary>
    public void Rub(Node node, Vector2 reach, int times, float seconds = 1f, bool lift = true)
    {
        Finger.Rub(node, reach, times, seconds, lift);
        Finish();
    }

    /// <summary>Lifts a held finger where it rests.</summary>
    public void Lift()
    {
        Finger.Lift();
        Step(); // the lift is queued at once, so this frame delivers it
    }

    /// <summary>Steps until the gesture's last event has reached the scene (an event queued in a step is dispatched in its frame).</summary>
    void Finish()
    {
        while (Finger.Busy) Step();
    }

    // ---- where things are ----

    public Vector2 ScreenCentre(Node n) => App.Camera.ScreenCentreOf(n);

    public Vector2 Screen(Vector3 world)
    {
        var s = App.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point of a point in a node's own (local) space.</summary>
    public Vector2 ScreenOf(Node n, Vector2 local) => Screen(n.LocalToWorld(new Vector3(local, 0)));

    /// <summary>A screen point in a UI node's rectangle, as the router's drags measure it.</summary>
    public Vector2 LocalIn(Node n, Vector2 screen)
    {
        App.Camera.ScreenPointToLocalPointInRectangle(n.Rect!, screen, out var local);
        return local;
    }

    // ---- what was heard ----

    public int Count(string clip) => G.Sounds().Count(s => s.Clip == clip);

    public void Dispose() => G.Dispose();
}
