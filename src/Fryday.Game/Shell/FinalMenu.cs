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

    /// <summary>The buttons of the row are bound to these; each does what the HUD's button of that name does.</summary>
    public void HomeClicked() => settingsButton?.HomeClicked();

    public void FBLikeClicked() => settingsButton?.FBLikeClicked();

    /// <summary>
    /// Opens the photo view through the HUD. The row is hidden only for the length of this call; the picture is
    /// taken at the end of the frame, when the row is back.
    /// </summary>
    public void CameraClicked()
    {
        menu?.SetActive(false);
        settingsButton?.CamerClicked();
        menu?.SetActive(true);
    }

    public void RateClicked() => settingsButton?.RateClicked();
}
