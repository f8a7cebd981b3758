namespace Fryday.Engine.Input;

/// <summary>Called when the finger goes down on the node or moves onto it while down.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}
