using System.Globalization;
using System.Text;
using Fryday.Engine.Json;

namespace Fryday.Engine;

/// <summary>
/// The events file: one JSON object per line with the game time <c>t</c> (unscaled game seconds,
/// 3 decimals) and a <c>type</c>. Tests read the same records from <see cref="Lines"/>.
/// </summary>
public sealed class EventLog : IDisposable
{
    readonly App app;
    readonly StreamWriter? writer;
    readonly List<string> lines = new();
    // Text stays readable (the lines are never embedded in HTML); the events file is written from the first frame on.
    static string Quote(string s) => JsonText.Quote(s);

    internal EventLog(App app, string? file)
    {
        this.app = app;
        if (file != null)
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writer = new StreamWriter(file, false, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    /// <summary>Every line written so far, in order.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Keep lines in memory only when asked (tests), so long runs do not grow.</summary>
    public bool KeepInMemory { get; set; }

    public event Action<string>? Written;

    public void Scene(string name, int index, double loadMs) =>
        Write("scene", ("name", name), ("index", index), ("load_ms", Math.Round(loadMs, 2)));

    public void Sound(string clip, string mode, float volume) =>
        Write("sound", ("clip", clip), ("mode", mode), ("volume", Math.Round(volume, 3)));

    public void Music(string state) => Write("music", ("state", state));
    public void Toast(string text) => Write("toast", ("text", text));
    public void Url(string url) => Write("url", ("url", url));
    public void File(string path, long bytes) => Write("file", ("path", path), ("bytes", bytes));
    public void Setting(string key, int value) => Write("setting", ("key", key), ("value", value));
    public void LogLine(string text) => Write("log", ("text", text));
    public void Quit() => Write("quit");

    /// <summary>What the run holds after meal <paramref name="meal"/> (counted from 1) of a long run.</summary>
    public void Soak(int meal, in SoakFigures f) =>
        Write("soak", ("meal", meal), ("nodes", f.Nodes), ("tweens", f.Tweens), ("calls", f.Calls), ("routines", f.Routines),
            ("sources", f.Sources), ("textures", f.Textures), ("heap_bytes", f.HeapBytes), ("rss_bytes", f.RssBytes));

    static string Object(IReadOnlyDictionary<string, string> map)
    {
        var sb = new StringBuilder("{");
        foreach (var (k, v) in map)
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append(Quote(k)).Append(':').Append(Quote(v));
        }
        return sb.Append('}').ToString();
    }

    /// <summary>How many of the latest lines are kept for a crash report, whoever else listens.</summary>
    public const int RecentCount = 50;
    readonly string[] recent = new string[RecentCount];
    int recentNext, recentTotal;

    /// <summary>The latest lines, oldest first (at most <see cref="RecentCount"/>); any thread.</summary>
    public string[] Recent()
    {
        lock (lines)
        {
            int n = Math.Min(recentTotal, RecentCount);
            var copy = new string[n];
            for (int i = 0; i < n; i++) copy[i] = recent[(recentNext - n + i + RecentCount) % RecentCount];
            return copy;
        }
    }

    public void Write(string type, params (string Key, object? Value)[] fields)
    {
        var sb = new StringBuilder(96);
        sb.Append("{\"t\":").Append(app.Clock.UnscaledTime.ToString("0.000", CultureInfo.InvariantCulture));
        sb.Append(",\"type\":").Append(Quote(type));
        foreach (var (k, v) in fields)
        {
            sb.Append(",\"").Append(k).Append("\":");
            sb.Append(v switch
            {
                null => "null",
                string s => Quote(s),
                bool b => b ? "true" : "false",
                double d when !double.IsFinite(d) => "null", // JSON has no NaN
                float f when !float.IsFinite(f) => "null",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                IReadOnlyDictionary<string, string> map => Object(map),
                _ => Quote(v.ToString() ?? ""),
            });
        }
        sb.Append('}');
        var line = sb.ToString();
        // Ad and analytics callbacks may log from their own threads; lines stay whole and in order.
        lock (lines)
        {
            recent[recentNext] = line;
            recentNext = (recentNext + 1) % RecentCount;
            recentTotal++;
            if (KeepInMemory) lines.Add(line);
            writer?.WriteLine(line);
            Written?.Invoke(line);
        }
    }

    public void Dispose() => writer?.Dispose();
}
