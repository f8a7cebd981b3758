using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fryday.Bench;

/// <summary>
/// The window's whole-process CPU per frame under software GL (LIBGL_ALWAYS_SOFTWARE=1, as on a machine
/// without a GPU driver): the game autoplaying against the empty MonoGame window of the same size
/// and length, alternating, N runs each. CPU (user + system, every thread, the GL rasteriser's included) is
/// read from /proc between two instants of each run, so start-up and exit stay out. The game's runs also
/// give its longest frame (the gap between the starts of two frames) from its frame stats. The game plays the whole
/// meal (--autoplay --quit-after done): its resident memory is the one its soak event gives once the picture of the
/// finished meal is taken and the final view is on screen; the empty window runs as long and gives its own near the
/// end. Builds nothing.
/// </summary>
internal static partial class WindowFrameBench
{
    const double Budget = 2.5;
    const double LongestBudgetMs = 33;
    const double MealMemoryBudget = 1.6;
    /// <summary>
    /// Wall seconds the final view stays on screen after the meal's picture before its memory is read again, settled:
    /// the art of what closed last (a dialog, the ad card, the photo's frame) has had its 5 s unused and is let go.
    /// </summary>
    const double SettleSeconds = 6;
    /// <summary>Game seconds from the splash through the fish and the fries back to the hub (about 207 s).</summary>
    const double FriesSeconds = 210;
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

        // The autoplay plays the fish, then the fries, in about 207 s of game time from the splash back to the hub:
        // the CPU is read over that stretch. It goes on through the dip and the drink to the picture of the meal.
        double toSeconds = FriesSeconds / speed - 2;
        var (w, h) = StartupBench.GameWindowSize(ScreenW, ScreenH);
        var dotnet = StartupBench.DotnetHost();
        var dataDir = TempDirs.New();
        Func<string> dataDirs = firstRun ? TempDirs.New : () => dataDir;
        var env = new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["FRYDAY_FRAME_STATS"] = "1" };
        // The game's unmeasured run ends when the bot is done; it tells when that is, and the measured runs go on
        // that much longer on the final view, and the empty window stays open as long.
        double wallSeconds = 0, doneAt = double.NaN;
        string[] EmptyArgs() => [RepoPaths.EmptyWindowDll, "--size", $"{w}x{h}", "--seconds", F(wallSeconds)];
        string GameEvents() => Path.Combine(TempDirs.New(), "events.jsonl");
        string QuitAfter() => double.IsNaN(doneAt) ? "done" : F(Math.Ceiling(doneAt + (SettleSeconds + 3) * speed));
        string[] GameArgs(string events) => [gameDll, "--autoplay", "--speed", F(speed), "--quit-after", QuitAfter(), "--data-dir", dataDirs(), "--events", events];

        Console.WriteLine($"Window CPU and memory under software GL: {runs} runs each, alternating, after one unmeasured run each; medians");
        Console.WriteLine($"  game: --autoplay --speed {F(speed)} --quit-after done (the whole meal)" +
                          (firstRun ? ", a new player every run" : ", a returning player") + $";  empty: {w}x{h} window for as long");
        Console.WriteLine($"  CPU (user + system) read from /proc at {F(FromSeconds)} s and {F(toSeconds)} s of wall time (the fish and the fries); X screen {ScreenW}x{ScreenH}");
        Console.WriteLine("  RSS after the meal: the game's soak event once the meal's picture is taken (after a full collection), and VmRSS " +
                          $"{F(SettleSeconds)} s later on the final view (settled); the empty window's 1 s before it closes");

        var empty = new List<WindowSample>();
        var game = new List<WindowSample>();
        for (int i = -1; i < runs; i++)
        {
            bool emptyFirst = i % 2 == 0;
            for (int k = 0; k < 2; k++)
            {
                bool isEmpty = (k == 0) == emptyFirst;
                var events = isEmpty ? null : GameEvents();
                var s = Measure(dotnet, isEmpty ? EmptyArgs() : GameArgs(events!), env, toSeconds, isEmpty ? wallSeconds - 1 : double.NaN, events);
                if (!isEmpty && double.IsNaN(doneAt))
                {
                    doneAt = s.DoneAt;
                    wallSeconds = Math.Ceiling(s.WallSeconds + SettleSeconds + 3);
                }
                if (s.ExitCode != 0 || double.IsNaN(s.RssMiB))
                {
                    Console.Error.WriteLine($"window: {(isEmpty ? "the empty window" : "Fryday.Desktop")} exited with status {s.ExitCode}" +
                                            (s.ExitCode == 0 ? " but gave no resident memory (no soak event: was the meal made?):" : ":"));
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
        Console.WriteLine($"  {"",-26} {"CPU ms/s",9} {"(min..max)",17} {"ms/frame at 60",15} {"RSS MiB meal",13} {"(min..max)",15} {"settled",8} {"(min..max)",15}");
        Row("empty MonoGame window", empty);
        Row("Fryday, autoplayed meal", game);
        double emptyRss = Stats.Median(Select(empty, s => s.RssMiB));
        double rssRatio = Stats.Median(Select(game, s => s.RssMiB)) / emptyRss;
        double settledRatio = Stats.Median(Select(game, s => s.SettledRssMiB)) / emptyRss;
        Console.WriteLine($"  {"ratio game / empty",-26} {ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x",9} {"",17} {"",15} " +
                          $"{rssRatio.ToString("0.00", CultureInfo.InvariantCulture) + "x",13} {"",15} {settledRatio.ToString("0.00", CultureInfo.InvariantCulture) + "x",8}");
        // The budget's figure is over the fish and the fries, as the CPU; the rest of the meal (the dip, the drink, the
        // picture) is given beside it.
        var longest = Select(game, s => s.FriesLongestMs);
        string Under(double ms) => double.IsNaN(ms) ? $"under {LongestBudgetMs:0}" : F(ms);
        Console.WriteLine($"  game's longest frame over the fish and the fries: median {Under(Stats.Median(longest))} ms, worst {Under(Stats.Max(longest))} ms; " +
                          $"frames over {LongestBudgetMs:0} ms per run: {string.Join(", ", Select(game, s => s.FriesSlowFrames))}");
        Console.WriteLine($"  over the whole meal: frames over {LongestBudgetMs:0} ms per run: {string.Join(", ", Select(game, s => s.SlowFrames))}; the longest:");
        foreach (var s in game) Console.WriteLine($"    {s.LongestAt}");
        var median = Select(game, s => s.SteadyMedianMs);
        Console.WriteLine($"  game's own update + draw per steady frame: median {Stats.Median(median).ToString("0.000", CultureInfo.InvariantCulture)} ms");
        bool over = ratio > Budget || Stats.Max(longest) > LongestBudgetMs || rssRatio > MealMemoryBudget;
        Console.WriteLine($"  budget: CPU at most {Budget:0.0}x, no frame over {LongestBudgetMs:0} ms, memory after the meal at most " +
                          $"{MealMemoryBudget.ToString("0.0", CultureInfo.InvariantCulture)}x{(over ? "  -- OVER BUDGET" : "")}");
        return 0;
    }

    /// <summary>
    /// One run's figures. <see cref="FriesLongestMs"/> is the longest frame up to the end of the fries (NaN when it is
    /// under the budget but not the run's longest, which the frame stats alone give exactly).
    /// </summary>
    readonly record struct WindowSample(int ExitCode, double WallSeconds, double CpuMsPerSecond, double RssMiB, double SettledRssMiB, double DoneAt,
        double LongestMs, string LongestAt, int SlowFrames, double FriesLongestMs, int FriesSlowFrames, double SteadyMedianMs, string Output);

    /// <summary>
    /// One run. CPU between <see cref="FromSeconds"/> and <paramref name="toSeconds"/>; resident memory read from /proc at
    /// <paramref name="rssAtSeconds"/>, or, given <paramref name="events"/>, from the run's first soak event (the meal made),
    /// and from /proc <see cref="SettleSeconds"/> after that event was written, if the run lasts so long.
    /// </summary>
    static WindowSample Measure(string dotnet, string[] args, Dictionary<string, string> env, double toSeconds, double rssAtSeconds, string? events)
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
        double rss = double.NaN, settled = double.NaN, settleAt = double.NaN, lookedAt = 0;
        double t0 = 0, t1 = 0;
        while (!p.HasExited)
        {
            double t = sw.Elapsed.TotalSeconds;
            if (cpu0 == null && t >= FromSeconds) { cpu0 = CpuTicks(p.Id); t0 = t; }
            else if (cpu1 == null && t >= toSeconds) { cpu1 = CpuTicks(p.Id); t1 = t; }
            if (double.IsNaN(rss) && t >= rssAtSeconds && RssKiB(p.Id) is > 0 and var kib) rss = kib / 1024.0;
            if (events != null && double.IsNaN(settleAt) && t - lookedAt >= 0.1)
            {
                lookedAt = t;
                if (!double.IsNaN(Meal(events).RssMiB)) settleAt = t + SettleSeconds;
            }
            if (double.IsNaN(settled) && t >= settleAt && RssKiB(p.Id) is > 0 and var later) settled = later / 1024.0;
            Thread.Sleep(5);
        }
        p.WaitForExit();
        double wall = sw.Elapsed.TotalSeconds;
        var meal = events != null ? Meal(events) : (RssMiB: double.NaN, GameTime: double.NaN);
        if (events != null) rss = meal.RssMiB;
        string text;
        lock (output) text = output.ToString();
        double perSecond = cpu0 is { } c0 && cpu1 is { } c1 && t1 > t0 ? (c1 - c0) * 1000.0 / ClockTicks / (t1 - t0) : double.NaN;
        var longest = LongestRe().Match(text);
        var median = MedianRe().Match(text);
        double longestMs = longest.Success ? double.Parse(longest.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        double longestAt = longest.Success && double.TryParse(longest.Groups[2].Value.Split(' ')[0], CultureInfo.InvariantCulture, out var at) ? at : double.NaN;
        // Up to the end of the fries: the run's longest if it was there, else the slowest listed frame there, if any.
        double friesLongest = longestAt <= FriesSeconds ? longestMs : double.NaN;
        int friesSlow = 0;
        foreach (Match m in SlowRe().Matches(text))
        {
            if (double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > FriesSeconds) continue;
            friesSlow++;
            double ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (double.IsNaN(friesLongest) || ms > friesLongest) friesLongest = ms;
        }
        return new WindowSample(p.ExitCode, wall, perSecond, rss, settled, meal.GameTime, longestMs,
            longest.Success ? longest.Groups[0].Value : "",
            longest.Success ? int.Parse(longest.Groups[3].Value, CultureInfo.InvariantCulture) : 0,
            friesLongest, friesSlow,
            median.Success ? double.Parse(median.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN,
            text);
    }

    /// <summary>The resident memory and game time of the first soak event in an events file (the first meal made), or NaN; the file may be being written.</summary>
    static (double RssMiB, double GameTime) Meal(string events)
    {
        try
        {
            using var fs = new FileStream(events, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(fs);
            while (r.ReadLine() is { } line)
            {
                if (!line.Contains("\"type\":\"soak\"", StringComparison.Ordinal) || !line.EndsWith('}')) continue;
                using var doc = System.Text.Json.JsonDocument.Parse(line);
                return (doc.RootElement.GetProperty("rss_bytes").GetInt64() / (1024.0 * 1024.0), doc.RootElement.GetProperty("t").GetDouble());
            }
        }
        catch (IOException) { }
        return (double.NaN, double.NaN);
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
        var rss = Select(runs, s => s.RssMiB);
        var settled = Select(runs, s => s.SettledRssMiB);
        Console.WriteLine($"  {label,-26} {F(Stats.Median(cpu)),9} {$"({F(Stats.Min(cpu))}..{F(Stats.Max(cpu))})",17} {F(Stats.Median(cpu) / 60),15} " +
                          $"{F(Stats.Median(rss)),13} {$"({F(Stats.Min(rss))}..{F(Stats.Max(rss))})",15} " +
                          (double.IsNaN(settled[0]) ? "" : $"{F(Stats.Median(settled)),8} {$"({F(Stats.Min(settled))}..{F(Stats.Max(settled))})",15}"));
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

    [GeneratedRegex(@"slow frame ([0-9.]+) ms at ([0-9.]+) s")]
    private static partial Regex SlowRe();

    [GeneratedRegex(@"steady frame CPU median ([0-9.]+) ms")]
    private static partial Regex MedianRe();
}
