using Fryday.Engine;
using Fryday.Engine.Json;
using Fryday.Game.Shell;

namespace Fryday.Game.Bot;

/// <summary>
/// Watches a monkey's run for what a parent would call broken: an exception or error that reached the log (a hook
/// that throws is logged by the engine and the game goes on), a
/// finished dish or a persistent service there twice (a second ads manager starts analytics and the ad SDK again),
/// and a picture filed twice or lost. Each fault is kept once, worded for the person reading the run's end.
/// Listens from <see cref="Start"/> to <see cref="Stop"/>, on the main thread but for log lines, which may come
/// from any thread.
/// </summary>
public sealed class MonkeyWatchdog
{
    // A node of which there is one per run, or one per meal.
    static readonly string[] Singles = { "AdsManager", "Music", SelectionScene.DoneItemsName };

    readonly App app;
    readonly object gate = new();
    readonly List<(string Scene, string Text)> faults = new();
    readonly Queue<string> gestures = new();
    const int GesturesKept = 4;
    readonly HashSet<string> pictures = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
    readonly Stack<Node> walk = new();
    bool listening;

    public MonkeyWatchdog(App app) => this.app = app;

    /// <summary>The faults found so far, in the order found, each once.</summary>
    public IReadOnlyList<string> Faults
    {
        get { lock (gate) return faults.Select(f => f.Text).ToArray(); }
    }

    /// <summary>The faults found while <paramref name="scene"/> was on screen.</summary>
    public IReadOnlyList<string> FaultsIn(string scene)
    {
        lock (gate) return faults.Where(f => f.Scene == scene).Select(f => f.Text).ToArray();
    }

    /// <summary>The last few gestures sent, by the monkey or the bot, as written to the events (for a fault's message).</summary>
    public string LastGestures
    {
        get { lock (gate) return string.Join("\n", gestures); }
    }

    /// <summary>The pictures saved in the run.</summary>
    public int Pictures => pictures.Count;

    public void Start()
    {
        if (listening) return;
        listening = true;
        app.Events.Written += OnEvent;
    }

    public void Stop()
    {
        if (!listening) return;
        listening = false;
        app.Events.Written -= OnEvent;
    }

    /// <summary>Adds a fault found elsewhere (a scene that no longer answers).</summary>
    public void Report(string fault)
    {
        var scene = app.Scenes.ActiveSceneName;
        lock (gate)
        {
            for (int i = 0; i < faults.Count; i++)
                if (faults[i].Text == fault) return;
            faults.Add((scene, fault));
        }
    }

    /// <summary>
    /// Counts what must be there at most once: each finished dish anywhere in the tree, each persistent service
    /// at the top level. Call after a scene has started and at the hub now and then.
    /// </summary>
    public void CheckFiledOnce()
    {
        seen.Clear();
        var roots = app.Scenes.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (root.IsDestroyed) continue;
            for (int s = 0; s < Singles.Length; s++)
                if (root.Name == Singles[s]) Add(root.Name);
            walk.Push(root);
            while (walk.Count > 0)
            {
                var n = walk.Pop();
                if (n.IsDestroyed) continue;
                for (int i = 0; i < n.ChildCount; i++) walk.Push(n.GetChild(i));
                // Filed dishes sit under "Done Items" or on the hub's table; a station's own dish before it is
                // filed is the same dish, so one of each name in the whole tree.
                if (IsDish(n.Name) && n.Parent != null) Add(n.Name);
            }
        }
        foreach (var (name, count) in seen)
            if (count > 1) Report($"filed twice: {count} nodes \"{name}\" in {app.Scenes.ActiveSceneName}");
    }

    void Add(string name) => seen[name] = seen.TryGetValue(name, out var c) ? c + 1 : 1;

    static bool IsDish(string name)
    {
        var dishes = HubBot.Dishes;
        for (int i = 0; i < dishes.Length; i++)
            if (dishes[i].Dish == name) return true;
        return false;
    }

    /// <summary>Every picture saved in the run is still there, whole: call at the end.</summary>
    public void CheckPictures()
    {
        string[] all;
        lock (gate) all = pictures.ToArray();
        foreach (var p in all)
        {
            var f = new FileInfo(p);
            if (!f.Exists || f.Length == 0) Report($"picture lost: {p} is {(f.Exists ? "empty" : "gone")}");
        }
    }

    // Only the log and file lines are read; everything else passes by.
    void OnEvent(string line)
    {
        if (line.Contains("\"type\":\"bot\"", StringComparison.Ordinal))
        {
            lock (gate)
            {
                gestures.Enqueue(line);
                if (gestures.Count > GesturesKept) gestures.Dequeue();
            }
            return;
        }
        bool log = line.Contains("\"type\":\"log\"", StringComparison.Ordinal);
        bool file = !log && line.Contains("\"type\":\"file\"", StringComparison.Ordinal);
        if (!log && !file) return;
        var e = JsonValue.Parse(line);
        if (log)
        {
            var text = e.GetString("text");
            if (text.StartsWith("error:", StringComparison.Ordinal) || text.StartsWith("fatal:", StringComparison.Ordinal))
                Report($"logged in {app.Scenes.ActiveSceneName}: {FirstLine(text)}");
            return;
        }
        var path = e.GetString("path");
        lock (gate)
            if (!pictures.Add(path)) Report($"picture filed twice: {path}");
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }
}
