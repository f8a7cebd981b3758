using Fryday.Desktop.Platform;
using Fryday.Desktop.Rendering;
using Fryday.Engine;

namespace Fryday.Desktop;

/// <summary>
/// Start-up work that needs no window, done on worker threads while the window and its graphics device
/// open: the App and the game, the first scene (once the window's size is known), its
/// first frame's step and the pixels of its art (read from the cache when an earlier run drew them). The
/// game's hooks run there before the loop starts, never alongside it; the window's loop takes over from
/// the second step. The sound device and the first scene's sounds wait until the first frame is presented.
/// </summary>
internal sealed class WindowBoot
{
    readonly LaunchOptions options;
    readonly FrameStats? stats;
    // Untyped, with the view beside it: a task of a struct of ours would be compiled at start-up.
    readonly TaskCompletionSource view = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Letterbox viewBox;
    readonly TaskCompletionSource<App> work = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource<string?> sound = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WindowBoot(LaunchOptions options, FrameStats? stats)
    {
        this.options = options;
        this.stats = stats;
    }

    /// <summary>The drawn-art cache, made first thing on the worker; null only if start-up failed before it.</summary>
    public RasterCache? Cache { get; private set; }

    /// <summary>The App as soon as it is made, so that a fatal error can reach its log.</summary>
    public App? App { get; private set; }
    public SpriteTextures? Sprites { get; private set; }
    /// <summary>The bot of --autoplay, once the first scene has loaded; null without the flag.</summary>
    public Fryday.Game.Bot.AutoPlayer? Bot { get; private set; }

    /// <summary>The monkey of --monkey, once the first scene has loaded; null without the flag.</summary>
    public Fryday.Game.Bot.Monkey? Monkey { get; private set; }

    /// <summary>Starts the work; called once, first thing, before the window is made. Returns at once.</summary>
    public void Start()
    {
        new Thread(Run) { IsBackground = true, Name = "start-up" }.Start();
    }

    /// <summary>The window knows its size: the first scene may load, unless the window has no display to show on. Main thread.</summary>
    public void ViewKnown(in Letterbox box)
    {
        if (DisplayProblem(Sdl.CurrentVideoDriver(), Environment.GetEnvironmentVariable) is { } problem)
            view.TrySetException(new NoDisplayException(problem));
        else
        {
            viewBox = box;
            view.TrySetResult();
        }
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
    public App Finish() => work.Task.GetAwaiter().GetResult();

    /// <summary>The game's sound output, made at the end of the work; it plays once the device has opened.</summary>
    public Audio.AudioOutput? Audio { get; private set; }

    Thread? soundThread;

    /// <summary>
    /// Opens the sound device on a thread of its own and renders the first scene's sounds on a worker; called
    /// once, after the first frame is presented. The device's library and its mixer, and the synthesiser, cost
    /// start-up memory and time that the first frame does not need; the output waits for the device without
    /// losing what the game plays meanwhile. Main thread.
    /// </summary>
    public void OpenSound()
    {
        if (soundThread != null) return;
        var clips = App!.Resources.TakeHeldBackClips();
        if (clips.Length > 0)
            Task.Run(() =>
            {
                foreach (var clip in clips)
                {
                    // A recipe that fails fails again where the game needs the clip, and is reported there.
                    try { clip.Render(); }
                    catch (Exception) { }
                }
                stats?.Mark("first scene's sounds made");
            });
        soundThread = new Thread(() =>
        {
            var problem = Fryday.Desktop.Audio.SoundDevice.Open();
            stats?.Mark("sound device opened");
            sound.TrySetResult(problem);
        }) { IsBackground = true, Name = "sound device" };
        soundThread.Start();
    }

    /// <summary>
    /// Lets the sound go at exit. A device still opening is given a moment to finish, so the process does
    /// not end inside the sound library; a window that closed before it was asked for waits for nothing.
    /// </summary>
    public void CloseSound()
    {
        soundThread?.Join(TimeSpan.FromSeconds(2));
        Audio?.Dispose();
    }

    void Run()
    {
        try { work.TrySetResult(Build()); }
        catch (Exception ex) { work.TrySetException(ex); }
    }

    App Build()
    {
        var shipped = RasterCache.ShippedDir();
        var cache = Cache = new RasterCache(RasterCache.DirFor(new DataPaths(options.DataDir)), shipped: shipped);
        // A first run draws its art: warm the SVG library up now. A returning player's art is cached, and so is
        // a first run's at a window size the game was shipped with, which is known only once the window is.
        bool returning = cache.HasEntries();
        var fonts = Path.Combine(AppOptions.DefaultAssetsDir(), "Fonts");
        if (!returning && shipped == null) Warmup.Start(fonts);
        var app = GameStart.CreateApp(options, headless: false);
        App = app;
        app.Log.Echo = true;
        // A monkey's pages, pictures and clipboard stay in the run's record: it must not open the watcher's browser.
        if (options.Monkey == null) app.Platform.Host = new DesktopPlatform(app.Log);
        stats?.Mark("app made");
        Sprites = new SpriteTextures(app.Log, cache);

        view.Task.GetAwaiter().GetResult();
        var box = viewBox;
        if (!returning && shipped != null)
        {
            returning = cache.ShipsView(box.Width, box.Height);
            if (!returning) Warmup.Start(fonts);
        }
        app.Camera.PixelWidth = box.Width;
        app.Camera.PixelHeight = box.Height;
        app.Resources.HoldBackClipRendering();
        Bot = GameStart.LoadFirstScene(app, options);
        Monkey = GameStart.AttachMonkey(app, options);
        stats?.Mark("first scene loaded");
        // Frame zero (the scene's start hooks, at game time 0): the window has no input for it yet.
        app.Step(0f);
        stats?.Mark("first step done");
        app.Draw.Build();
        // A returning player's art is a few file reads: not worth starting workers for, on a busy machine.
        Sprites.Prepare(app.Draw, app.Camera.PixelsPerDesignUnit, parallel: !returning);
        stats?.Mark("first scene's art drawn");
        Audio = Fryday.Desktop.Audio.AudioOutput.Create(app, sound.Task);
        return app;
    }
}
