using System.Numerics;

namespace Fryday.Engine;

// The parsed and type-checked form of a scene or template file, kept so that a second load does
// no YAML or lookup work: building walks these plans and only makes nodes and resolves references.

/// <summary>A whole file: the scene's root nodes, or a template's single root.</summary>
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
}

internal sealed class NodePlan
{
    public string Name = "";
    public int Line;
    public string? Tag;
    public bool Active = true;
    public bool Ui;
    public bool Canvas;
    public UiPlan? Rect;
    public Vector3? Position;
    public float? Rotation;
    public Vector3? Scale;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<NodePlan> Children = new();
}

/// <summary>The rectangle keys of a UI node; what is not given keeps the rectangle's default.</summary>
internal sealed class UiPlan
{
    public bool Stretch;
    public Vector2? AnchorMin, AnchorMax, Pivot, Size, SizeDelta;
    public Vector2 AnchoredPosition;
    public float? Z;

    /// <summary>True when the file fixes the size, so a sprite's native size must not replace it.</summary>
    public bool SizeGiven => Stretch || Size.HasValue || SizeDelta.HasValue;

    public void Apply(Node n)
    {
        var r = n.Rect!;
        if (Stretch)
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
        // Always set: a fresh node sits at the parent's pivot, which is not anchored position 0 in general.
        r.AnchoredPosition = AnchoredPosition;
        if (Z is { } z) n.LocalPosition = n.LocalPosition with { Z = z };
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
