namespace Fryday.Engine.Platform;

/// <summary>What the host offers of the desktop: opening web pages and files, and the clipboard.</summary>
public interface IHostPlatform
{
    /// <summary>Opens a checked address with the desktop's handler, without a shell; false if that failed.</summary>
    bool Open(string address);
    void SetClipboard(string text);
}

