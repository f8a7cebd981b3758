using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Particles;
using Fryday.Engine.Tweens;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Frying;

/// <summary>
/// The fish pan, the last station of the fish: the player switches the stove on, drags the oil bottle to the
/// pan (it pours by itself) and the coated fish into the oil; the fish browns over 8 s while smoke rises, the
/// oil bubbles and the bar fills. A plate and a spatula slide in; the spatula lifts the fish onto the plate,
/// the stove switches itself off, and the next button leads back to the hub with the finished fish.
/// The controller on the node "SceneManager"; its items talk to it by message name, on the main thread.
/// </summary>
public sealed class FishFryScene : Behaviour
{
    public const string OilName = "Oil", FishName = "Fish", SpatulaName = "Spatula";
    public const string PanName = "Pan", PlateName = "Plate";
    public const string FinalFishName = "Final Fish";

    public static readonly Vector3 PowerHelpOffset = new(-0.4f, -0.35f, 0);
    public static readonly Vector3 OilHelpFrom = new(-0.6f, -0.85f, 0), OilHelpTo = new(-1.0f, -0.25f, 0);
    public static readonly Vector3 FishHelpFrom = new(-0.6f, -0.5f, 0), FishHelpTo = new(-0.5f, -0.35f, 0);
    public static readonly Vector3 SpatulaHelpFrom = new(-0.5f, -0.5f, 0), SpatulaHelpTo = new(-0.5f, -0.55f, 0);
    public const float BlinkDelay = 0.7f, OilHelpDelay = 1.5f, FishHelpDelay = 0.5f, SpatulaHelpDelay = 1.5f;
    /// <summary>How long the fish rides on the spatula before the hand shows the way to the plate.</summary>
    public const float PlateHelpDelay = 0.5f;

    public const float StoveFadeSeconds = 2f;
    /// <summary>Where the bottle hangs over the pan while it pours, in the pan's rectangle.</summary>
    public static readonly Vector2 PouringPlace = new(124, 295);
    public const float TiltDegrees = 105f, TiltSeconds = 0.5f;
    public const float PourWait = 0.9f, FillSeconds = 3.5f;
    public const float BottleOutX = 460f, BottleOutSeconds = 0.65f, BottleOutSoundDelay = 0.34f;
    public const float TrayOutX = -570f, TrayOutSeconds = 0.75f;
    public const float FryDelay = 0.5f;
    public const float FryingSeconds = 8f;
    public const float MarkerTargetX = 177f;
    public const float SmokeFirst = 1f, SmokeEvery = 4f;
    public const float PlateAndSpatulaAfter = 8.15f, DoneFryingAfter = 9f;
    public const float SlideDelay = 0.95f, SlideSeconds = 0.45f, ItemInSoundDelay = 1f;
    public const float PlateX = -142f, SpatulaX = 142f;
    public const float SwitchOffFadeSeconds = 2f;
    public const float NextButtonDelay = 2.05f;

    public Node? pan;
    public Image? powerButton;
    public Sprite? onButton, offButton;
    /// <summary>The oil alone in the pan; its scene scale is the empty look, it grows to 1 as the oil pours.</summary>
    public Node? oilInPan;
    /// <summary>The oil drawn around the fish; hidden at start.</summary>
    public Node? oilInPan2;
    /// <summary>Hidden at start: the fish in the pan; its child 0, the fried look, starts transparent.</summary>
    public Node? fishInPan;
    public Node? smoke;
    public Node? oilBubbles;
    public List<Sprite> oilBubbleSprites = new();
    public Item? oilBottle;
    /// <summary>The coated fish on its tray (its parent), which slides away once the fish is in the pan.</summary>
    public Item? fish;
    /// <summary>Off to the side at start; its child 0, the fish on the plate, hidden.</summary>
    public Node? plate;
    /// <summary>Off to the side at start; its child "Fish", the fish on the spatula, hidden.</summary>
    public Item? spatula;
    /// <summary>The finished fish for the hub, hidden at start, named "Final Fish".</summary>
    public Node? finalFish;
    public Node? progressBar;
    public Node? progressBarFiller;
    public Node? progressBarFillerItem;
    public Help? help;
    public SettingsButton? settingsButton;
    public AudioClip? itemPickSound, itemDropSound, itemInSound, itemOutSound, switchSound, stoveSound,
        tongSound, frySound, oilSound, placeSound;

    Item? selectedItem;
    bool showHelp = true;
    AudioSource? fryingAudio;
    Sfx? sfx;
    OilBubbles? bubbles;
    FryingProgressBar? bar;
    // Each step happens once, whatever contacts go on arriving while a finger stays down.
    Node? spatulaFish;
    bool switchedOn, pouring, fishIn, fishOnPlate, fryingDone, spatulaHome;
    Vector3 spatulaRest;
    readonly Action tilted, oilPoured, bottleOutSound, spatulaSlid, smokeUp;

    public FishFryScene()
    {
        tilted = Pour;
        oilPoured = OilPoured;
        bottleOutSound = () => sfx?.PlaySoundEffect(itemOutSound, BottleOutSoundDelay);
        spatulaSlid = SpatulaSlid;
        smokeUp = SmokeFadeOut;
    }

    /// <summary>True once the stove is on; may be read at any time.</summary>
    public bool SwitchedOn => switchedOn;
    /// <summary>True once the bottle has started pouring.</summary>
    public bool Pouring => pouring;
    /// <summary>True once the coated fish is in the pan.</summary>
    public bool FishIn => fishIn;
    /// <summary>True once the spatula can lift the fish: frying is done and the spatula has slid in.</summary>
    public bool SpatulaReady => fryingDone && spatulaHome;
    /// <summary>True once the fish lies on the plate.</summary>
    public bool FishOnPlate => fishOnPlate;

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        spatulaFish = spatula?.Node.FindChild(FishName);
        if (oilBubbles != null) bubbles = new OilBubbles(oilBubbles, oilBubbleSprites);
        if (progressBar != null) bar = new FryingProgressBar(progressBar, progressBarFiller, progressBarFillerItem);
        if (help != null && powerButton != null)
        {
            var b = powerButton.Node.Position;
            var p = b + PowerHelpOffset;
            help.Node.Position = new Vector3(p.X, p.Y, b.Z);
            help.ShowBlinkHelp(BlinkDelay);
        }
    }

    protected override void Update()
    {
        // A tap sent the spatula gliding to the plate: no press told us, and the hand would go on showing the way
        // the spatula is already going.
        if (spatula is { IsCarrying: true } && help is { isShowingHelp: true } && selectedItem == spatula) help.StopHelp();
        KeepCarriedFishInView();
    }

    // The fish is nearly twice the spatula's width, and the spatula rests by the right edge: a finger carrying it
    // there or to the other edge would push half the fish out of the view. The spatula stays short of that.
    void KeepCarriedFishInView()
    {
        if (spatula is not { isHoldingItem: true } sp || spatulaFish is not { ActiveSelf: true, Rect: { } rect }) return;
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float left = MathF.Min(c[0].X, c[2].X), right = MathF.Max(c[0].X, c[2].X);
        var cam = App.Camera;
        float viewLeft = cam.ScreenToWorldPoint(new Vector3(0f, 0f, 100f)).X;
        float viewRight = cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth, 0f, 100f)).X;
        float dx = right > viewRight ? viewRight - right : left < viewLeft ? viewLeft - left : 0f;
        if (dx != 0f) sp.Node.Position += new Vector3(dx, 0f, 0f);
    }

    // ---- messages from the items ----

    /// <summary>Sent by an item when a finger lifts it: the hand stops showing the way.</summary>
    public void SetSelectedItem(Item item)
    {
        sfx?.PlaySoundEffect(itemPickSound);
        selectedItem = item;
        help?.StopHelp();
    }

    /// <summary>Sent by an item let go while still draggable (it has gone home). A spatula let go anywhere but the
    /// plate drops the fish back into the pan.</summary>
    public void ItemReleased(Item item)
    {
        sfx?.PlaySoundEffect(itemDropSound);
        if (showHelp) help?.ShowHelp(1f);
        if (selectedItem == null || selectedItem.Node.Name != SpatulaName) return;
        showHelp = true;
        // The hand may be showing the way to the plate: from the pan it shows the lift again.
        help?.StopHelp();
        ShowSpatulaHelp(1f);
        FishOnSpatula(false);
        fryingAudio?.UnPause();
    }

    /// <summary>Sent by an item when it touches a node it lists.</summary>
    public void ItemOnTriggerEnter(Node node)
    {
        var item = selectedItem;
        if (item == null) return;
        switch (item.Node.Name)
        {
            case OilName:
                if (pouring) return; // the bottle goes on touching the pan while it pours
                item.EnableDrag(false);
                PourOil();
                break;
            case FishName:
                if (fishIn || !node.Name.Contains(PanName)) return;
                item.EnableDrag(false);
                PutFishInPan();
                break;
            case SpatulaName:
                if (node.Name.Contains(FishName))
                {
                    help?.StopHelp();
                    if (!showHelp) return; // already carrying it
                    showHelp = false;
                    sfx?.PlaySoundEffect(tongSound);
                    fryingAudio?.Pause();
                    FishOnSpatula(true);
                    // A child who let go here would drop the fish back: the hand shows where to carry it.
                    if (help != null && plate != null)
                        help.ShowHelp(item.Node.Position, plate.Position, PlateHelpDelay);
                }
                else if (node.Name.Contains(PlateName) && fishInPan != null && !fishInPan.ActiveSelf && !fishOnPlate)
                {
                    fishOnPlate = true;
                    item.Reset();
                    item.Node.FindChild(FishName)?.SetActive(false);
                    if (plate != null && plate.ChildCount > 0) plate.GetChild(0).SetActive(true);
                    sfx?.PlaySoundEffect(placeSound);
                    TurnOffMachine();
                    showHelp = false;
                    help?.StopHelp();
                    item.EnableDrag(false);
                }
                break;
        }
    }

    /// <summary>Sent by an item when a contact ends; nothing to do.</summary>
    public void ItemOnTriggerExit(Node node) { }

    protected override void OnApplicationPause(bool paused)
    {
        if (selectedItem != null && selectedItem.canDrag) selectedItem.Reset();
    }

    void FishOnSpatula(bool on)
    {
        spatulaFish?.SetActive(on);
        fishInPan?.SetActive(!on);
        oilInPan?.SetActive(on);
        oilInPan2?.SetActive(!on);
    }

    // ---- the stove and the oil ----

    /// <summary>The power button's click: the stove hums, the bottle can be dragged. Works once.</summary>
    public void PowerButtonClicked()
    {
        if (switchedOn) return;
        switchedOn = true;
        sfx?.PlaySoundEffect(switchSound);
        sfx?.PlaySoundEffectFade(stoveSound, 0f, 1f, StoveFadeSeconds, true);
        if (powerButton != null)
        {
            if (onButton != null) powerButton.Sprite = onButton;
            var button = powerButton.Node.GetComponent<Button>();
            if (button != null) button.Interactable = false;
        }
        help?.StopHelp();
        if (oilBottle == null) return;
        oilBottle.EnableDrag(true);
        if (help != null && pan != null)
            help.ShowHelp(oilBottle.Node.Position + OilHelpFrom, pan.Position + OilHelpTo, OilHelpDelay);
    }

    void PourOil()
    {
        pouring = true;
        var bottle = oilBottle!.Node;
        if (pan != null)
        {
            bottle.SetParent(pan, true);
            oilBottle.DoAnimate(false);
            if (bottle.Rect != null) bottle.Rect.AnchoredPosition = PouringPlace;
        }
        App.Tweens.RotateZ(bottle, TiltDegrees, TiltSeconds).SetOnComplete(tilted);
    }

    void Pour()
    {
        var bottle = oilBottle!.Node;
        bottle.GetComponentInChildren<ParticleSystem>(true)?.Play();
        sfx?.PlaySoundEffect(oilSound, PourWait);
        var tw = App.Tweens;
        var s = tw.Sequence(bottle).Append(PourWait);
        if (oilInPan != null) s.Append(tw.Scale(oilInPan, Vector3.One, FillSeconds));
        else s.Append(FillSeconds);
        s.Append(0.1f)
         .Append(tw.RotateZ(bottle, 0f, TiltSeconds))
         .Append(0.1f)
         .Append(bottleOutSound)
         .Append(tw.MoveLocalX(bottle, BottleOutX, BottleOutSeconds).SetEase(Ease.InBack))
         .Append(0.25f)
         .Append(oilPoured);
    }

    void OilPoured()
    {
        if (oilBottle != null)
        {
            oilBottle.Node.SetActive(false);
            oilBottle.Reset();
        }
        EnableFish();
    }

    void EnableFish()
    {
        if (fish == null) return;
        fish.EnableDrag(true);
        if (help != null && pan != null)
            help.ShowHelp(fish.Node.Position + FishHelpFrom, pan.Position + FishHelpTo, FishHelpDelay);
    }

    // ---- the frying ----

    void PutFishInPan()
    {
        fishIn = true;
        oilInPan?.SetActive(false);
        oilInPan2?.SetActive(true);
        fishInPan?.SetActive(true);
        var f = fish!;
        f.Node.SetActive(false);
        f.Reset();
        // Reset put the fish back on its tray, so the tray takes it along.
        if (f.Node.Parent is { } tray && tray.Parent != null)
            App.Tweens.MoveLocalX(tray, TrayOutX, TrayOutSeconds).SetEase(Ease.InBack);
        Invoke(nameof(FryFish), FryDelay);
    }

    void FryFish()
    {
        if (fishInPan != null && fishInPan.ChildCount > 0) App.Tweens.Alpha(fishInPan.GetChild(0), 1f, FryingSeconds);
        if (sfx != null) fryingAudio = sfx.PlaySoundEffect(frySound, true);
        InvokeRepeating(nameof(SmokeAnimation), SmokeFirst, SmokeEvery);
        bar?.Fill(FryingSeconds, MarkerTargetX);
        bubbles?.Play();
        Invoke(nameof(DoneFrying), DoneFryingAfter);
        Invoke(nameof(ShowPlateAndSpatula), PlateAndSpatulaAfter);
    }

    void SmokeAnimation()
    {
        if (smoke == null) return;
        var tw = App.Tweens;
        tw.MoveLocalY(smoke, 0f, 3f).SetFrom(-80f);
        tw.Scale(smoke, Vector3.One, 3f).SetFrom(new Vector3(0.4f));
        tw.Alpha(smoke, 1f, 0.99f).SetOnComplete(smokeUp);
    }

    void SmokeFadeOut()
    {
        if (smoke != null) App.Tweens.Alpha(smoke, 0f, 2f).SetDelay(0.75f);
    }

    void ShowPlateAndSpatula()
    {
        bar?.Hide();
        sfx?.PlaySoundEffect(itemInSound, ItemInSoundDelay);
        var tw = App.Tweens;
        if (plate != null) tw.MoveLocalX(plate, PlateX, SlideSeconds).SetDelay(SlideDelay).SetEase(Ease.OutBack);
        if (spatula != null)
            tw.MoveLocalX(spatula.Node, SpatulaX, SlideSeconds).SetDelay(SlideDelay).SetEase(Ease.OutBack).SetOnComplete(spatulaSlid);
    }

    void SpatulaSlid()
    {
        spatula!.ResetStartPosition();
        spatulaHome = true;
        OfferSpatula();
    }

    void DoneFrying()
    {
        fryingDone = true;
        showHelp = true;
        bar?.Hide();
        OfferSpatula();
    }

    // The spatula is handed over only once it rests where it slid to: a press mid-slide would take its home
    // from a moving spatula, and the hand would start from where it no longer is.
    void OfferSpatula()
    {
        if (!fryingDone || !spatulaHome || spatula == null || fishOnPlate) return;
        spatulaRest = spatula.Node.Position;
        spatula.EnableDrag(true);
        if (showHelp) ShowSpatulaHelp(SpatulaHelpDelay);
    }

    // From where the spatula rests (not where its attention hop has it), to the fish in the pan.
    void ShowSpatulaHelp(float delay)
    {
        if (help != null && fishInPan != null)
            help.ShowHelp(spatulaRest + SpatulaHelpFrom, fishInPan.Position + SpatulaHelpTo, delay);
    }

    /// <summary>Switches the stove off once the fish is on the plate: the last hum fades, the smoke stops, the
    /// bubbles fade, the button shows off, and the next button follows 2.05 s later.</summary>
    public void TurnOffMachine()
    {
        sfx?.StopAllSoundEffect();
        sfx?.PlaySoundEffect(switchSound);
        sfx?.PlaySoundEffectFade(stoveSound, 1f, 0f, SwitchOffFadeSeconds, false);
        CancelInvoke(nameof(SmokeAnimation));
        bubbles?.FadeOut(SwitchOffFadeSeconds);
        if (powerButton != null && offButton != null) powerButton.Sprite = offButton;
        help?.StopHelp();
        Invoke(nameof(ShowNextButton), NextButtonDelay);
    }

    void ShowNextButton() => settingsButton?.ShowNextButton(SelectionScene.SceneName, true);

    /// <summary>
    /// Hands the finished fish to the hub: shows it and files it under the persistent "Done Items", keeping its
    /// place on screen. A listener of the HUD's next click, run before the scene changes.
    /// </summary>
    public void OnNextClick()
    {
        if (finalFish == null || finalFish.IsDestroyed) return;
        finalFish.SetActive(true);
        var doneItems = Find(SelectionScene.DoneItemsName);
        if (doneItems == null)
        {
            // Opened without the hub before it (from the command line, say): the fish still needs a way back.
            doneItems = App.CreateNode(SelectionScene.DoneItemsName);
            App.Scenes.MakePersistent(doneItems);
        }
        finalFish.SetParent(doneItems, true);
    }
}
