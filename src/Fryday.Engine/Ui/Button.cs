using Fryday.Engine.Input;

namespace Fryday.Engine;

/// <summary>A UI control with a click event. While pressed, its node shrinks a little, so a child feels it.</summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    System.Numerics.Vector3 restScale;
    bool pressed;

    /// <summary>Listeners called in order on a click.</summary>
    public ListenerList OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>How much the node shrinks while pressed; 1 for none.</summary>
    public float PressScale { get; set; } = 0.92f;

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable || pressed) return;
        pressed = true;
        restScale = Node.LocalScale;
        Node.LocalScale = restScale * PressScale;
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    protected internal override void OnDisable() => Release();

    void Release()
    {
        if (!pressed) return;
        pressed = false;
        // A tween may have changed the scale meanwhile; only undo our own squeeze.
        if (Node.LocalScale == restScale * PressScale) Node.LocalScale = restScale;
    }
}
