using System.Reflection;

namespace Fryday.Engine;

/// <summary>Component types by simple class name, from the registered assemblies. Thread-safe.</summary>
internal static class SceneFileTypes
{
    static readonly object Gate = new();
    static readonly List<Assembly> Assemblies = new() { typeof(Component).Assembly };
    static Dictionary<string, List<Type>>? byName;

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            byName = null;
        }
    }

    /// <summary>The component type of that simple name; null with a reason when unknown or ambiguous.</summary>
    public static Type? Find(string name, out string? error)
    {
        Dictionary<string, List<Type>> map;
        lock (Gate) map = byName ??= Scan();
        error = null;
        if (!map.TryGetValue(name, out var types))
        {
            error = $"unknown component type '{name}'";
            return null;
        }
        if (types.Count > 1)
        {
            var names = new string?[types.Count];
            for (int i = 0; i < names.Length; i++) names[i] = types[i].FullName;
            error = $"component type '{name}' is ambiguous: {string.Join(", ", names)}";
            return null;
        }
        return types[0];
    }

    static Dictionary<string, List<Type>> Scan()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var a in Assemblies)
        {
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
            }
        }
        return map;
    }
}
