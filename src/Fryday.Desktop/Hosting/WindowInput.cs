using System.Numerics;
using Fryday.Desktop.Platform;
using Fryday.Desktop.Rendering;
using Fryday.Engine;

namespace Fryday.Desktop;

/// <summary>
/// Turns the window's events, in the order they came, into the game's: the left mouse button or the first
/// touching finger is the one finger (pressed only on the view, then followed anywhere until it lifts),
/// Escape is the back key, F11 and Alt+Enter ask for fullscreen, and the window's focus and its being
/// hidden pause the game. Every press reaches the game, however short, and so does every motion.
/// </summary>
internal sealed class WindowInput
{
    enum Holder : byte { None, Mouse, Touch }

    readonly App app;
    readonly Action toggleFullscreen;
    Holder holder;
    long touch;
    Vector2 at;

    public WindowInput(App app, Action toggleFullscreen)
    {
        this.app = app;
        this.toggleFullscreen = toggleFullscreen;
    }

    /// <summary>
    /// Passes one event on. <paramref name="box"/> is the view in the back buffer; the client size, in the
    /// window's own coordinates, scales mouse points to back-buffer pixels where the two differ.
    /// </summary>
    public void Handle(in WindowEvent e, in Letterbox box, int clientWidth, int clientHeight)
    {
        switch (e.Kind)
        {
            case WindowEventKind.ButtonDown when e.Code == WindowEvent.LeftButton:
                // A second press of a button we think held means its release went elsewhere: that press is over.
                if (holder == Holder.Mouse) Lift(at);
                if (holder == Holder.None) Press(Holder.Mouse, 0, MousePoint(e, box, clientWidth, clientHeight), box);
                break;
            case WindowEventKind.Motion when holder == Holder.Mouse:
                MoveTo(MousePoint(e, box, clientWidth, clientHeight));
                break;
            case WindowEventKind.ButtonUp when e.Code == WindowEvent.LeftButton && holder == Holder.Mouse:
                Lift(MousePoint(e, box, clientWidth, clientHeight));
                break;
            case WindowEventKind.FingerDown:
                if (holder == Holder.Touch && e.Finger == touch) Lift(at);
                if (holder == Holder.None) Press(Holder.Touch, e.Finger, TouchPoint(e, box), box);
                break;
            case WindowEventKind.FingerMotion when holder == Holder.Touch && e.Finger == touch:
                MoveTo(TouchPoint(e, box));
                break;
            case WindowEventKind.FingerUp when holder == Holder.Touch && e.Finger == touch:
                Lift(TouchPoint(e, box));
                break;
            case WindowEventKind.KeyDown when !e.Repeat:
                Key(e);
                break;
            case WindowEventKind.Hidden:
                app.SetHidden(true);
                break;
            case WindowEventKind.Shown:
                app.SetHidden(false);
                break;
            case WindowEventKind.FocusLost:
                // The focus loss cancels the finger in the game; a button still held when focus comes back
                // is no touch, and its release may never come here.
                holder = Holder.None;
                app.SetPaused(true);
                break;
            case WindowEventKind.FocusGained:
                app.SetPaused(false);
                break;
        }
    }

    void Press(Holder who, long finger, Vector2 p, in Letterbox box)
    {
        // A press on the backdrop around the view is no touch of the game.
        if (!box.Contains(p)) return;
        holder = who;
        touch = finger;
        at = p;
        app.Input.PointerDown(p);
    }

    void MoveTo(Vector2 p)
    {
        if (p == at) return;
        at = p;
        app.Input.PointerMove(p);
    }

    void Lift(Vector2 p)
    {
        holder = Holder.None;
        at = p;
        app.Input.PointerUp(p);
    }

    void Key(in WindowEvent e)
    {
        if (e.Code == WindowEvent.ScanEscape) app.PressBack();
        else if (e.Code == WindowEvent.ScanF11
                 || ((e.Code is WindowEvent.ScanEnter or WindowEvent.ScanKeypadEnter) && (e.Mods & WindowEvent.ModAlt) != 0))
            toggleFullscreen();
    }

    static Vector2 MousePoint(in WindowEvent e, in Letterbox box, int clientWidth, int clientHeight)
    {
        float sx = clientWidth > 0 ? box.WindowWidth / (float)clientWidth : 1f;
        float sy = clientHeight > 0 ? box.WindowHeight / (float)clientHeight : 1f;
        return box.ToView(e.X * sx, e.Y * sy);
    }

    static Vector2 TouchPoint(in WindowEvent e, in Letterbox box) => box.ToView(e.X * box.WindowWidth, e.Y * box.WindowHeight);
}
