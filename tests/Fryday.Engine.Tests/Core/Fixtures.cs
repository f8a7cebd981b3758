using System.Numerics;
using System.Text.Json;

namespace Fryday.Engine.Tests.Core;

/// <summary>
/// A headless app with its own data folder and no assets, stepped in fixed frames. Scenes come from
/// lambdas; a hook that throws fails the test unless the test says it expects failures.
/// </summary>
sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestGame(bool hookFailuresAreFatal = true, string? dataDir = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("fryday-core-").FullName;
        assets = Directory.CreateTempSubdirectory("fryday-core-assets-").FullName;
        App = new App(new AppOptions { DataDir = DataDir, AssetsDir = assets, Headless = true, Seed = 1 });
        App.Events.KeepInMemory = true;
        App.Scenes.Source = Scenes;
        App.HookFailed += (ex, where) =>
        {
            Failures.Add($"{where}: {ex.Message}");
            if (hookFailuresAreFatal) throw new InvalidOperationException($"hook failed in {where}", ex);
        };
    }

    readonly string assets;

    public App App { get; }
    public string DataDir { get; }
    public LambdaScenes Scenes { get; } = new();
    /// <summary>What the recording behaviours saw, as "Node.Hook".</summary>
    public List<string> Log { get; } = new();
    public List<string> Failures { get; } = new();

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) App.Step(dt);
    }

    /// <summary>A node not yet woken, for scene builders.</summary>
    public Node New(string name, Node? parent = null, bool ui = false) => App.NewNode(name, parent, ui);

    /// <summary>Adds a recording behaviour writing to <see cref="Log"/>.</summary>
    public T Rec<T>(Node n) where T : Recorder, new()
    {
        var r = new T { Log = Log };
        n.AddComponent(r);
        return r;
    }

    public IEnumerable<JsonElement> Events(string type)
    {
        foreach (var line in App.Events.Lines)
        {
            var e = JsonDocument.Parse(line).RootElement;
            if (e.GetProperty("type").GetString() == type) yield return e;
        }
    }

    public IEnumerable<string> LogLines() => Events("log").Select(e => e.GetProperty("text").GetString()!);

    /// <summary>The log file's lines, including those written while the app was being made.</summary>
    public string[] LogFileLines()
    {
        if (App.Log.FilePath == null) return Array.Empty<string>();
        using var s = new FileStream(App.Log.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        App.Events.Dispose();
        foreach (var dir in new[] { DataDir, assets })
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Scenes made by lambdas, listed in the order they are added (their build index).</summary>
sealed class LambdaScenes : ISceneSource
{
    readonly List<string> names = new();
    readonly Dictionary<string, Action<List<Node>>> builders = new();

    public IReadOnlyList<string> BuildList => names;

    public LambdaScenes Add(string name, Action<List<Node>> build)
    {
        names.Add(name);
        builders[name] = build;
        return this;
    }

    public void Build(App app, string sceneName, List<Node> roots) => builders[sceneName](roots);
}

/// <summary>Appends "Node.Hook" for every lifecycle hook (no every-frame hook).</summary>
class Recorder : Behaviour
{
    public List<string> Log = null!;

    protected void Rec(string hook) => Log.Add($"{Name}.{hook}");

    protected internal override void Awake() => Rec("Awake");
    protected internal override void OnEnable() => Rec("OnEnable");
    protected internal override void Start() => Rec("Start");
    protected internal override void OnDisable() => Rec("OnDisable");
    protected internal override void OnDestroy() => Rec("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Rec(paused ? "Pause" : "Resume");

    public void Ping() => Rec("Ping");
}

/// <summary>A recorder that also logs every frame.</summary>
class Ticker : Recorder
{
    protected internal override void Update() => Rec("Update");
}

static class Vec
{
    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > eps) throw new Xunit.Sdk.XunitException($"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > eps) throw new Xunit.Sdk.XunitException($"expected {expected}, got {actual}");
    }
}
