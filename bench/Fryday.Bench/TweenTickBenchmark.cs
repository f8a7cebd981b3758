using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fryday.Engine;
using Fryday.Engine.Tweens;

namespace Fryday.Bench;

/// <summary>
/// One frame of the tween manager with 100 live tweens: endless ping-pongs of local position, scale,
/// Z rotation and a free value, with mixed easing, so none completes while it is measured.
/// </summary>
[ShortRunJob, MemoryDiagnoser]
public class TweenTickBenchmark
{
    const int Tweens = 100;
    static readonly Ease[] Eases = [Ease.Linear, Ease.OutBack, Ease.InSine, Ease.OutBounce];
    App app = null!;
    float sink;

    /// <summary>Runs once before the measured iterations.</summary>
    [GlobalSetup]
    public void Setup()
    {
        app = new App(new AppOptions { DataDir = TempDirs.New(), Headless = true });
        var root = app.CreateNode("Tweens");
        Action<float> write = v => sink = v;
        for (int i = 0; i < Tweens; i++)
        {
            var n = app.CreateNode("n" + i, root);
            float time = 0.5f + 0.01f * i;
            var h = (i % 4) switch
            {
                0 => app.Tweens.MoveLocal(n, new Vector3(i, -i, 0), time),
                1 => app.Tweens.Scale(n, new Vector3(1.2f, 0.8f, 1), time),
                2 => app.Tweens.RotateZ(n, 30, time),
                _ => app.Tweens.Value(n, 0, 1, time, write),
            };
            h.SetEase(Eases[(i / 4) % Eases.Length]).SetLoopPingPong(-1);
        }
        app.Tweens.Tick(0, 0);
    }

    /// <summary>The measured operation: one frame's tick of every live tween.</summary>
    [Benchmark]
    public int Tick()
    {
        app.Tweens.Tick(HeadlessGame.FrameTime, HeadlessGame.FrameTime);
        return app.Tweens.Count;
    }

    /// <summary>Runs once after the measured iterations.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (app.Tweens.Count != Tweens) throw new InvalidOperationException($"{app.Tweens.Count} tweens left of {Tweens}");
        TempDirs.DeleteAll();
    }
}
