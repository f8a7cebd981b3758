using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Bowl;

/// <summary>
/// The dip's stirring: the spatula goes into the bowl, where it becomes the stirring spatula that rests in the
/// dip; each move of it inside the bowl stirs, stepping the dip through its frames while the bar fills. At the
/// last frame the spatula goes and the next button, with an interstitial, leads to the dressing. The controller
/// on the node "SceneManager"; the spatula's item and its drag binding talk to it on the main thread.
/// </summary>
public sealed class DipMixingScene : Behaviour
{
    public const string SpatulaName = "Spatula", BowlName = "Bowl";
    public const string NextScene = "DipDressingScene";
    public const string FramePath = "GameImages/DipScenes/DipMixingScene/Mixture/";
    public const float FrameSeconds = 1.5f, FillDistance = 395f, MarkerDistance = 347f;
    public static readonly Vector3 HintOffset = new(-0.5f, -0.5f, 0f);
    public const float FirstHintDelay = 1f;
    public static readonly Vector3 RestPosition = new(-3f, 167f, 0f);
    public const int RestSiblingIndex = 2;
    public static readonly Vector3 SweepFrom = new(-168f, -225f, 0f), SweepTo = new(106f, -225f, 0f);
    public const float SweepDelay = 0.5f, SweepLegSeconds = 1.2f;
    public const float DoneMixingDelay = 0.75f;

    public Node? bowl;
    public Image? mixture;
    public Node? spatulla;
    public Image? spatullaImage;
    public Sprite? spatullaOutOfBowl, spatullaInBowl;
    public Node? progressBar;
    /// <summary>Shown once the dip is smooth, so the finished bowl stands out on its own.</summary>
    public Node? finishedLook;
    public Node? progressBarFiller;
    /// <summary>The marker riding the fill; optional.</summary>
    public Node? progressBarMarker;
    public Help? help;
    /// <summary>
    /// Once the spatula rests in the dip, the sweep hint takes it at <see cref="sweepGrip"/> from its resting place
    /// (low enough that the lifted spatula hangs in the bowl) and goes <see cref="sweepReach"/> and back, in canvas units.
    /// </summary>
    public Vector3 sweepGrip = new(0f, -50f, 0f), sweepReach = new(-150f, -20f, 0f);
    public SettingsButton? settingsButton;
    public AudioClip? itemPickSound, itemDropSound, mixingSound;

    public Item? selectedItem;
    public bool gotInBowl;
    public bool isSpatullaInBowl;
    public Sfx? sfx;

    int frames = 6;
    RubbedMixture? mix;
    StirSound? stir;
    bool done;

    /// <summary>
    /// The last mixture frame's number, the scene's own sprite being frame 1: it sets the frames shown, the bar's
    /// speed and the end of stirring. Below 2 it is refused, so the scene file fails to load with its line.
    /// </summary>
    public int mixtureFrames
    {
        get => frames;
        set
        {
            RubbedMixture.CheckFrameCount(value);
            frames = value;
        }
    }

    /// <summary>Stirring time held towards the next frame, in seconds.</summary>
    public float frameCount => mix?.FrameTime ?? 0f;

    /// <summary>The mixture frame on show, from 1.</summary>
    public int mixtureFrameNum => mix?.FrameNum ?? 1;

    /// <summary>The looping stir sound, once the spatula has first gone into the bowl.</summary>
    public AudioSource? mixingAudio => stir?.Source;

    /// <summary>True once the last frame is on show.</summary>
    public bool Done => done;

    Item? Spatula => spatulla?.GetComponent<Item>();

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        stir = new StirSound(mixingSound);
        mix = new RubbedMixture(App, mixture, FramePath, frames, FrameSeconds,
            progressBarFiller?.Rect, FillDistance, progressBarMarker?.Rect, MarkerDistance);
        CutFill();
        if (help == null || spatulla == null || bowl == null) return;
        help.Node.Position = spatulla.Position;
        var b = bowl.Position;
        help.ShowHelp(help.Node.Position + HintOffset, new Vector3(b.X + HintOffset.X, b.Y + HintOffset.Y, b.Z), FirstHintDelay, false);
    }

    // ---- messages from the spatula ----

    public void SetSelectedItem(Item item)
    {
        selectedItem = item;
        help?.StopHelp();
        sfx?.PlaySoundEffect(itemPickSound);
        if (!gotInBowl) ShowMixingHelp();
    }

    public void ItemReleased(Item item)
    {
        stir?.Stop();
        if (gotInBowl && !done) ShowMixingHelp();
        sfx?.PlaySoundEffect(itemDropSound);
    }

    public void ItemOnTriggerEnter(Node interactWith)
    {
        if (done || !IsSpatulaAndBowl(interactWith)) return;
        stir?.Start(sfx);
        ShowSpatula(spatullaInBowl);
        isSpatullaInBowl = true;
        if (!gotInBowl) BecomeStirringSpatula();
    }

    public void ItemOnTriggerExit(Node interactWith)
    {
        if (done || !IsSpatulaAndBowl(interactWith) || selectedItem is not { isHoldingItem: true }) return;
        isSpatullaInBowl = false;
        ShowSpatula(spatullaOutOfBowl);
        stir?.Stop();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (selectedItem != null && selectedItem.canDrag) selectedItem.Reset();
    }

    bool IsSpatulaAndBowl(Node interactWith) =>
        selectedItem != null && selectedItem.Node.Name == SpatulaName && interactWith.Name == BowlName;

    void ShowSpatula(Sprite? sprite)
    {
        if (spatullaImage == null || sprite == null) return;
        spatullaImage.Sprite = sprite;
        spatullaImage.SetNativeSize();
    }

    // From now on a release or a reset puts the spatula back into the dip, held pose and all.
    void BecomeStirringSpatula()
    {
        gotInBowl = true;
        var item = selectedItem!;
        item.origionalSprite = spatullaInBowl;
        item.holdSprite = spatullaInBowl;
        item.startRotation = item.holdRotation;
        item.startScale = item.holdScale;
        item.startPosition = RestPosition;
        if (bowl?.Parent != null) item.ResetParent(bowl.Parent, RestSiblingIndex);
        if (spatullaImage != null) spatullaImage.Enabled = true;
        item.canAnimate = false;
        // In the dip its use is the stir, a stroke: a tap there no longer lifts it to be carried.
        item.tapToMove = false;
        progressBar?.SetActive(true);
        // The look it had on the table (its shadow, its picture) goes; the item lives on with its own image.
        var n = item.Node;
        for (int i = n.ChildCount - 1; i >= 0; i--) Destroy(n.GetChild(i));
    }

    public void ShowMixingHelp()
    {
        if (help == null) return;
        // Held, the spatula follows the finger wherever it was taken; resting, the hand must take it first.
        var from = SweepFrom;
        if (gotInBowl && bowl?.Parent != null && help.Node.Parent != null)
            from = help.Node.Parent.WorldToLocal(bowl.Parent.LocalToWorld(RestPosition)) + sweepGrip;
        var to = gotInBowl ? from + sweepReach : SweepTo;
        help.StopHelp();
        help.Node.LocalPosition = from;
        help.ShowBackNForthHelp(to, SweepDelay, SweepLegSeconds);
    }

    // ---- stirring ----

    /// <summary>Each move of the held spatula: stirs while it is in the bowl.</summary>
    public void IsMixing()
    {
        if (done || !isSpatullaInBowl || mix == null) return;
        bool last = mix.Rub(App.Clock.DeltaTime);
        CutFill();
        if (last) FinishMixing();
    }

    void FinishMixing()
    {
        done = true;
        progressBar?.SetActive(false);
        var item = Spatula ?? selectedItem;
        if (item != null)
        {
            item.EnableDrag(false);
            item.DoAnimate(false);
            item.Reset();
        }
        sfx?.StopAllSoundEffect();
        help?.StopHelp();
        spatulla?.SetActive(false);
        finishedLook?.SetActive(true);
        Invoke(nameof(DoneMixing), DoneMixingDelay);
    }

    public void DoneMixing()
    {
        Constants.Of(App).showAdOnLoad = true;
        settingsButton?.ShowNextButton(NextScene, true);
    }

    // The bar has no mask: a filled fill image shows only the part that has slid into the bar.
    void CutFill()
    {
        if (progressBarFiller?.Rect is not { } r || progressBarFiller.GetComponent<Image>() is not { Filled: true } image) return;
        float w = r.SizeDelta.X;
        image.FillAmount = w <= 0f ? 1f : Math.Clamp((w + r.AnchoredPosition.X) / w, 0f, 1f);
    }
}
