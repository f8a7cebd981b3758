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

    /// <summary>A configured App on <paramref name="scene"/>, stepped for <paramref name="seconds"/> of game time.</summary>
    public static App OnScene(string scene, float seconds)
    {
        var app = Create();
        app.Scenes.LoadNow(scene);
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++) { app.Step(FrameTime); app.Draw.Build(); }
        return app;
    }
}
