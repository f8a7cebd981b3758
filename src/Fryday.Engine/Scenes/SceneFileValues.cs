using System.Collections;
using System.Reflection;

namespace Fryday.Engine;

/// <summary>A value of a scene file, already checked against the member's type; made afresh for each build.</summary>
internal abstract class ValuePlan
{
    protected ValuePlan(int line) => Line = line;

    public int Line { get; }

    /// <summary>Runs in the second pass of a build, when every node of the file exists.</summary>
    public abstract object? Make(SceneFileBuild b, Node holder);
}

/// <summary>An immutable value: a number, string, enum, vector, colour, or null.</summary>
internal sealed class ConstPlan : ValuePlan
{
    readonly object? value;
    public ConstPlan(object? value, int line) : base(line) => this.value = value;
    public override object? Make(SceneFileBuild b, Node holder) => value;
}

internal enum ResourceKind { Sprite, Clip, Template }

/// <summary>A resource path, loaded through the app's resources (which cache it).</summary>
internal sealed class ResourcePlan : ValuePlan
{
    readonly ResourceKind kind;
    readonly string path;

    public ResourcePlan(ResourceKind kind, string path, int line) : base(line)
    {
        this.kind = kind;
        this.path = path;
    }

    public override object? Make(SceneFileBuild b, Node holder)
    {
        var res = b.App.Resources;
        try
        {
            return kind switch
            {
                ResourceKind.Sprite => res.LoadSprite(path, Line > 0 ? $"{b.File}:{Line}" : b.File),
                ResourceKind.Clip => res.LoadClip(path),
                _ => res.LoadTemplate(path),
            };
        }
        catch (Exception ex)
        {
            var what = kind switch { ResourceKind.Sprite => "sprite", ResourceKind.Clip => "audio clip", _ => "template" };
            throw new AssetException(b.File, Line, $"{what} '{path}' could not be loaded: {ex.Message}", ex);
        }
    }
}

internal sealed class NodeRefPlan : ValuePlan
{
    readonly string path;
    public NodeRefPlan(string path, int line) : base(line) => this.path = path;
    public override object? Make(SceneFileBuild b, Node holder) => b.ResolveNode(path, holder, Line);
}

/// <summary>"path#Type", or a bare path meaning the first component that fits the member.</summary>
internal sealed class ComponentRefPlan : ValuePlan
{
    readonly string path;
    readonly Type? pick;
    readonly Type memberType;

    public ComponentRefPlan(string path, Type? pick, Type memberType, int line) : base(line)
    {
        this.path = path;
        this.pick = pick;
        this.memberType = memberType;
    }

    public override object? Make(SceneFileBuild b, Node holder)
    {
        var node = b.ResolveNode(path, holder, Line);
        var c = SceneFileBuild.FindComponent(node, pick ?? memberType);
        if (c == null)
            throw new AssetException(b.File, Line, $"{node.Path} has no {(pick ?? memberType).Name} (for '{path}')");
        if (!memberType.IsInstanceOfType(c))
            throw new AssetException(b.File, Line, $"{c.GetType().Name} on {node.Path} is not a {memberType.Name}");
        return c;
    }
}

/// <summary>An array or a list (also behind IReadOnlyList and the like).</summary>
internal sealed class ListPlan : ValuePlan
{
    readonly Type element;
    readonly Type? listType;
    readonly ValuePlan[] items;

    public ListPlan(Type element, bool array, ValuePlan[] items, int line) : base(line)
    {
        this.element = element;
        listType = array ? null : typeof(List<>).MakeGenericType(element);
        this.items = items;
    }

    public override object? Make(SceneFileBuild b, Node holder)
    {
        if (listType == null)
        {
            var arr = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i].Make(b, holder), i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Make(b, holder));
        return list;
    }
}

/// <summary>A plain class or struct whose members come from a mapping (keyframes, tracks).</summary>
internal sealed class ObjectPlan : ValuePlan
{
    readonly Type type;
    readonly List<MemberPlan> members;

    public ObjectPlan(Type type, List<MemberPlan> members, int line) : base(line)
    {
        this.type = type;
        this.members = members;
    }

    public override object? Make(SceneFileBuild b, Node holder)
    {
        // A struct is boxed here, so its members are set on the box that is then stored.
        var o = Activator.CreateInstance(type)!;
        for (int i = 0; i < members.Count; i++) members[i].Apply(b, holder, o);
        return o;
    }
}

/// <summary>The entries of an event list; they are added to the list the component made.</summary>
internal sealed class BindingsPlan : ValuePlan
{
    readonly BindingPlan[] items;
    readonly MethodInfo? addTyped;

    public BindingsPlan(Type listType, BindingPlan[] items, int line) : base(line)
    {
        this.items = items;
        if (listType != typeof(ListenerList)) addTyped = listType.GetMethod(nameof(ListenerList.Add));
    }

    public override object? Make(SceneFileBuild b, Node holder) =>
        throw new InvalidOperationException("an event list is added to, not set");

    public void AddTo(SceneFileBuild b, Node holder, object list)
    {
        for (int i = 0; i < items.Length; i++)
        {
            var d = items[i].Make(b, holder);
            if (addTyped == null) ((ListenerList)list).Add((Action)d!);
            else addTyped.Invoke(list, new[] { d });
        }
    }
}

/// <summary>
/// "target#Type.Method", with a fixed argument or none. The method is found when the file is read;
/// the build only picks the component and makes the delegate, so a click costs no reflection.
/// </summary>
internal sealed class BindingPlan : ValuePlan
{
    const BindingFlags Helpers = BindingFlags.NonPublic | BindingFlags.Static;
    readonly string path;
    readonly Type type;
    readonly MethodInfo method;
    readonly ValuePlan? arg;
    readonly Type? eventArg;
    readonly MethodInfo? bindArg, ignoreValue;

    /// <param name="eventArg">The value type of a one-argument event list, null for a plain one.</param>
    public BindingPlan(string path, Type type, MethodInfo method, ValuePlan? arg, Type? eventArg, int line) : base(line)
    {
        this.path = path;
        this.type = type;
        this.method = method;
        this.arg = arg;
        this.eventArg = eventArg;
        if (arg != null)
            bindArg = typeof(BindingPlan).GetMethod(nameof(BindArg), Helpers)!.MakeGenericMethod(method.GetParameters()[0].ParameterType);
        if (eventArg != null && (arg != null || method.GetParameters().Length == 0))
            ignoreValue = typeof(BindingPlan).GetMethod(nameof(IgnoreValue), Helpers)!.MakeGenericMethod(eventArg);
    }

    public override object? Make(SceneFileBuild b, Node holder)
    {
        var node = b.ResolveNode(path, holder, Line);
        var target = SceneFileBuild.FindComponent(node, type)
            ?? throw new AssetException(b.File, Line, $"{node.Path} has no {type.Name} (for '{path}#{type.Name}.{method.Name}')");
        if (eventArg != null && ignoreValue == null)
            return Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(eventArg), target, method);
        Action call = bindArg == null
            ? (Action)Delegate.CreateDelegate(typeof(Action), target, method)
            : (Action)bindArg.Invoke(null, new[] { target, method, arg!.Make(b, holder) })!;
        return ignoreValue == null ? call : ignoreValue.Invoke(null, new object[] { call });
    }

    static Action BindArg<TArg>(object target, MethodInfo m, object? value)
    {
        var d = (Action<TArg>)Delegate.CreateDelegate(typeof(Action<TArg>), target, m);
        var a = (TArg)value!;
        return () => d(a);
    }

    static Action<T> IgnoreValue<T>(Action call) => _ => call();
}
