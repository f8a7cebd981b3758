/*
 * Launches the desktop game as a child process that plays the requested number of meals and writes
 * events to a file, then reports on that file once the child has exited. Run parses the options,
 * starts the game, and stops early if the exit code is not zero or the number of soak events
 * differs from the number of meals. Read turns the event lines into a list in file order, one
 * entry per meal, and the table, the trend and the ranges are all computed from that list. Slope
 * fits the trend, and the small helpers at the end read and format single values.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Fryday.Bench;

/// <summary>
/// A thousand meals in one process: Fryday.Desktop --autoplay --meals N, headless (default 1000 meals) or with
/// --window under software GL (default 20 meals at --speed 8), and what its soak events say the run held after
/// meal 1, 10, 100 and 1,000 (those it reached, and the last): nodes, tweens, pending delayed calls, routines, audio
/// sources, the host's textures, the managed heap after a full collection and the resident memory. Then the heap's
/// trend over the later half (a least-squares slope per meal) and the growth of each count from meal 2 on. Builds nothing.
/// </summary>
internal static class SoakBench
{
    /// <summary>
    /// Meals that get a row in the table; the last meal is added in Run, so 250 meals print rows 1,
    /// 10, 100 and 250.
    /// </summary>
    static readonly int[] Milestones = { 1, 10, 100, 1000 };
    /// <summary>
    /// These are property names in the soak events and also the labels printed, so they must match
    /// what the game writes.
    /// </summary>
    static readonly string[] Counts = { "nodes", "tweens", "calls", "routines", "sources", "textures" };

    /// <summary>
    /// Returns 0 after a full report, 1 when the game is missing, fails or logs the wrong number of
    /// events, and 2 for an option it doesn't accept.
    /// </summary>
    public static int Run(string[] args)
    {
        bool window = false;
        int? meals = null;
        double? speed = null;
        string gameDll = RepoPaths.DesktopDll;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--meals" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) meals = n;
            else if (args[i] == "--window") window = true;
            else if (args[i] == "--speed" && i + 1 < args.Length) speed = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--game" && i + 1 < args.Length) gameDll = Path.GetFullPath(args[++i]);
            else { Console.Error.WriteLine($"soak: unknown option '{args[i]}'"); return 2; }
        }
        if (!File.Exists(gameDll))
        {
            Console.Error.WriteLine($"soak: {gameDll} is missing. Build it in Release first: dotnet build -c Release src/Fryday.Desktop");
            return 1;
        }
        // Without a display the whole command is run again under a virtual one. The environment
        // variable marks that second run and keeps it from relaunching itself.
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable(StartupBench.UnderXvfb) != "1")
            return StartupBench.RerunUnderXvfb(["soak", .. args]);
        int n0 = meals ?? (window ? 20 : 1000);
        double x = speed ?? (window ? 8 : 1);

        // A new directory for each run keeps saved data and events from an earlier run out of the
        // figures.
        var dataDir = TempDirs.New();
        var events = Path.Combine(dataDir, "events.jsonl");
        var psi = new ProcessStartInfo(StartupBench.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The speed is passed with at most two decimals, so 1.239 reaches the game as 1.24.
        foreach (var a in new[] { gameDll, "--autoplay", "--meals", n0.ToString(CultureInfo.InvariantCulture), "--speed", F(x),
                     "--quit-after", "done", "--data-dir", dataDir, "--events", events })
            psi.ArgumentList.Add(a);
        if (!window) psi.ArgumentList.Add("--headless");
        else psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // Selects OpenAL Soft's null output, so no sound device is needed.
        psi.Environment["ALSOFT_DRIVERS"] = "null";

        Console.WriteLine($"Soak: {n0} meals in one process, {(window ? $"in the window under software GL at --speed {F(x)}" : "headless")}");
        var wall = Stopwatch.StartNew();
        using (var p = Process.Start(psi)!)
        {
            var tail = new OutputTail(40);
            p.OutputDataReceived += (_, e) => { if (e.Data != null) tail.Add(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) tail.Add(e.Data); };
            // Both pipes are drained while the game runs; a full one would block the child and
            // WaitForExit would never return. That call also waits for the readers to finish, so
            // the tail is complete when printed.
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"soak: Fryday.Desktop exited with status {p.ExitCode}:");
                Console.Error.Write(tail.ToString());
                return 1;
            }
        }
        wall.Stop();

        var soak = Read(events);
        // The indexing below relies on this check: with one event per meal, soak[1] is the second
        // entry and soak[^1] the last.
        if (soak.Count != n0)
        {
            Console.Error.WriteLine($"soak: {soak.Count} soak events for {n0} meals");
            return 1;
        }
        double gameSeconds = soak[^1].GetProperty("t").GetDouble();
        Console.WriteLine($"  {F(wall.Elapsed.TotalSeconds)} s of wall time, {F(gameSeconds)} s of game time ({F(gameSeconds / n0)} s a meal)");
        Console.WriteLine();
        Console.WriteLine("  meal    nodes  tweens  calls  routines  sources  textures     heap MB      RSS MB");
        foreach (var e in soak)
        {
            int meal = e.GetProperty("meal").GetInt32();
            if (Array.IndexOf(Milestones, meal) < 0 && meal != n0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {meal,4}  {I(e, "nodes"),7}  {I(e, "tweens"),6}  {I(e, "calls"),5}  {I(e, "routines"),8}  {I(e, "sources"),7}  {I(e, "textures"),8}  {Mb(e, "heap_bytes"),10:0.000}  {Mb(e, "rss_bytes"),10:0.0}"));
        }
        Console.WriteLine();
        // Start of the later half: 1000 meals give 501, 20 give 11. Four meals give 3, which
        // leaves the slope two points.
        int from = Math.Max(2, n0 / 2 + 1);
        if (n0 >= 4)
            Console.WriteLine($"  heap trend over meals {from}-{n0}: {Slope(soak, from, "heap_bytes"):0} bytes a meal; RSS: {Slope(soak, from, "rss_bytes"):0} bytes a meal");
        if (n0 >= 2)
        {
            var second = soak[1];
            foreach (var k in Counts)
            {
                int lo = int.MaxValue, hi = int.MinValue;
                // Skips by position, not by meal number, so it relies on file order. Node counts
                // of 50, 60, 62 and 61 print as "60..62" and "+1 from meal 2 to 4".
                foreach (var e in soak.Skip(1)) { lo = Math.Min(lo, I(e, k)); hi = Math.Max(hi, I(e, k)); }
                Console.WriteLine($"  {k}: {lo}..{hi} from meal 2 on ({I(soak[^1], k) - I(second, k):+0;-0;0} from meal 2 to {n0})");
            }
        }
        return 0;
    }

    static List<JsonElement> Read(string file)
    {
        var list = new List<JsonElement>();
        foreach (var line in File.ReadLines(file))
        {
            // A plain text match that skips other events without parsing them; it needs this exact
            // spelling, with no space after the colon.
            if (!line.Contains("\"type\":\"soak\"", StringComparison.Ordinal)) continue;
            // The clone doesn't depend on its JsonDocument, so it stays valid in the list after
            // the document is gone.
            list.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return list;
    }

    // Least squares over meals from..last.
    static double Slope(List<JsonElement> soak, int from, string key)
    {
        // At least one meal must be at or after from, since Average throws on an empty sequence.
        // Meals 3 and 4 with 100 and 140 bytes give means 3.5 and 120, den 0.5 and a slope of 20 /
        // 0.5 = 40.
        var pts = soak.Where(e => e.GetProperty("meal").GetInt32() >= from)
            .Select(e => (X: (double)e.GetProperty("meal").GetInt32(), Y: (double)e.GetProperty(key).GetInt64())).ToList();
        double mx = pts.Average(p => p.X), my = pts.Average(p => p.Y);
        double den = pts.Sum(p => (p.X - mx) * (p.X - mx));
        // den is zero when the points share one meal number, as a single point does; the trend is
        // then 0 instead of a division by zero.
        return den == 0 ? 0 : pts.Sum(p => (p.X - mx) * (p.Y - my)) / den;
    }

    static int I(JsonElement e, string key) => e.GetProperty(key).GetInt32();
    /// <summary>
    /// Byte sizes are read as 64-bit because they can pass the 2 GB limit of the Int32 used for
    /// counts.
    /// </summary>
    static double Mb(JsonElement e, string key) => e.GetProperty(key).GetInt64() / (1024.0 * 1024.0);
    static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
