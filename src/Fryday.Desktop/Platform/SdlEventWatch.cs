using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fryday.Desktop.Platform;

/// <summary>
/// Sees every event of the window's queue as SDL queues it, in order, and keeps the ones the game reads:
/// a press and release between two frames are both here, where a once-a-frame look at the mouse sees neither.
/// The window framework still gets every event. Mouse events that SDL makes up from a touch, and touches it
/// makes up from the mouse, are dropped: the real finger or mouse is already here.
/// </summary>
internal static unsafe class SdlEventWatch
{
    // SDL2's event types and window event ids.
    const uint WindowEventType = 0x200, KeyDown = 0x300, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    const byte Shown = 1, Hidden = 2, Minimized = 7, Maximized = 8, Restored = 9, FocusGained = 12, FocusLost = 13;
    /// <summary>The mouse id of mouse events made from touches.</summary>
    const uint TouchMouseId = uint.MaxValue;
    /// <summary>The touch id of touches made from the mouse.</summary>
    const long MouseTouchId = -1;

    static readonly object gate = new();
    static WindowEvent[] filling = new WindowEvent[256], taken = new WindowEvent[256];
    static int filled;
    static bool installed;

    /// <summary>Starts watching; false when SDL is not there. Main thread, once the window exists.</summary>
    public static bool Install()
    {
        if (installed) return true;
        installed = Sdl.TryAddEventWatch(&OnEvent);
        return installed;
    }

    public static void Remove()
    {
        if (!installed) return;
        Sdl.RemoveEventWatch(&OnEvent);
        installed = false;
    }

    /// <summary>The events seen since the last call, oldest first; valid until the next call.</summary>
    public static ReadOnlySpan<WindowEvent> Take()
    {
        lock (gate)
        {
            (filling, taken) = (taken, filling);
            int n = filled;
            filled = 0;
            return new ReadOnlySpan<WindowEvent>(taken, 0, n);
        }
    }

    // Called by SDL from inside its queue; nothing may be thrown back into it.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnEvent(void* userData, byte* e)
    {
        try
        {
            if (TryRead(e, out var ev)) Add(ev);
        }
        catch (Exception) { /* a lost event is better than a crash inside SDL */ }
        return 0;
    }

    static void Add(in WindowEvent ev)
    {
        lock (gate)
        {
            if (filled == filling.Length) Array.Resize(ref filling, filled * 2);
            filling[filled++] = ev;
        }
    }

    /// <summary>Reads an SDL_Event; false for the ones the game does not use.</summary>
    internal static bool TryRead(byte* e, out WindowEvent ev)
    {
        ev = default;
        uint type = *(uint*)e;
        switch (type)
        {
            case MouseMotion:
                if (*(uint*)(e + 12) == TouchMouseId) return false;
                ev = new WindowEvent(WindowEventKind.Motion, *(int*)(e + 20), *(int*)(e + 24));
                return true;
            case MouseButtonDown:
            case MouseButtonUp:
                if (*(uint*)(e + 12) == TouchMouseId) return false;
                ev = new WindowEvent(type == MouseButtonDown ? WindowEventKind.ButtonDown : WindowEventKind.ButtonUp,
                    *(int*)(e + 20), *(int*)(e + 24), Code: e[16]);
                return true;
            case FingerDown:
            case FingerUp:
            case FingerMotion:
                if (*(long*)(e + 8) == MouseTouchId) return false;
                var kind = type == FingerDown ? WindowEventKind.FingerDown : type == FingerUp ? WindowEventKind.FingerUp : WindowEventKind.FingerMotion;
                ev = new WindowEvent(kind, *(float*)(e + 24), *(float*)(e + 28), Finger: *(long*)(e + 16));
                return true;
            case KeyDown:
                ev = new WindowEvent(WindowEventKind.KeyDown, Code: *(int*)(e + 16), Mods: *(ushort*)(e + 24), Repeat: e[13] != 0);
                return true;
            case WindowEventType:
                switch (e[12])
                {
                    case Hidden or Minimized: ev = new WindowEvent(WindowEventKind.Hidden); return true;
                    case Shown or Restored or Maximized: ev = new WindowEvent(WindowEventKind.Shown); return true;
                    case FocusGained: ev = new WindowEvent(WindowEventKind.FocusGained); return true;
                    case FocusLost: ev = new WindowEvent(WindowEventKind.FocusLost); return true;
                }
                return false;
        }
        return false;
    }
}
