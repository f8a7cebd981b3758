using System.Diagnostics;

namespace Fryday.Engine;

/// <summary>Where scenes come from: the build list and a builder that makes a scene's nodes.</summary>
public interface ISceneSource
{
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Makes the scene's root nodes (not yet woken) and adds them to <paramref name="roots"/>.</summary>
    void Build(App app, string sceneName, List<Node> roots);
}

/// <summary>
/// The loaded scene tree: root nodes (the current scene's and the persistent ones), wake and
/// start bookkeeping, the cached list of behaviours to tick, the destroy queue and scene loads.
/// Structural changes requested while the tree is walked are committed at fixed points of the frame.
/// </summary>
public sealed class SceneManager
{
    readonly App app;
    readonly List<Node> roots = new();
    readonly List<Behaviour> pendingStarts = new();
    readonly List<Behaviour> updateList = new();
    readonly List<Node> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<Behaviour> scratch = new();
    readonly List<Node> unloading = new();
    bool updateListDirty = true;
    string? pendingLoad;
    int generation;

    internal SceneManager(App app) => this.app = app;

    public ISceneSource? Source { get; set; }

    /// <summary>Name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex => Source == null ? -1 : IndexOf(ActiveSceneName);
    public IReadOnlyList<Node> Roots => roots;
    public bool LoadPending => pendingLoad != null;

    /// <summary>Raised after a scene has loaded and woken, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public int IndexOf(string scene)
    {
        var list = Source?.BuildList;
        if (list == null) return -1;
        for (int i = 0; i < list.Count; i++) if (list[i] == scene) return i;
        return -1;
    }

    // ---- loading ----

    /// <summary>Asks for a scene by name; it replaces the current one at the end of this frame.</summary>
    public void Load(string scene)
    {
        if (Source == null) throw new InvalidOperationException("no scene source");
        if (IndexOf(scene) < 0) throw new ArgumentException($"unknown scene '{scene}'");
        pendingLoad = scene;
    }

    /// <summary>Asks for a scene by its index in the build list.</summary>
    public void Load(int buildIndex)
    {
        var list = Source?.BuildList ?? throw new InvalidOperationException("no scene source");
        if (buildIndex < 0 || buildIndex >= list.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        pendingLoad = list[buildIndex];
    }

    /// <summary>Loads at once (start-up, tests); inside a frame use <see cref="Load(string)"/>.</summary>
    public void LoadNow(string scene)
    {
        Load(scene);
        CommitPendingLoad();
    }

    internal void CommitPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        var sw = Stopwatch.StartNew();

        // Everything that is not persistent goes, with all its hooks, calls and tweens. From a copy: a root
        // that a hook adds meanwhile lands inside its layer's band, and would shift the walk past another.
        unloading.Clear();
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].Persistent) unloading.Add(roots[i]);
        for (int i = unloading.Count - 1; i >= 0; i--) DestroyNow(unloading[i]);
        unloading.Clear();
        // Destroys asked for meanwhile (by OnDestroy hooks, or before a LoadNow) still happen.
        CommitDestroys();

        generation++;
        var built = new List<Node>();
        Source!.Build(app, name, built);
        ActiveSceneName = name;
        foreach (var r in built)
        {
            r.SceneGeneration = generation;
            InsertRoot(r);
        }
        updateListDirty = true;
        // The whole scene is there and active before the first Awake, so Awake may find any node of it.
        foreach (var r in built) MarkLive(r);
        foreach (var r in built) Refresh(r);
        sw.Stop();
        app.Events.Scene(name, IndexOf(name), sw.Elapsed.TotalMilliseconds);
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Marks a root node to survive scene loads.</summary>
    public void MakePersistent(Node node)
    {
        if (node.Parent != null) node.SetParent(null, true);
        node.Persistent = true;
    }

    // ---- roots ----
    // The root list stays sorted by layer, each root in order within its band, so that every walk
    // (finding, the update list, drawing front to back, hit-testing back to front) follows (layer, order).

    internal int RootIndex(Node n) => roots.IndexOf(n);

    /// <summary>Moves a root to <paramref name="index"/> of the whole list, kept inside its own layer's band.</summary>
    internal void SetRootIndex(Node n, int index)
    {
        if (!roots.Remove(n)) return;
        int first = BandStart(n.Layer), end = BandEnd(n.Layer);
        roots.Insert(Math.Clamp(index, first, end), n);
        updateListDirty = true;
    }

    internal void AddRoot(Node n)
    {
        InsertRoot(n);
        updateListDirty = true;
    }

    /// <summary>A root changed layer: it goes on top of its new band.</summary>
    internal void LayerChanged(Node n)
    {
        if (!roots.Remove(n)) return; // not a root yet (being built), or already gone
        InsertRoot(n);
        updateListDirty = true;
    }

    internal void OrderChanged() => updateListDirty = true;
    internal void RemoveRoot(Node n) { roots.Remove(n); updateListDirty = true; }

    /// <summary>At the end of its layer's band: a new root is on top of its layer and below every higher one.</summary>
    void InsertRoot(Node n) => roots.Insert(BandEnd(n.Layer), n);

    int BandStart(ScreenLayer layer)
    {
        int i = 0;
        while (i < roots.Count && roots[i].Layer < layer) i++;
        return i;
    }

    int BandEnd(ScreenLayer layer)
    {
        int i = roots.Count;
        while (i > 0 && roots[i - 1].Layer > layer) i--;
        return i;
    }

    // ---- finding ----

    /// <summary>The first active node with that name, in tree order.</summary>
    public Node? Find(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindIn(roots[i], name);
            if (f != null) return f;
        }
        return null;
    }

    static Node? FindIn(Node n, string name)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return null;
        if (n.Name == name) return n;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var f = FindIn(n.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first active node with that tag, in tree order.</summary>
    public Node? FindWithTag(string tag)
    {
        Node? found = null;
        Walk(n => { if (found == null && n.Tag == tag) found = n; });
        return found;
    }

    /// <summary>Every behaviour of that type on an active node, in tree order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Walk(n => n.GetComponents(list));
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        T? found = null;
        Walk(n => { found ??= n.GetComponent<T>(); });
        return found;
    }

    void Walk(Action<Node> visit)
    {
        for (int i = 0; i < roots.Count; i++) WalkIn(roots[i], visit);
    }

    static void WalkIn(Node n, Action<Node> visit)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        visit(n);
        for (int i = 0; i < n.ChildCount; i++) WalkIn(n.GetChild(i), visit);
    }

    // ---- wake, activity and the hooks that follow ----

    /// <summary>Brings a freshly built subtree to life: Awake and OnEnable for what is active.</summary>
    internal void Wake(Node root)
    {
        MarkLive(root);
        Refresh(root);
    }

    static void MarkLive(Node n)
    {
        if (!n.Live)
        {
            n.Live = true;
            n.RefreshActive();
        }
        for (int i = 0; i < n.ChildCount; i++) MarkLive(n.GetChild(i));
    }

    internal void ActivityChanged(Node n)
    {
        if (!n.Live) return;
        Refresh(n);
    }

    internal void HierarchyChanged(Node n)
    {
        updateListDirty = true;
        if (n.Live) Refresh(n);
    }

    internal void ComponentAdded(Node n, Component c)
    {
        if (c is not Behaviour b) return;
        updateListDirty = true;
        if (n.Live && n.ActiveInHierarchy) Deliver(b, b.Enabled);
    }

    internal void BehaviourEnabledChanged(Behaviour b)
    {
        updateListDirty = true;
        if (b.Node.ActiveInHierarchy) Deliver(b, b.Enabled);
    }

    void Refresh(Node n)
    {
        bool changed = n.RefreshActive();
        if (changed || n.ActiveInHierarchy) updateListDirty = true;
        if (n.ActiveInHierarchy)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) Deliver(b, b.Enabled);
        }
        else if (changed)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.EnableDelivered) Disable(b);
            app.Routines.StopAllOf(n);
        }
        for (int i = 0; i < n.ChildCount; i++) Refresh(n.GetChild(i));
    }

    void Deliver(Behaviour b, bool enabled)
    {
        if (b.Node.IsDestroyed) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.Awake(), "Awake");
            if (!b.Node.ActiveInHierarchy || b.Node.IsDestroyed) return;
            enabled = b.Enabled; // Awake may have switched it off
        }
        if (enabled && !b.EnableDelivered)
        {
            b.EnableDelivered = true;
            Call(b, static x => x.OnEnable(), "OnEnable");
            if (!b.Started && !pendingStarts.Contains(b)) pendingStarts.Add(b);
        }
        else if (!enabled && b.EnableDelivered) Disable(b);
    }

    void Disable(Behaviour b)
    {
        b.EnableDelivered = false;
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    void Call(Behaviour b, Action<Behaviour> hook, string what)
    {
        try { hook(b); }
        catch (Exception ex) { app.ReportException(ex, $"{b}.{what}"); }
    }

    // ---- the frame ----

    internal void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(pendingStarts);
        for (int i = 0; i < scratch.Count; i++)
        {
            var b = scratch[i];
            if (b.Node.IsDestroyed) { pendingStarts.Remove(b); continue; }
            if (!b.IsActiveAndEnabled || b.Started) continue;
            b.Started = true;
            pendingStarts.Remove(b);
            updateListDirty = true;
            Call(b, static x => x.Start(), "Start");
        }
        scratch.Clear();
    }

    internal void RunUpdates()
    {
        if (updateListDirty) RebuildUpdateList();
        // The list may be rebuilt by a hook; walk a stable copy of this frame's list.
        scratch.Clear();
        scratch.AddRange(updateList);
        for (int i = 0; i < scratch.Count; i++)
        {
            var b = scratch[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.Update(); }
            catch (Exception ex) { app.ReportException(ex, $"{b}.Update"); }
        }
        scratch.Clear();
    }

    void RebuildUpdateList()
    {
        updateListDirty = false;
        updateList.Clear();
        for (int i = 0; i < roots.Count; i++) CollectUpdates(roots[i]);
    }

    void CollectUpdates(Node n)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && MethodCache.HasUpdate(b.GetType())) updateList.Add(b);
        for (int i = 0; i < n.ChildCount; i++) CollectUpdates(n.GetChild(i));
    }

    /// <summary>Calls the pause hook of every active behaviour, in tree order.</summary>
    internal void BroadcastPause(bool paused)
    {
        var all = FindAll<Behaviour>();
        foreach (var b in all)
            if (b.IsActiveAndEnabled) Call(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    // ---- destruction ----

    /// <summary>Queues the node for destruction at the end of the frame.</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed || destroyQueue.Contains(node)) return;
        destroyQueue.Add(node);
    }

    public void Destroy(Component c)
    {
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    internal void CommitDestroys()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++) RemoveComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        // Destroying may queue more; take them in the same frame.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    void RemoveComponentNow(Component c)
    {
        if (c.Node == null || c.Node.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnableDelivered) Disable(b);
            if (b.Awoken && !b.DestroyDelivered) { b.DestroyDelivered = true; Call(b, static x => x.OnDestroy(), "OnDestroy"); }
            app.Invoker.Cancel(b, null);
            app.Routines.StopAll(b);
            pendingStarts.Remove(b);
        }
        c.Detached();
        c.Node.RemoveComponentEntry(c);
        updateListDirty = true;
    }

    internal void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        DestroyTree(node);
        if (node.Parent != null) node.DetachFromParent();
        else roots.Remove(node);
        updateListDirty = true;
    }

    void DestroyTree(Node n)
    {
        for (int i = n.ChildCount - 1; i >= 0; i--) DestroyTree(n.GetChild(i));
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                if (b.EnableDelivered) Disable(b);
                if (b.Awoken && !b.DestroyDelivered) { b.DestroyDelivered = true; Call(b, static x => x.OnDestroy(), "OnDestroy"); }
                pendingStarts.Remove(b);
            }
        }
        n.IsDestroyed = true;
        n.RefreshActive();
        for (int i = 0; i < comps.Count; i++) comps[i].Detached();
        app.Invoker.CancelAllOf(n);
        app.Routines.StopAllOf(n);
        app.Tweens.Cancel(n, false);
    }
}
