using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Physics;
using Fryday.Engine.Tweens;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Decoration;

/// <summary>
/// The drink station, on the node "SceneManager". A soda chosen from the strip swaps the bottle on the counter
/// (the old one slides out, the new one in, then the opener); a tap on the opener knocks the cap off, which flies
/// away as a dynamic body; a straw then goes into the open bottle, and the HUD's next button carries the drink
/// to the hub as "Final Drink". Driven by its two categories' callbacks and the opener's click.
/// </summary>
public sealed class SodaSelectionScene : Behaviour
{
    public const string FinalDrinkName = "Final Drink";
    public const float SlideSeconds = 0.65f;
    public const float SodaOutX = 507f, SodaInX = 64f;
    public const float OpenerOutX = 520f, OpenerInX = 78f, OpenerAwayX = 478f;
    public const float SoundDelay = 0.25f, MoveInDelay = 0.15f;
    public const float OpenerTiltDegrees = 52f, OpenerTiltSeconds = 0.2f;
    public const float OpenerAwayDelay = 0.45f;
    public const float CapTorque = -18000f;
    public static readonly Vector2 CapForce = new(0, 500000);
    public static readonly Vector3 CapSeat = new(2, 292, 0);
    /// <summary>A cap this far below the view (world units) is put to rest: nothing is left falling for ever.</summary>
    public const float CapLostBelow = -20f;

    public Node? soda;
    public Image? sodaImage;
    /// <summary>The cap: an image and a 2D body.</summary>
    public Node? cap;
    public Node? straw;
    public Node? opener;
    public DecorationItem? sodaItem;
    public DecorationItem? strawItem;
    /// <summary>Takes the touches on the station's nodes and both strips while things move.</summary>
    public Node? blocker;
    public Help? help;
    public SettingsButton? settingsButton;
    /// <summary>Optional: a puff of fizz over the mouth of a freshly opened bottle.</summary>
    public Node? fizz;
    public AudioClip? itemInSound, itemOutSound, openingSound, undoSound;

    public int selectedSodaNum = -1;
    public bool isCapOpen;

    Sfx? sfx;
    bool strawIn;
    Rigidbody2D? capBody;
    Image? capImage, strawImage;
    readonly Action sodaOut, sodaIn, openerIn, openerAway;

    public SodaSelectionScene()
    {
        sodaOut = SodaOut;
        sodaIn = MoveInOpener;
        openerIn = OpenerIn;
        openerAway = () =>
        {
            blocker?.SetActive(false);
            if (isCapOpen && !strawIn) InvokeRepeating(nameof(ShowStrawHelp), StrawHelpDelay, StrawHelpPeriod);
        };
    }

    /// <summary>True once a straw is in the open bottle on the counter; may be read at any time.</summary>
    public bool HasStraw => strawIn;

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        capBody = cap?.GetComponent<Rigidbody2D>();
        capImage = cap?.GetComponent<Image>();
        strawImage = straw?.GetComponent<Image>();
        // Read when they fire: the number is the one just applied.
        if (sodaItem != null) Subscribe(sodaItem.additionalEvent, () => SodaClicked(sodaItem.selectedSubItemNum));
        if (strawItem != null) Subscribe(strawItem.additionalEvent, () => StrawClicked(strawItem.selectedSubItemNum));
        SodaClicked(1);
    }

    protected override void Update()
    {
        if (capBody == null || capBody.BodyType != BodyType.Dynamic || cap == null) return;
        if (cap.Position.Y < CapLostBelow) Rest(capBody);
    }

    // ---- the soda ----

    /// <summary>A soda from the strip: the bottle on the counter is swapped for it, closed and without a straw.</summary>
    public void SodaClicked(int num)
    {
        if (num == selectedSodaNum) return;
        settingsButton?.HideNextButton();
        isCapOpen = false;
        help?.StopHelp();
        selectedSodaNum = num;
        blocker?.SetActive(true);
        // A swap started just after an opener tap: the opener's pending exit would end the swap's blocker.
        CancelInvoke(nameof(MoveOutOpener));
        CancelInvoke(nameof(MoveInSoda));
        MoveOutSoda(num);
    }

    void MoveOutSoda(int num)
    {
        sfx?.PlaySoundEffect(itemOutSound, SoundDelay);
        if (opener != null)
        {
            App.Tweens.Cancel(opener);
            opener.EulerAngles = Vector3.Zero;
            App.Tweens.MoveLocalX(opener, OpenerOutX, SlideSeconds).SetEase(Ease.InBack);
        }
        if (soda == null) return;
        App.Tweens.Cancel(soda);
        App.Tweens.MoveLocalX(soda, SodaOutX, SlideSeconds).SetEase(Ease.InBack).SetOnComplete(sodaOut);
    }

    // The bottle is out of sight: dress it as the chosen soda, capped and without a straw.
    void SodaOut()
    {
        int num = selectedSodaNum;
        if (capImage != null && sodaItem != null) capImage.Sprite = App.Resources.LoadSprite(PathOf(sodaItem, "Caps", num));
        if (sodaImage != null && sodaItem != null) sodaImage.Sprite = App.Resources.LoadSprite(PathOf(sodaItem, "Images", num));
        if (capBody != null) Rest(capBody);
        if (cap != null)
        {
            cap.SetActive(true);
            cap.LocalEulerAngles = Vector3.Zero;
            cap.LocalPosition = CapSeat;
        }
        fizz?.SetActive(false);
        NoStraw();
        Invoke(nameof(MoveInSoda), MoveInDelay);
    }

    void MoveInSoda()
    {
        sfx?.PlaySoundEffect(itemInSound);
        if (soda != null) App.Tweens.MoveLocalX(soda, SodaInX, SlideSeconds).SetEase(Ease.OutBack).SetOnComplete(sodaIn);
    }

    void MoveInOpener()
    {
        sfx?.PlaySoundEffect(itemInSound);
        if (opener != null) App.Tweens.MoveLocalX(opener, OpenerInX, SlideSeconds).SetEase(Ease.OutBack).SetOnComplete(openerIn);
        else OpenerIn();
    }

    void OpenerIn()
    {
        blocker?.SetActive(false);
        help?.ShowBlinkHelp(0.1f);
    }

    // ---- the opener ----

    /// <summary>The opener's click: the cap spins up and away, and the opener leaves.</summary>
    public void OpenerClicked()
    {
        // Once per bottle: a second tap, or one while the bottle is still being swapped, does nothing.
        if (isCapOpen || selectedSodaNum < 0) return;
        if (soda != null && App.Tweens.IsTweening(soda)) return;
        help?.StopHelp();
        blocker?.SetActive(true);
        sfx?.PlaySoundEffect(openingSound);
        if (opener != null)
        {
            App.Tweens.Cancel(opener);
            App.Tweens.RotateZ(opener, OpenerTiltDegrees, OpenerTiltSeconds).SetLoopPingPong(1);
        }
        if (capBody != null)
        {
            capBody.BodyType = BodyType.Dynamic;
            capBody.AddTorque(CapTorque);
            capBody.AddForce(CapForce);
        }
        Fizz();
        Invoke(nameof(MoveOutOpener), OpenerAwayDelay);
        isCapOpen = true;
    }

    void MoveOutOpener()
    {
        if (!isCapOpen) sfx?.PlaySoundEffect(itemOutSound, SoundDelay);
        if (opener != null) App.Tweens.MoveLocalX(opener, OpenerAwayX, SlideSeconds).SetEase(Ease.InBack).SetOnComplete(openerAway);
        else blocker?.SetActive(false);
    }

    // Each bubble starts at the mouth and drifts up and out; its Beans keeps it in a small cloud over the bottle.
    void Fizz()
    {
        if (fizz == null) return;
        fizz.SetActive(true);
        for (int i = 0; i < fizz.ChildCount; i++)
        {
            var bubble = fizz.GetChild(i);
            App.Tweens.Cancel(bubble);
            bubble.LocalPosition = Vector3.Zero;
            if (bubble.GetComponent<Image>() is { } image) image.Color = image.Color with { A = 1f };
            float angle = MathF.PI * (0.2f + 0.6f * i / Math.Max(1, fizz.ChildCount - 1));
            if (bubble.GetComponent<Rigidbody2D>() is { } body)
            {
                body.BodyType = BodyType.Kinematic;
                body.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (1.5f + 0.4f * (i % 3));
            }
            bubble.GetComponent<Beans>()?.EnableLimit();
            App.Tweens.Alpha(bubble, 0f, 0.5f).SetDelay(0.9f + 0.1f * i);
        }
    }

    // ---- the straw ----

    /// <summary>The open bottle waits this long for a straw before the hand blinks over the straws, and looks again
    /// this often, so that it moves from the category button to the strip once that shows the straws.</summary>
    public const float StrawHelpDelay = 1f, StrawHelpPeriod = 0.5f;

    /// <summary>Where the fingertip blinks on the straws' button or thumbnail, from its centre (world units): near
    /// its top, so that the hand hanging below it stays above the bottom of the screen.</summary>
    public Vector3 strawHelpPoint = new(0.1f, 0.45f, 0f);

    Node? strawHelpAt;

    void ShowStrawHelp()
    {
        if (help == null || strawItem == null || strawIn || !isCapOpen)
        {
            CancelInvoke(nameof(ShowStrawHelp));
            return;
        }
        var target = strawItem.Node;
        var strip = strawItem.subItemsGrid;
        if (strip != null)
            for (int i = 0; i < strip.ChildCount; i++)
            {
                var thumb = strip.GetChild(i);
                if (!DecorationItem.IsAlive(thumb)) continue;
                var sprite = thumb.GetComponent<Image>()?.Sprite;
                if (sprite == null || !sprite.Path.StartsWith(strawItem.resourcesPath + strawItem.folderName + "/", StringComparison.Ordinal)) continue;
                target = thumb;
                break;
            }
        if (target == strawHelpAt && help.isShowingHelp) return; // the blink repeats by itself
        strawHelpAt = target;
        help.StopHelp();
        help.Node.Position = target.Position + strawHelpPoint;
        help.ShowBlinkHelp(0f);
    }

    /// <summary>A straw from the strip: it goes into an open bottle; a closed one refuses it.</summary>
    public void StrawClicked(int num)
    {
        if (!isCapOpen)
        {
            sfx?.PlaySoundEffect(undoSound);
            // The strip has already put it in: take it out again.
            NoStraw();
            return;
        }
        settingsButton?.ShowNextButton(SelectionScene.SceneName, false);
        CancelInvoke(nameof(ShowStrawHelp));
        help?.StopHelp();
        if (strawImage != null && strawItem != null) strawImage.Sprite = App.Resources.LoadSprite(PathOf(strawItem, "Images", num));
        straw?.SetActive(true);
        strawIn = true;
    }

    /// <summary>For wiring in the scene: the drink is done, if its bottle is open.</summary>
    public void StrawClicked()
    {
        if (!isCapOpen) return;
        settingsButton?.ShowNextButton(SelectionScene.SceneName, false);
    }

    void NoStraw()
    {
        strawIn = false;
        if (strawImage != null && strawItem != null) strawImage.Sprite = App.Resources.LoadSprite(PathOf(strawItem, "Images", 0));
    }

    // ---- hand-over ----

    /// <summary>A listener of the HUD's next click: files the bottle under "Done Items" as the finished drink.</summary>
    public void OnNextClick()
    {
        if (soda == null || soda.IsDestroyed) return;
        var done = Find(SelectionScene.DoneItemsName);
        if (done == null)
        {
            // Opened without the hub before it (from the command line, say): the drink still needs a way back.
            done = App.CreateNode(SelectionScene.DoneItemsName);
            App.Scenes.MakePersistent(done);
        }
        if (soda.Parent == done) return; // filed already
        // Its cap has flown: no body may keep falling across the hub's table.
        if (capBody != null) Rest(capBody);
        cap?.SetActive(false);
        fizz?.SetActive(false);
        if (opener != null) App.Tweens.Cancel(opener);
        App.Tweens.Cancel(soda, true);
        soda.SetParent(done, true);
        soda.Name = FinalDrinkName;
    }

    static void Rest(Rigidbody2D body)
    {
        body.BodyType = BodyType.Kinematic;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0;
    }

    static string PathOf(DecorationItem category, string folder, int n) =>
        category.resourcesPath + category.folderName + "/" + folder + "/" + n;
}
