using System.Diagnostics;
using Fryday.Desktop.Audio;
using Fryday.Desktop.Platform;
using Fryday.Desktop.Rendering;
using Fryday.Engine;
using Fryday.Engine.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fryday.Desktop;

/// <summary>
/// The game in a desktop window. Each frame: wait for the frame's turn, feed the window's events (mouse,
/// touch, keys, focus, hiding) to the game in the order they came, step it by the wall time that passed
/// (times --speed; one nominal frame after a scene load or new art, so loading is not play), mirror its
/// sound, draw it letterboxed, save any capture due, present.
/// </summary>
internal sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    readonly LaunchOptions options;
    readonly WindowBoot boot;
    readonly GraphicsDeviceManager graphics;
    readonly FramePacer pacer = new();
    readonly FrameStats? stats;
    readonly CaptureRequest[] captures;
    readonly string[] capturesWhenDone;
    bool doneCaptured;
    RasterCache cache = null!;
    int nextCapture;
    App app = null!;
    AudioOutput? audio;
    Renderer? renderer;
    TextWidths? measurer;
    Letterbox box;
    (int W, int H) windowedSize;
    bool resizing;

    long lastStep;
    bool stalled;
    int scenesLoaded;
    long frameStart;
    long presented;
    // Work put off until after the first frame: the window's icon, then the warm-up and the cache's upkeep.
    Task<byte[]>? icon;
    string? iconFile;
    long laterWorkDue;
    bool holding;

    WindowInput? input;
    bool watching;

    WindowHost(LaunchOptions options, WindowBoot boot, FrameStats? stats)
    {
        this.options = options;
        this.boot = boot;
        this.stats = stats;
        (captures, capturesWhenDone) = SplitCaptures(options.Captures);

        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        windowedSize = Letterbox.DefaultWindowSize(display.Width, display.Height);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowedSize.W,
            PreferredBackBufferHeight = windowedSize.H,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            // Nothing is depth-tested: a depth buffer would only cost memory and clearing.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        boot.ViewKnown(options.Fullscreen ? Letterbox.Fit(display.Width, display.Height) : Letterbox.Fit(windowedSize.W, windowedSize.H));
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = "Fryday";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
    }

    // The timed captures in time order (ties in the order given) and the files due when the bot is done.
    // A plain loop: LINQ over the request struct would be compiled at start-up, on the window's path.
    internal static (CaptureRequest[] Timed, string[] WhenDone) SplitCaptures(List<CaptureRequest> all)
    {
        int timed = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Time != null) timed++;
        var byTime = new CaptureRequest[timed];
        var whenDone = new string[all.Count - timed];
        int t = 0, d = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Time == null)
            {
                whenDone[d++] = c.File;
                continue;
            }
            int j = t++;
            for (; j > 0 && byTime[j - 1].Time > c.Time; j--) byTime[j] = byTime[j - 1];
            byTime[j] = c;
        }
        return (byTime, whenDone);
    }

    /// <summary>Runs the game in a window until it quits; called once by Main. Returns the exit status.</summary>
    public static int Run(LaunchOptions o)
    {
        MemoryUpkeep.TuneNativeHeap();
        var stats = Environment.GetEnvironmentVariable("FRYDAY_FRAME_STATS") is { Length: > 0 } ? new FrameStats() : null;
        stats?.Mark("main");
        // Everything that needs no window starts first, on threads of its own, so the window opens at once.
        var boot = new WindowBoot(o, stats);
        try
        {
            boot.Start();
            using var host = new WindowHost(o, boot, stats);
            try { host.Run(); }
            finally
            {
                boot.CloseSound();
                // Art drawn this run reaches the disk before the process ends.
                boot.Cache?.Flush();
            }
            host.ReportMissedCaptures();
            stats?.Report(Console.Error);
            host.app.Events.Dispose();
            return GameStart.MonkeyVerdict(boot.Monkey);
        }
        catch (Exception ex)
        {
            boot.Abandon();
            return GameStart.Fatal(boot.App, ex);
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        // Fullscreen is entered once the window exists, the same way as F11: some desktops ignore a
        // window that asks for it before it is shown.
        if (options.Fullscreen) ToggleFullscreen();
        stats?.Mark("window made");
        renderer = new Renderer(GraphicsDevice);
        renderer.WarmUp();
        stats?.Mark("renderer made");
        app = boot.Finish();
        cache = boot.Cache!;
        audio = boot.Audio!;
        app.Scenes.SceneLoaded.Add(_ => scenesLoaded++);
        renderer.Attach(app, boot.Sprites!, cache);
        app.Platform.FrameGrabber = CaptureFrame;
        app.Platform.WorkOffThread = true;
        app.Platform.TextWidth = TextWidth;
        if (Sdl.TryGetDisplayDpi(out var dpi)) app.Platform.ScreenDpi = dpi;
        input = new WindowInput(app, ToggleFullscreen);
        // SDL drops a click that comes just as the window gets its focus; a child's tap there is a tap.
        Sdl.TrySetHint("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
        watching = SdlEventWatch.Install();
        if (!watching) app.Log.Warn("the window's events cannot be watched: no mouse, touch or keys");
        Layout();
    }

    protected override void Update(GameTime gameTime)
    {
        // The framework updates twice before its first draw; nothing is on screen yet to keep in time.
        if (presented > 0) pacer.Wait(app.Clock.TargetFrameRate);
        long now = Stopwatch.GetTimestamp();
        frameStart = now;
        stats?.BeginFrame();
        stats?.Tick(now, app.Clock.UnscaledTime, app.Scenes.ActiveSceneName);
        Layout();
        // Taken every frame, held or not, so no press or release is lost; the router dispatches them when the game steps.
        FeedEvents();
        if (holding)
        {
            // The game waits for its art with the frame before on screen.
            lastStep = now;
            audio!.Sync();
            return;
        }

        // A frame that followed new art, a scene load or the first presents counts as one nominal frame:
        // loading is not play, and the splash's sounds must keep time with its animation.
        float dt = stalled || presented < 2
            ? 1f / Math.Max(1, app.Clock.TargetFrameRate)
            : (now - lastStep) / (float)Stopwatch.Frequency;
        lastStep = now;
        stalled = false;
        int loadsBefore = scenesLoaded;
        // Start-up stepped the first frame already.
        if (presented > 0) app.Step(dt * options.Speed);
        if (scenesLoaded != loadsBefore) stalled = true;
        audio!.Sync();
        if (icon is { IsCompleted: true }) SetIcon();
        if (laterWorkDue != 0 && now >= laterWorkDue) StartLaterWork();
        if (app.QuitRequested) Exit();
    }

    /// <summary>A frame is drawn and presented again at least this often, even when nothing in it changed.</summary>
    const long RedrawAtLeastEveryMs = 250;
    long lastDrawnMs;

    // A frame that would look exactly like the one on screen is neither drawn nor presented: the window keeps
    // showing it, and the loop still keeps time. Redrawn now and then all the same, for a window shown again.
    protected override bool BeginDraw()
    {
        app.Draw.Build();
        long nowMs = Environment.TickCount64;
        // New art (a scene opening, a sprite grown past its texture) is made off this thread: until it is
        // all there, the game waits and the window keeps the frame before, so no frame of the loop stalls.
        holding = presented > 0 && !renderer!.Ready(nowMs);
        if (holding)
        {
            stalled = true;
            stats?.EndFrame(Stopwatch.GetTimestamp() - frameStart, true);
            return false;
        }
        bool captureDue = nextCapture < captures.Length && captures[nextCapture].Time <= app.Clock.UnscaledTime + 1e-6
            || !doneCaptured && capturesWhenDone.Length > 0 && BotDone;
        bool changed = renderer!.Changed(box, nowMs);
        if (changed || captureDue || presented < 2 || nowMs - lastDrawnMs >= RedrawAtLeastEveryMs) return base.BeginDraw();
        // Not drawn: the frame still counts, and may still be the last one.
        bool drewNew = renderer.TakeWorkTicks() > 0;
        stalled |= drewNew;
        stats?.EndFrame(Stopwatch.GetTimestamp() - frameStart, drewNew || stalled);
        AfterFrame(first: false);
        return false;
    }

    protected override void Draw(GameTime gameTime)
    {
        long nowMs = Environment.TickCount64;
        renderer!.DrawFrame(box, nowMs);
        renderer.MarkShown(box);
        lastDrawnMs = nowMs;
        bool drewNew = renderer.TakeWorkTicks() > 0;
        bool steady = !drewNew && !stalled;
        stalled |= drewNew;
        if (presented == 0) stats?.Mark("first frame drawn");
        stats?.Drew(app.Scenes.ActiveSceneName, renderer.LastDrawCalls, renderer.LastFill);
        while (nextCapture < captures.Length && captures[nextCapture].Time <= app.Clock.UnscaledTime + 1e-6)
            SaveCapture(captures[nextCapture++].File);
        if (!doneCaptured && BotDone)
        {
            doneCaptured = true;
            foreach (var file in capturesWhenDone) SaveCapture(file);
        }
        stats?.EndFrame(Stopwatch.GetTimestamp() - frameStart, !steady);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        bool first = ++presented == 1;
        if (first) stats?.FirstFrame();
        AfterFrame(first);
    }

    void AfterFrame(bool first)
    {
        bool quitNow = options.QuitAfter is { } s && app.Clock.UnscaledTime >= s - 1e-6 || options.QuitWhenDone && BotDone
                       || boot.Monkey?.IsDone == true;
        if (quitNow && !app.QuitRequested)
        {
            app.Quit();
            Exit();
        }
        // A window that closes after its first frame wants no icon, nor sound.
        if (first && !app.QuitRequested)
        {
            boot.OpenSound();
            StartIcon();
            laterWorkDue = Stopwatch.GetTimestamp() + LaterWorkDelayMs * Stopwatch.Frequency / 1000;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The close button asks the game, which may show its exit dialog instead of quitting.
        if (app != null && !app.QuitRequested)
        {
            app.RequestClose();
            if (!app.QuitRequested) args.Cancel = true;
        }
        base.OnExiting(sender, args);
    }

    /// <summary>
    /// The game's view as it looks now, drawn again off screen without the banner, the ad cards and the toasts
    /// over it (<see cref="Fryday.Engine.Rendering.DrawList.PhotoLayer"/>): RGB bytes, rows from the top, at the view's size in pixels. The engine calls it for in-game
    /// photos, on the game's thread, at any point of a frame.
    /// </summary>
    internal ScreenImage CaptureFrame()
    {
        int w = box.Width, h = box.Height;
        using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        var before = GraphicsDevice.GetRenderTargets();
        GraphicsDevice.SetRenderTarget(target);
        try
        {
            app.Draw.Build(Fryday.Engine.Rendering.DrawList.PhotoLayer);
            renderer!.DrawFrame(new Letterbox(w, h, 0, 0, w, h), Environment.TickCount64);
        }
        finally
        {
            GraphicsDevice.SetRenderTargets(before);
        }
        // Read back through a pooled buffer: only the RGB copy the game keeps is new.
        var rgba = PixelBuffers.Pool.Rent(w * h * 4);
        try
        {
            target.GetData(rgba, 0, w * h * 4);
            var rgb = new byte[w * h * 3];
            for (int i = 0, j = 0; j < rgb.Length; i += 4, j += 3)
            {
                rgb[j] = rgba[i];
                rgb[j + 1] = rgba[i + 1];
                rgb[j + 2] = rgba[i + 2];
            }
            return new ScreenImage(w, h, rgb);
        }
        finally { PixelBuffers.Pool.Return(rgba); }
    }

    // The toasts size their pills to the text as drawn. Widths measured in an earlier run come from the cache;
    // the fonts open only for a toast never measured before.
    float TextWidth(string text, float fontSize, bool bold)
    {
        measurer ??= new TextWidths(Path.Combine(app.Resources.AssetsDir, "Fonts"), app.Log.Warn, cache);
        float ppdu = Math.Max(app.Camera.PixelsPerDesignUnit, 1e-3f);
        return measurer.Width(text, fontSize * ppdu, bold) / ppdu;
    }

    void ReportMissedCaptures()
    {
        for (int i = nextCapture; i < captures.Length; i++)
            Console.Error.WriteLine($"fryday: no capture for {captures[i].File}: the game ended at {app.Clock.UnscaledTime:0.000} s, before {captures[i].Time:0.###} s");
        if (!doneCaptured)
            foreach (var file in capturesWhenDone)
                Console.Error.WriteLine($"fryday: no capture for {file}: the game ended at {app.Clock.UnscaledTime:0.000} s, before the bot was done");
    }

    /// <summary>The bot of --autoplay has said it is done (never without the flag).</summary>
    bool BotDone => boot.Bot?.IsDone == true;

    /// <summary>How long after the first frame the cache's upkeep starts.</summary>
    const long LaterWorkDelayMs = 1500;

    // After the first frame, so that start-up does not wait for it: drawn on a worker, set by a later Update.
    void StartIcon()
    {
        var path = iconFile = app.Config.Get(WindowIcon.ConfigKey, "");
        if (path.Length == 0) return;
        try
        {
            if (!app.Resources.SpriteExists(path))
            {
                app.Log.Warn($"the window's icon sprite {path} does not exist");
                return;
            }
            var sprite = app.Resources.LoadSprite(path);
            string file = iconFile = sprite.File!;
            float w = sprite.Width, h = sprite.Height;
            icon = Task.Run(() => WindowIcon.Pixels(cache, path, file, w, h));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            app.Log.Warn($"the window's icon could not be drawn from {iconFile}: {ex.Message}");
        }
    }

    void SetIcon()
    {
        var task = icon!;
        icon = null;
        if (task.IsCompletedSuccessfully) Sdl.TrySetWindowIcon(Window.Handle, WindowIcon.Size, WindowIcon.Size, task.Result);
        else app.Log.Warn($"the window's icon could not be drawn from {iconFile}: {task.Exception?.InnerException?.Message}");
        if (cache.TakeProblem() is { } problem) app.Log.Warn(problem);
    }

    // Off the game's thread: trimming the cache. The font engine is not warmed here: a returning player's text is
    // cached, and text that is not opens the fonts on a worker while the window waits (see TextTextures).
    void StartLaterWork()
    {
        laterWorkDue = 0;
        var c = cache;
        Task.Run(() => c.Prune());
    }

    void SaveCapture(string file)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var rgba = new byte[w * h * 4];
        try
        {
            GraphicsDevice.GetBackBufferData(rgba);
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            PngFile.Write(file, w, h, rgba);
            app.Log.Info($"capture at {app.Clock.UnscaledTime:0.000} s saved to {file}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            app.Log.Warn($"capture could not be saved to {file}: {ex.Message}");
        }
    }

    /// <summary>Keeps the back buffer at the window's size and the camera at the letterboxed view's.</summary>
    void Layout()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == box.WindowWidth && pp.BackBufferHeight == box.WindowHeight) return;
        box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        app.Camera.PixelWidth = box.Width;
        app.Camera.PixelHeight = box.Height;
    }

    void FollowWindowSize()
    {
        if (resizing || graphics.IsFullScreen) return;
        var c = Window.ClientBounds;
        if (c.Width <= 0 || c.Height <= 0) return;
        if (c.Width == graphics.PreferredBackBufferWidth && c.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = c.Width;
            graphics.PreferredBackBufferHeight = c.Height;
            graphics.ApplyChanges();
            windowedSize = (c.Width, c.Height);
        }
        finally { resizing = false; }
    }

    void ToggleFullscreen()
    {
        resizing = true;
        try
        {
            if (!graphics.IsFullScreen)
            {
                var pp = GraphicsDevice.PresentationParameters;
                windowedSize = (pp.BackBufferWidth, pp.BackBufferHeight);
                var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = display.Width;
                graphics.PreferredBackBufferHeight = display.Height;
                graphics.IsFullScreen = true;
            }
            else
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowedSize.W;
                graphics.PreferredBackBufferHeight = windowedSize.H;
            }
            graphics.ApplyChanges();
        }
        finally { resizing = false; }
    }

    /// <summary>Everything the window's queue had since the last frame, in order.</summary>
    void FeedEvents()
    {
        if (!watching) return;
        var events = SdlEventWatch.Take();
        var client = Window.ClientBounds;
        for (int i = 0; i < events.Length; i++) input!.Handle(events[i], box, client.Width, client.Height);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
            measurer?.Dispose();
        }
        if (watching) SdlEventWatch.Remove();
        watching = false;
        base.Dispose(disposing);
    }
}
