using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>
/// The batter: the flour scoop into the bowl, each shelf ingredient as it becomes draggable, then rubs across the
/// bowl the way the hand sweeps until the batter is smooth; the fish from its plate into the bowl, rubbed until
/// coated; then next.
/// </summary>
internal sealed class BatterBot : SceneBot
{
    BatterScene? station;
    Item? flour, fish;
    readonly Vector2[] sweep = new Vector2[9];

    public BatterBot() : base("BatterScene") { }

    protected internal override void Begin(App app)
    {
        station = Controller<BatterScene>(app);
        flour = fish = null;
        foreach (var item in app.Scenes.FindAll<Item>())
        {
            // A child may have it in hand (lifted by a tap) as the bot takes over: it still belongs to the bag.
            if (item.Node.Name == BatterScene.FlourName && station?.flourBag != null &&
                (item.Node.Parent == station.flourBag || item.StartParent == station.flourBag)) flour = item;
            if (item.Node.Name == BatterScene.FishName) fish = item;
        }
    }

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null || TapNextButton(app, s.settingsButton, hand)) return;
        if (s.bowl == null || s.RoutineRunning) return;
        if (s.canMix || s.canCoat)
        {
            Sweep(app, s, hand);
            return;
        }
        if (flour != null && flour.canDrag && (flour.Node.Parent == s.flourBag || flour.IsTapLifted) && BotSight.IsHittable(app, flour.Node))
        {
            hand.Drag(flour.Node, s.bowl);
            return;
        }
        if (fish != null && s.FishOffered && !s.FishIn && fish.canDrag && s.fishPlate != null &&
            !app.Tweens.IsTweening(s.fishPlate) && BotSight.IsHittable(app, fish.Node))
        {
            hand.Drag(fish.Node, s.bowl);
            return;
        }
        if (s.currentIngNum >= s.ingredients.Count) return;
        var item = IngredientShelf.ItemOf(s.ingredients[s.currentIngNum]);
        if (item != null && item.canDrag && BotSight.IsHittable(app, item.Node)) hand.Drag(item.Node, s.bowl);
    }

    // Back and forth between the two ends of the hand's sweep, as the hand shows it.
    void Sweep(App app, BatterScene s, GesturePlayer hand)
    {
        var space = s.help?.Node.Parent;
        if (space == null) return;
        var a = Screen(app, space, BatterScene.MixHelpFrom);
        var b = Screen(app, space, BatterScene.MixHelpTo);
        for (int i = 0; i < sweep.Length; i++) sweep[i] = i % 2 == 0 ? a : b;
        hand.Trace(sweep, 2f, over: s.bowl);
    }

    static Vector2 Screen(App app, Node space, Vector3 local)
    {
        var s = app.Camera.WorldToScreenPoint(space.LocalToWorld(local));
        return new Vector2(s.X, s.Y);
    }
}
