/*
 * Tests the question a grown-up must answer before a link leaves the game: a number given in
 * words, to be typed on a keypad. The helpers build on each other: Check finds the open question,
 * Settled waits for it to stand still, and Type, CloseCheck and PassCheck press its buttons
 * through real pointer input. Results are read from the "url" events the game logs, along with the
 * clock and sound the check holds while it is up. TapNode also serves the exit question's tests.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class GrownUpCheckTests
{
    static readonly string[] Dishes = { "Final Fish", "Final Fries", "Final Dip", "Final Drink" };

    /// <summary>The hub with the whole meal on the table: the final view, with its more-games button.</summary>
    internal static GameHarness FinalView(Action<App>? before = null)
    {
        // This callback runs before the scene is loaded, so the dishes must be made persistent to
        // survive the load and be on the table when the hub starts.
        var g = new GameHarness(SelectionScene.SceneName, app =>
        {
            var done = app.CreateNode(SelectionScene.DoneItemsName);
            app.Scenes.MakePersistent(done);
            foreach (var name in Dishes) app.CreateNode(name, done, ui: true).Rect!.Size = new Vector2(120, 120);
            before?.Invoke(app);
        });
        g.Run(0.6f); // the opening cover has faded
        return g;
    }

    /// <summary>
    /// Pages in the order they were opened, taken from the event log; empty if none was.
    /// </summary>
    internal static string[] Urls(GameHarness g) => g.Events("url").Select(e => e.GetProperty("url").GetString()!).ToArray();

    /// <summary>
    /// Takes the node itself, where the harness's Tap looks one up by name, so it can press a
    /// button found by its path under a dialog. Press and release fall in separate frames.
    /// </summary>
    internal static void TapNode(GameHarness g, Node n)
    {
        var p = g.ScreenCentre(n);
        g.App.Input.PointerDown(p);
        g.Step();
        g.App.Input.PointerUp(p);
        g.Step();
    }

    internal static GrownUpCheck Check(GameHarness g) =>
        GrownUpCheck.Showing(g.App) ?? throw new Xunit.Sdk.XunitException("no grown-up check is up");

    /// <summary>The check springs in on unscaled time; a reader's finger comes once it stands still.</summary>
    internal static Node Settled(GameHarness g)
    {
        var check = Check(g).Node;
        g.Run(0.4f);
        return check;
    }

    internal static void CloseCheck(GameHarness g) => TapNode(g, Settled(g).FindPath("Panel/Close")!);

    /// <summary>Types digits on the check's keypad, as a finger would.</summary>
    internal static void Type(GameHarness g, string digits)
    {
        var check = Settled(g);
        foreach (var d in digits) TapNode(g, check.FindPath($"Panel/Key{d}")!);
    }

    internal static void PassCheck(GameHarness g) => Type(g, Check(g).Answer.ToString());

    /// <summary>
    /// "and" joins the hundreds to a rest that is not zero (115, but not 100), and a hyphen joins
    /// tens to units (42, but not 40).
    /// </summary>
    [Theory]
    [InlineData(7, "seven")]
    [InlineData(13, "thirteen")]
    [InlineData(40, "forty")]
    [InlineData(42, "forty-two")]
    [InlineData(100, "one hundred")]
    [InlineData(115, "one hundred and fifteen")]
    [InlineData(340, "three hundred and forty")]
    [InlineData(909, "nine hundred and nine")]
    [InlineData(999, "nine hundred and ninety-nine")]
    public void Numbers_read_in_words(int n, string words) => Assert.Equal(words, GrownUpCheck.InWords(n));

    /// <summary>
    /// The texts are also the case labels of the test's switch, which has no default: a row with a
    /// misspelt text presses nothing and fails because the check stays up.
    /// </summary>
    public static IEnumerable<object[]> Answers => new[]
    {
        new object[] { "the number asked", true },
        new object[] { "the number asked, last key pressed twice", true },
        new object[] { "one more than asked", false },
        new object[] { "its digits turned round", false },
        new object[] { "two digits, then the cross", false },
        new object[] { "the cross", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_the_number_asked_opens_the_page_once_and_anything_else_closes_the_check_with_nothing_opened(string answer, bool opens)
    {
        using var g = FinalView();
        const string page = "https://kettlebay.example/games/pizza-party";
        GrownUpCheck.OpenLink(g.App, page);
        g.Step();
        var check = Check(g);
        int n = check.Answer;
        Assert.InRange(n, 100, 999);
        // The shown question may be broken over lines, so line breaks are read as spaces.
        Assert.Equal(GrownUpCheck.InWords(n), check.question!.Value.Replace('\n', ' '));
        Assert.Equal(ScreenLayer.Dialog, check.Node.Layer);
        Assert.Equal(0f, g.App.Clock.TimeScale);
        Assert.True(g.App.Audio.Paused);

        var digits = n.ToString();
        switch (answer)
        {
            case "the number asked": Type(g, digits); break;
            case "the number asked, last key pressed twice":
                Type(g, digits);
                // Pressed through the check kept from before, as Type would throw if the third
                // digit had already closed it.
                TapNode(g, check.Node.FindPath($"Panel/Key{digits[^1]}")!); // the second click of a double click
                break;
            // 999 steps down to 998, since 1000 would need a fourth key.
            case "one more than asked": Type(g, (n == 999 ? 998 : n + 1).ToString()); break;
            case "its digits turned round":
                var turned = new string(digits.Reverse().ToArray());
                // A number such as 373 reads the same turned round and would be the right answer,
                // so 374 is typed instead. 120 becomes "021": the digits are kept as text, so the
                // leading zero is pressed too.
                Type(g, turned == digits ? (n == 999 ? "998" : (n + 1).ToString()) : turned);
                break;
            case "two digits, then the cross":
                // Two digits do not settle the answer, so the check is still up for the cross to
                // close.
                Type(g, digits[..2]);
                CloseCheck(g);
                break;
            case "the cross": CloseCheck(g); break;
        }
        g.Step();

        Assert.Equal(opens ? new[] { page } : Array.Empty<string>(), Urls(g));
        // However it was answered, the check must be gone and must have given back the clock and
        // the sound it held.
        Assert.True(check.IsDestroyed);
        Assert.Null(GrownUpCheck.Showing(g.App));
        Assert.Equal(1f, g.App.Clock.TimeScale);
        Assert.False(g.App.Audio.Paused);
    }

    /// <summary>Scene, the settings the player comes with, the buttons pressed, and the config key of the page.</summary>
    public static IEnumerable<object[]> LinksOut => new[]
    {
        new object[] { MainMenuScene.SceneName, "", "MoreGames", "moreGamesUrl" },
        new object[] { MainMenuScene.SceneName, "", "Rate", "storeUrl" },
        new object[] { MainMenuScene.SceneName, "first start", "Policy", "privacyPolicyUrl" },
        new object[] { SelectionScene.SceneName, "rate prompt", "Yes", "storeUrl" },
        new object[] { "final view", "", "Like", "likeUrl" },
        new object[] { "final view", "", "Rate", "storeUrl" },
        new object[] { "final view", "", "MoreGames", "moreGamesUrl" },
    };

    [Theory]
    [MemberData(nameof(LinksOut))]
    public void Every_link_out_asks_a_grown_up_first_and_a_double_press_asks_once(string scene, string setup, string button, string urlKey)
    {
        // These settings make the hub bring up its rate prompt. They must be in place before the
        // scene loads, as the harness runs this first.
        Action<App> before = app =>
        {
            if (setup != "rate prompt") return;
            app.Settings.SetInt(SelectionScene.RateCountKey, 2);
            app.Settings.SetInt(SplashScene.FromGamePlayKey, 1);
        };
        // The final view is built without this callback, so a "rate prompt" setup on such a row
        // would have no effect.
        using var g = scene == "final view" ? FinalView() : new GameHarness(scene, before, consented: setup != "first start");
        g.Run(2.5f); // past the cover's fade and the hub's rate prompt
        var url = g.App.Config.Get(urlKey, "?");

        // The node is looked up once and both presses go to its centre; by the second, the check
        // covers that point, so the button does not get it.
        var target = g.Node(button);
        TapNode(g, target);
        TapNode(g, target); // the second click lands on the check's cover
        Assert.Empty(Urls(g));
        Assert.Single(g.App.Scenes.Roots, r => r.Name == "GrownUpCheck");
        Assert.Equal(url, Check(g).Url);

        PassCheck(g);
        Assert.Equal(new[] { url }, Urls(g));
    }

    [Fact]
    public void Switched_off_by_the_config_a_link_opens_at_once_and_a_double_click_opens_it_once()
    {
        using var g = new GameHarness(MainMenuScene.SceneName, app => app.Config.Set(GrownUpCheck.ConfigKey, "off"));
        g.Run(0.5f);
        var store = g.App.Config.Get("storeUrl", "?");

        g.Tap("Rate");
        Assert.Null(GrownUpCheck.Showing(g.App));
        Assert.Equal(new[] { store }, Urls(g));
        // A tap takes two frames, so this one comes about a thirtieth of a second after the last,
        // well within the time in which a repeat of the same page is ignored.
        g.Tap("Rate");
        Assert.Single(Urls(g));

        // Once this time has passed, the same page opens again. A different page does not have to
        // wait, so the two taps below both count.
        g.Run(GrownUpCheck.RepeatSeconds);
        g.Tap("Rate");
        g.Tap("MoreGames"); // another page is another press
        Assert.Equal(new[] { store, store, g.App.Config.Get("moreGamesUrl", "?") }, Urls(g));
    }

    /// <summary>
    /// The check is neither answered nor closed here; the scene change alone must remove it and
    /// release the clock and the sound.
    /// </summary>
    [Fact]
    public void A_check_gone_with_its_scene_leaves_the_next_scene_running()
    {
        using var g = FinalView();
        g.Tap("Like");
        Assert.Equal(0f, g.App.Clock.TimeScale);
        g.App.Scenes.Load(MainMenuScene.SceneName);
        g.Step(2);
        Assert.Null(GrownUpCheck.Showing(g.App));
        Assert.Equal(1f, g.App.Clock.TimeScale);
        Assert.False(g.App.Audio.Paused);
    }
}
