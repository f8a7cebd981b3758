using Fryday.Engine;
using Fryday.Engine.Input;

namespace Fryday.Game.Bowl;

/// <summary>
/// The finger rubbing in a bowl: a press on the node (or its pictures) starts the rub, every drag step while
/// the finger is over the node's rectangle is a rubbing event, and the lift ends it. A finger that slides out
/// of the bowl ends the rub as a lift does, and one that comes back in starts it again, so rubbing the table
/// beside the bowl stirs nothing and the stir sound stops meanwhile. The station binds its own operations.
/// </summary>
public sealed class BowlRub : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The finger goes down in the bowl, or comes back into it.</summary>
    public readonly ListenerList onDown = new();
    /// <summary>Each drag step inside the bowl.</summary>
    public readonly ListenerList onRub = new();
    /// <summary>The finger lifts, or leaves the bowl.</summary>
    public readonly ListenerList onUp = new();

    bool inside;

    public bool Rubbing => inside;

    public void OnPointerDown(PointerEvent e)
    {
        inside = true;
        onDown.Invoke();
    }

    public void OnDrag(PointerEvent e)
    {
        bool over = Node.Rect != null &&
                    App.Camera.ScreenPointToLocalPointInRectangle(Node.Rect, e.Position, out var local) &&
                    Node.Rect.LocalRect.Contains(local.X, local.Y);
        if (over != inside)
        {
            inside = over;
            if (over) onDown.Invoke();
            else onUp.Invoke();
        }
        if (over) onRub.Invoke();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!inside) return;
        inside = false;
        onUp.Invoke();
    }

    protected override void OnDisable() => inside = false;
}
