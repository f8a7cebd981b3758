namespace Fryday.Engine.Input;

/// <summary>Called on the drag handler for every move after the drag has begun.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
