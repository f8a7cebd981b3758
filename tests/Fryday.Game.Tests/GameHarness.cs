using System.Numerics;
using System.Text.Json;
using Fryday.Engine;
using Fryday.Game;

namespace Fryday.Game.Tests;

/// <summary>
/// The real game, headless, on a clock stepped in 1/60 s frames (times the speed), with its own data folder.
/// A hook that throws fails the test at once.
/// </summary>
sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="consented">A returning player who accepted the privacy policy, unless false.</param>
    /// <param name="speed">As --speed: each frame is this many sixtieths of a second of game time.</param>
    public GameHarness(string? startScene = null, Action<App>? beforeStart = null, string? dataDir = null, bool consented = true, float speed = 1f)
    {
        FrameTime = speed * Frame;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("fryday-test-").FullName;
        App = new App(new AppOptions { DataDir = DataDir, Seed = 7, Headless = true, Speed = speed });
        App.Events.KeepInMemory = true;
        App.Audio.Record = true;
        App.HookFailed += (ex, where) => throw new InvalidOperationException($"hook failed in {where}", ex);
        GameSetup.Configure(App);
        if (consented) App.Settings.SetInt("PP Accepted", 1);
        beforeStart?.Invoke(App);
        App.Scenes.LoadNow(startScene ?? GameSetup.FirstScene(App));
        App.Step(0f); // frame zero: the scene starts at game time 0, as the hosts run it
    }

    public App App { get; }
    /// <summary>Game time of one step.</summary>
    public float FrameTime { get; }
    public string DataDir { get; }
    public double Time => App.Clock.UnscaledTime;
    public string Scene => App.Scenes.ActiveSceneName;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) App.Step(FrameTime);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>Steps until the condition holds; fails after the given game seconds.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        double end = Time + maxSeconds;
        while (!done())
        {
            if (Time > end) throw new Xunit.Sdk.XunitException($"timed out after {maxSeconds} s waiting for {what}");
            Step();
        }
    }

    public Node Node(string name) => App.Scenes.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active node '{name}'");

    /// <summary>Where a child sees the centre of a UI node, in view pixels.</summary>
    public Vector2 ScreenCentre(Node n) => App.Camera.ScreenCentreOf(n);

    /// <summary>A tap on the node, through the pointer router, as a child's finger.</summary>
    public void Tap(string nodeName)
    {
        var p = ScreenCentre(Node(nodeName));
        App.Input.PointerDown(p);
        Step();
        App.Input.PointerUp(p);
        Step();
    }

    public IEnumerable<JsonElement> Events(string type) =>
        App.Events.Lines.Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("type").GetString() == type);

    public IEnumerable<(double T, string Clip)> Sounds() =>
        Events("sound").Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("clip").GetString()!));

    public IEnumerable<(double T, string Name)> SceneLoads() =>
        Events("scene").Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("name").GetString()!));

    public IEnumerable<string> Toasts() => Events("toast").Select(e => e.GetProperty("text").GetString()!);

    public void Dispose()
    {
        App.Events.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
