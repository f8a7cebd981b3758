using System.Reflection;

namespace Fryday.Engine;

/// <summary>Delayed and repeating calls of a behaviour's methods by name, on scaled game time.</summary>
public sealed class Invoker
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Period;
        public bool Dead;
    }

    readonly List<Entry> entries = new();
    readonly Stack<Entry> pool = new();
    readonly Clock clock;
    bool ticking;

    internal Invoker(Clock clock) => this.clock = clock;

    public int Count => entries.Count;

    internal void Schedule(Behaviour owner, string method, float delay, float period)
    {
        var m = MethodCache.FindNoArg(owner.GetType(), method)
            ?? throw new MissingMethodException($"{owner}: no method '{method}' to call later");
        // A destroyed behaviour (asked from a late callback, say) gets nothing more; the name is still checked above.
        if (owner.IsDestroyed) return;
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Owner = owner;
        e.Name = method;
        e.Call = CallOf(owner, method, m);
        // Counted from when the call that schedules it was due, so chained calls do not drift by a frame each.
        e.Due = clock.Origin + Math.Max(0, delay);
        e.Period = period;
        e.Dead = false;
        entries.Add(e);
    }

    // One delegate per behaviour and method, kept on the behaviour: a call that schedules itself again makes none.
    static Action CallOf(Behaviour owner, string method, MethodInfo m)
    {
        var calls = owner.DelayedCalls ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!calls.TryGetValue(method, out var call))
        {
            call = (Action)m.CreateDelegate(typeof(Action), owner);
            calls.Add(method, call);
        }
        return call;
    }

    internal void Cancel(Behaviour owner, string? method)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner == owner && (method == null || e.Name == method)) e.Dead = true;
        }
        if (!ticking) Compact();
    }

    internal bool IsPending(Behaviour owner, string method)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Dead && e.Owner == owner && e.Name == method) return true;
        }
        return false;
    }

    internal void CancelAllOf(Node node)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Owner.Node == node) entries[i].Dead = true;
        if (!ticking) Compact();
    }

    internal void Tick()
    {
        ticking = true;
        try
        {
            // Calls scheduled during the tick wait for the next frame, even with delay 0.
            int n = entries.Count;
            for (int i = 0; i < n; i++)
            {
                var e = entries[i];
                while (!e.Dead && clock.Time >= e.Due)
                {
                    if (e.Owner.IsDestroyed) { e.Dead = true; break; }
                    double due = e.Due;
                    if (e.Period > 0) e.Due += e.Period;
                    else e.Dead = true;
                    clock.BeginLate(clock.Time - due, unscaled: false);
                    try { e.Call(); }
                    catch (Exception ex) { e.Owner.App.ReportException(ex, $"{e.Owner}.{e.Name}"); }
                    clock.EndLate();
                    if (e.Period <= 0) break;
                }
            }
        }
        finally
        {
            ticking = false;
            Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            if (e.Dead) { e.Call = null!; e.Owner = null!; pool.Push(e); }
            else entries[w++] = e;
        }
        entries.RemoveRange(w, entries.Count - w);
    }
}
