using System.Runtime.InteropServices;

namespace Fryday.Desktop.Tests;

/// <summary>Just enough of Xlib and XTest to find a window by its title, press its close button (WM_DELETE_WINDOW), and
/// click, type, warp the pointer, hide it and take its focus as a person or a tool would.</summary>
internal static unsafe partial class X11
{
    const string Lib = "libX11.so.6";

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Lib)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(Lib)] private static partial int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint count);
    [LibraryImport(Lib)] private static partial int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
    [LibraryImport(Lib)] private static partial int XFree(IntPtr data);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(Lib)] private static partial int XSendEvent(IntPtr display, IntPtr w, int propagate, IntPtr mask, byte* ev);
    [LibraryImport(Lib)] private static partial int XFlush(IntPtr display);
    [LibraryImport(Lib)] private static partial int XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int x, int y, out int destX, out int destY, out IntPtr child);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, IntPtr delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, IntPtr delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, IntPtr delay);
    [LibraryImport(Lib)] private static partial byte XKeysymToKeycode(IntPtr display, IntPtr keysym);
    [LibraryImport(Lib)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(Lib)] private static partial int XWarpPointer(IntPtr display, IntPtr src, IntPtr dest, int srcX, int srcY, uint srcW, uint srcH, int destX, int destY);
    [LibraryImport(Lib)] private static partial int XMapWindow(IntPtr display, IntPtr w);
    [LibraryImport(Lib)] private static partial int XUnmapWindow(IntPtr display, IntPtr w);
    [LibraryImport(Lib)] private static partial int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, IntPtr time);

    public const int KeyEscape = 0xff1b;

    /// <summary>
    /// A session with the display and the window titled <paramref name="title"/>, for a test that sends it
    /// several gestures; null if there is no such window. Each call returns once the server has taken it.
    /// </summary>
    public static Session? Open(string display, string title)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return null;
        var w = Find(d, XDefaultRootWindow(d), title);
        if (w != IntPtr.Zero) return new Session(d, w);
        XCloseDisplay(d);
        return null;
    }

    public sealed class Session(IntPtr d, IntPtr w) : IDisposable
    {
        /// <summary>A left click at (x, y) pixels of the window, the button held <paramref name="holdMs"/> (0: released at once).</summary>
        public void Click(int x, int y, int holdMs)
        {
            MoveTo(x, y);
            Thread.Sleep(40);
            Button(true);
            if (holdMs > 0) Thread.Sleep(holdMs);
            Button(false);
        }

        /// <summary>Moves the pointer as a real mouse does (XTest).</summary>
        public void MoveTo(int x, int y)
        {
            XTranslateCoordinates(d, w, XDefaultRootWindow(d), x, y, out int rx, out int ry, out _);
            XTestFakeMotionEvent(d, -1, rx, ry, IntPtr.Zero);
            XSync(d, 0);
        }

        /// <summary>Puts the pointer at (x, y) of the window as remote-desktop and accessibility tools do.</summary>
        public void WarpTo(int x, int y)
        {
            XWarpPointer(d, IntPtr.Zero, w, 0, 0, 0, 0, x, y);
            XSync(d, 0);
        }

        public void Button(bool down)
        {
            XTestFakeButtonEvent(d, 1, down ? 1 : 0, IntPtr.Zero);
            XSync(d, 0);
        }

        /// <summary>Presses and releases a key (an X keysym), held <paramref name="holdMs"/>.</summary>
        public void Key(int keysym, int holdMs)
        {
            uint code = XKeysymToKeycode(d, keysym);
            XTestFakeKeyEvent(d, code, 1, IntPtr.Zero);
            XSync(d, 0);
            if (holdMs > 0) Thread.Sleep(holdMs);
            XTestFakeKeyEvent(d, code, 0, IntPtr.Zero);
            XSync(d, 0);
        }

        /// <summary>Takes the window off the screen (hidden, as when minimised) or puts it back.</summary>
        public void Show(bool shown)
        {
            if (shown) XMapWindow(d, w);
            else XUnmapWindow(d, w);
            XSync(d, 0);
        }

        /// <summary>Gives the keyboard focus to the window, or takes it away to the screen's root.</summary>
        public void Focus(bool focused)
        {
            const int revertToParent = 2;
            XSetInputFocus(d, focused ? w : XDefaultRootWindow(d), revertToParent, IntPtr.Zero);
            XSync(d, 0);
        }

        public void Dispose() => XCloseDisplay(d);
    }

    /// <summary>
    /// A left click at (x, y) pixels from the top-left of the window titled <paramref name="title"/>, as a
    /// real mouse makes it (XTest); false if no such window.
    /// </summary>
    public static bool Click(string display, string title, int x, int y)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return false;
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        try
        {
            var root = XDefaultRootWindow(d);
            var w = Find(d, root, title);
            if (w == IntPtr.Zero) return false;
            XTranslateCoordinates(d, w, root, x, y, out int rx, out int ry, out _);
            XTestFakeMotionEvent(d, -1, rx, ry, IntPtr.Zero);
            XFlush(d);
            Thread.Sleep(60);
            XTestFakeButtonEvent(d, 1, 1, IntPtr.Zero);
            XFlush(d);
            Thread.Sleep(80);
            XTestFakeButtonEvent(d, 1, 0, IntPtr.Zero);
            XFlush(d);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Sends the window titled <paramref name="title"/> the close request a window manager sends; false if no such window.</summary>
    public static bool Close(string display, string title)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return false;
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        try
        {
            var w = Find(d, XDefaultRootWindow(d), title);
            if (w == IntPtr.Zero) return false;
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.
            var ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = 33; // ClientMessage
            *(IntPtr*)(ev + 32) = w;
            *(IntPtr*)(ev + 40) = XInternAtom(d, "WM_PROTOCOLS", 0);
            *(int*)(ev + 48) = 32;
            *(IntPtr*)(ev + 56) = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            XSendEvent(d, w, 0, IntPtr.Zero, ev);
            XFlush(d);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    static IntPtr Find(IntPtr d, IntPtr w, string title)
    {
        if (XFetchName(d, w, out var name) != 0 && name != IntPtr.Zero)
        {
            bool match = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (match) return w;
        }
        if (XQueryTree(d, w, out _, out _, out var children, out var count) == 0) return IntPtr.Zero;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                var f = Find(d, children[i], title);
                if (f != IntPtr.Zero) return f;
            }
            return IntPtr.Zero;
        }
        finally { if (children != null) XFree((IntPtr)children); }
    }
}
