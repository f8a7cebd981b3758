using System.ComponentModel;
using System.Diagnostics;
using Fryday.Engine;
using Fryday.Engine.Platform;

namespace Fryday.Desktop.Platform;

/// <summary>
/// The window's desktop: addresses (already checked by the engine) open with the desktop's own opener,
/// started directly with the address as its one argument, never through a shell; the clipboard is SDL's.
/// </summary>
internal sealed class DesktopPlatform : IHostPlatform
{
    readonly GameLog log;

    public DesktopPlatform(GameLog log) => this.log = log;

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
        try
        {
            using var p = Process.Start(OpenerFor(address));
            return p != null;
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
