using System.Numerics;

namespace Fryday.Engine;

/// <summary>
/// An object of the scene tree. Children are ordered: the sibling index is the draw order, the last child on top.
/// Local values are the truth; the world transform is derived on demand and cached until something above changes.
/// </summary>
public sealed class Node
{
    readonly List<Node> children = new();
    readonly List<Component> components = new();
    Vector3 localPosition;
    Vector3 localEuler;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    bool worldDirty = true;
    bool activeSelf = true;
    bool activeInHierarchy;
    ScreenLayer layer;

    internal Node(App app, string name)
    {
        App = app;
        Name = name;
    }

    public App App { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Set for UI nodes: the rectangle laid out inside the parent's rectangle.</summary>
    public UiRect? Rect { get; private set; }

    /// <summary>
    /// The screen band of a root node: roots are drawn and hit by (layer, order). Below the root it is ignored
    /// but kept, so a node that becomes a root (reparented to none, made persistent) lands in its own layer.
    /// Changing it on a root puts the root on top of its new band.
    /// </summary>
    public ScreenLayer Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            if (Parent == null && !IsDestroyed) App.Scenes.LayerChanged(this);
        }
    }

    /// <summary>Marked to survive scene loads (only meaningful on a root node).</summary>
    public bool Persistent { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the node's subtree has been woken (hooks may run).</summary>
    internal bool Live { get; set; }

    /// <summary>Scene load generation the node was made in; persistent nodes keep theirs.</summary>
    internal int SceneGeneration { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public Node GetChild(int index) => children[index];

    public Node? FindChild(string name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name) return children[i];
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names, e.g. "Panel/Yes".</summary>
    public Node? FindPath(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            n = n.FindChild(part);
            if (n == null) return null;
        }
        return n;
    }

    public int SiblingIndex
    {
        get => Parent != null ? Parent.children.IndexOf(this) : App.Scenes.RootIndex(this);
        set
        {
            if (Parent == null) { App.Scenes.SetRootIndex(this, value); return; }
            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            App.Scenes.OrderChanged(); // every-frame hooks run in tree order
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees; only Z turns a 2D node.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { localEuler = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) *
        Matrix4x4.CreateRotationZ(localEuler.Z * MathF.PI / 180f) *
        Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row vectors: world = local * WorldMatrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Parent.WorldToLocal(value);
    }

    /// <summary>World rotation; Z is the sum of the Z rotations up the tree.</summary>
    public Vector3 EulerAngles
    {
        get => Parent == null ? localEuler : localEuler with { Z = localEuler.Z + Parent.EulerAngles.Z };
        set => LocalEulerAngles = Parent == null ? value : value with { Z = value.Z - Parent.EulerAngles.Z };
    }

    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 LocalToWorld(Vector3 p) => Vector3.Transform(p, WorldMatrix);

    public Vector3 WorldToLocal(Vector3 p)
    {
        var m = WorldMatrix;
        if (Matrix4x4.Invert(m, out var inv)) return Vector3.Transform(p, inv);
        // Flat nodes (a z scale of 0, as screen adaptation sets) have no 3D inverse; invert the plane.
        float dx = p.X - m.M41, dy = p.Y - m.M42;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (det == 0) return new Vector3(dx, dy, 0); // scaled to nothing: no better answer than the offset
        return new Vector3((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det, 0);
    }

    void MarkDirty()
    {
        if (worldDirty && children.Count == 0) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (or to the root), as the last child.
    /// With <paramref name="keepWorld"/> the world position, rotation and scale are kept, else the local values.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");

        var wp = Position;
        var wr = EulerAngles.Z;
        var ws = LossyScale;

        if (Parent != null) Parent.children.Remove(this);
        else App.Scenes.RemoveRoot(this);

        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else App.Scenes.AddRoot(this);
        MarkDirty();

        if (keepWorld)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localEuler = localEuler with { Z = wr - (parent?.EulerAngles.Z ?? 0) };
            MarkDirty();
            Position = wp;
        }
        App.Scenes.HierarchyChanged(this);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void AttachChild(Node child)
    {
        child.Parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParent()
    {
        if (Parent != null) Parent.children.Remove(this);
        Parent = null;
    }

    // ---- activity ----

    /// <summary>Shows or hides the node and its subtree. Hooks (wake, enable, disable) follow at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        App.Scenes.ActivityChanged(this);
    }

    internal bool ParentActive => Parent == null || Parent.activeInHierarchy;

    /// <summary>Recomputes the hierarchy flag; returns true if it changed.</summary>
    internal bool RefreshActive()
    {
        bool now = activeSelf && ParentActive && !IsDestroyed;
        if (now == activeInHierarchy) return false;
        activeInHierarchy = now;
        return true;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c is UiRect r)
        {
            if (Rect != null) throw new InvalidOperationException($"'{Name}' already has a rectangle");
            Rect = r;
        }
        c.Node = this;
        components.Add(c);
        c.Attached();
        App.Scenes.ComponentAdded(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Live) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    /// <summary>
    /// Calls the named method on every behaviour of this node that has one, with one argument
    /// (or none if the method takes none). Behaviours without the method are skipped silently, and so is
    /// everything once the node or the behaviour is destroyed: a late message to a node that is gone does nothing.
    /// </summary>
    public void SendMessage(string method, object? arg = null)
    {
        for (int i = 0; i < components.Count; i++)
        {
            // Checked for each receiver: an earlier one may load a scene at once and take this node with it.
            if (IsDestroyed) return;
            if (components[i] is Behaviour { IsDestroyed: false } b) MethodCache.TryInvoke(b, method, arg);
        }
    }

    public override string ToString() => Name;

    /// <summary>The node's path from its root, for error messages.</summary>
    public string Path => Parent == null ? "/" + Name : Parent.Path + "/" + Name;
}
