using System.Numerics;

namespace Fryday.Engine;

/// <summary>
/// One build of a file's plan: the first pass makes every node with its rectangle and components,
/// the second sets the members, when every node a reference may name exists. Nothing is woken.
/// A failed build detaches what it made and marks it destroyed, so no node of it stays reachable.
/// </summary>
internal sealed class SceneFileBuild
{
    readonly SceneFilePlan plan;
    readonly List<Node> made = new();
    readonly List<(ComponentPlan Plan, Component Component)> pending = new();
    Node? templateRoot;

    SceneFileBuild(App app, SceneFilePlan plan)
    {
        App = app;
        this.plan = plan;
    }

    public App App { get; }
    public string File => plan.File;

    /// <summary>Makes a scene's root nodes into <paramref name="roots"/>, all or none.</summary>
    public static void BuildScene(App app, SceneFilePlan plan, List<Node> roots)
    {
        var b = new SceneFileBuild(app, plan);
        var built = new List<Node>(plan.Roots.Count);
        try
        {
            for (int i = 0; i < plan.Roots.Count; i++) built.Add(b.MakeNode(plan.Roots[i], null));
            b.SetMembers(built);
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
        var b = new SceneFileBuild(app, plan);
        try
        {
            b.templateRoot = b.MakeNode(plan.Roots[0], parent);
            b.SetMembers(null);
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
        // Only a template's root is attached to anything outside the build.
        if (plan.IsTemplate && made.Count > 0) made[0].DetachFromParent();
        for (int i = 0; i < made.Count; i++) made[i].IsDestroyed = true;
    }

    // Roots of the scene being built, for absolute paths; null while building a template.
    List<Node>? sceneRoots;

    Node MakeNode(NodePlan p, Node? parent)
    {
        var n = App.NewNode(p.Name, parent, p.Ui);
        made.Add(n);
        if (p.Tag != null) n.Tag = p.Tag;
        if (!p.Active) n.SetActive(false);
        try
        {
            if (p.Canvas)
            {
                n.Rect!.SizeDelta = new Vector2(640f, 960f);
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
                pending.Add((cp, c));
            }
        }
        catch (Exception ex) when (ex is not AssetException)
        {
            throw new AssetException(File, p.Line, $"node '{p.Name}': {ex.Message}", ex);
        }
        for (int i = 0; i < p.Children.Count; i++) MakeNode(p.Children[i], n);
        return n;
    }

    void SetMembers(List<Node>? roots)
    {
        sceneRoots = roots;
        for (int i = 0; i < pending.Count; i++)
        {
            var (cp, c) = pending[i];
            for (int j = 0; j < cp.Members.Count; j++) cp.Members[j].Apply(this, c.Node, c);
            if (cp.NativeSize && c is Image image) image.SetNativeSize();
        }
    }

    /// <summary>
    /// Resolves a node path: "/A/B" from the scene's roots (in a template, "/" is its root), else from
    /// <paramref name="holder"/>, with "." and ".." steps. An empty path is the holder itself.
    /// </summary>
    public Node ResolveNode(string path, Node holder, int line)
    {
        Node? n;
        int start;
        if (path.StartsWith('/'))
        {
            start = 1;
            if (templateRoot != null) n = templateRoot;
            else
            {
                int end = path.IndexOf('/', 1);
                var first = end < 0 ? path[1..] : path[1..end];
                n = null;
                var roots = sceneRoots!;
                for (int i = 0; i < roots.Count && n == null; i++)
                    if (roots[i].Name == first) n = roots[i];
                if (n == null)
                    throw new AssetException(File, line, first.Length == 0
                        ? $"'{path}' names no node: a scene path starts with a root node's name"
                        : $"'{path}': the scene has no root node '{first}'");
                start = end < 0 ? path.Length : end + 1;
            }
        }
        else
        {
            n = holder;
            start = 0;
        }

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
                n = n == templateRoot ? null : n.Parent;
                if (n == null) throw new AssetException(File, line, $"'{path}' goes above {from.Path}, the top of the file");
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
