using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Frying;

namespace Fryday.Game.Bot;

/// <summary>
/// The fish pan: tap the stove's power button, drag the oil bottle to the pan, then the fish; once the spatula
/// is ready, slide it under the fish in the pan and, without lifting, on to the plate (with taps: carry it to the fish,
/// then on to the plate); then the next button.
/// </summary>
internal sealed class FishFryBot : SceneBot
{
    FishFryScene? station;
    // The spatula's one trace: its centre, the fish in the pan, the plate. Filled when the trace starts.
    readonly Vector2[] lift = new Vector2[3];

    public FishFryBot() : base("FishFryScene") { }

    protected internal override void Begin(App app) => station = Controller<FishFryScene>(app);

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null || TapNextButton(app, s.settingsButton, hand)) return;
        if (s.FishOnPlate || s.pan == null) return;

        if (!s.SwitchedOn)
        {
            var button = s.powerButton?.Node;
            if (BotSight.IsSettled(app, button)) hand.Tap(button!);
            return;
        }
        if (s.oilBottle is { canDrag: true } bottle && !s.Pouring)
        {
            if (BotSight.IsHittable(app, bottle.Node)) hand.Drag(bottle.Node, s.pan);
            return;
        }
        if (s.fish is { canDrag: true } fish && !s.FishIn)
        {
            if (BotSight.IsHittable(app, fish.Node)) hand.Drag(fish.Node, s.pan);
            return;
        }
        if (s.SpatulaReady && s.spatula is { canDrag: true } spatula && s.fishInPan is { } inPan && s.plate is { } plate
            && BotSight.IsHittable(app, spatula.Node))
        {
            if (hand.TapToMove && (spatula.TapsMove || spatula.IsTapLifted))
            {
                // Two carries: under the fish, and with it on to the plate.
                hand.Carry(spatula.Node, spatula.IsTapLifted ? plate : inPan);
                return;
            }
            lift[0] = app.Camera.ScreenCentreOf(spatula.Node);
            lift[1] = app.Camera.ScreenCentreOf(inPan);
            lift[2] = app.Camera.ScreenCentreOf(plate);
            hand.Trace(lift, 2f * GesturePlayer.DragSeconds, over: spatula.Node);
        }
    }
}
