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
    const double Budget = 1.5;
    // Set in the child when this mode re-runs itself under xvfb-run, so it does not recurse.
    const string UnderXvfb = "FRYDAY_BENCH_UNDER_XVFB";

    public static int Run(string[] args)
    {
        int runs = 7;
        bool firstRun = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) runs = n;
            else if (args[i] == "--first-run") firstRun = true;
            else { Console.Error.WriteLine($"startup: unknown option '{args[i]}'"); return 2; }
        }

        var empty = RepoPaths.EmptyWindowDll;
        var game = RepoPaths.DesktopDll;
        foreach (var dll in new[] { empty, game })
        {
            if (File.Exists(dll)) continue;
            Console.Error.WriteLine($"startup: {dll} is missing. Build both apps in Release first:");
            Console.Error.WriteLine("  dotnet build -c Release bench/EmptyWindow");
            Console.Error.WriteLine("  dotnet build -c Release src/Fryday.Desktop");
            return 1;
        }

        // One X server for every run, so its own start-up stays out of the figures.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable(UnderXvfb) != "1")
            return RerunUnderXvfb(runs, firstRun);

        var dotnet = DotnetHost();
        // One data directory for every run, as for a returning player; the unmeasured run is the first launch.
        // A first run gets a new, empty one each time (no settings, no cached art).
        var dataDir = TempDirs.New();
        Func<string> dataDirs = firstRun ? TempDirs.New : () => dataDir;
        Console.WriteLine($"Start-up to the first presented frame: {runs} runs each, alternating, after one unmeasured run each; medians");
        Console.WriteLine($"  empty: dotnet {Rel(empty)}");
        Console.WriteLine($"  game:  dotnet {Rel(game)} --quit-after 0 --data-dir {(firstRun ? "<a new one each run>" : dataDir)}");
        Console.WriteLine($"  peak memory from {(ProcessMeter.HasGnuTime ? "GNU time (max RSS)" : "VmHWM polled in /proc")}");

        var emptyRuns = new List<ProcessSample>();
        var gameRuns = new List<ProcessSample>();
        // Unmeasured first runs fill the file cache for both.
        if (!Pair(dotnet, empty, game, dataDirs(), true, null, null)) return 1;
        for (int i = 0; i < runs; i++)
            // Swap the order every pair, so neither app always runs on the other's heels.
            if (!Pair(dotnet, empty, game, dataDirs(), i % 2 == 0, emptyRuns, gameRuns)) return 1;

        double wallRatio = Stats.Median(Wall(gameRuns)) / Stats.Median(Wall(emptyRuns));
        double memRatio = Stats.Median(Peak(gameRuns)) / Stats.Median(Peak(emptyRuns));
        Console.WriteLine();
        Console.WriteLine($"  {"",-24} {"wall ms",9} {"(min..max)",15} {"peak RSS MiB",13} {"(min..max)",15}");
        Row("empty MonoGame window", emptyRuns);
        Row(firstRun ? "Fryday, first run" : "Fryday, splash frame", gameRuns);
        Console.WriteLine($"  {"ratio game / empty",-24} {Ratio(wallRatio),9} {"",15} {Ratio(memRatio),13}");
        bool over = wallRatio > Budget || memRatio > Budget;
        Console.WriteLine($"  budget: at most {Budget.ToString("0.0", CultureInfo.InvariantCulture)}x for both{(over ? "  -- OVER BUDGET" : "")}");
        return 0;
    }

    /// <summary>One run of each app, in the order asked; samples go to the lists when given.</summary>
    static bool Pair(string dotnet, string empty, string game, string dataDir, bool emptyFirst, List<ProcessSample>? emptyRuns, List<ProcessSample>? gameRuns)
    {
        for (int k = 0; k < 2; k++)
        {
            bool isEmpty = (k == 0) == emptyFirst;
            var s = isEmpty
                ? ProcessMeter.Run(dotnet, [empty])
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
    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    static int RerunUnderXvfb(int runs, bool firstRun)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", DotnetHost(), typeof(StartupBench).Assembly.Location,
                     "startup", "--runs", runs.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (firstRun) psi.ArgumentList.Add("--first-run");
        psi.Environment[UnderXvfb] = "1";
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("startup: DISPLAY is unset and xvfb-run is missing (apt-get install -y xvfb xauth)");
            return 1;
        }
    }
}
