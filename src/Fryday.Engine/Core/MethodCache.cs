using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Fryday.Engine;

/// <summary>
/// Resolves methods by name once per type, for messages, delayed calls and scene-file bindings. Shared by every
/// App of the process and safe from any thread: a race on a first look-up only resolves the same method twice.
/// </summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    // Locked tables of reference types only: their code comes precompiled with the runtime, where a table
    // keyed by a tuple would be compiled at start-up (and the concurrent collections loaded for it).
    static readonly Dictionary<Type, Dictionary<string, MethodInfo?>> Messages = new();
    static readonly Dictionary<Type, Dictionary<string, MethodInfo?>> NoArgs = new();
    // The class that declares the type's every-frame hook (null if it has none).
    static readonly Dictionary<Type, Type?> UpdateDeclarers = new();

    /// <summary>A method of that name taking no argument or one; null if the type has none.</summary>
    public static MethodInfo? FindMessage(Type type, string name)
    {
        if (TryGet(Messages, type, name, out var found)) return found;
        MethodInfo? best = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethod)
                {
                    // Prefer the one-argument form, as a message carries one value.
                    if (best == null || m.GetParameters().Length > best.GetParameters().Length) best = m;
                }
        return Put(Messages, type, name, best);
    }

    public static MethodInfo? FindNoArg(Type type, string name)
    {
        if (TryGet(NoArgs, type, name, out var found)) return found;
        MethodInfo? hit = null;
        for (var t = type; t != null && t != typeof(object) && hit == null; t = t.BaseType)
            hit = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        return Put(NoArgs, type, name, hit);
    }

    static bool TryGet(Dictionary<Type, Dictionary<string, MethodInfo?>> table, Type type, string name, out MethodInfo? m)
    {
        lock (table)
        {
            if (table.TryGetValue(type, out var byName) && byName.TryGetValue(name, out m)) return true;
        }
        m = null;
        return false;
    }

    // Resolved outside the lock: a race only resolves the same method twice.
    static MethodInfo? Put(Dictionary<Type, Dictionary<string, MethodInfo?>> table, Type type, string name, MethodInfo? m)
    {
        lock (table)
        {
            if (!table.TryGetValue(type, out var byName)) table[type] = byName = new Dictionary<string, MethodInfo?>(StringComparer.Ordinal);
            byName[name] = m;
        }
        return m;
    }

    public static bool TryInvoke(Behaviour b, string name, object? arg)
    {
        var m = FindMessage(b.GetType(), name);
        if (m == null) return false;
        var ps = m.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
        {
            var p = ps[0].ParameterType;
            if (arg != null && !p.IsInstanceOfType(arg))
                throw new ArgumentException($"message '{name}' to {b}: expected {p.Name}, got {arg.GetType().Name}");
            args = new[] { arg };
        }
        // The receiver's own exception reaches the sender, not the reflection wrapper around it.
        try { m.Invoke(b, args); }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
        return true;
    }

    /// <summary>True when the type overrides the every-frame hook.</summary>
    public static bool HasUpdate(Type type)
    {
        Type? declarer;
        lock (UpdateDeclarers)
            if (UpdateDeclarers.TryGetValue(type, out declarer)) return declarer != typeof(Behaviour);
        declarer = type.GetMethod("Update", Flags, Type.EmptyTypes)?.DeclaringType;
        lock (UpdateDeclarers) UpdateDeclarers[type] = declarer;
        return declarer != typeof(Behaviour);
    }
}
