using BenchmarkDotNet.Attributes;
using Fryday.Engine;

namespace Fryday.Bench;

/// <summary>One steady frame of the main menu, headless: update plus draw-list build.</summary>
[ShortRunJob, MemoryDiagnoser]
public class MainMenuFrameBenchmark
{
    App app = null!;

    /// <summary>Runs once before the measured iterations: the menu after 5 s of frames.</summary>
    [GlobalSetup]
    public void Setup() => app = HeadlessGame.OnScene(FrameBench.Scene, FrameBench.WarmUpSeconds);

    /// <summary>The measured operation: one frame as the window host runs it, less the GPU side.</summary>
    [Benchmark]
    public int Frame()
    {
        app.Step(HeadlessGame.FrameTime);
        app.Draw.Build();
        return app.Draw.Count;
    }

    /// <summary>Runs once after the measured iterations.</summary>
    [GlobalCleanup]
    public void Cleanup() => TempDirs.DeleteAll();
}
