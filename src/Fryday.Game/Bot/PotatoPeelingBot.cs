using Fryday.Engine;
using Fryday.Game.Frying;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>
/// The peeling station: drag a potato from the basket onto the table; once the peeler has slid in, stroke it
/// down the potato past the bottom of the stroke, once per peel, waiting while each peel falls; three potatoes,
/// then the next button.
/// </summary>
internal sealed class PotatoPeelingBot : SceneBot
{
    /// <summary>How far past the bottom of the stroke the finger goes, in the controller's units.</summary>
    const float Overshoot = 40f;

    PotatoPeelingScene? station;

    public PotatoPeelingBot() : base("PotatoPeelingScene") { }

    protected internal override void Begin(App app) => station = Controller<PotatoPeelingScene>(app);

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null || TapNextButton(app, s.settingsButton, hand)) return;
        if (s.PotatoCount >= PotatoPeelingScene.PotatoesToPeel) return;

        var potato = s.Potato;
        if (potato is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            Peel(app, hand, s, potato);
            return;
        }
        // Between potatoes the table is blocked until the next one may come.
        if (s.blocker is { ActiveInHierarchy: true } || s.potatoBasket == null || s.table == null) return;
        var basket = s.potatoBasket;
        for (int i = basket.ChildCount - 1; i >= 0; i--)
        {
            var p = basket.GetChild(i);
            if (p.GetComponent<Item>() is not { canDrag: true } || !BotSight.IsHittable(app, p)) continue;
            hand.Drag(p, s.table);
            return;
        }
    }

    // The peeler follows the finger down from where it is held; a peel comes off when the finger has gone past
    // the bottom of the stroke, measured in the controller's rectangle.
    static void Peel(App app, GesturePlayer hand, PotatoPeelingScene s, Node potato)
    {
        if (s.PeeledAPeel) return;
        // Settled: the potato has popped up and the peeler has slid in.
        var peeler = potato.FindChild("Peeler");
        if (!BotSight.IsSettled(app, peeler)) return;
        float travel = peeler!.LocalPosition.Y - PotatoPeelingScene.StrokeBottom + Overshoot;
        if (travel <= 0) return;
        hand.Stroke(peeler, BotSight.DesignUnits(s.Node, travel));
    }
}
