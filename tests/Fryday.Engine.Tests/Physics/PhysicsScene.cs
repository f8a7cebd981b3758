using System.Numerics;
using Fryday.Engine.Physics;

namespace Fryday.Engine.Tests.Physics;

/// <summary>
/// A real app with a 640 x 960 canvas (one world unit = 96 design units) stepped at 1/60 s; UI nodes under it
/// have their anchored position equal to their local position. Trigger hooks of <see cref="Listener"/>s go to <see cref="Log"/>.
/// </summary>
sealed class PhysicsScene : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly string dir = Directory.CreateTempSubdirectory("fryday-physics-").FullName;

    public PhysicsScene()
    {
        App = new App(new AppOptions { DataDir = dir, AssetsDir = dir });
        App.HookFailed += (ex, where) => throw new Xunit.Sdk.XunitException($"{where}: {ex}");
        Canvas = App.CreateNode("Canvas", null, ui: true);
        Canvas.Rect!.Size = new Vector2(640, 960);
        Canvas.LocalScale = new Vector3(1 / 96f, 1 / 96f, 1);
    }

    public App App { get; }
    public Node Canvas { get; }
    public List<string> Log { get; } = new();

    /// <summary>A UI node with a rectangle, a box (or other) shape fitted to it, and (unless told not to) a listener.</summary>
    public Node Shape(string name, float x, float y, float w = 100, float h = 100, ColliderShape shape = ColliderShape.Box,
        float angle = 0, Node? parent = null, bool listen = true)
    {
        var n = App.CreateNode(name, parent ?? Canvas, ui: true);
        n.Rect!.Size = new Vector2(w, h);
        n.LocalPosition = new Vector3(x, y, 0);
        n.LocalEulerAngles = new Vector3(0, 0, angle);
        n.AddComponent<Collider2D>().Shape = shape;
        if (listen) n.AddComponent(new Listener { Log = Log });
        return n;
    }

    public static Rigidbody2D Kinematic(Node n)
    {
        var b = n.AddComponent<Rigidbody2D>();
        b.BodyType = BodyType.Kinematic;
        return b;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) App.Step(Frame);
    }

    /// <summary>The log so far, then cleared.</summary>
    public string Take()
    {
        var s = string.Join(" ", Log);
        Log.Clear();
        return s;
    }

    public void Dispose()
    {
        App.Events.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Logs "Me+Other" on enter and "Me-Other" on exit.</summary>
sealed class Listener : Behaviour
{
    public List<string> Log = null!;
    protected internal override void OnTriggerEnter2D(Node other) => Log.Add($"{Name}+{other.Name}");
    protected internal override void OnTriggerExit2D(Node other) => Log.Add($"{Name}-{other.Name}");
}
