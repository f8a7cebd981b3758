using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Particles;
using Fryday.Game.Kit;

namespace Fryday.Game.Bowl;

/// <summary>
/// The batter and the coat: the flour is tipped into the bowl, the shelf brings the water jug, the egg, the salt
/// and the pepper; rubbing the bowl stirs the batter through its frames while the bar fills; then the fish comes
/// on its plate, goes into the batter and is rubbed until its coat is opaque, and the next button leads to the
/// frying. The controller on the node "SceneManager"; the items and the bowl's rub talk to it on the main thread.
/// </summary>
public sealed class BatterScene : ShelfStation
{
    public const string FlourName = "Flour", WaterJugName = "Water Jug", EggName = "Egg", SaltName = "Salt",
        PepperName = "Pepper", FishName = "Fish";
    public const string NextScene = "FishFryScene";
    public const string FramePath = "GameImages/FishScenes/BatterScene/Batter Animation/";
    public static readonly ShelfLayout Shelf = new(SlotX: 140f, InSoundDelay: 0.9f, SlideOutDelay: 0.5f, PourYOffset: 30f);

    public const float FlourX = 26f, FlourY = 304f, FlourTipDegrees = 127f, TipSeconds = 0.5f;
    public const float FlourFadeDelay = 0.9f, FlourFadeSeconds = 4.5f;
    public const float BagOutSoundDelay = 0.35f, BagOutX = 570f, ShelfAfterFlour = 1f;
    public const float JugX = -70f, JugY = 30f, JugTipDegrees = -70f, WaterFadeDelay = 0.9f, WaterFadeSeconds = 3.5f;
    public const float EggFrameSeconds = 0.25f;
    public const float MixingAfterShelf = 1.5f;
    public const float MixFrameSeconds = 1f, MixFillDistance = 395f, MixMarkerDistance = 347f;
    public static readonly Vector3 MixHelpFrom = new(-168f, -350f, 0f), MixHelpTo = new(106f, -350f, 0f);
    public const float MixHelpDelay = 0.5f, MixHelpLegSeconds = 1.2f;
    public const float DoneMixingDelay = 0.75f, ShowFishDelay = 0.25f;
    public static readonly Vector3 CoatFillStart = new(-394f, 0f, 0f), CoatMarkerStart = new(-188f, 0f, 0f);
    public const float CoatFillDistance = 394f;
    public const float PlateInX = 15f, PlateInSoundDelay = 0.2f, PlateSlideSeconds = 0.75f, FishHintDelay = 1f;
    public const float NextButtonDelay = 0.5f;

    public Node? flourBag;
    public Image? mixture;
    public Node? fishPlate;
    public Node? fishInBowl;
    public Image? fishCoating;
    public Node? progressBar;
    public Node? progressBarFiller;
    public Node? progressBarFillerItem;
    public Node? flour;
    public Node? egg;
    public Node? water;
    public Node? salt, pepper;
    public List<Sprite> eggAnim = new();
    public AudioClip? flourSound, milkPourSound, eggSound, mixingSound, placeSound;
    public bool canMix;
    public bool canCoat;
    public float offset = 0.175f;
    public float progressOffset;

    int frames = 6;
    RubbedMixture? mix;
    StirSound? stir;
    bool fishOffered, fishIn;
    float plateAwayX = float.NaN;

    public BatterScene() : base(Shelf) { }

    /// <summary>
    /// The number of mixture frames, the scene's own sprite being frame 1: it sets the frames shown, the bar's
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

    /// <summary>Rubbing time held towards the next mixture frame, in seconds.</summary>
    public float frameCount => mix?.FrameTime ?? 0f;

    /// <summary>The mixture frame on show, from 1.</summary>
    public int mixtureFrameNum => mix?.FrameNum ?? 1;

    /// <summary>The looping stir sound, once the finger has first gone down in a phase that stirs.</summary>
    public AudioSource? mixingAudio => stir?.Source;

    /// <summary>True once the plate has brought the fish, after the stirring.</summary>
    public bool FishOffered => fishOffered;

    public bool FishIn => fishIn;

    protected override void Start()
    {
        base.Start();
        stir = new StirSound(mixingSound);
        mix = new RubbedMixture(App, mixture, FramePath, frames, MixFrameSeconds,
            progressBarFiller?.Rect, MixFillDistance, progressBarFillerItem?.Rect, MixMarkerDistance);
        if (help != null && bowl != null)
        {
            var b = bowl.Position;
            help.ShowHelp(help.Node.Position, new Vector3(b.X - 0.5f, b.Y - 0.35f, b.Z), 1f);
        }
    }

    // ---- the shelf ----

    public override void EnableNextItem()
    {
        routineItem = null;
        selectedItem?.Reset();
        currentIngNum++;
        if (currentIngNum == ingredients.Count)
        {
            MoveOutCurrentIngredients();
            Invoke(nameof(EnableMixing), MixingAfterShelf);
        }
        else if (currentIngNum % 2 == 1) ShowIngredientHelp();
        else MoveOutCurrentIngredients();
    }

    // ---- the routines ----

    protected override bool StartRoutine(string itemName)
    {
        switch (itemName)
        {
            // The fish is no shelf routine: it keeps its own guard, and its drop leaves the hints as they are.
            case FishName: PutFishInBowl(); return false;
            case FlourName: PutFlour(); return true;
            case WaterJugName: PutWater(); return true;
            case EggName: PutEgg(); return true;
            case SaltName: Shake(salt, activateLayer: false); return true;
            case PepperName: Shake(pepper, activateLayer: false); return true;
            default: return false;
        }
    }

    public void PutFlour()
    {
        var item = selectedItem;
        if (item == null) return;
        var n = item.Node;
        if (bowl != null) n.SetParent(bowl, true);
        item.DoAnimate(false);
        SetAnchored(n, FlourX, ingYPosOffset + FlourY);
        App.Tweens.RotateZ(n, FlourTipDegrees, TipSeconds).SetOnComplete(() =>
        {
            PlayParticles(n);
            if (flour != null)
                App.Tweens.Alpha(flour, 1f, FlourFadeSeconds).SetDelay(FlourFadeDelay).SetOnComplete(() => FlourDone(item));
            else FlourDone(item);
            sfx?.PlaySoundEffect(flourSound, FlourFadeDelay);
        });
    }

    void FlourDone(Item item)
    {
        if (!item.Node.IsDestroyed) item.Reset();
        selectedItem = null;
        routineItem = null;
        sfx?.PlaySoundEffect(itemOutSound, BagOutSoundDelay);
        if (flourBag != null)
            App.Tweens.MoveLocalX(flourBag, BagOutX, IngredientShelf.SlideSeconds).SetEase(Fryday.Engine.Tweens.Ease.InBack);
        Invoke(nameof(ShowNextIngredients), ShelfAfterFlour);
    }

    public void PutWater()
    {
        var item = selectedItem;
        if (item == null) return;
        var n = item.Node;
        SetAnchored(n, JugX, ingYPosOffset + JugY);
        App.Tweens.RotateZ(n, JugTipDegrees, TipSeconds).SetOnComplete(() =>
        {
            PlayParticles(n);
            void Poured()
            {
                if (!n.IsDestroyed) item.Reset();
                EnableNextItem();
            }
            if (water != null) App.Tweens.Alpha(water, 1f, WaterFadeSeconds).SetDelay(WaterFadeDelay).SetOnComplete(Poured);
            else Poured();
            sfx?.PlaySoundEffect(milkPourSound, WaterFadeDelay);
        });
    }

    public void PutEgg()
    {
        var item = selectedItem;
        if (item == null) return;
        item.Node.SetActive(false);
        // Neither the after-steps nor EnableNextItem touch the hidden egg.
        selectedItem = null;
        egg?.SetActive(true);
        sfx?.PlaySoundEffect(eggSound);
        var image = egg?.GetComponent<Image>();
        if (image != null && eggAnim.Count > 0)
            App.Tweens.SpriteFrames(image, eggAnim, 1f / EggFrameSeconds).SetLoopOnce().SetOnComplete(enableNextItem);
        else EnableNextItem();
    }

    // ---- mixing ----

    public void EnableMixing()
    {
        flour?.Parent?.SetActive(false);
        mixture?.Node.SetActive(true);
        progressBar?.SetActive(true);
        CutFill();
        help?.StopHelp();
        ShowMixingHelp();
        canMix = true;
    }

    public void ShowMixingHelp()
    {
        if (help == null) return;
        help.Node.LocalPosition = MixHelpFrom;
        help.ShowBackNForthHelp(MixHelpTo, MixHelpDelay, MixHelpLegSeconds);
    }

    public void StartMixing()
    {
        if (canMix) stir?.Start(sfx);
    }

    public void DoMixing()
    {
        if (!canMix || mix == null) return;
        bool done = mix.Rub(App.Clock.DeltaTime);
        CutFill();
        if (!done) return;
        canMix = false;
        progressBar?.SetActive(false);
        sfx?.StopAllSoundEffect();
        help?.StopHelp();
        Invoke(nameof(DoneMixing), DoneMixingDelay);
    }

    public void StopMixing()
    {
        if (canMix) stir?.Stop();
    }

    public void DoneMixing() => Invoke(nameof(ShowFish), ShowFishDelay);

    // ---- the fish ----

    public void ShowFish()
    {
        if (progressBarFiller != null) progressBarFiller.LocalPosition = CoatFillStart;
        if (progressBarFillerItem != null) progressBarFillerItem.LocalPosition = CoatMarkerStart;
        CutFill();
        sfx?.PlaySoundEffect(itemInSound, PlateInSoundDelay);
        fishOffered = true;
        if (fishPlate == null) return;
        var plate = fishPlate;
        plateAwayX = plate.LocalPosition.X;
        App.Tweens.MoveLocalX(plate, PlateInX, PlateSlideSeconds).SetEase(Fryday.Engine.Tweens.Ease.OutBack).SetOnComplete(() =>
        {
            if (plate.IsDestroyed) return;
            // The fish waits still off the edge; it asks for attention once it is in view.
            IngredientShelf.ItemOf(plate)?.DoAnimate(true);
            if (help == null || bowl == null) return;
            var p = plate.Position;
            var b = bowl.Position;
            help.ShowHelp(new Vector3(p.X - 0.5f, p.Y - 0.5f, p.Z), new Vector3(b.X - 0.5f, b.Y - 0.35f, b.Z), FishHintDelay);
        });
    }

    public void PutFishInBowl()
    {
        // The fish goes in once, and only after the stirring: its contacts go on until the finger lifts, and a
        // fish reached before its turn (its plate waits just off the edge) must not skip the batter.
        if (fishIn || !fishOffered) return;
        fishIn = true;
        selectedItem?.Node.SetActive(false);
        fishInBowl?.SetActive(true);
        sfx?.PlaySoundEffect(placeSound);
        canCoat = true;
        progressBar?.SetActive(true);
        progressOffset = offset * 100f * 394f / 100f;
        help?.StopHelp();
        ShowMixingHelp();
    }

    // ---- coating ----

    public void StartCoating()
    {
        if (canCoat) stir?.Start(sfx);
    }

    public void DoCoating()
    {
        if (!canCoat || fishCoating == null) return;
        if (fishCoating.Alpha < 1f)
        {
            float dt = App.Clock.DeltaTime;
            fishCoating.Alpha += offset * dt;
            if (progressBarFiller?.Rect is { } fill && fill.AnchoredPosition.X < 0f)
            {
                var step = new Vector2(progressOffset * dt, 0f);
                fill.AnchoredPosition += step;
                if (progressBarFillerItem?.Rect is { } marker) marker.AnchoredPosition += step;
                CutFill();
            }
        }
        else
        {
            canCoat = false;
            DoneCoating();
        }
    }

    public void StopCoating()
    {
        if (canCoat) stir?.Stop();
    }

    public void DoneCoating()
    {
        progressBar?.SetActive(false);
        sfx?.StopAllSoundEffect();
        help?.StopHelp();
        // The fish is in the batter: its empty plate goes back the way it came rather than wait about.
        if (fishPlate != null && !float.IsNaN(plateAwayX))
            App.Tweens.MoveLocalX(fishPlate, plateAwayX, PlateSlideSeconds).SetEase(Fryday.Engine.Tweens.Ease.InBack);
        Invoke(nameof(ShowNextButton), NextButtonDelay);
    }

    public void ShowNextButton()
    {
        selectedItem?.Reset();
        settingsButton?.ShowNextButton(NextScene, true);
    }

    // ---- helpers ----

    // The bar has no mask: a filled fill image shows only the part that has slid into the bar.
    void CutFill()
    {
        if (progressBarFiller?.Rect is not { } r || progressBarFiller.GetComponent<Image>() is not { Filled: true } image) return;
        float w = r.SizeDelta.X;
        image.FillAmount = w <= 0f ? 1f : Math.Clamp((w + r.AnchoredPosition.X) / w, 0f, 1f);
    }

    static void PlayParticles(Node n) =>
        (n.GetComponent<ParticleSystem>() ?? n.GetComponentInChildren<ParticleSystem>())?.Play();

    static void SetAnchored(Node n, float x, float y)
    {
        if (n.Rect != null) n.Rect.AnchoredPosition = new Vector2(x, y);
        else n.LocalPosition = new Vector3(x, y, n.LocalPosition.Z);
    }
}
