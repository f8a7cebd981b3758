using Fryday.Engine;
using Fryday.Engine.Input;

namespace Fryday.Game.Kit;

/// <summary>
/// Calls the listeners that the scene file wires to this node's pointer events, as a button does for clicks:
/// press, the start of a drag, each drag step and the release (also a cancelled one). The node needs a raycast
/// target (an image) to be hit. The listeners run in the frame's input phase and read the finger from
/// <see cref="PointerRouter.Position"/>.
/// </summary>
public sealed class PointerBindings : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Called when a finger goes down on the node.</summary>
    public readonly ListenerList onDown = new();
    /// <summary>Called once the finger pressed here has moved past the drag threshold.</summary>
    public readonly ListenerList onBeginDrag = new();
    /// <summary>Called for every move of that finger after the drag has begun, the first included.</summary>
    public readonly ListenerList onDrag = new();
    /// <summary>Called when the finger pressed here lifts or is cancelled, wherever it is.</summary>
    public readonly ListenerList onUp = new();

    public void OnPointerDown(PointerEvent e) => onDown.Invoke();
    public void OnBeginDrag(PointerEvent e) => onBeginDrag.Invoke();
    public void OnDrag(PointerEvent e) => onDrag.Invoke();
    public void OnPointerUp(PointerEvent e) => onUp.Invoke();
}
