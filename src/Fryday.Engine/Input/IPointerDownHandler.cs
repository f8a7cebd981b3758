namespace Fryday.Engine.Input;

/// <summary>Called, in the frame's input phase, on the nearest handler above the node the finger went down on.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
