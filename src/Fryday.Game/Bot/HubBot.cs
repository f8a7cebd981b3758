using Fryday.Engine;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Bot;

/// <summary>
/// The hub: press the button of the first dish the bot can make that is not on the table yet; when every such
/// dish is on the table, no rate prompt is still to come and the opening cover has faded, so the table is in
/// plain sight, the bot is done.
/// </summary>
internal sealed class HubBot : SceneBot
{
    // The dishes the bot knows how to make, in the order it makes them: the hub button and the finished dish.
    static readonly (string Button, string Dish)[] Dishes = { ("Fries", "Final Fries") };

    SelectionScene? hub;
    Node? cover;

    public HubBot() : base(SelectionScene.SceneName) { }

    protected internal override void Begin(App app)
    {
        hub = Controller<SelectionScene>(app);
        cover = hub?.settingsButton?.GetComponent<SettingsButton>()?.blackBg;
    }

    protected internal override void Think(App app, GesturePlayer hand)
    {
        if (hub == null) return;
        // The hub asks for a rating a moment after it opens: wait, so the dialog gets its answer.
        if (hub.IsInvoking("ShowRateDialog")) return;
        for (int i = 0; i < Dishes.Length; i++)
        {
            var button = Button(Dishes[i].Button);
            if (button == null || OnTable(app, Dishes[i].Dish, button)) continue;
            if (BotSight.IsSettled(app, button)) hand.Tap(button);
            return;
        }
        if (cover is { IsDestroyed: false, ActiveInHierarchy: true }) return;
        hand.Finish();
    }

    Node? Button(string name) => name switch
    {
        "Fish" => hub!.fish,
        "Fries" => hub!.fries,
        "Dip" => hub!.dip,
        "Drink" => hub!.drink,
        _ => null,
    };

    // The hub shows a finished dish in its button's place, under the button's own parent.
    static bool OnTable(App app, string dish, Node button)
    {
        var d = app.Scenes.Find(dish);
        return d != null && d.Parent == button.Parent;
    }
}
