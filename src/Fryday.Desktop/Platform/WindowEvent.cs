namespace Fryday.Desktop.Platform;

internal enum WindowEventKind : byte
{
    ButtonDown,
    ButtonUp,
    /// <summary>The mouse moved, by the hand or by a tool warping it.</summary>
    Motion,
    FingerDown,
    FingerUp,
    FingerMotion,
    KeyDown,
    /// <summary>Minimised or hidden.</summary>
    Hidden,
    /// <summary>Shown or restored.</summary>
    Shown,
    FocusGained,
    FocusLost,
}

/// <summary>
/// One input or window event as the window's queue had it. Mouse points are window coordinates (the client
/// area's, from the top-left); finger points are fractions of the window (0 to 1). <see cref="Code"/> is the
/// mouse button (1 is the left) or the key's scancode; <see cref="Finger"/> tells touches apart.
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, float X = 0, float Y = 0, int Code = 0, int Mods = 0, bool Repeat = false, long Finger = 0)
{
    public const int LeftButton = 1;
    public const int ScanEnter = 40, ScanEscape = 41, ScanF11 = 68, ScanKeypadEnter = 88;
    /// <summary>Either Alt key held.</summary>
    public const int ModAlt = 0x0100 | 0x0200;
}
