namespace Fryday.Engine.Input;

/// <summary>Called on the handler that took the press when the finger lifts or is cancelled, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
