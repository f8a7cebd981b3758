namespace Fryday.Engine.Platform.Ads;

/// <summary>
/// The desktop's advertising network: it serves the game's own house ads and never leaves the machine.
/// It keeps the run's request configuration, starts with a completion callback (finished on a worker before
/// the next frame), loads ads after <see cref="AdSdkSettings.LoadSeconds"/> of real time, and raises every ad
/// event on the main thread during the frame. Each step writes an <c>ad</c> event. Ad objects are made with
/// it and used from the main thread; <see cref="ExecuteInUpdate"/> may be called from any thread.
/// </summary>
public sealed class AdSdk
{
    readonly App app;
    // Of classes, not tuples: collections of a struct of ours are compiled at start-up. A post is rare.
    readonly Queue<PostedStep> executor = new();
    readonly List<DueStep> pending = new();
    readonly List<Action> due = new();
    ManualResetEventSlim? starting;
    int nextNative;

    internal AdSdk(App app)
    {
        this.app = app;
        Settings = AdSdkSettings.From(app.Config);
    }

    public AdSdkSettings Settings { get; set; }

    /// <summary>The configuration applied last; every request of the run carries it.</summary>
    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>Draws the banner and the cards; without one they are kept here only (tests drive <see cref="Card"/>).</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>What the native ads show, served in turn; empty means no native fill.</summary>
    public IReadOnlyList<NativeAdContent> NativeAds { get; set; } = Array.Empty<NativeAdContent>();

    /// <summary>The full-screen ad on show, if any.</summary>
    public AdCard? Card { get; private set; }

    public bool Initialized { get; private set; }

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread, before the next frame.</summary>
    public void Initialize(Action<string> onComplete)
    {
        if (starting != null) return;
        starting = new ManualResetEventSlim(false);
        var done = starting;
        // A thread of its own, as the network's would be (a waited task could run inline on the main thread).
        new Thread(() =>
        {
            try
            {
                Initialized = true;
                onComplete("ready");
            }
            catch (Exception ex) { app.Log.Error($"ad network start: {ex.Message}"); }
            finally { done.Set(); }
        }) { IsBackground = true, Name = "ad network start" }.Start();
    }

    /// <summary>Runs <paramref name="step"/> on the main thread during the next frame; any thread.</summary>
    public void ExecuteInUpdate(Action step)
    {
        lock (executor) executor.Enqueue(new PostedStep(step, app.Clock.FrameCount));
    }

    internal static string Name(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        AdKind.RewardedInterstitial => "rewarded_interstitial",
        AdKind.Native => "native",
        _ => kind.ToString(),
    };

    internal void Write(AdKind kind, string action) =>
        app.Events.Write("ad", ("kind", Name(kind)), ("action", action));

    /// <summary>Logs the request and answers it on the main thread once its load time has passed.</summary>
    internal void Load(AdKind kind, AdRequest request, Action loaded, Action<string> failed, bool noFill = false)
    {
        app.Events.Write("ad", ("kind", Name(kind)), ("action", "request"),
            ("extras", request.Extras), ("childDirected", request.TagForChildDirectedTreatment));
        bool fail = noFill || (Settings.FailKinds & kind) != 0;
        string message = Settings.FailureMessage;
        At(app.Clock.UnscaledTime + Settings.LoadSeconds, () =>
        {
            if (fail)
            {
                Write(kind, "failed");
                failed(message);
            }
            else
            {
                Write(kind, "loaded");
                loaded();
            }
        });
    }

    /// <summary>Raises an ad event in this frame's drain, on the main thread.</summary>
    internal void Raise(Action step) => At(app.Clock.UnscaledTime, step);

    void At(double when, Action step) => pending.Add(new DueStep(when, step));

    sealed record DueStep(double Due, Action Step);

    internal NativeAdContent? NextNative()
    {
        var list = NativeAds;
        if (list.Count == 0) return null;
        var c = list[nextNative % list.Count];
        nextNative++;
        return c;
    }

    /// <summary>Puts a card on show and pauses the game's time and sound until it closes.</summary>
    internal AdCard Present(AdKind kind, float seconds, Action? onEnd, Action onClosed)
    {
        AdCard? card = null;
        card = new AdCard(kind, seconds, onEnd, () =>
        {
            if (Card == card) Card = null;
            if (Card == null) app.Pause.Release(PauseReason.AdCard);
            onClosed();
        });
        // A card over a card closes the first, as one full-screen ad replaces another.
        Card?.Close();
        Card = card;
        app.Pause.Hold(PauseReason.AdCard, freezeTime: true, pauseAudio: true);
        Presenter?.ShowCard(card);
        return card;
    }

    internal void ShowBanner(BannerView view, bool visible) => Presenter?.SetBanner(view, visible);

    internal void Tick()
    {
        // The start's worker is done before the frame after Initialize, so the first requests come on a known frame.
        if (starting is { IsSet: false }) starting.Wait();
        long frame = app.Clock.FrameCount;
        while (true)
        {
            Action step;
            lock (executor)
            {
                if (executor.Count == 0 || executor.Peek().Frame >= frame) break;
                step = executor.Dequeue().Step;
            }
            Run(step, "ad main-thread step");
        }
        // Events raised by these handlers (a close that asks for the next ad) wait for their own time.
        double now = app.Clock.UnscaledTime;
        for (int round = 0; round < 8 && pending.Count > 0; round++)
        {
            for (int i = 0; i < pending.Count; i++)
                if (pending[i].Due <= now) { due.Add(pending[i].Step); pending.RemoveAt(i--); }
            if (due.Count == 0) break;
            for (int i = 0; i < due.Count; i++) Run(due[i], "ad event");
            due.Clear();
        }
    }

    void Run(Action step, string where)
    {
        try { step(); }
        catch (Exception ex) { app.ReportException(ex, where); }
    }
}
