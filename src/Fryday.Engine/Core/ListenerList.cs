namespace Fryday.Engine;

/// <summary>An event: callbacks wired by the scene file and extended by code, called in order.</summary>
public sealed class ListenerList : ICopyableListeners
{
    readonly List<Action> listeners = new();
    Action[] buffer = Array.Empty<Action>();
    int depth;

    public int Count => listeners.Count;

    /// <summary>May be called from a listener; the change counts from the next invocation.</summary>
    public void Add(Action a) => listeners.Add(a);
    public void Remove(Action a) => listeners.Remove(a);
    public void Clear() => listeners.Clear();

    void ICopyableListeners.CopyInto(object other, Func<Delegate, Delegate> remap)
    {
        var into = (ListenerList)other;
        for (int i = 0; i < listeners.Count; i++) into.Add((Action)remap(listeners[i]));
    }

    /// <summary>Calls the listeners present now, in order, even if one of them changes the list (or loads a scene).</summary>
    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        // A copy reused between calls, so that an event fired every frame allocates nothing;
        // a listener that fires the same event again gets a copy of its own.
        var copy = depth > 0 ? new Action[n] : buffer.Length >= n ? buffer : buffer = new Action[n];
        listeners.CopyTo(copy);
        depth++;
        try
        {
            for (int i = 0; i < n; i++) copy[i]();
        }
        finally
        {
            if (--depth == 0) Array.Clear(copy, 0, n); // do not keep removed listeners (and their nodes) alive
        }
    }
}

/// <summary>An event with one argument.</summary>
public sealed class ListenerList<T> : ICopyableListeners
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] buffer = Array.Empty<Action<T>>();
    int depth;

    public int Count => listeners.Count;

    /// <summary>May be called from a listener; the change counts from the next invocation.</summary>
    public void Add(Action<T> a) => listeners.Add(a);
    public void Remove(Action<T> a) => listeners.Remove(a);
    public void Clear() => listeners.Clear();

    void ICopyableListeners.CopyInto(object other, Func<Delegate, Delegate> remap)
    {
        var into = (ListenerList<T>)other;
        for (int i = 0; i < listeners.Count; i++) into.Add((Action<T>)remap(listeners[i]));
    }

    /// <summary>Calls the listeners present now, in order, with the value.</summary>
    public void Invoke(T value)
    {
        int n = listeners.Count;
        if (n == 0) return;
        var copy = depth > 0 ? new Action<T>[n] : buffer.Length >= n ? buffer : buffer = new Action<T>[n];
        listeners.CopyTo(copy);
        depth++;
        try
        {
            for (int i = 0; i < n; i++) copy[i](value);
        }
        finally
        {
            if (--depth == 0) Array.Clear(copy, 0, n);
        }
    }
}

/// <summary>Lets a node copy take over the callbacks of an event list.</summary>
internal interface ICopyableListeners
{
    /// <summary>Adds every listener, passed through <paramref name="remap"/>, to <paramref name="other"/>, a list of the same type.</summary>
    void CopyInto(object other, Func<Delegate, Delegate> remap);
}
