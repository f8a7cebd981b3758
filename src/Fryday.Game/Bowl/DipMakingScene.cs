using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Game.Kit;

namespace Fryday.Game.Bowl;

/// <summary>
/// The dip's first station: the shelf brings the mayonnaise and the garlic, then the salt and the pepper; the
/// jar pours while the mayonnaise in the bowl rises, the garlic drops straight in, the shakers sprinkle; then
/// the next button leads to the stirring. The controller on the node "SceneManager"; items talk to it by
/// message name, on the main thread.
/// </summary>
public sealed class DipMakingScene : ShelfStation
{
    public const string MayoName = "Mayo", GarlicName = "Garlic", SaltName = "Salt", PepperName = "Pepper";
    public const string NextScene = "DipMixingScene";
    public static readonly ShelfLayout Shelf = new(SlotX: 145f, InSoundDelay: 0.7f, SlideOutDelay: 0.7f, PourYOffset: 0f);
    public const float MayoY = -26.5f, MayoSeconds = 4.5f, MayoSoundDelay = 0.9f;
    public const float GarlicDoneDelay = 0.15f, NextButtonDelay = 1f;

    public Node? mayo;
    public Node? garlic;
    public Node? salt;
    public Node? pepper;
    public Node? mayoJarDripping;
    public AudioClip? mayoSound, garlicSound;

    public DipMakingScene() : base(Shelf) { }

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
            Invoke(nameof(ShowNextButton), NextButtonDelay);
            return;
        }
        currentIngNum++;
        if (currentIngNum % 2 == 0) MoveOutCurrentIngredients();
        else ShowIngredientHelp();
    }

    // No interstitial on the way to the stirring.
    public void ShowNextButton() => settingsButton?.ShowNextButton(NextScene, true);

    // ---- the routines ----

    protected override bool StartRoutine(string itemName)
    {
        switch (itemName)
        {
            case MayoName: PutMayo(); return true;
            case GarlicName: PutGarlic(); return true;
            case SaltName: Shake(salt, activateLayer: true); return true;
            case PepperName: Shake(pepper, activateLayer: true); return true;
            default: return false;
        }
    }

    /// <summary>The jar on the shelf gives way to the pouring jar while the mayonnaise in the bowl rises.</summary>
    public void PutMayo()
    {
        var item = selectedItem;
        if (item == null) return;
        item.Node.SetActive(false);
        mayoJarDripping?.SetActive(true);
        sfx?.PlaySoundEffect(mayoSound, MayoSoundDelay);
        if (mayo == null)
        {
            MayoPoured(item);
            return;
        }
        App.Tweens.MoveLocalY(mayo, MayoY, MayoSeconds).SetOnComplete(() => MayoPoured(item));
    }

    void MayoPoured(Item jar)
    {
        mayoJarDripping?.SetActive(false);
        if (!jar.Node.IsDestroyed)
        {
            jar.Node.SetActive(true);
            jar.Reset();
        }
        EnableNextItem();
    }

    /// <summary>The garlic drops in at once; the clove on the shelf stays hidden from now on.</summary>
    public void PutGarlic()
    {
        selectedItem?.Node.SetActive(false);
        garlic?.SetActive(true);
        sfx?.PlaySoundEffect(garlicSound);
        Invoke(nameof(EnableNextItem), GarlicDoneDelay);
    }
}
