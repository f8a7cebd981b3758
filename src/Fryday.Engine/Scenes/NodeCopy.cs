using System.Collections;

namespace Fryday.Engine;

/// <summary>
/// Copies a live node's subtree as a scene file would have made it: names, tags, active flags, local transforms,
/// rectangles, and on every component the members a scene file may set, event lists included. References to
/// nodes and components inside the subtree (also the targets of event bindings) point into the copy; references
/// outside it, resources and plain objects are shared. Lists and arrays are new containers. Run-time state that no
/// scene file sets (a playing sound, a tween, a private field) is not copied. Nothing is woken.
/// </summary>
internal static class NodeCopy
{
    public static Node Make(App app, Node original, Node? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        try
        {
            MakeNodes(app, original, parent, map, pairs);
            foreach (var (from, to) in pairs) CopyMembers(from, to, map);
        }
        catch
        {
            // A half-made copy must not stay reachable from the parent.
            if (map.TryGetValue(original, out var made)) ((Node)made).DetachFromParent();
            foreach (var v in map.Values) if (v is Node n) n.IsDestroyed = true;
            throw;
        }
        return (Node)map[original];
    }

    static Node MakeNodes(App app, Node o, Node? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var n = app.NewNode(o.Name, parent, o.Rect != null);
        map[o] = n;
        n.Tag = o.Tag;
        n.Layer = o.Layer;
        if (!o.ActiveSelf) n.SetActive(false);
        if (o.Rect is { } r)
        {
            var c = n.Rect!;
            c.AnchorMin = r.AnchorMin;
            c.AnchorMax = r.AnchorMax;
            c.Pivot = r.Pivot;
            c.SizeDelta = r.SizeDelta;
            map[r] = c;
        }
        // The local position last: it is the truth the anchors above would otherwise shift.
        n.LocalPosition = o.LocalPosition;
        n.LocalEulerAngles = o.LocalEulerAngles;
        n.LocalScale = o.LocalScale;

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var from = comps[i];
            if (from is UiRect) continue;
            var to = (Component)Activator.CreateInstance(from.GetType())!;
            n.AddComponent(to);
            map[from] = to;
            pairs.Add((from, to));
        }
        for (int i = 0; i < o.ChildCount; i++) MakeNodes(app, o.GetChild(i), n, map, pairs);
        return n;
    }

    static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var m in SceneFileMember.All(from.GetType()))
        {
            var value = m.Get(from);
            if (m.IsListener)
            {
                if (value is ICopyableListeners source && m.Get(to) is { } into)
                    source.CopyInto(into, d => Remap(d, map));
                continue;
            }
            m.Set(to, Value(value, map));
        }
    }

    static object? Value(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case Node or Component: return map.TryGetValue(v, out var mapped) ? mapped : v;
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(Value(a.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                for (int i = 0; i < list.Count; i++) copy.Add(Value(list[i], map));
                return copy;
            }
            default: return v;
        }
    }

    // A binding straight to a method of a component inside the subtree calls the copy's component instead.
    static Delegate Remap(Delegate d, Dictionary<object, object> map) =>
        d.Target is Component c && map.TryGetValue(c, out var copy) ? Delegate.CreateDelegate(d.GetType(), copy, d.Method) : d;
}
