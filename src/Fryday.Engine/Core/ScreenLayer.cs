namespace Fryday.Engine;

/// <summary>
/// Which band of the screen a root node belongs to. Roots are drawn by (layer, order) and hit in the
/// reverse, so a higher layer is above, and hit before, every node of a lower one, whatever scene made it.
/// </summary>
public enum ScreenLayer : byte
{
    /// <summary>The scene's own nodes.</summary>
    Scene = 0,
    /// <summary>Persistent overlays above every scene: the banner, the ad cards.</summary>
    Overlay = 1,
    /// <summary>Modal dialogs.</summary>
    Dialog = 2,
    /// <summary>Toasts, above everything.</summary>
    Toast = 3,
}
