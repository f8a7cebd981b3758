namespace Fryday.Engine;

/// <summary>
/// An event: callbacks wired by the scene file and extended by code, called in order. A callback whose owner is
/// a destroyed behaviour is skipped and dropped. The owner is the delegate's target when that is a behaviour (a
/// method group, or a lambda that uses only <c>this</c>); a lambda that captures locals has no known owner unless it
/// is added with <see cref="Behaviour.Subscribe(ListenerList, Action)"/>.
/// </summary>
public sealed class ListenerList : ICopyableListeners, IOwnedListeners
{
    readonly ListenerStore<Action> store = new();

    /// <summary>The callbacks that would run now (those of destroyed owners not counted).</summary>
    public int Count => store.Count;

    /// <summary>May be called from a listener; the change counts from the next invocation.</summary>
    public void Add(Action a) => store.Add(a, null);
    public void Remove(Action a) => store.Remove(a);
    public void Clear() => store.Clear();

    internal void AddOwned(Action a, Behaviour owner) => store.Add(a, owner);
    void IOwnedListeners.RemoveOwner(Behaviour owner) => store.RemoveOwner(owner);
    void ICopyableListeners.CopyInto(object other, Func<Delegate, Delegate> remap) =>
        store.CopyInto(((ListenerList)other).store, remap);

    /// <summary>Calls the listeners present now, in order, even if one of them changes the list (or loads a scene).</summary>
    public void Invoke()
    {
        var copy = store.Begin(out int n);
        if (n == 0) return;
        try
        {
            for (int i = 0; i < n; i++)
                if (ListenerStore<Action>.Alive(copy[i])) copy[i].Call();
        }
        finally { store.End(copy, n); }
    }
}

/// <summary>An event with one argument.</summary>
public sealed class ListenerList<T> : ICopyableListeners, IOwnedListeners
{
    readonly ListenerStore<Action<T>> store = new();

    /// <summary>The callbacks that would run now (those of destroyed owners not counted).</summary>
    public int Count => store.Count;

    /// <summary>May be called from a listener; the change counts from the next invocation.</summary>
    public void Add(Action<T> a) => store.Add(a, null);
    public void Remove(Action<T> a) => store.Remove(a);
    public void Clear() => store.Clear();

    internal void AddOwned(Action<T> a, Behaviour owner) => store.Add(a, owner);
    void IOwnedListeners.RemoveOwner(Behaviour owner) => store.RemoveOwner(owner);
    void ICopyableListeners.CopyInto(object other, Func<Delegate, Delegate> remap) =>
        store.CopyInto(((ListenerList<T>)other).store, remap);

    /// <summary>Calls the listeners present now, in order, with the value.</summary>
    public void Invoke(T value)
    {
        var copy = store.Begin(out int n);
        if (n == 0) return;
        try
        {
            for (int i = 0; i < n; i++)
                if (ListenerStore<Action<T>>.Alive(copy[i])) copy[i].Call(value);
        }
        finally { store.End(copy, n); }
    }
}

/// <summary>The callbacks of a listener list with their owners, and the copy an invocation walks.</summary>
internal sealed class ListenerStore<TD> where TD : Delegate
{
    // A class, made once per subscription: lists of a struct of ours would be compiled at start-up.
    internal sealed class Entry(TD call, Behaviour? owner)
    {
        public readonly TD Call = call;
        public readonly Behaviour? Owner = owner;
    }

    readonly List<Entry> entries = new();
    Entry[] buffer = Array.Empty<Entry>();
    int depth;

    public static bool Alive(Entry e) => e.Owner == null || !e.Owner.IsDestroyed;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < entries.Count; i++) if (Alive(entries[i])) n++;
            return n;
        }
    }

    public void Add(TD call, Behaviour? owner) =>
        entries.Add(new Entry(call, owner ?? call.Target as Behaviour));

    public void Remove(TD call)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Call.Equals(call)) { entries.RemoveAt(i); return; }
    }

    public void Clear() => entries.Clear();

    public void RemoveOwner(Behaviour owner)
    {
        int w = 0;
        for (int r = 0; r < entries.Count; r++)
            if (entries[r].Owner != owner) entries[w++] = entries[r];
        entries.RemoveRange(w, entries.Count - w);
    }

    public void CopyInto(ListenerStore<TD> into, Func<Delegate, Delegate> remap)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!Alive(e)) continue;
            var call = (TD)remap(e.Call);
            // A remapped binding belongs to the copy's behaviour; a kept one to whoever owned it.
            into.Add(call, call.Target as Behaviour ?? e.Owner);
        }
    }

    /// <summary>Drops the callbacks of destroyed owners and copies the rest; <see cref="End"/> must follow when n > 0.</summary>
    public Entry[] Begin(out int n)
    {
        int w = 0;
        for (int r = 0; r < entries.Count; r++)
            if (Alive(entries[r])) entries[w++] = entries[r];
        entries.RemoveRange(w, entries.Count - w);

        n = entries.Count;
        if (n == 0) return buffer;
        // A copy reused between calls, so that an event fired every frame allocates nothing;
        // a listener that fires the same event again gets a copy of its own.
        var copy = depth > 0 ? new Entry[n] : buffer.Length >= n ? buffer : buffer = new Entry[n];
        entries.CopyTo(copy);
        depth++;
        return copy;
    }

    public void End(Entry[] copy, int n)
    {
        if (--depth == 0) Array.Clear(copy, 0, n); // do not keep removed listeners (and their nodes) alive
    }
}

/// <summary>Lets a node copy take over the callbacks of an event list.</summary>
internal interface ICopyableListeners
{
    /// <summary>Adds every listener, passed through <paramref name="remap"/>, to <paramref name="other"/>, a list of the same type.</summary>
    void CopyInto(object other, Func<Delegate, Delegate> remap);
}

/// <summary>A listener list that a behaviour subscribed to, so that its callbacks go when the behaviour does.</summary>
internal interface IOwnedListeners
{
    void RemoveOwner(Behaviour owner);
}
