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
/// <item><c>OnApplicationPause(bool)</c>: when the window loses focus (true) and regains it (false).</item>
/// <item><c>OnDisable</c>: when the behaviour or its node stops being active, and before destruction.</item>
/// <item><c>OnDestroy</c>: once, when the node is destroyed (at the end of the frame, or on a scene load).</item>
/// </list>
/// Pointer hooks arrive between <c>Start</c> and <c>Update</c> of a frame, trigger hooks right after <c>Update</c>.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool Awoken, EnableDelivered, Started, DestroyDelivered;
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
