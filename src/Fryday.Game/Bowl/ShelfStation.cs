using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Game.Kit;

namespace Fryday.Game.Bowl;

/// <summary>
/// What the stations that share the ingredient shelf have in common: the fields their scene files set, the
/// messages the items send, and the shelf's pairs sliding in and out. Each station keeps its own layout, its
/// own routines and what happens when its shelf is done. Main thread only.
/// </summary>
public abstract class ShelfStation : Behaviour
{
    public Node? bowl;
    public Help? help;
    public SettingsButton? settingsButton;
    public List<Node> ingredients = new();
    public int currentIngNum;
    public float ingYPosOffset;
    public AudioClip? itemPickSound, itemDropSound, itemInSound, itemOutSound, saltSound;
    public Item? selectedItem;
    public bool showHelp = true;
    public Sfx? sfx;

    readonly ShelfLayout layout;
    IngredientShelf? shelf;
    // The item whose routine runs: its contacts go on arriving until the finger lifts, and must not start it again.
    protected Item? routineItem;
    readonly Action showIngredientHelp, showNextIngredients;
    protected readonly Action enableNextItem;

    protected ShelfStation(ShelfLayout layout)
    {
        this.layout = layout;
        ingYPosOffset = layout.PourYOffset;
        showIngredientHelp = ShowIngredientHelp;
        showNextIngredients = ShowNextIngredients;
        enableNextItem = EnableNextItem;
    }

    /// <summary>True from the drop of an ingredient until its routine is over.</summary>
    public bool RoutineRunning => routineItem != null;

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        shelf = new IngredientShelf(App, Node, layout with { PourYOffset = ingYPosOffset });
    }

    /// <summary>
    /// Starts the routine of the item of that name and says whether it did; on false the drop changes nothing
    /// here. The item is already the running one during the call, as a routine may end at once and clear it.
    /// </summary>
    protected abstract bool StartRoutine(string itemName);

    /// <summary>Moves on from a finished routine: the next item, the next pair, or the end of the shelf.</summary>
    public abstract void EnableNextItem();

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
        var running = routineItem;
        routineItem = item;
        if (!StartRoutine(item.Node.Name))
        {
            routineItem = running;
            return;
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

    // The shelf ignores an index past the end, so this is safe to call once the last pair has gone.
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

    public void MoveOutCurrentIngredients() => shelf?.SlideOut(ingredients, currentIngNum, sfx, itemOutSound, showNextIngredients);

    public void ShowHelp(Vector3 fromPos, Node to, Vector3 fromOffset, Vector3 toOffset)
    {
        if (help != null) IngredientShelf.ShowHelp(help, fromPos, to, fromOffset, toOffset);
    }

    /// <summary>The selected shaker sprinkles its layer, then the shelf moves on.</summary>
    protected void Shake(Node? layer, bool activateLayer)
    {
        if (selectedItem == null) return;
        ShakerRoutine.Run(App, Node, selectedItem, layer, activateLayer, ingYPosOffset, sfx, saltSound, enableNextItem);
    }
}
