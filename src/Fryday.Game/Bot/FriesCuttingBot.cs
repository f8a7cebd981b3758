using Fryday.Engine;
using Fryday.Game.Frying;

namespace Fryday.Game.Bot;

/// <summary>
/// The cutting station: each time a dotted line has opened and the knife may be lifted again, drag the knife
/// onto that line and let it cut by itself; after the last stick cut, the next button.
/// </summary>
internal sealed class FriesCuttingBot : SceneBot
{
    FriesCuttingScene? station;

    public FriesCuttingBot() : base(FriesCuttingScene.SceneName) { }

    protected internal override void Begin(App app) => station = Controller<FriesCuttingScene>(app);

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null || TapNextButton(app, s.settingsButton, hand)) return;
        var knife = s.knife;
        var lines = s.dottedLinesOfPotato;
        if (knife == null || !knife.canDrag || lines == null || lines.ChildCount == 0) return;
        // Cut lines go; the first one left is the next, and it is ready once it has opened fully.
        var line = lines.GetChild(0);
        if (line.IsDestroyed || line.LocalScale.Y < 0.999f || app.Tweens.IsTweening(line)) return;
        if (BotSight.IsHittable(app, knife.Node)) hand.Drag(knife.Node, line);
    }
}
