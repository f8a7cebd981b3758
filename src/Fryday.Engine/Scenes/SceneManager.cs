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
    readonly List<Node> unloading = new();
    readonly List<Node> movedDuringWalk = new();
    readonly Stack<List<Node>> nodeLists = new();
    readonly Stack<List<Behaviour>> behaviourLists = new();
    bool updateListDirty = true;
    int walkDepth;
    bool flushing;
    string? pendingLoad;
    int generation;

    internal SceneManager(App app) => this.app = app;

    public ISceneSource? Source { get; set; }

    /// <summary>Name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex => Source == null ? -1 : IndexOf(ActiveSceneName);
    public IReadOnlyList<Node> Roots => roots;
    public bool LoadPending => pendingLoad != null;

    /// <summary>
    /// Raised after a scene has loaded and woken, with its name. A behaviour listens with
    /// <see cref="Behaviour.Subscribe{T}(ListenerList{T}, Action{T})"/> and is dropped when it is destroyed.
    /// </summary>
    public ListenerList<string> SceneLoaded { get; } = new();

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

        // Built before the scene on screen goes, so that a scene file that cannot be read leaves the player somewhere.
        var built = new List<Node>();
        var loaded = BuildOrFallBack(name, built);
        if (loaded == null) return;
        name = loaded;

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
        SceneLoaded.Invoke(name);
    }

    /// <summary>
    /// Where the player goes when a scene file cannot be read (missing, malformed): the first of these that
    /// loads (the hub, say, then the main menu). A player already in one of them stays there.
    /// </summary>
    public List<string> FallbackScenes { get; } = new();

    /// <summary>What the player is told when a scene could not be opened.</summary>
    public const string LoadFailedToast = "Sorry, that could not be opened";

    // The scene's nodes, or a fallback's; null when the player stays where they are. Throws only when nothing
    // is on screen yet and no fallback loads: then the game cannot start.
    string? BuildOrFallBack(string name, List<Node> built)
    {
        if (TryBuild(name, built, out var failure)) return name;
        var failed = new List<string> { name };
        foreach (var next in FallbackScenes)
        {
            if (failed.Contains(next) || IndexOf(next) < 0) continue;
            if (next == ActiveSceneName) break;
            if (TryBuild(next, built, out var again))
            {
                app.Log.Fault($"{failure!.Message}; scene '{name}' could not be loaded, so {next} is", LoadFailedToast);
                return next;
            }
            app.Log.Warn($"fallback scene failed too: {again!.Message}");
            failed.Add(next);
        }
        if (ActiveSceneName.Length == 0) throw failure!;
        app.Log.Fault($"{failure!.Message}; scene '{name}' could not be loaded, so {ActiveSceneName} stays", LoadFailedToast);
        return null;
    }

    bool TryBuild(string name, List<Node> built, out AssetException? failure)
    {
        failure = null;
        try
        {
            Source!.Build(app, name, built);
            return true;
        }
        catch (AssetException ex)
        {
            built.Clear();
            failure = ex;
            return false;
        }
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
    //
    // Hooks run while the tree is walked, and a hook may change the tree under the walk. Every walk goes over a
    // copy of each child list (pooled, so a walk allocates nothing once warm), and the flags on each behaviour
    // make each hook happen once, so a node that a hook moves, adds, switches or destroys is neither skipped nor
    // served twice. A change of activity takes effect at once, as outside a walk; a node moved without one while
    // a walk is under way is looked at again when the outermost walk ends, since it may have landed in a part
    // already walked (and delivering it at once would run hooks inside the Awake that moved it).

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
        if (!n.Live) return;
        // Moved under a node that is gone: it goes too (its hooks see it switched off first).
        if (n.Parent is { IsDestroyed: true } && !n.IsDestroyed) Destroy(n);
        if (walkDepth > 0 && !ActivityWouldChange(n))
        {
            if (!movedDuringWalk.Contains(n)) movedDuringWalk.Add(n);
            return;
        }
        Refresh(n);
    }

    static bool ActivityWouldChange(Node n) => (n.ActiveSelf && n.ParentActive && !n.IsDestroyed) != n.ActiveInHierarchy;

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
        walkDepth++;
        try { RefreshTree(n); }
        finally { walkDepth--; }
        if (walkDepth == 0) FlushMoved();
    }

    void RefreshTree(Node n)
    {
        if (n.IsDestroyed) return;
        bool changed = n.RefreshActive();
        if (changed || n.ActiveInHierarchy) updateListDirty = true;
        if (n.ActiveInHierarchy || changed)
        {
            var behaviours = RentBehaviours();
            CollectBehaviours(n, behaviours);
            if (n.ActiveInHierarchy)
            {
                for (int i = 0; i < behaviours.Count; i++) Deliver(behaviours[i], behaviours[i].Enabled);
            }
            else
            {
                for (int i = 0; i < behaviours.Count; i++)
                    if (behaviours[i].EnableDelivered) Disable(behaviours[i]);
                app.Routines.StopAllOf(n);
            }
            ReturnBehaviours(behaviours);
        }
        if (n.ChildCount == 0) return;
        var kids = RentNodes();
        for (int i = 0; i < n.ChildCount; i++) kids.Add(n.GetChild(i));
        // A child that an earlier hook moved elsewhere is still visited here: its flags follow where it is now.
        for (int i = 0; i < kids.Count; i++) RefreshTree(kids[i]);
        ReturnNodes(kids);
    }

    void FlushMoved()
    {
        if (flushing || movedDuringWalk.Count == 0) return;
        flushing = true;
        try
        {
            // Refreshing one may move more; they join the end of the list.
            for (int i = 0; i < movedDuringWalk.Count; i++)
            {
                var m = movedDuringWalk[i];
                if (m.Live && !m.IsDestroyed) Refresh(m);
            }
        }
        finally
        {
            movedDuringWalk.Clear();
            flushing = false;
        }
    }

    void Deliver(Behaviour b, bool enabled)
    {
        // A behaviour whose Awake is running is finished by that call, with the state Awake leaves.
        if (b.IsDestroyed || b.Waking) return;
        if (!b.Node.ActiveInHierarchy)
        {
            if (b.EnableDelivered) Disable(b);
            return;
        }
        walkDepth++;
        try
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                b.Waking = true;
                try { Call(b, static x => x.Awake(), "Awake"); }
                finally { b.Waking = false; }
                if (b.IsDestroyed || !b.Node.ActiveInHierarchy) return;
                enabled = b.Enabled; // Awake may have switched it off
            }
            if (enabled && !b.EnableDelivered)
            {
                b.EnableDelivered = true;
                Call(b, static x => x.OnEnable(), "OnEnable");
                if (!b.Started && !b.StartQueued)
                {
                    b.StartQueued = true;
                    pendingStarts.Add(b);
                }
            }
            else if (!enabled && b.EnableDelivered) Disable(b);
        }
        finally { walkDepth--; }
        if (walkDepth == 0) FlushMoved();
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

    static void CollectBehaviours(Node n, List<Behaviour> into)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) into.Add(b);
    }

    // Copies of child and behaviour lists for walks that run hooks; a walk nests as deep as the tree.
    List<Node> RentNodes() => nodeLists.Count > 0 ? nodeLists.Pop() : new List<Node>();
    void ReturnNodes(List<Node> list) { list.Clear(); nodeLists.Push(list); }
    List<Behaviour> RentBehaviours() => behaviourLists.Count > 0 ? behaviourLists.Pop() : new List<Behaviour>();
    void ReturnBehaviours(List<Behaviour> list) { list.Clear(); behaviourLists.Push(list); }

    // ---- the frame ----

    internal void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Starts asked for by these Starts wait for the next frame.
        var batch = RentBehaviours();
        batch.AddRange(pendingStarts);
        pendingStarts.Clear();
        int i = 0;
        try
        {
            for (; i < batch.Count; i++)
            {
                var b = batch[i];
                b.StartQueued = false;
                // One switched off meanwhile is queued again by its next OnEnable.
                if (b.Started || !b.IsActiveAndEnabled || !b.EnableDelivered) continue;
                b.Started = true;
                updateListDirty = true;
                Call(b, static x => x.Start(), "Start");
            }
        }
        finally
        {
            // A hook failure that escapes (tests make them fatal) leaves the rest queued.
            for (int j = i + 1; j < batch.Count; j++)
                if (batch[j].StartQueued) pendingStarts.Add(batch[j]);
            ReturnBehaviours(batch);
        }
    }

    internal void RunUpdates()
    {
        if (updateListDirty) RebuildUpdateList();
        // The list may be rebuilt by a hook; walk a stable copy of this frame's list.
        var tick = RentBehaviours();
        tick.AddRange(updateList);
        try
        {
            for (int i = 0; i < tick.Count; i++)
            {
                var b = tick[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try { b.Update(); }
                catch (Exception ex) { app.ReportException(ex, $"{b}.Update"); }
            }
        }
        finally { ReturnBehaviours(tick); }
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
        // Everything is taken first: a pause hook may change the tree.
        var all = RentBehaviours();
        for (int i = 0; i < roots.Count; i++) CollectActive(roots[i], all);
        try
        {
            for (int i = 0; i < all.Count; i++)
            {
                var b = all[i];
                if (!b.EnableDelivered || !b.IsActiveAndEnabled) continue;
                if (paused) Call(b, static x => x.OnApplicationPause(true), "OnApplicationPause");
                else Call(b, static x => x.OnApplicationPause(false), "OnApplicationPause");
            }
        }
        finally { ReturnBehaviours(all); }
    }

    static void CollectActive(Node n, List<Behaviour> into)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        CollectBehaviours(n, into);
        for (int i = 0; i < n.ChildCount; i++) CollectActive(n.GetChild(i), into);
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
            if (b.Removed) return;
            if (b.EnableDelivered) Disable(b);
            if (b.Awoken && !b.DestroyDelivered) { b.DestroyDelivered = true; Call(b, static x => x.OnDestroy(), "OnDestroy"); }
            b.Removed = true;
            b.DropSubscriptions();
            app.Invoker.Cancel(b, null);
            app.Routines.StopAll(b);
            if (b.StartQueued) { pendingStarts.Remove(b); b.StartQueued = false; }
        }
        c.Detached();
        c.Node.RemoveComponentEntry(c);
        updateListDirty = true;
    }

    internal void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        walkDepth++;
        try { DestroyTree(node); }
        finally { walkDepth--; }
        Unlink(node);
        updateListDirty = true;
        if (walkDepth == 0) FlushMoved();
    }

    // A dead node leaves the tree wherever its hooks may have put it.
    void Unlink(Node n)
    {
        if (n.Parent != null) n.DetachFromParent();
        else RemoveRoot(n);
    }

    void DestroyTree(Node n)
    {
        // Children first: a hook may move a node out of the dying subtree (it lives on) or into it (it goes too).
        DestroyChildren(n);

        var behaviours = RentBehaviours();
        CollectBehaviours(n, behaviours);
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.Removed) continue;
            if (b.EnableDelivered) Disable(b);
            if (b.Awoken && !b.DestroyDelivered) { b.DestroyDelivered = true; Call(b, static x => x.OnDestroy(), "OnDestroy"); }
            if (b.StartQueued) { pendingStarts.Remove(b); b.StartQueued = false; }
        }
        n.IsDestroyed = true;
        n.RefreshActive();
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].DropSubscriptions();
        ReturnBehaviours(behaviours);
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].Detached();
        app.Invoker.CancelAllOf(n);
        app.Routines.StopAllOf(n);
        app.Tweens.Cancel(n, false);

        // Nodes that the hooks above moved under this one go with it.
        DestroyChildren(n);
    }

    void DestroyChildren(Node n)
    {
        if (n.ChildCount == 0) return;
        var kids = RentNodes();
        for (int i = 0; i < n.ChildCount; i++) kids.Add(n.GetChild(i));
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var k = kids[i];
            if (k.IsDestroyed || k.Parent != n) continue;
            DestroyTree(k);
            if (k.Parent != n) Unlink(k); // it moved itself in its own hooks, but it is gone all the same
        }
        ReturnNodes(kids);
    }
}
