using System.Collections;

namespace Fryday.Engine;

/// <summary>
/// A component of the game's own code. The engine calls its hooks in this order:
/// <list type="number">
/// <item><c>Awake</c>: once, when the node is woken while active in the hierarchy (scene load, template
/// instantiation, AddComponent on a live node), or on its first activation if it was created inactive.</item>
/// <item><c>OnEnable</c>: right after <c>Awake</c>, and whenever the behaviour or its node becomes active again.</item>
/// <item><c>Start</c>: once, at the beginning of the first frame in which the behaviour is active, so after
/// every <c>Awake</c> of the same scene load.</item>
/// <item><c>Update</c>: every frame while active; only types that override it are ticked.</item>
/// <item><c>OnApplicationPause(bool)</c>: when the window loses focus or is hidden or an ad card covers the game
/// (true), and when it is focused, shown and uncovered again (false).</item>
/// <item><c>OnDisable</c>: when the behaviour or its node stops being active, and before destruction.</item>
/// <item><c>OnDestroy</c>: once, when the node is destroyed (at the end of the frame, or on a scene load).</item>
/// </list>
/// Pointer hooks arrive between <c>Start</c> and <c>Update</c> of a frame, trigger hooks right after <c>Update</c>.
/// A hook may add, move, (de)activate or destroy nodes: the hooks still reach every other node that is in the tree
/// and active once the change is made, each hook once. After <c>OnDestroy</c> the engine calls nothing of it again:
/// no hook, message or delayed call, no listener it is known to own (see <see cref="ListenerList"/>), and its
/// subscriptions are gone.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool Awoken, EnableDelivered, Started, DestroyDelivered;
    /// <summary>Set while its Awake runs, so a change that Awake makes does not deliver its OnEnable inside it.</summary>
    internal bool Waking;
    internal bool StartQueued;
    /// <summary>Taken off its node on its own (the node lives on).</summary>
    internal bool Removed;
    List<IOwnedListeners>? subscriptions;
    /// <summary>The delegates of this behaviour's delayed calls by method name, made once each.</summary>
    internal Dictionary<string, Action>? DelayedCalls;

    /// <summary>Switching a behaviour off stops its every-frame hook; its delayed calls still run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Node != null && Node.Live) App.Scenes.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active node.</summary>
    public bool IsActiveAndEnabled => enabled && Node.ActiveInHierarchy && !Node.IsDestroyed;

    /// <summary>True once the behaviour or its node has been destroyed (from the end of the frame it was asked for).</summary>
    public bool IsDestroyed => Removed || Node is { IsDestroyed: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called when a trigger shape of this node starts touching another's, while one of the two carries a body.</summary>
    protected internal virtual void OnTriggerEnter2D(Node other) { }
    protected internal virtual void OnTriggerExit2D(Node other) { }

    // ---- delayed calls by method name ----

    /// <summary>Calls the named parameterless method of this behaviour after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string method, float delay) => App.Invoker.Schedule(this, method, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/>, then every <paramref name="period"/> game seconds.</summary>
    public void InvokeRepeating(string method, float delay, float period)
    {
        if (period <= 0) throw new ArgumentOutOfRangeException(nameof(period), "a repeating call needs a period above 0");
        App.Invoker.Schedule(this, method, delay, period);
    }

    public void CancelInvoke(string method) => App.Invoker.Cancel(this, method);
    public void CancelInvoke() => App.Invoker.Cancel(this, null);
    public bool IsInvoking(string method) => App.Invoker.IsPending(this, method);

    // ---- subscriptions ----

    /// <summary>
    /// Adds <paramref name="callback"/> to an event owned by something longer-lived (the app, the scene manager, a
    /// persistent node) on behalf of this behaviour: it is removed when this behaviour or its node is destroyed, so
    /// no OnDestroy has to take it off by hand. A destroyed behaviour subscribes nothing.
    /// </summary>
    public void Subscribe(ListenerList list, Action callback)
    {
        if (IsDestroyed) return;
        list.AddOwned(callback, this);
        Track(list);
    }

    /// <inheritdoc cref="Subscribe(ListenerList, Action)"/>
    public void Subscribe<T>(ListenerList<T> list, Action<T> callback)
    {
        if (IsDestroyed) return;
        list.AddOwned(callback, this);
        Track(list);
    }

    /// <summary>Lets <paramref name="list"/> drop this behaviour's callbacks when it is destroyed.</summary>
    internal void Track(IOwnedListeners list)
    {
        if (IsDestroyed) return;
        subscriptions ??= new List<IOwnedListeners>();
        if (!subscriptions.Contains(list)) subscriptions.Add(list);
    }

    /// <summary>Called once the behaviour is destroyed.</summary>
    internal void DropSubscriptions()
    {
        if (subscriptions == null) return;
        for (int i = 0; i < subscriptions.Count; i++) subscriptions[i].RemoveOwner(this);
        subscriptions = null;
    }

    // ---- timed routines ----

    /// <summary>Runs the routine at once up to its first wait; it stops when the node is deactivated or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => App.Routines.Start(this, routine);
    public void StopCoroutine(Routine routine) => App.Routines.Stop(routine);
    public void StopAllCoroutines() => App.Routines.StopAll(this);

    // ---- finding ----

    /// <summary>The first active node with that name in the loaded scenes (persistent nodes included).</summary>
    public Node? Find(string name) => App.Scenes.Find(name);

    public static void Destroy(Node node) => node.App.Scenes.Destroy(node);
    public static void Destroy(Component component) => component.Node.App.Scenes.Destroy(component);
}
