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
public sealed class PepperScene : Behaviour
{
    public const string SaltName = "Salt", PepperName = "Pepper", FlourName = "Flour";
    public const string NextScene = "BatterScene";
    public static readonly ShelfLayout Shelf = new(SlotX: 117f, InSoundDelay: 0.9f, SlideOutDelay: 0.7f, PourYOffset: 30f);
    public const float FlourHeapY = -137f, FlourHeapSeconds = 4.8f;
    public const float FlourFadeDelay = 0.9f, FlourFadeSeconds = 4.5f, FlourSoundDelay = 0.9f, NextButtonDelay = 1f;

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

    public Node? salt;
    public Node? pepper;
    public Node? flourSpoon;
    public Node? flour;
    public AudioClip? flourSound;

    IngredientShelf? shelf;
    // The item whose routine runs: its contacts go on arriving until the finger lifts, and must not start it again.
    Item? routineItem;
    readonly Action showIngredientHelp, showNextIngredients, enableNextItem, flourDone;

    public PepperScene()
    {
        showIngredientHelp = ShowIngredientHelp;
        showNextIngredients = ShowNextIngredients;
        enableNextItem = EnableNextItem;
        flourDone = FlourDone;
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
            case FlourName: routineItem = item; PutFlour(); break;
            case SaltName: routineItem = item; PutSalt(); break;
            case PepperName: routineItem = item; PutPepper(); break;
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
            ShowNextButton();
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

    public void ShowNextButton()
    {
        selectedItem?.Reset();
        Constants.Of(App).showAdOnLoad = true;
        settingsButton?.ShowNextButton(NextScene, true);
    }

    // ---- the routines ----

    public void PutSalt() => Shake(salt);

    public void PutPepper() => Shake(pepper);

    void Shake(Node? layer)
    {
        if (selectedItem == null) return;
        ShakerRoutine.Run(App, Node, selectedItem, layer, activateLayer: true, ingYPosOffset, sfx, saltSound, enableNextItem);
    }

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
