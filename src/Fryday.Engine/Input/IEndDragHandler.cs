namespace Fryday.Engine.Input;

/// <summary>Called on the drag handler after the release (or a cancel) that ends a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}
