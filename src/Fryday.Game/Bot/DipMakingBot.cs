/*
 * Plays the dip-making scene with no progress of its own: Begin stores the scene's controller and
 * Think reads the current ingredient from it, so a drag that leaves currentIngNum unchanged is
 * tried again.
 */
using Fryday.Engine;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>The dip's ingredients: drag each from the shelf into the bowl as it becomes draggable, then next.</summary>
internal sealed class DipMakingBot : SceneBot
{
    DipMakingScene? station;

    public DipMakingBot() : base("DipMakingScene") { }

    protected internal override void Begin(App app) => station = Controller<DipMakingScene>(app);

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null || TapNextButton(app, s.settingsButton, hand)) return;
        // The count check guards the index below: with 3 ingredients, a currentIngNum of 3 returns
        // here.
        if (s.RoutineRunning || s.bowl == null || s.currentIngNum >= s.ingredients.Count) return;
        var item = IngredientShelf.ItemOf(s.ingredients[s.currentIngNum]);
        if (item != null && item.canDrag && item.Node.ActiveInHierarchy && BotSight.IsHittable(app, item.Node))
            hand.Drag(item.Node, s.bowl);
    }
}
