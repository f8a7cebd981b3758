namespace Fryday.Engine.Platform;

/// <summary>
/// The desktop's stand-ins for what a phone offers: web pages and files opened safely, the clipboard,
/// toasts shown over the game, and a queue that plays the part of the platform's UI thread.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>A short toast lasts this long, as on phones.</summary>
    public const float ShortToastSeconds = 2f;

    /// <summary>The game config key naming the template that shows the toasts.</summary>
    public const string ToastOverlayKey = "toastOverlay";

    readonly App app;
    readonly List<Toast> toasts = new();
    readonly Queue<PostedStep> uiQueue = new();
    // The files the game wrote lately, the ones it may open; bounded, as a long run writes a picture per meal.
    const int WrittenFilesKept = 8;
    readonly HashSet<string> writtenFiles = new(StringComparer.Ordinal);
    readonly Queue<string> writtenOrder = new();
    ToastOverlay? overlay;
    bool overlayFailed;

    internal PlatformServices(App app)
    {
        this.app = app;
        Bridge = new DeviceBridge(app);
        Ads = new Ads.AdSdk(app);
        Analytics = new AnalyticsService();
    }

    /// <summary>The house advertising network (nothing leaves the machine).</summary>
    public Ads.AdSdk Ads { get; }

    /// <summary>The analytics stand-in: it records its switches and sends nothing.</summary>
    public AnalyticsService Analytics { get; }

    /// <summary>The stand-in for the phone's native bridge.</summary>
    public DeviceBridge Bridge { get; }

    public IHostPlatform Host { get; set; } = new RecordingHostPlatform();

    public IReadOnlyList<Toast> Toasts => toasts;

    /// <summary>
    /// Opens a web page (http or https only) or a file the game itself wrote. Anything else is refused
    /// with a log line. Returns true when the host took it.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!IsAllowed(address))
        {
            app.Log.Warn($"refused to open '{address}': only http and https pages and the game's own files are opened");
            return false;
        }
        app.Events.Url(address);
        bool ok;
        try { ok = Host.Open(address); }
        catch (Exception ex) { app.Log.Warn($"could not open '{address}': {ex.Message}"); return false; }
        if (!ok) app.Log.Warn($"could not open '{address}'");
        return ok;
    }

    bool IsAllowed(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme is "http" or "https") return !string.IsNullOrEmpty(uri.Host);
            if (uri.IsFile) return writtenFiles.Contains(System.IO.Path.GetFullPath(uri.LocalPath));
            return false;
        }
        return false;
    }

    /// <summary>Remembers a file the game wrote, so it may be opened (one of the last 8 written).</summary>
    public void RegisterWrittenFile(string path, long bytes)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (writtenFiles.Add(full))
        {
            writtenOrder.Enqueue(full);
            if (writtenOrder.Count > WrittenFilesKept) writtenFiles.Remove(writtenOrder.Dequeue());
        }
        app.Events.File(full, bytes);
    }

    public void SetClipboard(string text)
    {
        try { Host.SetClipboard(text); }
        catch (Exception ex) { app.Log.Warn($"could not write the clipboard: {ex.Message}"); }
    }

    /// <summary>
    /// Set by a host whose game thread draws frames (the window): slow work such as encoding and writing a
    /// picture then runs on a worker, so no frame waits for it. Headless it runs at once, so a stepped run stays exact.
    /// </summary>
    public bool WorkOffThread { get; set; }

    /// <summary>Runs <paramref name="work"/> on a worker when <see cref="WorkOffThread"/>, else now; a failure ends up in the task.</summary>
    public Task<T> RunOffThread<T>(Func<T> work)
    {
        if (WorkOffThread) return Task.Run(work);
        try { return Task.FromResult(work()); }
        catch (Exception ex) { return Task.FromException<T>(ex); }
    }

    /// <summary>
    /// Set by a host that draws: renders the current frame and returns its pixels. Without it (headless)
    /// a capture is a black frame of the view's size.
    /// </summary>
    public Func<ScreenImage>? FrameGrabber { get; set; }

    /// <summary>The screen as it is drawn now, at its native size.</summary>
    public ScreenImage CaptureScreen()
    {
        if (FrameGrabber != null) return FrameGrabber();
        int w = Math.Max(1, (int)MathF.Round(app.Camera.PixelWidth)), h = Math.Max(1, (int)MathF.Round(app.Camera.PixelHeight));
        return new ScreenImage(w, h, new byte[w * h * 3]);
    }

    /// <summary>Dots per inch of the screen, as the host reports it.</summary>
    public float ScreenDpi { get; set; } = 96f;

    /// <summary>Shows a short toast over the game, in the toast overlay (made on the first toast).</summary>
    public void ShowToast(string text)
    {
        toasts.Add(new Toast(text, app.Clock.UnscaledTime + ShortToastSeconds));
        app.Events.Toast(text);
        if (Overlay() is not { } overlay) return;
        overlay.Node.SetActive(true);
        overlay.Layout();
    }

    /// <summary>
    /// Set by a host that draws text: the width, in design units, of the widest line of a text at a font size
    /// in design units. Without it (headless) the width is estimated.
    /// </summary>
    public Func<string, float, bool, float>? TextWidth { get; set; }

    /// <summary>The width of the widest line of <paramref name="text"/>, as the host draws it.</summary>
    public float MeasureTextWidth(string text, float fontSize, bool bold)
    {
        if (TextWidth != null) return TextWidth(text, fontSize, bold);
        int widest = 0, line = 0;
        foreach (var c in text)
        {
            line = c == '\n' ? 0 : line + 1;
            widest = Math.Max(widest, line);
        }
        return widest * fontSize * (bold ? 0.55f : 0.5f);
    }

    /// <summary>The live toast overlay, made from the configured template as a persistent root on the toast layer.</summary>
    ToastOverlay? Overlay()
    {
        if (overlay is { Node.IsDestroyed: false }) return overlay;
        overlay = null;
        var path = app.Config.Get(ToastOverlayKey, "");
        // A game without the overlay (engine tests) keeps its toasts in the list and the events only.
        if (path.Length == 0 || overlayFailed) return null;
        Node? node = null;
        try
        {
            node = app.Instantiate(path);
            node.Layer = ScreenLayer.Toast;
            app.Scenes.MakePersistent(node);
            overlay = node.GetComponent<ToastOverlay>()
                ?? throw new InvalidOperationException($"template '{path}' has no {nameof(ToastOverlay)}");
        }
        catch (Exception ex) when (ex is AssetException or InvalidOperationException)
        {
            // A toast is a courtesy: without its art the game goes on, and says why once.
            overlayFailed = true;
            if (node != null) app.Scenes.Destroy(node);
            app.Log.Warn($"toasts are not shown on screen: {ex.Message}");
        }
        return overlay;
    }

    /// <summary>
    /// Runs a step later on the stand-in UI thread: in the next frame, on the game's thread. May be called
    /// from any thread.
    /// </summary>
    public void RunOnUiThread(Action step)
    {
        lock (uiQueue) uiQueue.Enqueue(new PostedStep(step, app.Clock.FrameCount));
    }

    internal void Tick()
    {
        Ads.Tick();
        long frame = app.Clock.FrameCount;
        while (true)
        {
            Action step;
            lock (uiQueue)
            {
                // Steps posted in this frame (by a hook or by a step) wait for the next one.
                if (uiQueue.Count == 0 || uiQueue.Peek().Frame >= frame) break;
                step = uiQueue.Dequeue().Step;
            }
            try { step(); }
            catch (Exception ex) { app.ReportException(ex, "UI thread step"); }
        }
        for (int i = toasts.Count - 1; i >= 0; i--)
            if (toasts[i].Until <= app.Clock.UnscaledTime) toasts.RemoveAt(i);
    }
}
