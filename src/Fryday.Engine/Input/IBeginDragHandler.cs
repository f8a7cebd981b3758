namespace Fryday.Engine.Input;

/// <summary>Called on the drag handler once the finger has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}
