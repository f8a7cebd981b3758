namespace Fryday.Engine;

/// <summary>A worker started by <see cref="App.RunInBackground"/> failed; thrown on the main thread at the next frame.</summary>
public sealed class BackgroundTaskException : Exception
{
    public BackgroundTaskException(string task, Exception inner)
        : base($"the background task '{task}' failed: {inner.GetType().Name}: {inner.Message}", inner) => Task = task;

    public string Task { get; }
}
