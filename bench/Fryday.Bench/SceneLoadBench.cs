using System.Diagnostics;
using System.Globalization;
using Fryday.Engine;

namespace Fryday.Bench;

/// <summary>
/// Scene loads, one scene of the build list at a time, in order:
/// first = the scene's first load in this process, in a fresh App (pays JIT for its code; the very first
/// scene also pays the engine's); cold = a fresh App after that warm-up App (JIT done, nothing cached);
/// start = the first frame after the cold load (the scene's Start hooks); warm = median of 20 reloads
/// in the cold App (assets cached).
/// </summary>
internal static class SceneLoadBench
{
    const int WarmLoads = 20;
    const double ColdBudgetMs = 100, WarmBudgetMs = 16;

    public static int Run()
    {
        IReadOnlyList<string> scenes;
        {
            var probe = HeadlessGame.Create();
            scenes = probe.Scenes.Source!.BuildList;
        }

        Console.WriteLine($"Scene loads (ms, Stopwatch around Scenes.LoadNow; budget {ColdBudgetMs} cold, {WarmBudgetMs} warm)");
        Console.WriteLine($"  {"scene",-20} {"first",8} {"cold",8} {"start",8} {"warm",8} {"warm max",9}  notes");
        int failed = 0;
        var over = new List<string>();
        foreach (var scene in scenes)
        {
            var notes = new List<string>();
            try
            {
                var warmUp = HeadlessGame.Create();
                int hookErrors = 0;
                warmUp.HookFailed += (_, _) => hookErrors++;
                double first = TimeLoad(warmUp, scene);
                warmUp.Step(HeadlessGame.FrameTime);

                GC.Collect();
                GC.WaitForPendingFinalizers();
                var app = HeadlessGame.Create();
                app.HookFailed += (_, _) => hookErrors++;
                double cold = TimeLoad(app, scene);
                double start = TimeStep(app);

                var warm = new List<double>(WarmLoads);
                for (int i = 0; i < WarmLoads; i++)
                {
                    warm.Add(TimeLoad(app, scene));
                    app.Step(HeadlessGame.FrameTime);
                }
                double warmMedian = Stats.Median(warm);
                if (hookErrors > 0) notes.Add($"{hookErrors} hook errors (loaded out of the game's flow)");
                if (cold > ColdBudgetMs) notes.Add("cold OVER");
                if (warmMedian > WarmBudgetMs) notes.Add("warm OVER");
                if (cold > ColdBudgetMs || warmMedian > WarmBudgetMs) over.Add(scene);
                Console.WriteLine($"  {scene,-20} {F(first),8} {F(cold),8} {F(start),8} {F(warmMedian),8} {F(Stats.Max(warm)),9}  {string.Join("; ", notes)}");
            }
            catch (Exception ex)
            {
                failed++;
                Console.WriteLine($"  {scene,-20} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        if (over.Count > 0) Console.WriteLine($"  over budget: {string.Join(", ", over)}");
        return failed > 0 ? 1 : 0;
    }

    static double TimeLoad(App app, string scene)
    {
        long t0 = Stopwatch.GetTimestamp();
        app.Scenes.LoadNow(scene);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static double TimeStep(App app)
    {
        long t0 = Stopwatch.GetTimestamp();
        app.Step(HeadlessGame.FrameTime);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static string F(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture);
}
