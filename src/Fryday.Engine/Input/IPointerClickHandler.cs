namespace Fryday.Engine.Input;

/// <summary>Called after the release when the finger went down and up on this handler without a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
