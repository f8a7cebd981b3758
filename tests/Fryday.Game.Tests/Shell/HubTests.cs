/*
 * Follows the hub through a first visit, a return visit, a dish brought back and a whole finished
 * meal. What the hub shows depends on the settings and on the dishes under the persistent node of
 * finished items, so each test prepares these through the callback it gives to Hub before looking
 * at the canvas.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class HubTests
{
    static readonly string[] Dishes = { "Final Fish", "Final Fries", "Final Dip", "Final Drink" };

    /// <summary>Files finished dishes the way the last station of each dish does.</summary>
    static void File(App app, params string[] names)
    {
        // The node is reused when it exists, so dishes filed at different times end up under the
        // same parent, and it is kept over scene loads.
        var done = app.Scenes.Find(SelectionScene.DoneItemsName) ?? app.CreateNode(SelectionScene.DoneItemsName);
        app.Scenes.MakePersistent(done);
        foreach (var name in names)
        {
            var dish = app.CreateNode(name, done, ui: true);
            dish.Rect!.Size = new Vector2(120, 120);
            dish.AddComponent<Image>().Sprite = app.Resources.LoadSprite("GameImages/Dishes/final_fries");
        }
    }

    /// <summary>
    /// The callback goes to the harness to prepare settings or dishes, and one step then lets the
    /// scene start before the test looks at it.
    /// </summary>
    static GameHarness Hub(Action<App>? before = null)
    {
        var g = new GameHarness(SelectionScene.SceneName, before);
        g.Step();
        return g;
    }

    static Node Canvas(GameHarness g) => g.App.Scenes.Roots.First(r => r.Name == "Canvas");

    [Fact]
    public void A_first_visit_shows_four_buttons_and_bouncing_tags_and_no_rate_prompt()
    {
        using var g = Hub();
        var canvas = Canvas(g);
        foreach (var b in new[] { "Fish", "Fries", "Dip", "Drink" }) Assert.True(canvas.FindChild(b)!.ActiveSelf);
        Assert.False(canvas.FindChild("FinalMenu")!.ActiveSelf);
        Assert.False(canvas.FindChild("MoreGames")!.ActiveSelf);
        var tag = canvas.FindPath("Fish/Tag")!;
        g.Run(1.05f);
        Assert.True(tag.LocalScale.X < 0.95f, "the first tag bounces from 1.0 s");
        g.Run(1f);
        // A dialog that cannot be found counts as not shown.
        Assert.False(g.App.Scenes.Find("RateDialog")?.ActiveSelf ?? false);
        // The visit itself is counted even though no prompt came, and the flag set below marks the
        // next visit as a return.
        Assert.Equal(1, g.App.Settings.GetInt(SelectionScene.RateCountKey));
        Assert.Equal(1, g.App.Settings.GetInt(SplashScene.FromGamePlayKey));
    }

    /// <summary>
    /// A stored count of 2 is even and asks, while 3 is odd and does not. The count goes up either
    /// way, to 3 and to 4, so prompts come on every other return.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Coming_back_on_an_even_count_asks_for_a_rating_after_0_65_s(int rateCount, bool asks)
    {
        using var g = Hub(app =>
        {
            app.Settings.SetInt(SelectionScene.RateCountKey, rateCount);
            app.Settings.SetInt(SplashScene.FromGamePlayKey, 1);
        });
        var rate = g.App.Scenes.Roots.First(r => r.Name == "Dialogs").FindChild("RateDialog")!;
        // The two runs end at about 0.55 s and 0.75 s, on either side of the 0.65 s delay.
        g.Run(0.55f);
        Assert.False(rate.ActiveSelf);
        g.Run(0.2f);
        Assert.Equal(asks, rate.ActiveSelf);
        Assert.Equal(rateCount + 1, g.App.Settings.GetInt(SelectionScene.RateCountKey));
    }

    [Fact]
    public void A_returning_dish_takes_its_buttons_place_at_the_marker_and_comes_back_after_a_trip()
    {
        using var g = Hub(app => File(app, "Final Fries"));
        var canvas = Canvas(g);
        var fries = canvas.FindChild("Final Fries")!;
        var marker = canvas.FindPath("Fries/Marker")!;
        Assert.False(canvas.FindChild("Fries")!.ActiveSelf);
        Assert.True(fries.ActiveSelf);
        Assert.True(Vector3.Distance(marker.Position, fries.Position) < 1e-4f);
        var placedAt = fries.Position;

        g.Run(0.6f); // the opening cover has faded
        g.Tap("Dip"); // off to another dish: the fries go back into "Done Items"
        Assert.Equal(LoadingScene.SceneName, g.Scene);
        Assert.True(Constants.Of(g.App).showAdOnLoad);
        // Single proves that the dish went back under the one existing node and that no second one
        // was made.
        var done = g.App.Scenes.Roots.Single(r => r.Name == SelectionScene.DoneItemsName);
        Assert.True(done.Persistent);
        Assert.Same(done, fries.Parent);
        Assert.False(fries.ActiveSelf);

        // Loads the hub directly instead of waiting for the loading scene to finish.
        g.App.Scenes.Load(SelectionScene.SceneName);
        g.Step(2);
        Assert.True(Vector3.Distance(placedAt, fries.Position) < 1e-4f);
        // The dish counts once after the trip, not once for each visit.
        Assert.Equal(1, g.App.Scenes.Find("SceneManager")!.GetComponent<SelectionScene>()!.FinalItemCount);
    }

    [Fact]
    public void Four_dishes_make_the_final_view_and_home_then_play_starts_a_new_meal()
    {
        using var g = Hub(app => File(app, Dishes));
        var canvas = Canvas(g);
        Assert.True(canvas.FindChild("FinalMenu")!.ActiveSelf);
        Assert.True(canvas.FindChild("MoreGames")!.ActiveSelf);
        Assert.True(canvas.FindChild("Rays")!.ActiveSelf);
        Assert.True(canvas.FindChild("Glitter")!.ActiveSelf);
        Assert.False(canvas.FindChild("Logo")!.ActiveSelf);
        Assert.False(canvas.FindChild("Hud")!.ActiveSelf);
        var tag = canvas.FindPath("Fish/Tag")!;
        g.Run(1.2f);
        // The run goes past the 1.0 s at which the first tag would start to bounce, so a scale of
        // exactly 1 means that no animation began.
        Assert.Equal(1f, tag.LocalScale.X); // no tag animation in the final view

        g.Tap("Home");
        g.Tap("Yes"); // the home dialog
        // The trip to the next scene has to be over within these 4.2 s, and so does the one after
        // Play.
        g.Run(4.2f);
        Assert.Equal(MainMenuScene.SceneName, g.Scene);
        g.Run(0.5f);
        g.Tap("Play");
        g.Run(4.2f);
        Assert.Equal(SelectionScene.SceneName, g.Scene);
        g.Step();
        // The hub was loaded anew, so the canvas fetched at the start belongs to the earlier visit
        // and must be looked up again.
        canvas = Canvas(g);
        foreach (var b in new[] { "Fish", "Fries", "Dip", "Drink" }) Assert.True(canvas.FindChild(b)!.ActiveSelf);
        // The node itself is still there, but starting a new meal has emptied it.
        Assert.Empty(g.App.Scenes.Roots.Single(r => r.Name == SelectionScene.DoneItemsName).Children);
    }
}
