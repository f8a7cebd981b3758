using System.Diagnostics;
using System.Globalization;
using Fryday.Engine;

namespace Fryday.Bench;

/// <summary>
/// The steady frame, headless: the main menu unless a scene is named. After 5 s of warm-up frames (and enough real
/// time for the JIT's second tier), 3000 frames of Step plus draw-list build, each timed with Stopwatch and its
/// managed allocation read from the thread's counter. A station can be measured in play: <c>--drag A:B</c> drags
/// node A onto node B once the scene's cover has faded, and <c>--after S</c> waits S game seconds before measuring;
/// the whole run is made twice unmeasured first, so that the JIT and the pools have seen every step of it.
/// <c>--tap PATH:N</c> taps the node at PATH (from a root, such as "Canvas/Decorations/Strip/2") N times instead.
/// </summary>
internal static class FrameBench
{
    public const string Scene = "MainMenuScene";
    public const float WarmUpSeconds = 5f;
    const double WarmUpWallSeconds = 1.5;
    const int Frames = 3000;
    const double BudgetUs = 2000;

    /// <summary>Seconds stepped after loading a scene before a drag, for the HUD's opening cover to fade.</summary>
    const float CoverSeconds = 0.6f;
    const int WarmUpRuns = 2;

    public static int Run(string[] args)
    {
        string scene = Scene;
        bool everyScene = false;
        string? dragFrom = null, dragTo = null, tapPath = null;
        int taps = 0;
        float after = 0;
        int frames = Frames;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--scene": scene = Value(); break;
                case "--drag":
                    var parts = Value().Split(':');
                    if (parts.Length != 2) throw new ArgumentException("--drag takes FROM:TO, two node names");
                    (dragFrom, dragTo) = (parts[0], parts[1]);
                    break;
                case "--tap":
                    var tap = Value().Split(':');
                    if (tap.Length != 2) throw new ArgumentException("--tap takes PATH:N, a node path and a count");
                    (tapPath, taps) = (tap[0], int.Parse(tap[1], CultureInfo.InvariantCulture));
                    break;
                case "--after": after = float.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--stir": return StirBench.Run();
                case "--every-scene": everyScene = true; break;
                default: throw new ArgumentException($"unknown frame option '{args[i]}'");
            }
        }

        if (everyScene) return EveryScene(frames);
        App app;
        if (dragFrom == null && tapPath == null) app = HeadlessGame.OnScene(scene, WarmUpSeconds, WarmUpWallSeconds);
        else
        {
            app = HeadlessGame.Create();
            var wall = Stopwatch.StartNew();
            // Twice: the tween pool keeps a margin of free slots and only reaches its size on the second run.
            for (int pass = 0; pass < WarmUpRuns; pass++)
            {
                InPlay(app, scene, dragFrom, dragTo, tapPath, taps, after);
                for (int i = 0; i < frames || wall.Elapsed.TotalSeconds < WarmUpWallSeconds; i++) { app.Step(HeadlessGame.FrameTime); app.Draw.Build(); }
            }
            InPlay(app, scene, dragFrom, dragTo, tapPath, taps, after);
        }
        var step = new double[frames];
        var build = new double[frames];
        var total = new double[frames];
        var bytes = new double[frames];
        int gen0 = GC.CollectionCount(0);

        for (int i = 0; i < frames; i++)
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
        for (int i = 0; i < frames; i++) { allocSum += bytes[i]; if (bytes[i] > 0) allocFrames++; }

        var what = dragFrom == null && tapPath == null
            ? $"warm-up frames for at least {WarmUpSeconds:0} s of game time and {WarmUpWallSeconds} s of real time"
            : $"{(dragFrom != null ? $"{dragFrom} dragged onto {dragTo}" : $"{tapPath} tapped {taps} times")}, then {after:0.##} s; the same run made {WarmUpRuns} times before, unmeasured";
        Console.WriteLine($"Steady frame on {scene} (headless; {what}; then {frames} frames of Step(1/60) + Draw.Build)");
        Console.WriteLine($"  {"CPU us",-14} {"median",8} {"p99",8} {"max",8}");
        Row("step", step);
        Row("draw build", build);
        Row("frame", total);
        Console.WriteLine($"  draw list: {app.Draw.Count} items; scene still {app.Scenes.ActiveSceneName}");
        Console.WriteLine($"  managed bytes per frame: median {Stats.Median(bytes):0}, max {Stats.Max(bytes):0}, mean {allocSum / frames:0.0}; " +
                          $"{allocFrames} of {frames} frames allocated; {gcs} gen0 collections");
        bool over = Stats.Median(total) > BudgetUs || allocFrames > 0;
        Console.WriteLine($"  budget: median at most {BudgetUs:0} us, no allocation in steady state{(over ? "  -- OVER BUDGET" : "")}");
        return 0;
    }

    /// <summary>Each scene of the build list idle, one line each: CPU per frame and the frames that allocated.</summary>
    static int EveryScene(int frames)
    {
        var scenes = HeadlessGame.Create().Scenes.Source!.BuildList;
        Console.WriteLine($"Idle frames in every scene (headless; {WarmUpSeconds:0} s of warm-up frames, then {frames} frames of Step(1/60) + Draw.Build)");
        Console.WriteLine($"  {"scene",-20} {"median us",10} {"p99",8} {"max",8} {"items",6}  allocating frames (bytes at most)");
        var over = new List<string>();
        var step = new double[frames];
        foreach (var scene in scenes)
        {
            var app = HeadlessGame.OnScene(scene, WarmUpSeconds, WarmUpWallSeconds);
            int allocFrames = 0;
            long worst = 0;
            for (int i = 0; i < frames; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                app.Step(HeadlessGame.FrameTime);
                app.Draw.Build();
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                step[i] = Us(t1 - t0);
                if (bytes > 0) { allocFrames++; worst = Math.Max(worst, bytes); }
            }
            Console.WriteLine($"  {scene,-20} {F(Stats.Median(step)),10} {F(Stats.Percentile(step, 99)),8} {F(Stats.Max(step)),8} {app.Draw.Count,6}  {allocFrames} ({worst})");
            if (Stats.Median(step) > BudgetUs || allocFrames > 0) over.Add(scene);
        }
        Console.WriteLine($"  budget: median at most {BudgetUs:0} us, no allocation in steady state{(over.Count > 0 ? "  -- OVER BUDGET: " + string.Join(", ", over) : "")}");
        return 0;
    }

    // The scene loaded afresh, its cover faded, the drag or taps made and the wait over: the state to measure.
    static void InPlay(App app, string scene, string? from, string? to, string? tapPath, int taps, float after)
    {
        app.Scenes.LoadNow(scene);
        for (float t = 0; t < CoverSeconds; t += HeadlessGame.FrameTime) app.Step(HeadlessGame.FrameTime);
        if (from != null) FingerDrag.Run(app, from, to!);
        for (int i = 0; i < taps; i++) FingerDrag.Tap(app, tapPath!);
        for (float t = 0; t < after; t += HeadlessGame.FrameTime) { app.Step(HeadlessGame.FrameTime); app.Draw.Build(); }
    }

    static void Row(string label, double[] xs) =>
        Console.WriteLine($"  {label,-14} {F(Stats.Median(xs)),8} {F(Stats.Percentile(xs, 99)),8} {F(Stats.Max(xs)),8}");

    static double Us(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
    static string F(double us) => us.ToString("0.0", CultureInfo.InvariantCulture);
}
