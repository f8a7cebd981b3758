namespace Fryday.Engine.Platform;

/// <summary>A host with no desktop (headless runs, tests): records what it was asked.</summary>
public sealed class RecordingHostPlatform : IHostPlatform
{
    public List<string> Opened { get; } = new();
    public string? Clipboard { get; private set; }

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }

    public void SetClipboard(string text) => Clipboard = text;
}
