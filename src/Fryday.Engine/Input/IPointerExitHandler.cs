namespace Fryday.Engine.Input;

/// <summary>Called when the finger moves off the node while down, or lifts.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}
