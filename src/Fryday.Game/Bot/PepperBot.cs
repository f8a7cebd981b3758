using Fryday.Engine;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>The seasoning: drag each ingredient from the shelf onto the fish as it becomes draggable, then next.</summary>
internal sealed class PepperBot : SceneBot
{
    PepperScene? station;

    public PepperBot() : base("PepperScene") { }

    protected internal override void Begin(App app) => station = Controller<PepperScene>(app);

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null || TapNextButton(app, s.settingsButton, hand)) return;
        if (s.RoutineRunning || s.bowl == null || s.currentIngNum >= s.ingredients.Count) return;
        var item = IngredientShelf.ItemOf(s.ingredients[s.currentIngNum]);
        // An ingredient becomes draggable when its slide-in has ended; its attention hop is no reason to wait.
        if (item != null && item.canDrag && BotSight.IsHittable(app, item.Node)) hand.Drag(item.Node, s.bowl);
    }
}
