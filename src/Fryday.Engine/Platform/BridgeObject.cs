namespace Fryday.Engine.Platform;

/// <summary>An object on the platform side of the device bridge, with methods called by name.</summary>
public class BridgeObject
{
    readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);

    public BridgeObject(string className) => ClassName = className;

    public string ClassName { get; }

    internal BridgeObject Method(string name, Func<object?[], object?> body)
    {
        methods[name] = body;
        return this;
    }

    /// <summary>Calls a method by name; an unknown method is a <see cref="BridgeException"/>.</summary>
    public object? Call(string method, params object?[] args) =>
        methods.TryGetValue(method, out var m) ? m(args) : throw new BridgeException($"{ClassName} has no method '{method}'");

    public T? Call<T>(string method, params object?[] args) => (T?)Call(method, args);

    public override string ToString() => ClassName;
}

/// <summary>A class of the platform side: static fields and static methods by name.</summary>
public sealed class BridgeClass : BridgeObject
{
    readonly Dictionary<string, object?> statics = new(StringComparer.Ordinal);

    public BridgeClass(string name) : base(name) { }

    internal BridgeClass Static(string field, object? value)
    {
        statics[field] = value;
        return this;
    }

    internal BridgeClass StaticMethod(string name, Func<object?[], object?> body)
    {
        Method(name, body);
        return this;
    }

    public T? GetStatic<T>(string field) =>
        statics.TryGetValue(field, out var v) ? (T?)v : throw new BridgeException($"{ClassName} has no static field '{field}'");

    public object? CallStatic(string method, params object?[] args) => Call(method, args);
}

public sealed class BridgeException : Exception
{
    public BridgeException(string message) : base(message) { }
}
