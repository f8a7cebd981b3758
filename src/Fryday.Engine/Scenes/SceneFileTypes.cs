using System.Reflection;

namespace Fryday.Engine;

/// <summary>Component types by simple class name, from the registered assemblies. Thread-safe.</summary>
internal static class SceneFileTypes
{
    /// <summary>The namespaces of the engine's own components.</summary>
    internal static readonly string[] EngineNamespaces =
        ["Fryday.Engine", "Fryday.Engine.Animation", "Fryday.Engine.Audio", "Fryday.Engine.Input", "Fryday.Engine.Particles", "Fryday.Engine.Physics", "Fryday.Engine.Platform", "Fryday.Engine.Platform.Ads", "Fryday.Engine.Rendering", "Fryday.Engine.Tweens"];

    static readonly object Gate = new();
    // An assembly registered without its namespaces can only be searched whole.
    static readonly List<(Assembly Assembly, string[]? Namespaces)> Assemblies = new() { (typeof(Component).Assembly, EngineNamespaces) };
    static readonly Dictionary<string, Type> found = new(StringComparer.Ordinal);
    static Dictionary<string, List<Type>>? byName;

    public static void Register(Assembly assembly, string[]? namespaces = null)
    {
        lock (Gate)
        {
            foreach (var (a, _) in Assemblies)
                if (a == assembly) return;
            Assemblies.Add((assembly, namespaces));
            byName = null;
            found.Clear();
        }
    }

    /// <summary>The component type of that simple name; null with a reason when unknown or ambiguous.</summary>
    public static Type? Find(string name, out string? error)
    {
        error = null;
        Dictionary<string, List<Type>> map;
        lock (Gate)
        {
            if (found.TryGetValue(name, out var known)) return known;
            // Looking a name up in the namespaces loads only the types named; loading every type of the game
            // to index them costs start-up time and memory. A name not found there, or found twice, goes to
            // the full index, which also words the error.
            if (Quick(name) is { } quick)
            {
                found[name] = quick;
                return quick;
            }
            map = byName ??= Scan();
        }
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

    /// <summary>The one component of that name in the registered namespaces, or null; only when every assembly has its namespaces.</summary>
    internal static Type? Quick(string name)
    {
        if (name.Length == 0) return null;
        Type? one = null;
        foreach (var (a, namespaces) in Assemblies)
        {
            if (namespaces == null) return null;
            foreach (var ns in namespaces)
            {
                if (a.GetType(ns + "." + name, throwOnError: false) is not { } t || !IsComponent(t)) continue;
                if (one != null) return null;
                one = t;
            }
        }
        return one;
    }

    static bool IsComponent(Type t) =>
        !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>Every component of the registered assemblies by simple name, loading each of their types.</summary>
    internal static Dictionary<string, List<Type>> Scan()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        List<(Assembly Assembly, string[]? Namespaces)> assemblies;
        lock (Gate) assemblies = new(Assemblies);
        foreach (var (a, _) in assemblies)
        {
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var t in types)
            {
                if (t == null || !IsComponent(t)) continue;
                if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
            }
        }
        return map;
    }
}
