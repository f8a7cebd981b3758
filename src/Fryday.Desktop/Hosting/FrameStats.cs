using System.Diagnostics;

namespace Fryday.Desktop;

/// <summary>
/// Frame figures for the budgets, kept when FRYDAY_FRAME_STATS is set and printed on standard error at
/// exit: time from process start to the first presented frame, the CPU time and managed allocation
/// of steady frames (after a warm-up, leaving out frames that drew new art or loaded a scene), and the
/// longest gaps between the starts of frames after the first (every frame counts there: a stall is a stall).
/// </summary>
internal sealed class FrameStats
{
    const int WarmUpFrames = 120;
    readonly float[] cpuMs = new float[1 << 15];
    readonly long[] allocated = new long[1 << 15];
    int frames, kept;
    long allocBefore;
    double firstFrameMs = -1;
    readonly List<(string What, double Ms)> marks = new();
    /// <summary>A gap between two presents longer than this is listed in the report.</summary>
    const double SlowMs = 33;
    readonly List<(double Ms, double GameTime, string Scene)> slow = new();
    long lastPresent;
    double longestMs;
    string longestAt = "";

    static double SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Notes how long after process start a step of start-up ended.</summary>
    public void Mark(string what)
    {
        lock (marks) marks.Add((what, SinceStart()));
    }

    public void BeginFrame() => allocBefore = GC.GetAllocatedBytesForCurrentThread();

    public void EndFrame(long ticks, bool oneOff)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        if (++frames <= WarmUpFrames || oneOff) return;
        int i = kept++ & (cpuMs.Length - 1);
        cpuMs[i] = (float)(ticks * 1000.0 / Stopwatch.Frequency);
        allocated[i] = bytes;
    }

    readonly Dictionary<string, (long Frames, long Calls, double Fill)> drawn = new();

    /// <summary>Notes what a frame drew: its draw calls and the pixels filled, in views.</summary>
    public void Drew(string scene, int calls, float fill)
    {
        drawn.TryGetValue(scene, out var d);
        drawn[scene] = (d.Frames + 1, d.Calls + calls, d.Fill + fill);
    }

    public void FirstFrame()
    {
        firstFrameMs = SinceStart();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetName().Name is { } name)
            {
                if (name.StartsWith("Svg", StringComparison.Ordinal)) svgBeforeFirstFrame = true;
                librariesBeforeFirstFrame.Add(name);
            }
        librariesBeforeFirstFrame.Sort(StringComparer.Ordinal);
    }

    // What start-up loaded: each library costs memory before the first frame, so one loaded for convenience shows here.
    readonly List<string> librariesBeforeFirstFrame = new();

    // Whether the first frame needed the SVG library: a returning player, or a first run of shipped art, should not.
    bool svgBeforeFirstFrame;

    /// <summary>A frame begins; <paramref name="timestamp"/> is Stopwatch time. Notes the gap since the one before.</summary>
    public void Tick(long timestamp, double gameTime, string scene)
    {
        if (lastPresent != 0)
        {
            double ms = (timestamp - lastPresent) * 1000.0 / Stopwatch.Frequency;
            if (ms > longestMs)
            {
                longestMs = ms;
                longestAt = $"{gameTime:0.000} s, {scene}";
            }
            if (ms > SlowMs && slow.Count < 64) slow.Add((ms, gameTime, scene));
        }
        lastPresent = timestamp;
    }

    public void Report(TextWriter w)
    {
        int n = Math.Min(kept, cpuMs.Length);
        w.WriteLine($"frame-stats: first frame {firstFrameMs:0} ms after process start; {frames} frames, {n} steady");
        w.WriteLine($"frame-stats: SVG library loaded before the first frame: {(svgBeforeFirstFrame ? "yes" : "no")}");
        w.WriteLine($"frame-stats: libraries loaded before the first frame: {string.Join(" ", librariesBeforeFirstFrame)}");
        using (var self = Process.GetCurrentProcess())
            w.WriteLine($"frame-stats: memory: peak working set {self.PeakWorkingSet64 / 1048576.0:0.0} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB)");
        marks.Sort((a, b) => a.Ms.CompareTo(b.Ms));
        foreach (var (what, ms) in marks) w.WriteLine($"frame-stats:   {what} at {ms:0} ms");
        w.WriteLine($"frame-stats: longest frame {longestMs:0.0} ms (at {longestAt}); {slow.Count} frames over {SlowMs:0} ms");
        foreach (var (ms, t, scene) in slow) w.WriteLine($"frame-stats:   slow frame {ms:0.0} ms at {t:0.000} s, {scene}");
        foreach (var (scene, d) in drawn)
            w.WriteLine($"frame-stats:   {scene}: {d.Calls / (double)d.Frames:0.0} draw calls, {d.Fill / d.Frames:0.00} views filled per frame");
        if (n == 0) return;
        var sorted = cpuMs[..n];
        Array.Sort(sorted);
        long total = 0, worst = 0;
        int allocating = 0;
        for (int i = 0; i < n; i++)
        {
            total += allocated[i];
            worst = Math.Max(worst, allocated[i]);
            if (allocated[i] > 0) allocating++;
        }
        w.WriteLine($"frame-stats: steady frame CPU median {sorted[n / 2]:0.000} ms, p95 {sorted[(int)(n * 0.95)]:0.000} ms, max {sorted[n - 1]:0.000} ms");
        w.WriteLine($"frame-stats: managed allocation: {allocating} of {n} steady frames allocated, {total / (double)n:0.0} bytes per frame on average, {worst} at most");
    }
}
