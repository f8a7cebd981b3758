using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Tweens;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Frying;

/// <summary>
/// The fries fryer, the last station of the fries: the player drags the plate of raw fries onto the fryer, the
/// basket sinks into the oil, and the fries jiggle and turn golden over 10 s while the oil bubbles and the bar
/// fills; the fryer then switches itself off and the next button leads back to the hub with the finished fries.
/// The controller on the node "SceneManager"; its items talk to it by message name, on the main thread.
/// </summary>
public sealed class FriesFryScene : Behaviour
{
    public const string FryerName = "Fryer";
    public const string FinalFriesName = "Final Fries";
    public const float SinkDelay = 0.15f, SinkSeconds = 0.65f;
    public static readonly Vector3 SunkScale = new(0.735f, 0.735f, 0.735f);
    /// <summary>The pause between the fries landing in the oil and the frying.</summary>
    public const float RestInOil = 1f;
    public const float FryingSeconds = 10f;
    /// <summary>The fryer switches off this long after frying starts, half a second after the bar is full.</summary>
    public const float SwitchOffAfter = 10.5f;
    public const float MarkerTargetX = 178f;
    public const float SwitchOffFadeSeconds = 2f;
    public const float NextButtonDelay = 1.2f;
    /// <summary>After switch-off the fries lift out of the oil and drop into the paper cone on the counter,
    /// done before the next button pops in.</summary>
    public const float ServeDelay = 0.2f, LiftSeconds = 0.3f, DropSeconds = 0.35f, ConePopSeconds = 0.3f;
    const float LiftHeight = 110f;

    public Node? fryer;
    /// <summary>The basket above the fryer; its child 0 (the fries in it) starts hidden.</summary>
    public Node? fryerGrill;
    /// <summary>Hidden at start; each child is a portion in the oil with a Wiggle and a golden overlay as child 0.</summary>
    public Node? friesInFryer;
    public Node? oilBubbles;
    public List<Sprite> oilBubbleSprites = new();
    /// <summary>The finished fries for the hub, hidden at start, named "Final Fries".</summary>
    public Node? finaFries;
    public Node? progressBar;
    public Node? progressBarFiller;
    public Node? progressBarFillerItem;
    public Help? help;
    public SettingsButton? settingsButton;
    public AudioClip? switchSound;
    public AudioClip? frySound;

    Item? selectedItem;
    bool showHelp = true;
    Sfx? sfx;
    bool friesIn;
    OilBubbles? bubbles;
    FryingProgressBar? bar;
    readonly Action sunk, doneFrying, friesInCone;

    public FriesFryScene()
    {
        sunk = BasketSunk;
        doneFrying = DoneFrying;
        friesInCone = FriesInCone;
    }

    /// <summary>True once the plate has reached the fryer; may be read at any time.</summary>
    public bool FriesIn => friesIn;

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        if (oilBubbles != null) bubbles = new OilBubbles(oilBubbles, oilBubbleSprites);
        if (progressBar != null) bar = new FryingProgressBar(progressBar, progressBarFiller, progressBarFillerItem);
        if (help != null && fryer != null)
        {
            var from = help.Node.Position;
            var f = fryer.Position;
            help.ShowHelp(from, new Vector3(from.X, f.Y, f.Z), 1f);
        }
    }

    // ---- messages from the plate ----

    /// <summary>Sent by the plate when a finger lifts it: the hand stops showing the way.</summary>
    public void SetSelectedItem(Item item)
    {
        selectedItem = item;
        help?.StopHelp();
    }

    /// <summary>Sent by the plate when it is let go off the fryer (it is home again): the hand comes back 1 s later.</summary>
    public void ItemReleased(Item item)
    {
        if (showHelp) help?.ShowHelp(1f);
    }

    /// <summary>Sent by the plate when it touches a node it lists: on the fryer, the fries go in.</summary>
    public void ItemOnTriggerEnter(Node node)
    {
        // One plate, one frying: a contact after the fries went in changes nothing.
        if (friesIn || selectedItem == null || !node.Name.Contains(FryerName)) return;
        friesIn = true;
        showHelp = false;
        selectedItem.EnableDrag(false);
        selectedItem.Node.SetActive(false);
        PutFriesInFryer();
    }

    /// <summary>Sent by the plate when a contact ends; nothing to do.</summary>
    public void ItemOnTriggerExit(Node node) { }

    protected override void OnApplicationPause(bool paused)
    {
        if (selectedItem != null && selectedItem.canDrag) selectedItem.Reset();
    }

    // ---- the frying ----

    void PutFriesInFryer()
    {
        if (fryerGrill == null) { BasketSunk(); return; }
        if (fryerGrill.ChildCount > 0) fryerGrill.GetChild(0).SetActive(true);
        App.Tweens.Scale(fryerGrill, SunkScale, SinkSeconds).SetDelay(SinkDelay).SetOnComplete(sunk);
    }

    void BasketSunk()
    {
        fryerGrill?.SetActive(false);
        friesInFryer?.SetActive(true);
        Invoke(nameof(StartFryingFries), RestInOil);
    }

    void StartFryingFries()
    {
        bubbles?.Play();
        if (friesInFryer != null)
        {
            for (int i = 0; i < friesInFryer.ChildCount; i++)
            {
                var portion = friesInFryer.GetChild(i);
                portion.GetComponent<Wiggle>()?.StartWiggle();
                if (portion.ChildCount > 0) App.Tweens.Alpha(portion.GetChild(0), 1f, FryingSeconds);
            }
        }
        sfx?.StopSoundEffect();
        sfx?.PlaySoundEffectFade(frySound, 0f, 1f, 1f, true);
        App.Tweens.DelayedCall(Node, SwitchOffAfter, doneFrying);
        bar?.Fill(FryingSeconds, MarkerTargetX);
    }

    void DoneFrying()
    {
        bar?.Hide();
        TurnOffMachine();
    }

    /// <summary>Switches the fryer off: the sizzle's last fade, the bubbles fade, the jiggle slows to a stop,
    /// and the next button follows 1.2 s later. Runs when frying is done.</summary>
    public void TurnOffMachine()
    {
        sfx?.StopAllSoundEffect();
        sfx?.PlaySoundEffect(switchSound);
        sfx?.PlaySoundEffectFade(frySound, 1f, 0f, SwitchOffFadeSeconds, false);
        help?.StopHelp();
        bubbles?.FadeOut(SwitchOffFadeSeconds);
        if (friesInFryer != null)
            for (int i = 0; i < friesInFryer.ChildCount; i++)
                friesInFryer.GetChild(i).GetComponent<Wiggle>()?.StopWiggle();
        Invoke(nameof(ServeFries), ServeDelay);
        Invoke(nameof(ShowNextButton), NextButtonDelay);
    }

    // The fries come up out of the oil and drop into the cone standing on the counter: the finished dish,
    // the very node the next click carries to the hub.
    void ServeFries()
    {
        if (friesInFryer == null || finaFries == null || finaFries.IsDestroyed) return;
        // Off the fryer, just under the cone, so the fryer's front lip no longer hides them on the way down.
        friesInFryer.SetParent(finaFries.Parent, true);
        friesInFryer.SiblingIndex = finaFries.SiblingIndex;
        var tw = App.Tweens;
        tw.MoveLocalYBy(friesInFryer, LiftHeight, LiftSeconds).SetEase(Ease.OutSine);
        var mouth = finaFries.LocalToWorld(new Vector3(0f, 30f, 0f));
        tw.Move(friesInFryer, mouth, DropSeconds).SetDelay(LiftSeconds).SetEase(Ease.InSine).SetOnComplete(friesInCone);
        tw.Scale(friesInFryer, new Vector3(0.45f, 0.45f, 1f), DropSeconds).SetDelay(LiftSeconds).SetEase(Ease.InSine);
    }

    void FriesInCone()
    {
        friesInFryer?.SetActive(false);
        if (finaFries == null || finaFries.IsDestroyed) return;
        var full = finaFries.LocalScale;
        finaFries.SetActive(true);
        App.Tweens.Scale(finaFries, full, ConePopSeconds).SetFrom(full * 0.8f).SetEase(Ease.OutBack);
    }

    void ShowNextButton() => settingsButton?.ShowNextButton(SelectionScene.SceneName, true);

    /// <summary>
    /// Hands the finished fries to the hub: shows them and files them under the persistent "Done Items",
    /// keeping their place on screen. A listener of the HUD's next click, run before the scene changes.
    /// </summary>
    public void OnNextClick()
    {
        if (finaFries == null || finaFries.IsDestroyed) return;
        finaFries.SetActive(true);
        var doneItems = Find(SelectionScene.DoneItemsName);
        if (doneItems == null)
        {
            // Opened without the hub before it (from the command line, say): the fries still need a way back.
            doneItems = App.CreateNode(SelectionScene.DoneItemsName);
            App.Scenes.MakePersistent(doneItems);
        }
        finaFries.SetParent(doneItems, true);
    }
}
