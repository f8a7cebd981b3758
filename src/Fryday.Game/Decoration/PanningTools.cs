using Fryday.Engine;
using Fryday.Game.Kit;

namespace Fryday.Game.Decoration;

/// <summary>
/// The tool panel of placed decorations; its buttons delete, turn and scale <see cref="selectedItem"/>.
/// Each button ignores a decoration that is missing or already removed.
/// </summary>
public sealed class PanningTools : Behaviour
{
    public const float RotateStep = 5f, ZoomStep = 0.05f, MaxZoom = 1.2f, MinZoom = 0.8f;

    public Node? selectedItem;
    Sfx? sfx;

    protected override void Start() => sfx = Sfx.Find(App);

    public bool IsShown => Node.ActiveSelf;

    public void Show() => Node.SetActive(true);
    public void Hide() => Node.SetActive(false);
    public void Toggle() => Node.SetActive(!Node.ActiveSelf);

    /// <summary>The selected decoration is gone: the panel stops pointing at it and hides.</summary>
    public void ForgetSelection()
    {
        selectedItem = null;
        Hide();
    }

    Node? Target => DecorationItem.IsAlive(selectedItem) ? selectedItem : null;

    public void DeleteClicked()
    {
        Sound();
        if (Target is { } t) DecorationItem.Remove(t);
        ForgetSelection();
    }

    public void RotateLeftClicked() => Rotate(RotateStep);
    public void RotateRightClicked() => Rotate(-RotateStep);

    public void ZoomInClicked()
    {
        Sound();
        if (Target is { } t && t.LocalScale.X < MaxZoom) Scale(t, ZoomStep);
    }

    public void ZoomOutClicked()
    {
        Sound();
        if (Target is { } t && t.LocalScale.X > MinZoom) Scale(t, -ZoomStep);
    }

    void Rotate(float degrees)
    {
        Sound();
        if (Target is not { } t) return;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = e with { Z = e.Z + degrees };
    }

    // The depth scale stays as it is: a flat 0 would make the decoration's transform impossible to invert, and a
    // decoration that cannot be hit can no longer be dragged.
    static void Scale(Node t, float step)
    {
        var s = t.LocalScale;
        t.LocalScale = s with { X = s.X + step, Y = s.Y + step };
    }

    void Sound()
    {
        sfx ??= Sfx.Find(App);
        sfx?.PlayButtonSound();
    }
}
