using System.Collections.Concurrent;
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
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Messages = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> NoArgs = new();
    static readonly ConcurrentDictionary<Type, bool> Updates = new();

    /// <summary>A method of that name taking no argument or one; null if the type has none.</summary>
    public static MethodInfo? FindMessage(Type type, string name) =>
        Messages.GetOrAdd((type, name), static k =>
        {
            MethodInfo? best = null;
            for (var t = k.Item1; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == k.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethod)
                    {
                        // Prefer the one-argument form, as a message carries one value.
                        if (best == null || m.GetParameters().Length > best.GetParameters().Length) best = m;
                    }
            return best;
        });

    public static MethodInfo? FindNoArg(Type type, string name) =>
        NoArgs.GetOrAdd((type, name), static k =>
        {
            for (var t = k.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(k.Item2, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) return m;
            }
            return null;
        });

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
    public static bool HasUpdate(Type type) =>
        Updates.GetOrAdd(type, static t =>
            t.GetMethod("Update", Flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));
}
