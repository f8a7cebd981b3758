using System.Text.Json;
using Fryday.Engine;
using Fryday.Game.Bot;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class MonkeyTests
{
    /// <summary>
    /// Half a minute of random play in each station, then the bot must make the dish from wherever it was left and
    /// carry it to the hub's table. A hook that throws fails the run at once (the harness makes it fatal); the
    /// watchdog must have found nothing else.
    /// </summary>
    [Theory]
    [InlineData("FishSelectionScene", 11, "Final Fish")]
    [InlineData("PepperScene", 12, "Final Fish")]
    [InlineData("BatterScene", 13, "Final Fish")]
    [InlineData("FishFryScene", 14, "Final Fish")]
    [InlineData("PotatoPeelingScene", 15, "Final Fries")]
    [InlineData("FriesCuttingScene", 16, "Final Fries")]
    [InlineData("FriesFryScene", 17, "Final Fries")]
    [InlineData("DipMakingScene", 18, "Final Dip")]
    [InlineData("DipMixingScene", 19, "Final Dip")]
    [InlineData("DipDressingScene", 20, "Final Dip")]
    [InlineData("SodaSelectionScene", 21, "Final Drink")]
    public void After_a_monkey_in_a_station_the_bot_still_makes_the_dish(string station, int seed, string dish)
    {
        using var g = new GameHarness(station);
        var monkey = Monkey.Attach(g.App, new MonkeyOptions { Seconds = 30, Seed = seed, CheckEvery = 0 });

        g.RunUntil(() => monkey.IsDone, 30 + 400, "the monkey and the bot after it");

        Assert.True(monkey.Faults.Count == 0, string.Join("\n", monkey.Faults));
        Assert.Equal(SelectionScene.SceneName, g.Scene);
        var hub = g.Node("SceneManager").GetComponent<SelectionScene>()!;
        var button = dish switch { "Final Fish" => hub.fish, "Final Fries" => hub.fries, "Final Dip" => hub.dip, _ => hub.drink };
        Assert.Same(button!.Parent, g.Node(dish).Parent);
        // At a child's pace: gestures start 0.3 to 1.5 s apart, holds and a window away take up to 3 s.
        var sent = monkey.Tallies.Values.Sum(t => t.Total);
        Assert.InRange(sent, 10, (int)(30 / Monkey.MinGap) + 1);
        Assert.True(monkey.Tallies[station].Total > 0);
        var line = Assert.Single(g.Events("monkey"), e => !e.TryGetProperty("action", out _) && e.GetProperty("scene").GetString() == station);
        Assert.Equal("nothing", line.GetProperty("found").GetString());
        Assert.Equal(monkey.Tallies[station].Total, line.GetProperty("gestures").GetInt32());
        Assert.Single(g.Events("monkey"), e => e.TryGetProperty("action", out var a) && a.GetString() == "end");
    }

    [Fact]
    public void The_same_seed_sends_the_same_gestures_and_another_seed_others()
    {
        static List<string> Run(int seed)
        {
            using var g = new GameHarness("PepperScene");
            Monkey.Attach(g.App, new MonkeyOptions { Seconds = 15, Seed = seed, CheckEvery = 0 });
            g.Run(15);
            return g.App.Events.Lines.Where(l => l.Contains("\"type\":\"bot\"")).ToList();
        }

        var first = Run(5);
        Assert.True(first.Count > 10);
        Assert.Equal(first, Run(5));
        Assert.NotEqual(first, Run(6));
    }

    /// <summary>
    /// Started in the fries' last station with the bot taking over every 20 s: each time the fries are on the table
    /// the monkey goes home through the HUD and the home dialog, plays again and picks the fries again, and the bot
    /// plays the new meal's first two stations so that the monkey's time is spent in the fryer.
    /// </summary>
    [Fact]
    public void The_monkey_keeps_to_its_dish_and_to_the_station_it_was_started_in()
    {
        using var g = new GameHarness("FriesFryScene");
        var monkey = Monkey.Attach(g.App, new MonkeyOptions { Seconds = 60, Seed = 4, CheckEvery = 20 });

        g.RunUntil(() => monkey.IsDone, 60 + 600, "the monkey and the bot after it");

        Assert.True(monkey.Faults.Count == 0, string.Join("\n", monkey.Faults));
        Assert.Equal("Fries", monkey.Dish);
        var visited = g.SceneLoads().Select(s => s.Name).Distinct().Order();
        Assert.Equal(new[] { "FriesCuttingScene", "FriesFryScene", LoadingScene.SceneName, MainMenuScene.SceneName, "PotatoPeelingScene",
            SelectionScene.SceneName }, visited);
        var fryer = monkey.Tallies["FriesFryScene"];
        // Back in the fryer after the bot made the fries and the new meal was ferried there (how many times fits in a
        // minute depends on how long the stations before it take).
        Assert.True(fryer.Visits >= 2, $"{fryer.Visits} visits of the fryer");
        Assert.True(fryer.Total > 10, $"{fryer.Total} gestures in the fryer");
        Assert.Equal(0, monkey.Tallies["PotatoPeelingScene"].Total + monkey.Tallies["FriesCuttingScene"].Total);
        Assert.True(monkey.Tallies["PotatoPeelingScene"].Ferries >= 1, $"{monkey.Tallies["PotatoPeelingScene"].Ferries} ferries, {monkey.Tallies["FriesFryScene"].Takeovers} takeovers");
        Assert.True(monkey.Tallies[SelectionScene.SceneName].Steer > 0);
    }

    /// <summary>
    /// Kept to the drink, it lands in the fries (a double tap's second tap through a closing dialog onto the hub's
    /// fries button does that): it goes home from there and back into the drink, and the bot then makes the drink.
    /// </summary>
    [Fact]
    public void In_another_dish_the_monkey_goes_home_and_back_into_its_own()
    {
        using var g = new GameHarness("SodaSelectionScene");
        var monkey = Monkey.Attach(g.App, new MonkeyOptions { Seconds = 40, Seed = 3, CheckEvery = 0 });
        g.Run(2);
        g.App.Scenes.Load("PotatoPeelingScene");

        g.RunUntil(() => g.Scene == "SodaSelectionScene", 40, "the monkey back in the drink");
        g.RunUntil(() => monkey.IsDone, 400, "the monkey and the bot after it");

        Assert.True(monkey.Faults.Count == 0, string.Join("\n", monkey.Faults));
        Assert.Equal("Drink", monkey.Dish);
        Assert.True(monkey.Tallies["PotatoPeelingScene"].Steer >= 3, "the fan, home and the home dialog's yes");
        Assert.Same(g.Node("SceneManager").GetComponent<SelectionScene>()!.drink!.Parent, g.Node("Final Drink").Parent);
    }

    /// <summary>
    /// A grown-up check is up from the start and the monkey reaches the HUD's links many times: it never types a
    /// digit (no wrong answer, no page opened) and only ever closes the check with its cross.
    /// </summary>
    [Fact]
    public void The_monkey_never_answers_the_grown_up_check_and_closes_it_with_the_cross()
    {
        using var g = new GameHarness("FriesFryScene");
        GrownUpCheck.OpenLink(g.App, "https://example.invalid/store");
        var monkey = Monkey.Attach(g.App, new MonkeyOptions { Seconds = 120, Seed = 8, CheckEvery = 0 });
        int checks = 0;
        bool wasUp = false;

        g.RunUntil(() =>
        {
            bool up = GrownUpCheck.Showing(g.App) != null;
            if (up && !wasUp) checks++;
            wasUp = up;
            return monkey.IsDone;
        }, 120 + 400, "the monkey and the bot after it");

        Assert.True(checks >= 2, $"the check was up {checks} times");
        Assert.Null(GrownUpCheck.Showing(g.App));
        Assert.DoesNotContain(g.Events("url"), e => !e.GetProperty("url").GetString()!.StartsWith("file:"));
        Assert.DoesNotContain(g.Events("log"), e => e.GetProperty("text").GetString()!.Contains("wrong answer"));
        Assert.Empty(g.Events("quit"));
    }

    /// <summary>
    /// What the monkey left behind for the bot: the settings fan open (its like button over the sodas), a grown-up
    /// check from its like button, a picture from its camera. The bot must clear each away and make the drink.
    /// </summary>
    [Theory]
    [InlineData("fan")]
    [InlineData("check")]
    [InlineData("photo")]
    public void The_bot_clears_what_a_child_left_open_and_plays_on(string left)
    {
        using var g = new GameHarness("SodaSelectionScene");
        g.Run(4);
        g.Tap("Straws"); // the strip shows straws: the bot must reach the soda tray's button, under the open fan
        g.Run(1);
        g.Tap("Hud");
        g.Run(1);
        var hud = g.Node("Hud").GetComponent<SettingsButton>()!;
        if (left == "check") g.Tap("Like");
        if (left == "photo") g.Tap("Camera");
        g.Run(1.5f);
        Assert.True(hud.IsMenuOpen);
        Assert.Equal(left == "check", GrownUpCheck.Showing(g.App) != null);

        AutoPlayer.Attach(g.App);
        g.RunUntil(() => g.Scene == SelectionScene.SceneName && g.App.Scenes.Find("Final Drink") != null, 60, "the drink on the hub's table");

        Assert.DoesNotContain(g.Events("url"), e => e.GetProperty("url").GetString()!.StartsWith("http"));
    }

    /// <summary>
    /// The whole meal on the table and the more-games list open over the final view (with the grown-up check its
    /// button asks): the bot must close both before it can reach the camera for its picture.
    /// </summary>
    [Fact]
    public void The_bot_closes_the_more_games_list_over_the_final_view()
    {
        using var g = new GameHarness(SelectionScene.SceneName, app =>
        {
            var done = app.CreateNode(SelectionScene.DoneItemsName);
            app.Scenes.MakePersistent(done);
            foreach (var (_, dish, _) in HubBot.Dishes) app.CreateNode(dish, done, ui: true);
        });
        g.Run(3);
        g.Tap("MoreGames");
        g.Run(1);
        Assert.True(g.Node("MoreGamesUI").ActiveInHierarchy);

        var bot = AutoPlayer.Attach(g.App);
        g.RunUntil(() => bot.IsDone, 30, "the bot's picture of the meal");

        Assert.Single(g.Events("file"));
        Assert.False(g.Node("MoreGamesPanel").FindChild("MoreGamesUI")!.ActiveSelf);
    }

    /// <summary>
    /// Let loose on the loading screen on the way from the hub to the dip, with no dish of its own yet: when the bot
    /// takes over it must make the dip, the dish the child chose, not the first on the hub's list.
    /// </summary>
    [Fact]
    public void A_takeover_on_the_way_into_a_dish_makes_that_dish()
    {
        using var g = new GameHarness(SelectionScene.SceneName);
        g.Run(2);
        g.Tap("Dip");
        g.RunUntil(() => g.Scene == LoadingScene.SceneName, 5, "the loading screen");
        var monkey = Monkey.Attach(g.App, new MonkeyOptions { Seconds = 0.5, Seed = 1 });

        g.RunUntil(() => monkey.IsDone, 300, "the bot to make the dip");

        Assert.True(monkey.Faults.Count == 0, string.Join("\n", monkey.Faults));
        Assert.Equal("Dip", monkey.Dish);
        Assert.Same(g.Node("SceneManager").GetComponent<SelectionScene>()!.dip!.Parent, g.Node("Final Dip").Parent);
    }

    [Fact]
    public void A_bot_that_cannot_finish_in_time_is_a_fault_naming_the_scene_and_the_run_ends()
    {
        using var g = new GameHarness("FriesFryScene");
        var monkey = Monkey.Attach(g.App, new MonkeyOptions { Seconds = 2, Seed = 1, TakeoverBase = 1, TakeoverPerStation = 0 });

        g.RunUntil(() => monkey.IsDone, 10, "the watchdog to give up on the bot");

        var fault = Assert.Single(monkey.Faults);
        Assert.StartsWith("stuck in FriesFryScene: the bot could not finish the Fries within 1 s", fault);
        Assert.False(g.App.Input.IsDown);
        Assert.Null(g.App.Scenes.Find(AutoPlayer.NodeName));
        var end = Assert.Single(g.Events("monkey"), e => e.TryGetProperty("action", out var a) && a.GetString() == "end");
        Assert.Equal(1, end.GetProperty("faults").GetInt32());
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "a hook throws", "logged in : error: Thrower (Thrower).Update: InvalidOperationException: boom" },
        { "an error is logged", "logged in : error: sprite missing" },
        { "a dish is filed twice", "filed twice: 2 nodes \"Final Fries\"" },
        { "a second ads manager", "filed twice: 2 nodes \"AdsManager\"" },
        { "a picture is filed twice", "picture filed twice: " },
        { "a picture is gone", "picture lost: " },
    };

    /// <summary>The watchdog on a bare App: each fault is seen, and a clean App has none.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_watchdog_names_each_fault(string what, string fault)
    {
        var dir = Directory.CreateTempSubdirectory("fryday-test-").FullName;
        try
        {
            var app = new App(new AppOptions { DataDir = dir, Headless = true });
            var dog = new MonkeyWatchdog(app);
            dog.Start();
            var picture = Path.Combine(dir, "a.png");
            File.WriteAllBytes(picture, new byte[] { 1 });
            var done = app.CreateNode(SelectionScene.DoneItemsName);
            app.CreateNode("Final Fries", done, ui: true);
            app.CreateNode("AdsManager");
            app.Platform.RegisterWrittenFile(picture, 1);
            app.Step(1 / 60f);
            dog.CheckFiledOnce();
            dog.CheckPictures();
            Assert.Empty(dog.Faults);

            switch (what)
            {
                case "a hook throws": app.CreateNode("Thrower").AddComponent<Thrower>(); break;
                case "an error is logged": app.Log.Error("sprite missing"); break;
                case "a dish is filed twice": app.CreateNode("Final Fries", done, ui: true); break;
                case "a second ads manager": app.CreateNode("AdsManager"); break;
                case "a picture is filed twice": app.Platform.RegisterWrittenFile(picture, 1); break;
                case "a picture is gone": File.Delete(picture); break;
            }
            app.Step(1 / 60f);
            dog.CheckFiledOnce();
            dog.CheckPictures();

            Assert.StartsWith(fault, Assert.Single(dog.Faults));
            dog.Stop();
            app.Events.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
