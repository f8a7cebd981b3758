using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fryday.Engine;
using Fryday.Engine.Physics;

namespace Fryday.Bench;

/// <summary>
/// One frame of trigger contacts with 50 shapes on a canvas: boxes and circles, half of them carrying a
/// kinematic body that moves every frame (as a dragged item does), so pairs keep entering and leaving.
/// </summary>
[ShortRunJob, MemoryDiagnoser]
public class ContactsBenchmark
{
    const int Shapes = 50;
    App app = null!;
    readonly List<Node> moving = new();
    int frame;

    /// <summary>Runs once before the measured iterations.</summary>
    [GlobalSetup]
    public void Setup()
    {
        app = new App(new AppOptions { DataDir = TempDirs.New(), Headless = true });
        var canvas = app.CreateNode("Canvas", null, ui: true);
        canvas.Rect!.Size = new Vector2(640, 960);
        canvas.LocalScale = new Vector3(1 / 96f, 1 / 96f, 1);
        for (int i = 0; i < Shapes; i++)
        {
            var n = app.CreateNode("Shape" + i, canvas, ui: true);
            n.Rect!.Size = new Vector2(90, 90);
            n.Rect.AnchoredPosition = new Vector2(-270 + (i % 7) * 90, -400 + (i / 7) * 110);
            n.LocalEulerAngles = new Vector3(0, 0, i * 7);
            n.AddComponent<Collider2D>().Shape = i % 3 == 0 ? ColliderShape.Circle : ColliderShape.Box;
            if (i % 2 == 0)
            {
                n.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
                moving.Add(n);
            }
        }
        app.Physics.Step(HeadlessGame.FrameTime);
    }

    /// <summary>The measured operation: move the bodies a little, then one physics step with its contacts.</summary>
    [Benchmark]
    public int Step()
    {
        frame++;
        float dx = MathF.Sin(frame * 0.1f) * 40f;
        for (int i = 0; i < moving.Count; i++)
        {
            var r = moving[i].Rect!;
            var p = r.AnchoredPosition;
            r.AnchoredPosition = new Vector2(-270 + (i * 2 % 7) * 90 + dx, p.Y);
        }
        app.Physics.Step(HeadlessGame.FrameTime);
        return app.Physics.ContactCount;
    }
}
