namespace Fryday.Engine;

/// <summary>An event: callbacks wired by the scene file and extended by code, called in order.</summary>
public sealed class ListenerList
{
    readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void Add(Action a) => listeners.Add(a);
    public void Remove(Action a) => listeners.Remove(a);
    public void Clear() => listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners (or load a scene); call the ones present now.
        var n = listeners.Count;
        Action[]? snapshot = n <= 1 ? null : listeners.ToArray();
        for (int i = 0; i < n; i++) (snapshot != null ? snapshot[i] : listeners[i])();
    }
}

/// <summary>An event with one argument.</summary>
public sealed class ListenerList<T>
{
    readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;
    public void Add(Action<T> a) => listeners.Add(a);
    public void Remove(Action<T> a) => listeners.Remove(a);
    public void Clear() => listeners.Clear();

    public void Invoke(T value)
    {
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot) l(value);
    }
}
