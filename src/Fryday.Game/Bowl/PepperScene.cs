using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Particles;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Bowl;

/// <summary>
/// The fish's seasoning: the shelf brings salt, pepper and flour two at a time, each is dragged onto the fish in
/// its bowl, the shakers sprinkle and the flour is spooned over, each leaving a layer that fades in; then the
/// next button leads to the batter. The controller on the node "SceneManager"; items talk to it by message
/// name, on the main thread.
/// </summary>
public sealed class PepperScene : ShelfStation
{
    public const string SaltName = "Salt", PepperName = "Pepper", FlourName = "Flour";
    public const string NextScene = "BatterScene";
    public static readonly ShelfLayout Shelf = new(SlotX: 117f, InSoundDelay: 0.9f, SlideOutDelay: 0.7f, PourYOffset: 30f);
    public const float FlourHeapY = -137f, FlourHeapSeconds = 4.8f;
    public const float FlourFadeDelay = 0.9f, FlourFadeSeconds = 4.5f, FlourSoundDelay = 0.9f, NextButtonDelay = 1f;

    public Node? salt;
    public Node? pepper;
    public Node? flourSpoon;
    public Node? flour;
    public AudioClip? flourSound;

    readonly Action flourDone;

    public PepperScene() : base(Shelf)
    {
        flourDone = FlourDone;
    }

    protected override void Start()
    {
        base.Start();
        currentIngNum = 0;
        ShowNextIngredients();
    }

    // ---- the shelf ----

    public override void EnableNextItem()
    {
        routineItem = null;
        selectedItem?.Reset();
        if (currentIngNum >= ingredients.Count - 1)
        {
            ShowNextButton();
            return;
        }
        currentIngNum++;
        if (currentIngNum % 2 == 0) MoveOutCurrentIngredients();
        else ShowIngredientHelp();
    }

    public void ShowNextButton()
    {
        selectedItem?.Reset();
        Constants.Of(App).showAdOnLoad = true;
        settingsButton?.ShowNextButton(NextScene, true);
    }

    // ---- the routines ----

    protected override bool StartRoutine(string itemName)
    {
        switch (itemName)
        {
            case FlourName: PutFlour(); return true;
            case SaltName: PutSalt(); return true;
            case PepperName: PutPepper(); return true;
            default: return false;
        }
    }

    public void PutSalt() => Shake(salt, activateLayer: true);

    public void PutPepper() => Shake(pepper, activateLayer: true);

    public void PutFlour()
    {
        var item = selectedItem;
        if (item == null) return;
        item.Node.SetActive(false);
        item.Reset();
        item.Node.FindChild(FlourName)?.SetActive(false);

        if (flourSpoon != null)
        {
            flourSpoon.SetActive(true);
            (flourSpoon.GetComponent<ParticleSystem>() ?? flourSpoon.GetComponentInChildren<ParticleSystem>())?.Play();
            if (flourSpoon.ChildCount > 0 && flourSpoon.GetChild(0).ChildCount > 0)
                App.Tweens.MoveLocalY(flourSpoon.GetChild(0).GetChild(0), FlourHeapY, FlourHeapSeconds);
        }
        if (flour != null) App.Tweens.Alpha(flour, 1f, FlourFadeSeconds).SetDelay(FlourFadeDelay).SetOnComplete(flourDone);
        else FlourDone();
        sfx?.PlaySoundEffect(flourSound, FlourSoundDelay);
    }

    void FlourDone()
    {
        flourSpoon?.SetActive(false);
        selectedItem?.Node.SetActive(true);
        Invoke(nameof(ShowNextButton), NextButtonDelay);
    }
}
