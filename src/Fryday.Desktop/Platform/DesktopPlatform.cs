using System.ComponentModel;
using System.Diagnostics;
using Fryday.Engine;
using Fryday.Engine.Platform;

namespace Fryday.Desktop.Platform;

/// <summary>
/// The window's desktop: web pages (already checked by the engine) open with the desktop's own opener,
/// started directly with the address as its one argument, never through a shell; the clipboard is SDL's.
/// A file the game wrote (the photo it has just saved) is not opened: a viewer popping up over the game
/// would take the child out of it, and the toast already says where the picture went.
/// </summary>
internal sealed class DesktopPlatform : IHostPlatform
{
    readonly GameLog log;
    // Not typed by the process library: the platform is made at start-up, and a page is opened rarely if ever.
    readonly Delegate? start;

    public DesktopPlatform(GameLog log, Func<ProcessStartInfo, bool>? start = null)
    {
        this.log = log;
        this.start = start;
    }

    bool Start(ProcessStartInfo psi)
    {
        if (start is Func<ProcessStartInfo, bool> f) return f(psi);
        using var p = Process.Start(psi);
        return p != null;
    }

    /// <summary>The opener for this desktop and the arguments it gets for <paramref name="address"/>.</summary>
    internal static ProcessStartInfo OpenerFor(string address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    /// <summary>Called by the engine's platform services on the game's thread.</summary>
    public bool Open(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsFile) return true; // kept, not shown
        try
        {
            return Start(OpenerFor(address));
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"no program to open '{address}' with: {ex.Message}");
            return false;
        }
    }

    /// <summary>Called by the engine's platform services on the game's thread.</summary>
    public void SetClipboard(string text)
    {
        if (!Sdl.TrySetClipboard(text)) log.Warn($"no clipboard on this desktop; not copied: {text}");
    }
}
