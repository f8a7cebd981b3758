using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Game.Kit;

namespace Fryday.Game.Bowl;

/// <summary>
/// The fish dish's first station: the child swipes through the fish on a pager and presses select, which opens
/// the seasoning station at once. The scene wires the pager's page changes and its buttons to these operations;
/// the controller never drives the pager.
/// </summary>
public sealed class FishSelectionScene : Behaviour
{
    public const string SceneName = "FishSelectionScene";
    public const string NextScene = "PepperScene";
    /// <summary>The fish on show, counted from 1; written here only, read by no station.</summary>
    public const string FishKey = "Fish";

    /// <summary>The pager whose events the scene wires here.</summary>
    public ScrollSnap? scroll;
    public AudioClip? selectSound;

    Sfx? sfx;
    bool selected;

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        App.Settings.SetInt(FishKey, 1);
    }

    /// <summary>A button that only clicks, such as the pager's page buttons.</summary>
    public void ButtonSound() => sfx?.PlayButtonSound();

    /// <summary>
    /// The pager's page change. It reports the zero-based page, so the first fish is stored as 1, the value the
    /// scene's start writes: going back to the first fish must not store a number no fish has.
    /// </summary>
    public void FishSwitched(int num) => App.Settings.SetInt(FishKey, num + 1);

    /// <summary>The select button: the select sound, then the seasoning station, directly.</summary>
    public void FishSelected()
    {
        // A second press in the frame the first one lands in would load the next scene twice.
        if (selected) return;
        selected = true;
        sfx?.PlaySoundEffect(selectSound);
        App.Scenes.Load(NextScene);
    }
}
