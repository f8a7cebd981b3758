namespace Fryday.Engine;

/// <summary>
/// State that lives for one run of the game and belongs to its <see cref="App"/>: one instance of each type,
/// made on first use and never stored. Values a game would keep in statics go here instead, so two Apps in
/// one process (tests running side by side) never see each other's. Safe to call from any thread.
/// </summary>
public sealed class RunState
{
    readonly Dictionary<Type, object> values = new();

    internal RunState() { }

    /// <summary>This run's instance of <typeparamref name="T"/>, made with its start values on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        lock (values)
        {
            if (values.TryGetValue(typeof(T), out var v)) return (T)v;
            var made = new T();
            values.Add(typeof(T), made);
            return made;
        }
    }
}
