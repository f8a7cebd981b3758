using Fryday.Engine;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Bot;

/// <summary>
/// The hub: press the button of the first dish the bot can make (it has a bot for every station of it) that is not
/// on the table yet; when every such dish is on the table, no rate prompt is still to come and the opening cover
/// has faded, so the table is in plain sight, the bot is done; with the whole meal there, only once it has taken
/// a picture of it from the final menu and closed the picture. That makes a meal; while the plan wants more, the bot
/// then presses the final menu's home, as a child starting over would, instead of being done.
/// </summary>
internal sealed class HubBot : SceneBot
{
    // The dishes in the order the bot makes them: the hub button, the finished dish and the dish's stations. A dish
    // is made only once there is a bot for each of its stations; it would stand still in the first without one.
    internal static readonly (string Button, string Dish, string[] Stations)[] Dishes =
    {
        ("Fish", "Final Fish", new[] { "FishSelectionScene", "PepperScene", "BatterScene", "FishFryScene" }),
        ("Fries", "Final Fries", new[] { "PotatoPeelingScene", "FriesCuttingScene", "FriesFryScene" }),
        ("Dip", "Final Dip", new[] { "DipMakingScene", "DipMixingScene", "DipDressingScene" }),
        ("Drink", "Final Drink", new[] { "SodaSelectionScene" }),
    };

    readonly BotDispatcher bots;

    SelectionScene? hub;
    Node? cover;
    string? photo;
    bool mealCounted, another;

    /// <summary>The picture of the whole meal the bot took, if it took one.</summary>
    public string? Photo => photo;

    public HubBot(BotDispatcher bots) : base(SelectionScene.SceneName) => this.bots = bots;

    protected internal override void Begin(App app)
    {
        hub = Controller<SelectionScene>(app);
        photo = null;
        mealCounted = another = false;
        cover = hub?.settingsButton?.GetComponent<SettingsButton>()?.blackBg;
    }

    protected internal override void Think(App app, GesturePlayer hand)
    {
        if (hub == null) return;
        // The hub asks for a rating a moment after it opens: wait, so the dialog gets its answer.
        if (hub.IsInvoking("ShowRateDialog")) return;
        for (int i = 0; i < Dishes.Length; i++)
        {
            if (!CanMake(Dishes[i].Stations)) continue;
            var button = Button(Dishes[i].Button);
            if (button == null || OnTable(app, Dishes[i].Dish, button)) continue;
            if (BotSight.IsSettled(app, button)) hand.Tap(button);
            return;
        }
        if (cover is { IsDestroyed: false, ActiveInHierarchy: true }) return;
        if (!Photographed(app, hand)) return;
        if (!mealCounted)
        {
            mealCounted = true;
            another = bots.Plan.MealFinished();
        }
        if (another) GoHome(app, hand);
        else hand.Finish();
    }

    // The final menu's home, then the home question's yes (the dialog answerer gives it): the main menu's play
    // starts the next meal with an empty table.
    void GoHome(App app, GesturePlayer hand)
    {
        if (app.Scenes.LoadPending) return;
        var final = hub!.finalMenu;
        var home = final is { ActiveInHierarchy: true } ? final.GetComponent<FinalMenu>()?.menu?.FindChild("Home") : null;
        if (home == null)
        {
            // No final view (a dish it cannot make): nowhere a child would press home, so this is the last meal.
            hand.Finish();
            return;
        }
        if (!BotSight.IsSettled(app, home)) return;
        bots.Plan.HomeWanted = true;
        hand.Tap(home);
    }

    // With the whole meal on the table, the bot takes one picture of it before it is done, and closes it.
    bool Photographed(App app, GesturePlayer hand)
    {
        var final = hub!.finalMenu;
        if (final == null || !final.ActiveInHierarchy) return true;
        var view = final.GetComponent<FinalMenu>()?.settingsButton?.screenShot;
        var menu = final.GetComponent<FinalMenu>()?.menu;
        if (view == null || menu == null) return true;
        if (photo == null)
        {
            if (view.LastSavedFile != null) photo = view.LastSavedFile;
            // In the window the picture is written on a worker: a press while it is being saved would take a second one.
            else if (!view.Saving && menu.ActiveInHierarchy && BotSight.IsSettled(app, menu.FindChild("Camera"))) hand.Tap(menu.FindChild("Camera")!);
            return false;
        }
        if (!menu.ActiveInHierarchy)
        {
            var cross = view.stuff?.FindPath("Frame/Cross");
            if (BotSight.IsHittable(app, cross)) hand.Tap(cross!);
            return false;
        }
        return true;
    }

    bool CanMake(string[] stations)
    {
        for (int i = 0; i < stations.Length; i++)
            if (bots.For(stations[i]) == null) return false;
        return true;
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
