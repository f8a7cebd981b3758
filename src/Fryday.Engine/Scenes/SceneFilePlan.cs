using System.Numerics;

namespace Fryday.Engine;

// The parsed and type-checked form of a scene or template file, kept so that a second load does
// no YAML or lookup work: building walks these plans and only makes nodes and resolves references.

/// <summary>A whole file: the scene's root nodes, or a template's root (or roots, for a group that a scene places among its own).</summary>
internal sealed class SceneFilePlan
{
    public SceneFilePlan(string file, string name, List<NodePlan> roots, bool template)
    {
        File = file;
        Name = name;
        Roots = roots;
        IsTemplate = template;
    }

    public string File { get; }
    /// <summary>The scene name, or the template's resource path.</summary>
    public string Name { get; }
    public List<NodePlan> Roots { get; }
    public bool IsTemplate { get; }
    /// <summary>A template of several roots: its instances stand among a scene's root nodes.</summary>
    public bool IsGroup => IsTemplate && Roots.Count > 1;
}

internal sealed class NodePlan
{
    /// <summary>Empty on a template instance that keeps the template root's name.</summary>
    public string Name = "";
    public int Line;
    public string? Tag;
    public bool? Active;
    /// <summary>Roots only; on a template instance, null keeps the template root's layer.</summary>
    public ScreenLayer? Layer;
    public bool Ui;
    public bool Canvas;
    public UiPlan? Rect;
    public Vector3? Position;
    public int PositionLine;
    public float? Rotation;
    public Vector3? Scale;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<NodePlan> Children = new();
    /// <summary>A template's placeholder for an instance's children; no node of its own.</summary>
    public bool Slot;

    /// <summary>
    /// The template this node is an instance of (its resource path), or null. The template is looked up
    /// when the node is built, through the app's resources, which keep its plan once read.
    /// </summary>
    public string? Template;
    public int TemplateLine;
    /// <summary>Member overrides inside the instance, applied after the template's own members.</summary>
    public readonly List<SetPlan> Sets = new();
}

/// <summary>
/// One <c>set:</c> entry of a template instance: "path#Type" inside the instance and the members to set, or a
/// bare path and the node's own keys.
/// </summary>
internal sealed class SetPlan
{
    public SetPlan(string key, string path, Type? type, List<MemberPlan> members, int line)
    {
        Key = key;
        Path = path;
        Type = type;
        Members = members;
        Line = line;
    }

    public string Key { get; }
    /// <summary>Relative to the instance's root; empty for the root itself.</summary>
    public string Path { get; }
    /// <summary>The component to set; null when the entry sets the node itself.</summary>
    public Type? Type { get; }
    public List<MemberPlan> Members { get; }
    public int Line { get; }
    /// <summary>Rectangle keys laid over the node's own (node entries only).</summary>
    public UiPlan? Ui;
    public bool? Active;
}

/// <summary>The rectangle keys of a UI node; what is not given keeps the rectangle's default.</summary>
internal sealed class UiPlan
{
    // Null when not written, so an instance's keys can be laid over its template's one by one.
    public bool? Stretch;
    public Vector2? AnchorMin, AnchorMax, Pivot, Size, SizeDelta, AnchoredPosition;
    public float? Z;

    /// <summary>True when the file fixes the size, so a sprite's native size must not replace it.</summary>
    public bool SizeGiven => Stretch == true || Size.HasValue || SizeDelta.HasValue;

    /// <summary>The keys of <paramref name="over"/>, and those of <paramref name="under"/> it does not give.</summary>
    public static UiPlan Merge(UiPlan? under, UiPlan over) => new()
    {
        Stretch = over.Stretch ?? under?.Stretch,
        AnchorMin = over.AnchorMin ?? under?.AnchorMin,
        AnchorMax = over.AnchorMax ?? under?.AnchorMax,
        Pivot = over.Pivot ?? under?.Pivot,
        Size = over.Size ?? under?.Size,
        SizeDelta = over.SizeDelta ?? under?.SizeDelta,
        AnchoredPosition = over.AnchoredPosition ?? under?.AnchoredPosition,
        Z = over.Z ?? under?.Z,
    };

    /// <summary>Only the keys given, over the rectangle as it is.</summary>
    public void ApplyOver(Node n)
    {
        var r = n.Rect!;
        if (Stretch == true)
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        }
        if (AnchorMin is { } amin) r.AnchorMin = amin;
        if (AnchorMax is { } amax) r.AnchorMax = amax;
        if (Pivot is { } p) r.Pivot = p;
        if (Size is { } s) r.Size = s;
        if (SizeDelta is { } sd) r.SizeDelta = sd;
        if (AnchoredPosition is { } ap) r.AnchoredPosition = ap;
        if (Z is { } z) n.LocalPosition = n.LocalPosition with { Z = z };
    }

    public void Apply(Node n)
    {
        ApplyOver(n);
        // Always set: a fresh node sits at the parent's pivot, which is not anchored position 0 in general.
        if (AnchoredPosition == null) n.Rect!.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>One component to add and the members to set on it.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, int line)
    {
        Type = type;
        Line = line;
    }

    public Type Type { get; }
    public int Line { get; }
    public readonly List<MemberPlan> Members = new();
    /// <summary>Images only: size the rectangle to the sprite once it is set.</summary>
    public bool NativeSize;
}

/// <summary>A member set from a value, or an event list added to.</summary>
internal sealed class MemberPlan
{
    public MemberPlan(SceneFileMember member, ValuePlan value, int line)
    {
        Member = member;
        Value = value;
        Line = line;
    }

    public SceneFileMember Member { get; }
    public ValuePlan Value { get; }
    public int Line { get; }

    public void Apply(SceneFileBuild b, Node holder, object target)
    {
        try
        {
            if (Value is BindingsPlan bindings)
            {
                var list = Member.Get(target);
                if (list == null)
                {
                    list = Activator.CreateInstance(Member.ValueType)!;
                    Member.Set(target, list);
                }
                bindings.AddTo(b, holder, list);
                return;
            }
            Member.Set(target, Value.Make(b, holder));
        }
        catch (Exception ex) when (ex is not AssetException)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
            throw new AssetException(b.File, Line, $"setting {Member.Owner.Name}.{Member.Name}: {inner.Message}", inner);
        }
    }
}
