using Fryday.Desktop.Platform;
using Fryday.Desktop.Rendering;
using Fryday.Engine;

namespace Fryday.Desktop;

/// <summary>
/// Start-up work that needs no window, done on a worker thread while the window and its graphics device
/// open: the App and the game, the first scene (once the window's size is known), its first frame's step
/// and the pixels of its art (read from the cache when an earlier run drew them). The game's hooks run
/// there before the loop starts, never alongside it; the window's loop takes over from the second step.
/// </summary>
internal sealed class WindowBoot
{
    readonly LaunchOptions options;
    readonly RasterCache cache;
    readonly FrameStats? stats;
    readonly TaskCompletionSource<Letterbox> view = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task<App>? work;

    public WindowBoot(LaunchOptions options, RasterCache cache, FrameStats? stats)
    {
        this.options = options;
        this.cache = cache;
        this.stats = stats;
    }

    /// <summary>The App as soon as it is made, so that a fatal error can reach its log.</summary>
    public App? App { get; private set; }
    public SpriteTextures? Sprites { get; private set; }
    /// <summary>The bot of --autoplay, once the first scene has loaded; null without the flag.</summary>
    public Fryday.Game.Bot.AutoPlayer? Bot { get; private set; }

    /// <summary>The monkey of --monkey, once the first scene has loaded; null without the flag.</summary>
    public Fryday.Game.Bot.Monkey? Monkey { get; private set; }

    /// <summary>Starts the work; called once, before the window is made.</summary>
    public void Start() => work = Task.Factory.StartNew(Run, TaskCreationOptions.LongRunning);

    /// <summary>The window knows its size: the first scene may load, unless the window has no display to show on. Main thread.</summary>
    public void ViewKnown(in Letterbox box)
    {
        if (DisplayProblem(Sdl.CurrentVideoDriver(), Environment.GetEnvironmentVariable) is { } problem)
            view.TrySetException(new NoDisplayException(problem));
        else view.TrySetResult(box);
    }

    /// <summary>
    /// Why a window on this video driver would be seen by no one, or null. Without a display the window library
    /// falls back to drawing off screen: the game would run, unseen, until it is killed.
    /// </summary>
    internal static string? DisplayProblem(string? driver, Func<string, string?> env)
    {
        if (driver is not ("offscreen" or "dummy")) return null;
        // Asked for by name: a developer's choice, not a missing display.
        if (string.Equals(env("SDL_VIDEODRIVER"), driver, StringComparison.OrdinalIgnoreCase)) return null;
        var x = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return "no display to open the game's window on (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        var which = string.IsNullOrEmpty(x) ? $"WAYLAND_DISPLAY={wayland}" : $"DISPLAY={x}";
        return $"the display {which} cannot be opened, so the game's window would be seen by no one";
    }

    /// <summary>The window could not be made: the worker stops waiting.</summary>
    public void Abandon() => view.TrySetCanceled();

    /// <summary>Waits for the work and hands over the App; rethrows what went wrong there. Main thread.</summary>
    public App Finish() => work!.GetAwaiter().GetResult();

    App Run()
    {
        var app = GameStart.CreateApp(options, headless: false);
        App = app;
        app.Log.Echo = true;
        // A monkey's pages, pictures and clipboard stay in the run's record: it must not open the watcher's browser.
        if (options.Monkey == null) app.Platform.Host = new DesktopPlatform(app.Log);
        stats?.Mark("app made");
        Sprites = new SpriteTextures(app.Log, cache);

        var box = view.Task.GetAwaiter().GetResult();
        app.Camera.PixelWidth = box.Width;
        app.Camera.PixelHeight = box.Height;
        Bot = GameStart.LoadFirstScene(app, options);
        Monkey = GameStart.AttachMonkey(app, options);
        stats?.Mark("first scene loaded");
        // Frame zero (the scene's start hooks, at game time 0): the window has no input for it yet.
        app.Step(0f);
        stats?.Mark("first step done");
        app.Draw.Build();
        Sprites.Prepare(app.Draw, app.Camera.PixelsPerDesignUnit);
        stats?.Mark("first scene's art drawn");
        return app;
    }
}
