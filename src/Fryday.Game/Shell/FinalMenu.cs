using Fryday.Engine;
using Fryday.Game.Kit;

namespace Fryday.Game.Shell;

/// <summary>
/// The hub's final menu (home, like, camera, rate), shown once the whole meal is on the table. Its buttons
/// reuse the HUD's actions, so the dialogs, the addresses and the photo view are the HUD's.
/// </summary>
public sealed class FinalMenu : Behaviour
{
    /// <summary>The row of buttons.</summary>
    public Node? menu;
    public SettingsButton? settingsButton;

    readonly Action pictureClosed;
    bool picturePending;
    bool hudWasShown;

    public FinalMenu() => pictureClosed = PictureClosed;

    /// <summary>The buttons of the row are bound to these; each does what the HUD's button of that name does.</summary>
    public void HomeClicked() => settingsButton?.HomeClicked();

    public void FBLikeClicked() => settingsButton?.FBLikeClicked();

    /// <summary>
    /// Takes a picture of the meal through the HUD. The picture is taken at the end of the frame, so the row stays
    /// hidden until the picture is closed; closing it brings back the final view as it was, the HUD hidden too.
    /// </summary>
    public void CameraClicked()
    {
        var hud = settingsButton;
        var view = hud?.screenShot;
        if (!picturePending) hudWasShown = hud != null && hud.Node.ActiveSelf;
        menu?.SetActive(false);
        hud?.CamerClicked();
        if (view == null)
        {
            // No photo view: nothing to wait for.
            PictureClosed();
            return;
        }
        picturePending = true;
        // After the HUD's own callbacks, which each capture adds once more: this one has the last word.
        view.OnCrossClicked.Remove(pictureClosed);
        Subscribe(view.OnCrossClicked, pictureClosed);
    }

    void PictureClosed()
    {
        picturePending = false;
        menu?.SetActive(true);
        settingsButton?.Node.SetActive(hudWasShown);
    }

    public void RateClicked() => settingsButton?.RateClicked();
}
