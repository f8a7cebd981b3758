using System.Diagnostics;
using System.Globalization;

namespace Fryday.Bench;

/// <summary>
/// The steady main-menu frame, headless: after 5 s of warm-up frames (and enough real time for the JIT's
/// second tier), 3000 frames of Step plus
/// draw-list build, each timed with Stopwatch and its managed allocation read from the thread's counter.
/// </summary>
internal static class FrameBench
{
    public const string Scene = "MainMenuScene";
    public const float WarmUpSeconds = 5f;
    const double WarmUpWallSeconds = 1.5;
    const int Frames = 3000;
    const double BudgetUs = 2000;

    public static int Run()
    {
        var app = HeadlessGame.OnScene(Scene, WarmUpSeconds, WarmUpWallSeconds);
        var step = new double[Frames];
        var build = new double[Frames];
        var total = new double[Frames];
        var bytes = new double[Frames];
        int gen0 = GC.CollectionCount(0);

        for (int i = 0; i < Frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            app.Step(HeadlessGame.FrameTime);
            long t1 = Stopwatch.GetTimestamp();
            app.Draw.Build();
            long t2 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            step[i] = Us(t1 - t0);
            build[i] = Us(t2 - t1);
            total[i] = Us(t2 - t0);
            bytes[i] = a1 - a0;
        }
        int gcs = GC.CollectionCount(0) - gen0;

        int allocFrames = 0;
        double allocSum = 0;
        for (int i = 0; i < Frames; i++) { allocSum += bytes[i]; if (bytes[i] > 0) allocFrames++; }

        Console.WriteLine($"Steady frame on {Scene} (headless; warm-up frames for at least {WarmUpSeconds:0} s of game time and {WarmUpWallSeconds} s of real time, then {Frames} frames of Step(1/60) + Draw.Build)");
        Console.WriteLine($"  {"CPU us",-14} {"median",8} {"p99",8} {"max",8}");
        Row("step", step);
        Row("draw build", build);
        Row("frame", total);
        Console.WriteLine($"  draw list: {app.Draw.Count} items; scene still {app.Scenes.ActiveSceneName}");
        Console.WriteLine($"  managed bytes per frame: median {Stats.Median(bytes):0}, max {Stats.Max(bytes):0}, mean {allocSum / Frames:0.0}; " +
                          $"{allocFrames} of {Frames} frames allocated; {gcs} gen0 collections");
        bool over = Stats.Median(total) > BudgetUs || allocFrames > 0;
        Console.WriteLine($"  budget: median at most {BudgetUs:0} us, no allocation in steady state{(over ? "  -- OVER BUDGET" : "")}");
        return 0;
    }

    static void Row(string label, double[] xs) =>
        Console.WriteLine($"  {label,-14} {F(Stats.Median(xs)),8} {F(Stats.Percentile(xs, 99)),8} {F(Stats.Max(xs)),8}");

    static double Us(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
    static string F(double us) => us.ToString("0.0", CultureInfo.InvariantCulture);
}
