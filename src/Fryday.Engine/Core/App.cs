using Fryday.Engine.Audio;
using Fryday.Engine.Input;
using Fryday.Engine.Physics;
using Fryday.Engine.Platform;
using Fryday.Engine.Rendering;
using Fryday.Engine.Tweens;

namespace Fryday.Engine;

/// <summary>
/// One running game: the clock, the scene tree and every engine service. Hosts (the window, the
/// headless runner, tests) own one and call <see cref="Step"/> once per frame.
/// </summary>
public sealed class App
{
    public App(AppOptions? options = null)
    {
        Options = options ?? new AppOptions();
        Clock = new Clock { Speed = Options.Speed };
        Events = new EventLog(this, Options.EventsFile);
        Random = new GameRandom(Options.Seed);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Invoker = new Invoker(Clock);
        Routines = new Routines(this, Clock);
        Tweens = new TweenManager(this);
        Camera = new Camera();
        Input = new PointerRouter(this);
        Audio = new AudioSystem(this);
        Paths = new DataPaths(Options.DataDir);
        Log = new GameLog(this, Paths.LogsDir);
        Settings = new Settings(this, Paths.SettingsFile);
        Resources = new Resources(this, Options.AssetsDir);
        Config = new GameConfig(System.IO.Path.Combine(Options.AssetsDir, "config.json"));
        Platform = new PlatformServices(this);
        Draw = new DrawList(this);
        Pause = new PauseOwner(this);
        Log.PostWaitingToasts();
    }

    readonly RunState runState = new();

    /// <summary>This run's instance of <typeparamref name="T"/> (see <see cref="Engine.RunState"/>); any thread.</summary>
    public T RunState<T>() where T : class, new() => runState.Get<T>();

    public AppOptions Options { get; }
    public Clock Clock { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public Invoker Invoker { get; }
    public Routines Routines { get; }
    public TweenManager Tweens { get; }
    public Camera Camera { get; }
    public PointerRouter Input { get; }
    public AudioSystem Audio { get; }
    public DataPaths Paths { get; }
    public GameLog Log { get; }
    public Settings Settings { get; }
    public Resources Resources { get; }
    public GameConfig Config { get; }
    public PlatformServices Platform { get; }
    public EventLog Events { get; }
    public GameRandom Random { get; }
    public DrawList Draw { get; }
    /// <summary>The one owner of the time scale and the global audio pause, with the reasons for each pause.</summary>
    public PauseOwner Pause { get; }
    /// <summary>The host's textures, for the figures of a long run; null where the host has none.</summary>
    public IHostTextures? HostTextures { get; set; }

    /// <summary>True once the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the window is unfocused or hidden, or an ad card covers the game (the pause hooks were told so).</summary>
    public bool Paused => Pause.AppPaused;

    /// <summary>Exceptions thrown by game hooks; tests may make them fatal.</summary>
    public event Action<Exception, string>? HookFailed;

    /// <summary>
    /// One frame, in a fixed order: clock, starts, pointer events, every-frame hooks, physics bodies and trigger
    /// contacts, delayed calls and routines, tweens, audio, end-of-frame routines, posted platform steps, destroys,
    /// a pending scene load.
    /// </summary>
    public void Step(float frameTime)
    {
        if (Volatile.Read(ref backgroundFailure) is { } failed) throw failed;
        Clock.Advance(frameTime);
        Scenes.RunPendingStarts();
        Input.Dispatch();
        Scenes.RunUpdates();
        Physics.Step(Clock.DeltaTime);
        Invoker.Tick();
        Routines.Tick();
        Tweens.Tick(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Audio.Tick(Clock.UnscaledDeltaTime);
        Routines.EndOfFrame();
        Platform.Tick();
        Scenes.CommitDestroys();
        Scenes.CommitPendingLoad();
    }

    BackgroundTaskException? backgroundFailure;

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread. An exception it throws is no quiet loss: the next
    /// <see cref="Step"/> throws it on the main thread (a <see cref="BackgroundTaskException"/>), as a crash.
    /// </summary>
    public Task RunInBackground(string what, Action work) => Task.Run(() =>
    {
        try { work(); }
        catch (Exception ex) { Interlocked.CompareExchange(ref backgroundFailure, new BackgroundTaskException(what, ex), null); }
    });

    /// <summary>Creates a live node (woken at once) under <paramref name="parent"/>, or at the root.</summary>
    public Node CreateNode(string name, Node? parent = null, bool ui = false)
    {
        var n = NewNode(name, parent, ui);
        if (parent == null) Scenes.AddRoot(n);
        Scenes.Wake(n);
        return n;
    }

    /// <summary>A node not yet woken, for scene and template builders.</summary>
    internal Node NewNode(string name, Node? parent, bool ui)
    {
        var n = new Node(this, name);
        if (ui) n.AddComponent(new UiRect());
        parent?.AttachChild(n);
        return n;
    }

    /// <summary>Clones a template into the scene, woken at once (under a parent, or at the root).</summary>
    public Node Instantiate(NodeTemplate template, Node? parent = null)
    {
        var n = template.Build(this, parent);
        if (parent == null) Scenes.AddRoot(n);
        Scenes.HierarchyChanged(n);
        Scenes.Wake(n);
        return n;
    }

    /// <summary>
    /// Clones a node of the scene with its subtree (an inactive one laid out as a template, say), woken at once
    /// under a parent or at the root. The clone gets what a scene file sets, not run-time state; references into
    /// the subtree point into the clone. Call it from hooks and callbacks on the main thread.
    /// </summary>
    public Node Instantiate(Node original, Node? parent = null)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' is destroyed and cannot be cloned");
        var n = NodeCopy.Make(this, original, parent);
        if (parent == null) Scenes.AddRoot(n);
        Scenes.HierarchyChanged(n);
        Scenes.Wake(n);
        return n;
    }

    /// <summary>Loads the template at a resource path and clones it.</summary>
    public Node Instantiate(string templatePath, Node? parent = null) =>
        Instantiate(Resources.LoadTemplate(templatePath), parent);

    /// <summary>
    /// The platform's back key (Escape on the desktop). A behaviour listens with
    /// <see cref="Behaviour.Subscribe(ListenerList, Action)"/> and is dropped when it is destroyed.
    /// </summary>
    public ListenerList BackPressed { get; } = new();

    readonly OwnedHandler<Func<bool>> closeHandler = new();

    /// <summary>
    /// Asked when the window's close button is pressed; returns true if it took care of it (a dialog). A handler
    /// that is a behaviour's method is let go when that behaviour is destroyed.
    /// </summary>
    public Func<bool>? CloseHandler
    {
        get => closeHandler.Value;
        set => closeHandler.Set(value);
    }

    /// <summary>
    /// Asked instead when no scene has a <see cref="CloseHandler"/>: the game's own exit question for scenes
    /// without one. Set once, before the first scene.
    /// </summary>
    public Func<bool>? FallbackCloseHandler { get; set; }

    /// <summary>The host saw the back key.</summary>
    public void PressBack() => BackPressed.Invoke();

    /// <summary>The host's window close button: the scene's handler, or else the fallback, may ask first; else the game quits.</summary>
    public void RequestClose()
    {
        bool handled;
        try { handled = (CloseHandler ?? FallbackCloseHandler)?.Invoke() == true; }
        catch (Exception ex) { ReportException(ex, "close handler"); handled = false; }
        if (!handled) Quit();
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Events.Quit();
    }

    /// <summary>The window lost (true) or regained (false) focus: the pause hooks run unless it was hidden already.</summary>
    public void SetPaused(bool paused)
    {
        if (paused) Pause.Hold(PauseReason.Focus, freezeTime: false, pauseAudio: false);
        else Pause.Release(PauseReason.Focus);
    }

    /// <summary>The window was minimised or hidden (true) or shown again (false): game time and sound stop meanwhile.</summary>
    public void SetHidden(bool hidden)
    {
        if (hidden) Pause.Hold(PauseReason.Hidden, freezeTime: true, pauseAudio: true);
        else Pause.Release(PauseReason.Hidden);
    }

    internal void ReportException(Exception ex, string where)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        Log.Error($"{where}: {inner.GetType().Name}: {inner.Message}");
        HookFailed?.Invoke(inner, where);
    }
}
