using Fryday.Engine;

namespace Fryday.Bench;

/// <summary>A headless game set up the way the desktop host does it, with its own temp data directory.</summary>
internal static class HeadlessGame
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A configured App with no scene loaded yet.</summary>
    public static App Create()
    {
        var app = new App(new AppOptions { DataDir = TempDirs.New(), Headless = true });
        Fryday.Game.GameSetup.Configure(app);
        return app;
    }

    /// <summary>
    /// A configured App on <paramref name="scene"/>, stepped for at least <paramref name="seconds"/> of game time
    /// and at least <paramref name="wallSeconds"/> of real time, so that the JIT has moved the frame's code
    /// past its first tier (it waits for a quiet spell of about 100 ms before it recompiles).
    /// </summary>
    public static App OnScene(string scene, float seconds, double wallSeconds = 0)
    {
        var app = Create();
        app.Scenes.LoadNow(scene);
        int frames = (int)MathF.Round(seconds / FrameTime);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames || wall.Elapsed.TotalSeconds < wallSeconds; i++) { app.Step(FrameTime); app.Draw.Build(); }
        return app;
    }
}
