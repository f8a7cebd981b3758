using System.Numerics;
using System.Text;

namespace Fryday.Engine;

/// <summary>
/// One build of a file's plan: the first pass makes every node with its rectangle and components,
/// the second sets the members, when every node a reference may name exists. Nothing is woken.
/// A template instance is built in the same passes, by a scope of its own: its references resolve
/// in its file, with "/" its root, and its errors are reported at the instance's line too.
/// A failed build detaches what it made and marks it destroyed, so no node of it stays reachable.
/// </summary>
internal sealed class SceneFileBuild
{
    static readonly Vector2 CanvasSize = new(640f, 960f);
    static readonly UiRect FreshRect = new();

    /// <summary>What the scopes of one build share.</summary>
    sealed class Shared
    {
        public readonly List<Node> Made = new();
        public readonly List<Pending> Pending = new();
        public readonly List<Image> NativeSizes = new();
        /// <summary>The templates being instanced, outermost first: one met again is a cycle.</summary>
        public readonly List<SceneFilePlan> Open = new();
    }

    /// <summary>
    /// Second-pass work: a component's members, or a <c>set:</c> entry of the instance rooted at Node (or made of
    /// the Group's roots, for a template of several). A class: a list of a struct of ours would be compiled when the
    /// first scene loads.
    /// </summary>
    sealed record Pending(SceneFileBuild Scope, Node Node, ComponentPlan? Plan, Component? Component, SetPlan? Set, List<Node>? Group = null);

    /// <summary>An error in an instance's own children, built into its template's slot: it is the instance's file's, not the template's.</summary>
    sealed class SlotError(AssetException inner) : Exception(inner.Message, inner)
    {
        public AssetException Error { get; } = inner;
    }

    readonly SceneFilePlan plan;
    readonly Shared shared;
    // The scope of the file that holds the instance this scope builds, and the instance's line there.
    readonly SceneFileBuild? outer;
    readonly int instanceLine;
    Node? templateRoot;
    // Roots of the scene (or of a template of several roots) being built, for absolute paths; null in a one-root template's scope.
    List<Node>? sceneRoots;
    // The instance entry's children, for this template's slot; set once the slot has taken them.
    List<NodePlan>? slotFill;
    bool slotFilled;

    SceneFileBuild(App app, SceneFilePlan plan, Shared shared, SceneFileBuild? outer, int instanceLine)
    {
        App = app;
        this.plan = plan;
        this.shared = shared;
        this.outer = outer;
        this.instanceLine = instanceLine;
    }

    public App App { get; }
    public string File => plan.File;

    /// <summary>Makes a scene's root nodes into <paramref name="roots"/>, all or none.</summary>
    public static void BuildScene(App app, SceneFilePlan plan, List<Node> roots)
    {
        var b = new SceneFileBuild(app, plan, new Shared(), null, 0);
        var built = new List<Node>(plan.Roots.Count);
        try
        {
            for (int i = 0; i < plan.Roots.Count; i++) b.MakeRoot(plan.Roots[i], built);
            b.sceneRoots = built;
            b.SetMembers();
        }
        catch
        {
            b.Discard();
            throw;
        }
        roots.AddRange(built);
    }

    /// <summary>Makes a template's root under <paramref name="parent"/> (attached at once, so its rectangle lays out in the parent's).</summary>
    public static Node BuildTemplate(App app, SceneFilePlan plan, Node? parent)
    {
        if (plan.IsGroup)
            throw new AssetException(plan.File, plan.Roots[1].Line, $"template '{plan.Name}' has several roots: it can only be placed among a scene's root nodes");
        var b = new SceneFileBuild(app, plan, new Shared(), null, 0);
        b.shared.Open.Add(plan);
        try
        {
            b.templateRoot = b.MakeNode(plan.Roots[0], parent, false, out _, out _);
            b.SetMembers();
            return b.templateRoot;
        }
        catch
        {
            b.Discard();
            throw;
        }
    }

    void Discard()
    {
        var made = shared.Made;
        // Only a template's root is attached to anything outside the build.
        if (plan.IsTemplate && !plan.IsGroup && made.Count > 0) made[0].DetachFromParent();
        for (int i = 0; i < made.Count; i++) made[i].IsDestroyed = true;
    }

    /// <param name="forceUi">Set when an instance gives <c>ui:</c> over a template root that has none.</param>
    /// <param name="rect">The rectangle keys the node was built with, for an instance to lay its own over.</param>
    Node MakeNode(NodePlan p, Node? parent, bool forceUi, out UiPlan? rect, out bool canvas)
    {
        if (p.Template != null) return MakeInstance(p, parent, forceUi, out rect, out canvas);
        rect = p.Rect;
        canvas = p.Canvas;
        var n = App.NewNode(p.Name, parent, p.Ui || forceUi);
        shared.Made.Add(n);
        if (p.Tag != null) n.Tag = p.Tag;
        if (p.Layer is { } layer) n.Layer = layer;
        if (p.Active == false) n.SetActive(false);
        try
        {
            if (p.Canvas)
            {
                n.Rect!.SizeDelta = CanvasSize;
                n.LocalScale = new Vector3(1f / 96f);
            }
            p.Rect?.Apply(n);
            if (p.Position is { } pos) n.LocalPosition = pos;
            if (p.Rotation is { } rot) n.LocalEulerAngles = new Vector3(0, 0, rot);
            if (p.Scale is { } s) n.LocalScale = s;
            for (int i = 0; i < p.Components.Count; i++)
            {
                var cp = p.Components[i];
                var c = (Component)Activator.CreateInstance(cp.Type)!;
                n.AddComponent(c);
                shared.Pending.Add(new Pending(this, n, cp, c, null));
                if (cp.NativeSize && c is Image image) shared.NativeSizes.Add(image);
            }
        }
        catch (Exception ex) when (ex is not AssetException)
        {
            throw new AssetException(File, p.Line, $"node '{p.Name}': {ex.Message}", ex);
        }
        for (int i = 0; i < p.Children.Count; i++)
        {
            if (p.Children[i].Slot) FillSlot(n);
            else MakeNode(p.Children[i], n, false, out _, out _);
        }
        return n;
    }

    /// <summary>The instance entry's own children, in the entry's file and scope, where the template left its slot.</summary>
    void FillSlot(Node parent)
    {
        slotFilled = true;
        if (slotFill == null) return;
        for (int i = 0; i < slotFill.Count; i++)
        {
            try { outer!.MakeNode(slotFill[i], parent, false, out _, out _); }
            catch (AssetException ex) { throw new SlotError(ex); }
        }
    }

    /// <summary>A root node of a scene (or of a template of several roots): one node, or every root of such a template.</summary>
    void MakeRoot(NodePlan p, List<Node> into)
    {
        if (p.Template == null)
        {
            into.Add(MakeNode(p, null, false, out _, out _));
            return;
        }
        var tp = TemplatePlan(p);
        if (!tp.IsGroup)
        {
            into.Add(MakeInstance(p, tp, null, false, out _, out _));
            return;
        }
        if (p.Name.Length > 0 || p.Tag != null || p.Rect != null || p.Position != null || p.Rotation != null || p.Scale != null || p.Active != null)
            throw new AssetException(File, p.Line, $"template '{tp.Name}' has several roots, so an instance of it takes only 'set' and 'children'");

        var inner = new SceneFileBuild(App, tp, shared, this, p.TemplateLine) { slotFill = p.Children };
        var roots = new List<Node>(tp.Roots.Count);
        shared.Open.Add(tp);
        try
        {
            for (int i = 0; i < tp.Roots.Count; i++) inner.MakeRoot(tp.Roots[i], roots);
        }
        catch (SlotError ex)
        {
            throw ex.Error;
        }
        catch (AssetException ex)
        {
            throw inner.Outward(ex, 1);
        }
        finally
        {
            shared.Open.RemoveAt(shared.Open.Count - 1);
        }
        inner.sceneRoots = roots;
        if (p.Children.Count > 0 && !inner.slotFilled)
            throw new AssetException(File, p.Line, $"template '{tp.Name}' has several roots and no slot for the children given here");
        for (int i = 0; i < p.Sets.Count; i++) shared.Pending.Add(new Pending(this, roots[0], null, null, p.Sets[i], roots));
        into.AddRange(roots);
    }

    /// <summary>The plan of an entry's template, read once per app; a template met again inside itself is an error.</summary>
    SceneFilePlan TemplatePlan(NodePlan p)
    {
        var path = p.Template!;
        SceneFilePlan tp;
        try
        {
            // The app's resources keep the template, so its file is read once per app.
            tp = SceneFile.PlanOf(App.Resources.LoadTemplate(path))
                 ?? throw new InvalidOperationException("it is not read from a template file");
        }
        catch (Exception ex)
        {
            throw new AssetException(File, p.TemplateLine, $"template '{path}' could not be loaded: {ex.Message}", ex);
        }

        var open = shared.Open;
        for (int i = 0; i < open.Count; i++)
        {
            if (open[i].File != tp.File) continue;
            var chain = new StringBuilder();
            for (int j = i; j < open.Count; j++) chain.Append(open[j].Name).Append(" -> ");
            chain.Append(tp.Name);
            throw new AssetException(File, p.TemplateLine, $"template '{tp.Name}' includes itself: {chain}");
        }
        return tp;
    }

    /// <summary>The template's root and subtree in a scope of their own, then the entry's node keys, children and overrides.</summary>
    Node MakeInstance(NodePlan p, Node? parent, bool forceUi, out UiPlan? rect, out bool canvas)
    {
        var tp = TemplatePlan(p);
        if (tp.IsGroup)
            throw new AssetException(File, p.TemplateLine, $"template '{tp.Name}' has several roots: place it among the scene's root nodes, not under a node");
        return MakeInstance(p, tp, parent, forceUi, out rect, out canvas);
    }

    Node MakeInstance(NodePlan p, SceneFilePlan tp, Node? parent, bool forceUi, out UiPlan? rect, out bool canvas)
    {
        var open = shared.Open;
        var inner = new SceneFileBuild(App, tp, shared, this, p.TemplateLine) { slotFill = p.Children };
        int sizesFrom = shared.NativeSizes.Count;
        Node root;
        open.Add(tp);
        try
        {
            root = inner.MakeNode(tp.Roots[0], parent, forceUi || p.Ui, out rect, out canvas);
        }
        catch (SlotError ex)
        {
            throw ex.Error;
        }
        catch (AssetException ex)
        {
            throw inner.Outward(ex, 1);
        }
        finally
        {
            open.RemoveAt(open.Count - 1);
        }
        inner.templateRoot = root;

        try
        {
            if (p.Name.Length > 0) root.Name = p.Name;
            if (p.Tag != null) root.Tag = p.Tag;
            if (p.Layer is { } layer) root.Layer = layer;
            if (p.Rect != null)
            {
                // Back to a fresh rectangle, then the merged keys, so they land as on a node built with them.
                var r = root.Rect!;
                r.AnchorMin = FreshRect.AnchorMin;
                r.AnchorMax = FreshRect.AnchorMax;
                r.Pivot = FreshRect.Pivot;
                r.SizeDelta = canvas ? CanvasSize : FreshRect.SizeDelta;
                rect = UiPlan.Merge(rect, p.Rect);
                rect.Apply(root);
                // A size given here wins over the sprite's, as on a plain node.
                if (p.Rect.SizeGiven)
                    for (int i = shared.NativeSizes.Count - 1; i >= sizesFrom; i--)
                        if (shared.NativeSizes[i].Node == root) shared.NativeSizes.RemoveAt(i);
            }
            if (p.Position is { } pos)
            {
                if (root.Rect != null)
                    throw new AssetException(File, p.PositionLine, $"'{root.Name}' is a UI node: give its place as ui.anchoredPosition, not position");
                root.LocalPosition = pos;
            }
            if (p.Rotation is { } rot) root.LocalEulerAngles = new Vector3(0, 0, rot);
            if (p.Scale is { } s) root.LocalScale = s;
            if (p.Active is { } active) root.SetActive(active);
        }
        catch (Exception ex) when (ex is not AssetException)
        {
            throw new AssetException(File, p.Line, $"node '{root.Name}': {ex.Message}", ex);
        }

        // Into the template's slot if it has one (done above), else after the template's own children.
        if (!inner.slotFilled)
            for (int i = 0; i < p.Children.Count; i++) MakeNode(p.Children[i], root, false, out _, out _);
        // After the template's own members (queued above), so the entry's values win.
        for (int i = 0; i < p.Sets.Count; i++) shared.Pending.Add(new Pending(this, root, null, null, p.Sets[i]));
        return root;
    }

    /// <summary>An error of this scope's file, reported at the instance's line in the files around it, <paramref name="levels"/> deep (0 for all).</summary>
    AssetException Outward(AssetException ex, int levels)
    {
        for (var s = this; s.outer != null; s = s.outer)
        {
            ex = new AssetException(s.outer.File, s.instanceLine, $"in template '{s.plan.Name}': {ex.Message}", ex);
            if (--levels == 0) break;
        }
        return ex;
    }

    void SetMembers()
    {
        var pending = shared.Pending;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            try
            {
                if (e.Set is { } set) e.Scope.ApplySet(set, e.Node, e.Group);
                else
                    for (int j = 0; j < e.Plan!.Members.Count; j++) e.Plan.Members[j].Apply(e.Scope, e.Node, e.Component!);
            }
            catch (AssetException ex) when (e.Scope.outer != null)
            {
                throw e.Scope.Outward(ex, 0);
            }
        }
        // Last, so a sprite set by an instance's override is the one measured.
        var sizes = shared.NativeSizes;
        for (int i = 0; i < sizes.Count; i++) sizes[i].SetNativeSize();
    }

    void ApplySet(SetPlan set, Node instanceRoot, List<Node>? group)
    {
        Node target;
        if (group == null) target = Walk(instanceRoot, set.Path, 0, instanceRoot, "the instance's root", set.Line);
        else
        {
            // A template of several roots: the path starts with the name of one of them.
            int end = set.Path.IndexOf('/');
            var first = end < 0 ? set.Path : set.Path[..end];
            Node? root = null;
            for (int i = 0; i < group.Count && root == null; i++)
                if (group[i].Name == first) root = group[i];
            if (root == null)
                throw new AssetException(File, set.Line, $"'{set.Key}': the instance has no root '{first}' (a template of several roots is set from one of their names)");
            target = Walk(root, set.Path, end < 0 ? set.Path.Length : end + 1, root, "the instance's root", set.Line);
        }
        if (set.Type == null)
        {
            ApplyNodeSet(set, target);
            return;
        }
        var c = FindComponent(target, set.Type)
            ?? throw new AssetException(File, set.Line, $"{target.Path} has no {set.Type.Name} (for set '{set.Key}')");
        for (int i = 0; i < set.Members.Count; i++) set.Members[i].Apply(this, target, c);
    }

    void ApplyNodeSet(SetPlan set, Node target)
    {
        if (set.Ui is { } ui)
        {
            if (target.Rect == null) throw new AssetException(File, set.Line, $"{target.Path} is no UI node, so 'ui' cannot be set on it");
            ui.ApplyOver(target);
            // A size given here wins over the sprite's, as on a plain node.
            if (ui.SizeGiven)
                for (int i = shared.NativeSizes.Count - 1; i >= 0; i--)
                    if (shared.NativeSizes[i].Node == target) shared.NativeSizes.RemoveAt(i);
        }
        if (set.Active is { } active) target.SetActive(active);
    }

    /// <summary>
    /// Resolves a node path: "/A/B" from the scene's roots (in a template, "/" is its root), else from
    /// <paramref name="holder"/>, with "." and ".." steps. An empty path is the holder itself.
    /// </summary>
    public Node ResolveNode(string path, Node holder, int line)
    {
        if (!path.StartsWith('/')) return Walk(holder, path, 0, templateRoot, "the top of the file", line);
        if (templateRoot != null) return Walk(templateRoot, path, 1, templateRoot, "the top of the file", line);

        int end = path.IndexOf('/', 1);
        var first = end < 0 ? path[1..] : path[1..end];
        Node? n = null;
        var roots = sceneRoots!;
        for (int i = 0; i < roots.Count && n == null; i++)
            if (roots[i].Name == first) n = roots[i];
        if (n == null)
            throw new AssetException(File, line, first.Length == 0
                ? $"'{path}' names no node: a scene path starts with a root node's name"
                : $"'{path}': the scene has no root node '{first}'");
        return Walk(n, path, end < 0 ? path.Length : end + 1, null, "the top of the file", line);
    }

    /// <summary>Follows the steps of <paramref name="path"/> from <paramref name="start"/>; ".." stops at <paramref name="top"/>.</summary>
    Node Walk(Node n, string path, int start, Node? top, string topName, int line)
    {
        while (start < path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var part = path[start..end];
            start = end + 1;
            if (part.Length == 0 || part == ".") continue;
            var from = n;
            if (part == "..")
            {
                // A template cannot reach above its own root: what lies there depends on where it is cloned.
                n = (n == top ? null : n.Parent) ?? throw new AssetException(File, line, $"'{path}' goes above {from.Path}, {topName}");
                continue;
            }
            n = n.FindChild(part) ?? throw new AssetException(File, line, $"'{path}': {from.Path} has no child '{part}'");
        }
        return n;
    }

    public static Component? FindComponent(Node n, Type type)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (type.IsInstanceOfType(comps[i])) return comps[i];
        return null;
    }
}
