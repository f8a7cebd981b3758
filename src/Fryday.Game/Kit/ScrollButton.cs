using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Input;
using Fryday.Engine.Tweens;

namespace Fryday.Game.Kit;

/// <summary>
/// A button for the pages of a scrolling list. It takes no press or release, so it shows no pressed state and
/// leaves the press (and a drag) to the list; a click plays a short squeeze and calls the listeners.
/// </summary>
public sealed class ScrollButton : Behaviour, IPointerClickHandler
{
    public const float SqueezeScale = 0.85f;

    TweenSequence squeeze;

    /// <summary>Listeners called in order on a click.</summary>
    public ListenerList OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled) ItemClick();
    }

    /// <summary>Does what a click does, without a pointer: the squeeze, then the listeners.</summary>
    public void ItemClick()
    {
        PlayPressAnimation();
        OnClick.Invoke();
    }

    // 0.85 in 0.1 s, a 0.05 s rest, back to 1 in 0.1 s with a little overshoot. A second click starts it over.
    void PlayPressAnimation()
    {
        squeeze.Cancel();
        var t = App.Tweens;
        squeeze = t.Sequence(Node)
            .Append(t.Scale(Node, new Vector3(SqueezeScale), 0.1f))
            .Append(0.05f)
            .Append(t.Scale(Node, Vector3.One, 0.1f).SetEase(Ease.OutBack));
    }
}
