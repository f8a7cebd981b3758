using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fryday.Bench;

/// <summary>
/// The window's whole-process CPU per frame under software GL (LIBGL_ALWAYS_SOFTWARE=1, as on a machine
/// without a GPU driver): the game autoplaying against the empty MonoGame window of the same size
/// and length, alternating, N runs each. CPU (user + system, every thread, the GL rasteriser's included) is
/// read from /proc between two instants of each run, so start-up and exit stay out. The game's runs also
/// give its longest frame (the gap between the starts of two frames) from its frame stats, and both give
/// their resident memory near the end (for the game: after the fish and the fries, back in the hub). Builds nothing.
/// </summary>
internal static partial class WindowFrameBench
{
    const double Budget = 2.5;
    const double LongestBudgetMs = 33;
    const int ScreenW = StartupBench.ScreenW, ScreenH = StartupBench.ScreenH;
    /// <summary>Wall seconds after launch before the CPU is first read: start-up is over.</summary>
    const double FromSeconds = 5;

    public static int Run(string[] args)
    {
        int runs = 3;
        double speed = 2;
        bool firstRun = false;
        string gameDll = RepoPaths.DesktopDll;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) runs = n;
            else if (args[i] == "--speed" && i + 1 < args.Length) speed = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--first-run") firstRun = true;
            else if (args[i] == "--game" && i + 1 < args.Length) gameDll = Path.GetFullPath(args[++i]);
            else { Console.Error.WriteLine($"window: unknown option '{args[i]}'"); return 2; }
        }
        if (!StartupBench.BothBuilt("window")) return 1;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable(StartupBench.UnderXvfb) != "1")
            return StartupBench.RerunUnderXvfb(["window", .. args]);

        // The autoplay (the fish, then the fries) takes about 207 s of game time, from the splash back to the hub.
        double gameSeconds = 210;
        double wallSeconds = gameSeconds / speed;
        double toSeconds = wallSeconds - 2;
        var (w, h) = StartupBench.GameWindowSize(ScreenW, ScreenH);
        var dotnet = StartupBench.DotnetHost();
        var dataDir = TempDirs.New();
        Func<string> dataDirs = firstRun ? TempDirs.New : () => dataDir;
        var env = new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["FRYDAY_FRAME_STATS"] = "1" };
        string[] emptyArgs = [RepoPaths.EmptyWindowDll, "--size", $"{w}x{h}", "--seconds", F(wallSeconds)];
        string[] GameArgs() => [gameDll, "--autoplay", "--speed", F(speed), "--quit-after", F(gameSeconds), "--data-dir", dataDirs()];

        Console.WriteLine($"Window CPU under software GL: {runs} runs each, alternating, after one unmeasured run each; medians");
        Console.WriteLine($"  empty: {w}x{h} window for {F(wallSeconds)} s;  game: --autoplay --speed {F(speed)} --quit-after {F(gameSeconds)}" +
                          (firstRun ? ", a new player every run" : ", a returning player"));
        Console.WriteLine($"  CPU (user + system) read from /proc at {F(FromSeconds)} s and {F(toSeconds)} s of wall time; X screen {ScreenW}x{ScreenH}");

        var empty = new List<WindowSample>();
        var game = new List<WindowSample>();
        for (int i = -1; i < runs; i++)
        {
            bool emptyFirst = i % 2 == 0;
            for (int k = 0; k < 2; k++)
            {
                bool isEmpty = (k == 0) == emptyFirst;
                var s = Measure(dotnet, isEmpty ? emptyArgs : GameArgs(), env, toSeconds);
                if (s.ExitCode != 0)
                {
                    Console.Error.WriteLine($"window: {(isEmpty ? "the empty window" : "Fryday.Desktop")} exited with status {s.ExitCode}:");
                    Console.Error.Write(s.Output);
                    return 1;
                }
                if (i >= 0) (isEmpty ? empty : game).Add(s);
            }
        }

        double emptyCpu = Stats.Median(Select(empty, s => s.CpuMsPerSecond));
        double gameCpu = Stats.Median(Select(game, s => s.CpuMsPerSecond));
        double ratio = gameCpu / emptyCpu;
        Console.WriteLine();
        Console.WriteLine($"  {"",-26} {"CPU ms/s",9} {"(min..max)",17} {"ms/frame at 60",15} {"RSS MiB end",12}");
        Row("empty MonoGame window", empty);
        Row("Fryday, autoplayed fish and fries", game);
        double rssRatio = Stats.Median(Select(game, s => s.RssMiB)) / Stats.Median(Select(empty, s => s.RssMiB));
        Console.WriteLine($"  {"ratio game / empty",-26} {ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x",9} {"",17} {"",15} " +
                          $"{rssRatio.ToString("0.00", CultureInfo.InvariantCulture) + "x",12}");
        var longest = Select(game, s => s.LongestMs);
        Console.WriteLine($"  game's longest frame: median {F(Stats.Median(longest))} ms, worst {F(Stats.Max(longest))} ms; " +
                          $"frames over {LongestBudgetMs:0} ms per run: {string.Join(", ", Select(game, s => s.SlowFrames))}");
        foreach (var s in game) Console.WriteLine($"    {s.LongestAt}");
        var median = Select(game, s => s.SteadyMedianMs);
        Console.WriteLine($"  game's own update + draw per steady frame: median {Stats.Median(median).ToString("0.000", CultureInfo.InvariantCulture)} ms");
        bool over = ratio > Budget || Stats.Max(longest) > LongestBudgetMs;
        Console.WriteLine($"  budget: CPU at most {Budget:0.0}x, no frame over {LongestBudgetMs:0} ms{(over ? "  -- OVER BUDGET" : "")}");
        return 0;
    }

    readonly record struct WindowSample(int ExitCode, double CpuMsPerSecond, double RssMiB, double LongestMs, string LongestAt, int SlowFrames, double SteadyMedianMs, string Output);

    static WindowSample Measure(string dotnet, string[] args, Dictionary<string, string> env, double toSeconds)
    {
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var output = new System.Text.StringBuilder();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long? cpu0 = null, cpu1 = null;
        double rss = double.NaN;
        double t0 = 0, t1 = 0;
        while (!p.HasExited)
        {
            double t = sw.Elapsed.TotalSeconds;
            if (cpu0 == null && t >= FromSeconds) { cpu0 = CpuTicks(p.Id); t0 = t; }
            else if (cpu1 == null && t >= toSeconds) { cpu1 = CpuTicks(p.Id); t1 = t; rss = RssKiB(p.Id) / 1024.0; }
            Thread.Sleep(5);
        }
        p.WaitForExit();
        string text;
        lock (output) text = output.ToString();
        double perSecond = cpu0 is { } c0 && cpu1 is { } c1 && t1 > t0 ? (c1 - c0) * 1000.0 / ClockTicks / (t1 - t0) : double.NaN;
        var longest = LongestRe().Match(text);
        var median = MedianRe().Match(text);
        return new WindowSample(p.ExitCode, perSecond, rss,
            longest.Success ? double.Parse(longest.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN,
            longest.Success ? longest.Groups[0].Value : "",
            longest.Success ? int.Parse(longest.Groups[3].Value, CultureInfo.InvariantCulture) : 0,
            median.Success ? double.Parse(median.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN,
            text);
    }

    // The kernel's USER_HZ, 100 on every Linux that .NET runs on.
    const double ClockTicks = 100;

    /// <summary>User plus system time of a process, all its threads, in clock ticks (fields 14 and 15 of /proc/PID/stat).</summary>
    static long CpuTicks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or FormatException or IndexOutOfRangeException) { return 0; }
    }

    static void Row(string label, List<WindowSample> runs)
    {
        var cpu = Select(runs, s => s.CpuMsPerSecond);
        Console.WriteLine($"  {label,-26} {F(Stats.Median(cpu)),9} {$"({F(Stats.Min(cpu))}..{F(Stats.Max(cpu))})",17} {F(Stats.Median(cpu) / 60),15} " +
                          $"{F(Stats.Median(Select(runs, s => s.RssMiB))),12}");
    }

    /// <summary>Resident memory now (VmRSS), in KiB; 0 if the process is gone.</summary>
    static long RssKiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or FormatException or IndexOutOfRangeException) { }
        return 0;
    }

    static List<T> Select<T>(List<WindowSample> runs, Func<WindowSample, T> f)
    {
        var l = new List<T>(runs.Count);
        foreach (var r in runs) l.Add(f(r));
        return l;
    }

    static List<double> Select(List<WindowSample> runs, Func<WindowSample, double> f) => Select<double>(runs, f);

    static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    [GeneratedRegex(@"longest frame ([0-9.]+) ms \(at ([^)]*)\); (\d+) frames over")]
    private static partial Regex LongestRe();

    [GeneratedRegex(@"steady frame CPU median ([0-9.]+) ms")]
    private static partial Regex MedianRe();
}
