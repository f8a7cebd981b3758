namespace Fryday.Engine.Platform;

/// <summary>A host with no desktop (headless runs, tests): records what it was asked.</summary>
public sealed class RecordingHostPlatform : IHostPlatform
{
    /// <summary>How many addresses <see cref="Opened"/> keeps, so a long headless run does not grow.</summary>
    public const int OpenedKept = 8;

    /// <summary>The addresses it was asked to open, oldest first: the last <see cref="OpenedKept"/>.</summary>
    public List<string> Opened { get; } = new();
    public string? Clipboard { get; private set; }

    public bool Open(string address)
    {
        if (Opened.Count == OpenedKept) Opened.RemoveAt(0);
        Opened.Add(address);
        return true;
    }

    public void SetClipboard(string text) => Clipboard = text;
}
