namespace Fryday.Engine.Platform;

/// <summary>What the host offers of the desktop: opening web pages and files, and the clipboard.</summary>
public interface IHostPlatform
{
    /// <summary>Opens a checked address with the desktop's handler, without a shell; false if that failed.</summary>
    bool Open(string address);
    void SetClipboard(string text);
}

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
