namespace Fryday.Engine.Platform;

/// <summary>
/// The desktop's stand-ins for what a phone offers: web pages and files opened safely, the clipboard,
/// toasts drawn in the window, and a queue that plays the part of the platform's UI thread.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>A short toast lasts this long, as on phones.</summary>
    public const float ShortToastSeconds = 2f;

    readonly App app;
    readonly List<Toast> toasts = new();
    readonly Queue<(Action Step, long Frame)> uiQueue = new();
    readonly HashSet<string> writtenFiles = new(StringComparer.Ordinal);

    internal PlatformServices(App app)
    {
        this.app = app;
        Bridge = new DeviceBridge(app);
    }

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

    /// <summary>Remembers a file the game wrote, so it may later be opened.</summary>
    public void RegisterWrittenFile(string path, long bytes)
    {
        var full = System.IO.Path.GetFullPath(path);
        writtenFiles.Add(full);
        app.Events.File(full, bytes);
    }

    public void SetClipboard(string text)
    {
        try { Host.SetClipboard(text); }
        catch (Exception ex) { app.Log.Warn($"could not write the clipboard: {ex.Message}"); }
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

    /// <summary>Shows a short toast over the game.</summary>
    public void ShowToast(string text)
    {
        toasts.Add(new Toast(text, app.Clock.UnscaledTime + ShortToastSeconds));
        app.Events.Toast(text);
    }

    /// <summary>
    /// Runs a step later on the stand-in UI thread: in the next frame, on the game's thread. May be called
    /// from any thread.
    /// </summary>
    public void RunOnUiThread(Action step)
    {
        lock (uiQueue) uiQueue.Enqueue((step, app.Clock.FrameCount));
    }

    internal void Tick()
    {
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
