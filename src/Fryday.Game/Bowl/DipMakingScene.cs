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
public sealed class DipMakingScene : Behaviour
{
    public const string MayoName = "Mayo", GarlicName = "Garlic", SaltName = "Salt", PepperName = "Pepper";
    public const string NextScene = "DipMixingScene";
    public static readonly ShelfLayout Shelf = new(SlotX: 145f, InSoundDelay: 0.7f, SlideOutDelay: 0.7f, PourYOffset: 0f);
    public const float MayoY = -26.5f, MayoSeconds = 4.5f, MayoSoundDelay = 0.9f;
    public const float GarlicDoneDelay = 0.15f, NextButtonDelay = 1f;

    public Node? bowl;
    public Help? help;
    public SettingsButton? settingsButton;
    public List<Node> ingredients = new();
    public int currentIngNum;
    public float ingYPosOffset = Shelf.PourYOffset;
    public AudioClip? itemPickSound, itemDropSound, itemInSound, itemOutSound, saltSound;
    public Item? selectedItem;
    public bool showHelp = true;
    public Sfx? sfx;

    public Node? mayo;
    public Node? garlic;
    public Node? salt;
    public Node? pepper;
    public Node? mayoJarDripping;
    public AudioClip? mayoSound, garlicSound;

    IngredientShelf? shelf;
    // The item whose routine runs: its contacts go on arriving until the finger lifts, and must not start it again.
    Item? routineItem;
    readonly Action showIngredientHelp, showNextIngredients, enableNextItem;

    public DipMakingScene()
    {
        showIngredientHelp = ShowIngredientHelp;
        showNextIngredients = ShowNextIngredients;
        enableNextItem = EnableNextItem;
    }

    /// <summary>True from the drop of an ingredient until its routine is over.</summary>
    public bool RoutineRunning => routineItem != null;

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        shelf = new IngredientShelf(App, Node, Shelf with { PourYOffset = ingYPosOffset });
        currentIngNum = 0;
        ShowNextIngredients();
    }

    // ---- messages from the items ----

    public void SetSelectedItem(Item item)
    {
        selectedItem = item;
        help?.StopHelp();
        sfx?.PlaySoundEffect(itemPickSound);
    }

    public void ItemReleased(Item item)
    {
        if (showHelp) help?.ShowHelp(1f);
        sfx?.PlaySoundEffect(itemDropSound);
    }

    public void ItemOnTriggerEnter(Node interactWith)
    {
        var item = selectedItem;
        if (item == null || item == routineItem) return;
        switch (item.Node.Name)
        {
            case MayoName: routineItem = item; PutMayo(); break;
            case GarlicName: routineItem = item; PutGarlic(); break;
            case SaltName: routineItem = item; Shake(salt); break;
            case PepperName: routineItem = item; Shake(pepper); break;
            default: return;
        }
        showHelp = false;
        help?.StopHelp();
        selectedItem?.EnableDrag(false);
    }

    public void ItemOnTriggerExit(Node interactWith) { }

    protected override void OnApplicationPause(bool paused)
    {
        if (selectedItem != null && selectedItem.canDrag) selectedItem.Reset();
    }

    // ---- the shelf ----

    public void ShowNextIngredients() => shelf?.SlideIn(ingredients, currentIngNum, sfx, itemInSound, showIngredientHelp);

    public void ShowIngredientHelp()
    {
        if (currentIngNum >= ingredients.Count) return;
        var ing = ingredients[currentIngNum];
        IngredientShelf.PointAt(help, ing, bowl);
        var item = IngredientShelf.ItemOf(ing);
        if (item == null) return;
        item.EnableDrag(true);
        item.DoAnimate(true);
        item.ResetStartPosition();
    }

    public void EnableNextItem()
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

    public void MoveOutCurrentIngredients() => shelf?.SlideOut(ingredients, currentIngNum, sfx, itemOutSound, showNextIngredients);

    public void ShowHelp(Vector3 fromPos, Node to, Vector3 fromOffset, Vector3 toOffset)
    {
        if (help != null) IngredientShelf.ShowHelp(help, fromPos, to, fromOffset, toOffset);
    }

    // No interstitial on the way to the stirring.
    public void ShowNextButton() => settingsButton?.ShowNextButton(NextScene, true);

    // ---- the routines ----

    void Shake(Node? layer)
    {
        if (selectedItem == null) return;
        ShakerRoutine.Run(App, Node, selectedItem, layer, activateLayer: true, ingYPosOffset, sfx, saltSound, enableNextItem);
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
