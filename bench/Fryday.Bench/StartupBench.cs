using System.Diagnostics;
using System.Globalization;

namespace Fryday.Bench;

/// <summary>
/// Start-up to the first presented frame, as whole processes: the empty MonoGame window against
/// Fryday.Desktop --quit-after 0, alternating, N runs each, medians. Builds nothing. The game runs as a
/// returning player (one data directory for all runs), or with --first-run as a new one every time.
/// </summary>
internal static class StartupBench
{
    const double WallBudget = 1.2;
    const double MemoryBudgetReturning = 1.3, MemoryBudgetFirstRun = 1.5;
    // Set in the child when this mode re-runs itself under xvfb-run, so it does not recurse.
    internal const string UnderXvfb = "FRYDAY_BENCH_UNDER_XVFB";
    /// <summary>The X server's screen when the bench starts its own; the game opens at 85 % of its height.</summary>
    internal const int ScreenW = 1280, ScreenH = 1024;

    public static int Run(string[] args)
    {
        int runs = 7;
        bool firstRun = false;
        string? gameDll = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) runs = n;
            else if (args[i] == "--first-run") firstRun = true;
            else if (args[i] == "--game" && i + 1 < args.Length) gameDll = Path.GetFullPath(args[++i]);
            else { Console.Error.WriteLine($"startup: unknown option '{args[i]}'"); return 2; }
        }

        var empty = RepoPaths.EmptyWindowDll;
        var game = gameDll ?? RepoPaths.DesktopDll;
        if (!BothBuilt("startup")) return 1;

        // One X server for every run, so its own start-up stays out of the figures.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable(UnderXvfb) != "1")
            return RerunUnderXvfb(["startup", .. args]);
        // The anchor opens the window the game opens, so neither fills more pixels than the other.
        var (ww, wh) = GameWindowSize(ScreenW, ScreenH);
        string[] emptyArgs = [empty, "--size", $"{ww}x{wh}"];

        var dotnet = DotnetHost();
        // One data directory for every run, as for a returning player; the unmeasured run is the first launch.
        // A first run gets a new, empty one each time (no settings, no cached art).
        var dataDir = TempDirs.New();
        Func<string> dataDirs = firstRun ? TempDirs.New : () => dataDir;
        Console.WriteLine($"Start-up to the first presented frame: {runs} runs each, alternating, after one unmeasured run each; medians");
        Console.WriteLine($"  empty: dotnet {Rel(empty)} --size {ww}x{wh} (ReadyToRun, the game's window size on a {ScreenW}x{ScreenH} screen)");
        Console.WriteLine($"  game:  dotnet {Rel(game)} --quit-after 0 --data-dir {(firstRun ? "<a new one each run>" : dataDir)}");
        Console.WriteLine($"  peak memory from {(ProcessMeter.HasGnuTime ? "GNU time (max RSS)" : "VmHWM polled in /proc")}");

        var emptyRuns = new List<ProcessSample>();
        var gameRuns = new List<ProcessSample>();
        // Unmeasured first runs fill the file cache for both.
        if (!Pair(dotnet, emptyArgs, game, dataDirs(), true, null, null)) return 1;
        for (int i = 0; i < runs; i++)
            // Swap the order every pair, so neither app always runs on the other's heels.
            if (!Pair(dotnet, emptyArgs, game, dataDirs(), i % 2 == 0, emptyRuns, gameRuns)) return 1;

        double wallRatio = Stats.Median(Wall(gameRuns)) / Stats.Median(Wall(emptyRuns));
        double memRatio = Stats.Median(Peak(gameRuns)) / Stats.Median(Peak(emptyRuns));
        Console.WriteLine();
        Console.WriteLine($"  {"",-24} {"wall ms",9} {"(min..max)",15} {"peak RSS MiB",13} {"(min..max)",15}");
        Row("empty MonoGame window", emptyRuns);
        Row(firstRun ? "Fryday, first run" : "Fryday, splash frame", gameRuns);
        Console.WriteLine($"  {"ratio game / empty",-24} {Ratio(wallRatio),9} {"",15} {Ratio(memRatio),13}");
        double memBudget = firstRun ? MemoryBudgetFirstRun : MemoryBudgetReturning;
        bool over = wallRatio > WallBudget || memRatio > memBudget;
        Console.WriteLine($"  budget: wall at most {WallBudget.ToString("0.0", CultureInfo.InvariantCulture)}x, peak memory at most " +
                          $"{memBudget.ToString("0.0", CultureInfo.InvariantCulture)}x{(over ? "  -- OVER BUDGET" : "")}");
        return 0;
    }

    /// <summary>One run of each app, in the order asked; samples go to the lists when given.</summary>
    static bool Pair(string dotnet, string[] empty, string game, string dataDir, bool emptyFirst, List<ProcessSample>? emptyRuns, List<ProcessSample>? gameRuns)
    {
        for (int k = 0; k < 2; k++)
        {
            bool isEmpty = (k == 0) == emptyFirst;
            var s = isEmpty
                ? ProcessMeter.Run(dotnet, empty)
                : ProcessMeter.Run(dotnet, [game, "--quit-after", "0", "--data-dir", dataDir]);
            if (s.ExitCode != 0)
            {
                Console.Error.WriteLine($"startup: {(isEmpty ? "the empty window" : "Fryday.Desktop")} exited with status {s.ExitCode}:");
                Console.Error.Write(s.OutputTail);
                return false;
            }
            (isEmpty ? emptyRuns : gameRuns)?.Add(s);
        }
        return true;
    }

    static void Row(string label, List<ProcessSample> runs)
    {
        var w = Wall(runs);
        var m = Peak(runs);
        Console.WriteLine($"  {label,-24} {F0(Stats.Median(w)),9} {$"({F0(Stats.Min(w))}..{F0(Stats.Max(w))})",15} " +
                          $"{F1(Stats.Median(m)),13} {$"({F1(Stats.Min(m))}..{F1(Stats.Max(m))})",15}");
    }

    static List<double> Wall(List<ProcessSample> runs)
    {
        var l = new List<double>(runs.Count);
        foreach (var r in runs) l.Add(r.WallMs);
        return l;
    }

    static List<double> Peak(List<ProcessSample> runs)
    {
        var l = new List<double>(runs.Count);
        foreach (var r in runs) l.Add(r.PeakKiB / 1024.0);
        return l;
    }

    static string F0(double v) => v.ToString("0", CultureInfo.InvariantCulture);
    static string F1(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
    static string Ratio(double v) => v.ToString("0.00", CultureInfo.InvariantCulture) + "x";
    static string Rel(string path) => Path.GetRelativePath(RepoPaths.Root, path);

    /// <summary>The dotnet host this bench runs on, so both apps start on the same runtime.</summary>
    internal static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>False, with how to build them, when either app's Release build is missing.</summary>
    internal static bool BothBuilt(string mode)
    {
        foreach (var dll in new[] { RepoPaths.EmptyWindowDll, RepoPaths.DesktopDll })
        {
            if (File.Exists(dll)) continue;
            Console.Error.WriteLine($"{mode}: {dll} is missing. Build both apps in Release first:");
            Console.Error.WriteLine("  dotnet build -c Release bench/EmptyWindow");
            Console.Error.WriteLine("  dotnet build -c Release src/Fryday.Desktop");
            return false;
        }
        return true;
    }

    /// <summary>The window the game opens on a display: 85 % of its height, 2:3, as the desktop host does.</summary>
    internal static (int W, int H) GameWindowSize(int displayW, int displayH)
    {
        int h = Math.Max(180, (int)Math.Round(displayH * 0.85));
        int w = (int)Math.Round(h * 2.0 / 3.0);
        if (w > displayW) { w = displayW; h = (int)Math.Round(w * 1.5); }
        return (w, h);
    }

    /// <summary>Runs this bench again under its own X server with the same arguments.</summary>
    internal static int RerunUnderXvfb(string[] benchArgs)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {ScreenW}x{ScreenH}x24", DotnetHost(), typeof(StartupBench).Assembly.Location })
            psi.ArgumentList.Add(a);
        foreach (var a in benchArgs) psi.ArgumentList.Add(a);
        psi.Environment[UnderXvfb] = "1";
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("DISPLAY is unset and xvfb-run is missing (apt-get install -y xvfb xauth)");
            return 1;
        }
    }
}
