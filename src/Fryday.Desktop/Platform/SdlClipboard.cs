/*
 * Copies text to the desktop clipboard by calling SDL2's native function directly. The first
 * TrySet has Find try the paths from LibraryNames and keeps the resulting pointer in static
 * fields, without locking; later calls reuse it.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Fryday.Desktop.Platform;

/// <summary>The desktop clipboard through SDL2, the library the window framework ships and has loaded.</summary>
internal static unsafe class SdlClipboard
{
    static delegate* unmanaged[Cdecl]<byte*, int> setText;
    static bool looked;

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when SDL is not there or refused.</summary>
    public static bool TrySet(string text)
    {
        if (!looked)
        {
            // Set before the search, so a failed one is not repeated and later calls return false.
            looked = true;
            setText = (delegate* unmanaged[Cdecl]<byte*, int>)Find("SDL_SetClipboardText");
        }
        if (setText == null) return false;
        // The extra byte stays zero and ends the C string: "é" is 2 bytes, so the array has 3.
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        fixed (byte* p = bytes) return setText(p) == 0;
    }

    static IntPtr Find(string export)
    {
        foreach (var name in LibraryNames())
        {
            // A library lacking the export is passed over for the next name. The handle is never
            // freed, keeping the returned pointer valid.
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, export, out var f)) return f;
        }
        return IntPtr.Zero;
    }

    static IEnumerable<string> LibraryNames()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        var rid = RuntimeInformation.RuntimeIdentifier;
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        var dir = AppContext.BaseDirectory;
        yield return Path.Combine(dir, "runtimes", $"{os}-{arch}", "native", file);
        yield return Path.Combine(dir, "runtimes", os, "native", file);
        yield return Path.Combine(dir, "runtimes", rid, "native", file);
        yield return Path.Combine(dir, file);
        // Tried last: a bare name leaves the search to the system's loader.
        yield return file;
    }
}
