using Fryday.Engine;
using Fryday.Game.Frying;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>The fryer: drag the plate of raw fries onto the fryer, wait while they fry, then the next button.</summary>
internal sealed class FriesFryBot : SceneBot
{
    FriesFryScene? station;
    Item? plate;

    public FriesFryBot() : base("FriesFryScene") { }

    protected internal override void Begin(App app)
    {
        station = Controller<FriesFryScene>(app);
        plate = null;
        // The plate is the item that goes into the fryer.
        foreach (var item in app.Scenes.FindAll<Item>())
            if (item.itemsToInteractWith.Contains(FriesFryScene.FryerName)) plate = item;
    }

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null || TapNextButton(app, s.settingsButton, hand)) return;
        if (s.FriesIn || plate == null || !plate.canDrag || s.fryer == null) return;
        if (BotSight.IsHittable(app, plate.Node)) hand.Drag(plate.Node, s.fryer);
    }
}
