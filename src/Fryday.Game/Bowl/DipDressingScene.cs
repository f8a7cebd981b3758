using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Bowl;

/// <summary>
/// The dip's last station: a chime as it opens, the next button at once, and the dip decorated for as long as the
/// child likes; next files it, decorations and all, under "Done Items" as "Final Dip". The controller on the node
/// "SceneManager".
/// </summary>
public sealed class DipDressingScene : Behaviour
{
    public const string SceneName = "DipDressingScene";
    public const string FinalDipName = "Final Dip";
    public const float ChimeDelay = 0.35f;

    /// <summary>The dip in its bowl; the decorations placed on it are its descendants.</summary>
    public Node? dip;
    public AudioClip? chime;
    public SettingsButton? settingsButton;

    Sfx? sfx;

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        sfx?.PlaySoundEffect(chime, ChimeDelay);
        settingsButton?.ShowNextButton(SelectionScene.SceneName, false);
    }

    /// <summary>A listener of the HUD's next click, run before the scene changes.</summary>
    public void OnNextClick() => DressingScene.HandOver(App, dip, FinalDipName);
}
