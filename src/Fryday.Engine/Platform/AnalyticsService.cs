namespace Fryday.Engine.Platform;

/// <summary>
/// The analytics stand-in: a dependency check that finishes on a worker thread, the collection switch and the
/// user properties. It keeps what it was told and writes or sends nothing. Any thread.
/// </summary>
public sealed class AnalyticsService
{
    readonly object gate = new();
    readonly Dictionary<string, string> properties = new(StringComparer.Ordinal);
    bool collectionEnabled = true;

    /// <summary>Checks the device's dependencies on a worker; the answer is always that they are available.</summary>
    public Task<string> CheckAndFixDependenciesAsync() => Task.Run(() => "Available");

    public bool CollectionEnabled { get { lock (gate) return collectionEnabled; } }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (gate) collectionEnabled = enabled;
    }

    public void SetUserProperty(string name, string value)
    {
        lock (gate) properties[name] = value;
    }

    public string? UserProperty(string name)
    {
        lock (gate) return properties.TryGetValue(name, out var v) ? v : null;
    }
}
