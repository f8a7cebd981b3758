using System.Runtime.InteropServices;
using System.Text;

namespace Fryday.Desktop.Platform;

/// <summary>
/// The few SDL2 calls the window framework does not offer (the clipboard, the display's density, the
/// window's icon, a watch on the event queue, hints), looked up in the SDL2 library it ships and has already loaded. Each says false when
/// SDL is not there. Main thread, once the window exists.
/// </summary>
internal static unsafe class Sdl
{
    static delegate* unmanaged[Cdecl]<byte*, int> setClipboardText;
    static delegate* unmanaged[Cdecl]<int, float*, float*, float*, int> getDisplayDpi;
    static delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, void*> createSurfaceFrom;
    static delegate* unmanaged[Cdecl]<void*, void*, void> setWindowIcon;
    static delegate* unmanaged[Cdecl]<void*, void> freeSurface;
    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, byte*, int>, void*, void> addEventWatch, delEventWatch;
    static delegate* unmanaged[Cdecl]<byte*, byte*, int> setHint;
    static delegate* unmanaged[Cdecl]<byte*> getCurrentVideoDriver;
    static bool looked;

    static void Look()
    {
        if (looked) return;
        looked = true;
        var lib = Load();
        if (lib == IntPtr.Zero) return;
        setClipboardText = (delegate* unmanaged[Cdecl]<byte*, int>)Export(lib, "SDL_SetClipboardText");
        getDisplayDpi = (delegate* unmanaged[Cdecl]<int, float*, float*, float*, int>)Export(lib, "SDL_GetDisplayDPI");
        createSurfaceFrom = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, void*>)Export(lib, "SDL_CreateRGBSurfaceFrom");
        setWindowIcon = (delegate* unmanaged[Cdecl]<void*, void*, void>)Export(lib, "SDL_SetWindowIcon");
        freeSurface = (delegate* unmanaged[Cdecl]<void*, void>)Export(lib, "SDL_FreeSurface");
        setHint = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Export(lib, "SDL_SetHint");
        getCurrentVideoDriver = (delegate* unmanaged[Cdecl]<byte*>)Export(lib, "SDL_GetCurrentVideoDriver");
        addEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, byte*, int>, void*, void>)Export(lib, "SDL_AddEventWatch");
        delEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, byte*, int>, void*, void>)Export(lib, "SDL_DelEventWatch");
    }

    /// <summary>Sets one of SDL's hints (names and values are plain ASCII).</summary>
    public static bool TrySetHint(string name, string value)
    {
        Look();
        if (setHint == null) return false;
        var n = Encoding.ASCII.GetBytes(name + "\0");
        var v = Encoding.ASCII.GetBytes(value + "\0");
        fixed (byte* pn = n, pv = v) return setHint(pn, pv) != 0;
    }

    /// <summary>
    /// Has SDL call <paramref name="watch"/> with every event as it is queued (on the thread that pumps the
    /// queue, the main thread), leaving the event in the queue for the window framework.
    /// </summary>
    public static bool TryAddEventWatch(delegate* unmanaged[Cdecl]<void*, byte*, int> watch)
    {
        Look();
        if (addEventWatch == null || delEventWatch == null) return false;
        addEventWatch(watch, null);
        return true;
    }

    public static void RemoveEventWatch(delegate* unmanaged[Cdecl]<void*, byte*, int> watch)
    {
        if (delEventWatch != null) delEventWatch(watch, null);
    }

    /// <summary>The video driver SDL opened ("x11", "wayland", "offscreen"...), or null before it has one.</summary>
    public static string? CurrentVideoDriver()
    {
        Look();
        if (getCurrentVideoDriver == null) return null;
        return Marshal.PtrToStringUTF8((IntPtr)getCurrentVideoDriver());
    }

    /// <summary>Puts <paramref name="text"/> on the desktop's clipboard.</summary>
    public static bool TrySetClipboard(string text)
    {
        Look();
        if (setClipboardText == null) return false;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        fixed (byte* p = bytes) return setClipboardText(p) == 0;
    }

    /// <summary>The diagonal dots per inch of the first display.</summary>
    public static bool TryGetDisplayDpi(out float dpi)
    {
        Look();
        dpi = 0;
        if (getDisplayDpi == null) return false;
        float d, h, v;
        if (getDisplayDpi(0, &d, &h, &v) != 0 || !(d > 0)) return false;
        dpi = d;
        return true;
    }

    /// <summary>Gives the window (an SDL_Window handle) an icon of straight-alpha RGBA pixels.</summary>
    public static bool TrySetWindowIcon(IntPtr window, int w, int h, byte[] rgba)
    {
        Look();
        if (window == IntPtr.Zero || createSurfaceFrom == null || setWindowIcon == null || freeSurface == null) return false;
        fixed (byte* p = rgba)
        {
            // Byte order R, G, B, A in memory: the masks of a little-endian 32-bit pixel.
            var surface = createSurfaceFrom(p, w, h, 32, w * 4, 0x000000FFu, 0x0000FF00u, 0x00FF0000u, 0xFF000000u);
            if (surface == null) return false;
            setWindowIcon((void*)window, surface);
            freeSurface(surface);
        }
        return true;
    }

    static IntPtr Export(IntPtr lib, string name) => NativeLibrary.TryGetExport(lib, name, out var f) ? f : IntPtr.Zero;

    static IntPtr Load()
    {
        foreach (var name in LibraryNames())
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return IntPtr.Zero;
    }

    static IEnumerable<string> LibraryNames()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        var dir = AppContext.BaseDirectory;
        yield return Path.Combine(dir, "runtimes", $"{os}-{arch}", "native", file);
        yield return Path.Combine(dir, "runtimes", os, "native", file);
        yield return Path.Combine(dir, file);
        yield return file;
    }
}
