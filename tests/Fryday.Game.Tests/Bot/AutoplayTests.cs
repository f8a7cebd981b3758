using System.Text.Json;
using System.Text.RegularExpressions;
using Fryday.Engine;
using Fryday.Game.Ads;
using Fryday.Game.Bot;
using Fryday.Game.Frying;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class AutoplayTests
{
    /// <summary>
    /// From the main menu of a first start (the privacy dialog is up) through the fish, the fries, the dip and the
    /// drink to the final view, where it takes one picture of the meal, at --speed 1 and 8 (frames of 8/60 s). Every
    /// gesture must land the first time: the bot's gestures are exactly the steps of the recipe, so a drag that skipped
    /// over its target or a stroke too short to cut shows as an extra one. Every other return to the hub asks for a
    /// rating, which the bot must answer with the cross.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    public void The_bot_plays_the_whole_meal_from_the_main_menu_and_takes_its_picture(float speed)
    {
        using var g = new GameHarness(MainMenuScene.SceneName, app => app.Settings.SetInt(SelectionScene.RateCountKey, 1),
            consented: false, speed: speed);
        var bot = AutoPlayer.Attach(g.App);

        try { g.RunUntil(() => bot.IsDone, 600, "the bot to make the whole meal and take its picture"); }
        catch (Xunit.Sdk.XunitException ex)
        {
            // Where it got stuck: the scene and the bot's last gestures.
            var last = g.App.Events.Lines.Where(l => l.Contains("\"type\":\"bot\"")).TakeLast(5);
            throw new Xunit.Sdk.XunitException($"{ex.Message}, in {g.Scene}; last gestures:\n{string.Join("\n", last)}");
        }

        Assert.Equal(SelectionScene.SceneName, g.Scene);
        var hub = g.Node("SceneManager").GetComponent<SelectionScene>()!;
        var fries = g.Node(FriesFryScene.FinalFriesName);
        Assert.Same(hub.fries!.Parent, fries.Parent);
        Assert.False(hub.fries.ActiveSelf);
        var fish = g.Node(FishFryScene.FinalFishName);
        Assert.Same(hub.fish!.Parent, fish.Parent);
        Assert.False(hub.fish.ActiveSelf);
        Assert.Same(hub.drink!.Parent, g.Node(Fryday.Game.Decoration.SodaSelectionScene.FinalDrinkName).Parent);
        Assert.Same(hub.dip!.Parent, g.Node("Final Dip").Parent);
        Assert.False(g.Node("Dialogs").GetComponent<Fryday.Game.Kit.DialogsScript>()!.IsShowing);
        Assert.True(PrivacyPolicyDialog.IsAccepted(g.App));
        // The cross, not the store: the only page opened is the picture of the meal, a PNG in the pictures folder.
        var picture = Assert.Single(g.Events("file")).GetProperty("path").GetString()!;
        Assert.Equal(new[] { new Uri(picture).AbsoluteUri }, g.Events("url").Select(e => e.GetProperty("url").GetString()));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(picture)[..4]);

        var expected = WholeMealGestures();
        var gestures = g.Events("bot").ToList();
        Assert.Equal(expected, SeenGestures(gestures));

        Assert.All(gestures.Where(e => e.TryGetProperty("frames", out _)),
            e => Assert.True(e.GetProperty("frames").GetInt32() >= GesturePlayer.MinMoveFrames, e.ToString()));
        Assert.DoesNotContain(g.Events("log").Select(e => e.GetProperty("text").GetString()!), t => t.StartsWith("error:"));
    }

    [Fact]
    public void A_scene_that_goes_in_the_middle_of_a_drag_takes_the_finger_with_it_and_the_bot_plays_on_in_the_next()
    {
        using var g = new GameHarness("FriesFryScene");
        var bot = AutoPlayer.Attach(g.App);
        g.RunUntil(() => bot.Hand!.Busy && g.Events("bot").Any(e => e.GetProperty("action").GetString() == "drag"), 10, "the plate's drag");
        g.Step(3);

        g.App.Scenes.Load("FriesFryScene"); // as the restart dialog does
        g.Step();
        g.RunUntil(() => g.Node("SceneManager").GetComponent<FriesFryScene>()!.FriesIn, 10, "the plate in the fryer of the new scene");

        var actions = g.Events("bot").Select(e => e.GetProperty("action").GetString()).ToList();
        Assert.Equal(new[] { "drag", "cancel", "drag" }, actions);
    }

    [Fact]
    public void Back_at_the_hub_with_the_dishes_it_can_make_the_bot_is_done_only_once_the_opening_cover_has_faded()
    {
        using var g = new GameHarness(SelectionScene.SceneName, app =>
        {
            var done = app.CreateNode(SelectionScene.DoneItemsName);
            app.Scenes.MakePersistent(done);
            app.CreateNode(FriesFryScene.FinalFriesName, done, ui: true);
            app.CreateNode(FishFryScene.FinalFishName, done, ui: true);
            app.CreateNode(Fryday.Game.Decoration.SodaSelectionScene.FinalDrinkName, done, ui: true);
        });
        var bot = AutoPlayer.Attach(g.App);
        bot.Bots.Remove("DipMakingScene"); // a dish it cannot make, so the table is as full as it gets
        var cover = g.Node("SceneManager").GetComponent<SelectionScene>()!.settingsButton!.GetComponent<SettingsButton>()!.blackBg!;

        g.RunUntil(() => bot.IsDone, 5, "the bot to be done");
        Assert.False(cover.ActiveInHierarchy, "done while the opening cover still dims the table");
        Assert.InRange(g.Time, SettingsButton.CoverFadeSeconds, SettingsButton.CoverFadeSeconds + 0.1);
    }

    // "scene action what>to", numbers dropped from the names ("Potato 2" is a potato).
    /// <summary>
    /// The whole meal's gestures, each as "scene action what>to" without numbers, from the main menu of a first start
    /// to the picture of the meal.
    /// </summary>
    internal static List<string> WholeMealGestures()
    {
        // The hub's dish buttons, the seasoning and the cutting stations ask for an interstitial: the bot closes each card.
        var expected = new List<string>
        {
            "MainMenuScene tap Accept", "MainMenuScene tap Play", "SelectionScene tap Fish", "LoadingScene tap Close",
            "FishSelectionScene trace Fish List", "FishSelectionScene tap Select",
            "PepperScene drag Salt>Bowl", "PepperScene drag Pepper>Bowl", "PepperScene drag Flour>Bowl", "PepperScene tap NextButton",
            "LoadingScene tap Close",
            "BatterScene drag Flour>Bowl", "BatterScene drag Water Jug>Bowl", "BatterScene drag Egg>Bowl", "BatterScene drag Salt>Bowl",
            "BatterScene drag Pepper>Bowl",
        };
        for (int i = 0; i < 3; i++) expected.Add("BatterScene trace Bowl"); // the stir
        expected.Add("BatterScene drag Fish>Bowl");
        for (int i = 0; i < 3; i++) expected.Add("BatterScene trace Bowl"); // the coat
        expected.AddRange(new[] { "BatterScene tap NextButton", "FishFryScene tap PowerButton", "FishFryScene drag Oil>Pan",
            "FishFryScene drag Fish>Pan", "FishFryScene trace Spatula", "FishFryScene tap NextButton",
            "SelectionScene tap No", "SelectionScene tap Fries", "LoadingScene tap Close" });
        for (int p = 0; p < PotatoPeelingScene.PotatoesToPeel; p++)
        {
            expected.Add("PotatoPeelingScene drag Potato>Table");
            for (int i = 0; i < PotatoPeelingScene.PeelsPerPotato; i++) expected.Add("PotatoPeelingScene stroke Peeler");
        }
        expected.Add("PotatoPeelingScene tap NextButton");
        for (int i = 0; i < FriesCuttingScene.PotatoCuts + FriesCuttingScene.StickCuts; i++) expected.Add("FriesCuttingScene drag Knife>Dotted Line");
        expected.AddRange(new[] { "FriesCuttingScene tap NextButton", "LoadingScene tap Close", "FriesFryScene drag Plate>Fryer", "FriesFryScene tap NextButton",
            "SelectionScene tap Dip", "LoadingScene tap Close",
            "DipMakingScene drag Mayo>Bowl", "DipMakingScene drag Garlic>Bowl", "DipMakingScene drag Salt>Bowl", "DipMakingScene drag Pepper>Bowl",
            "DipMakingScene tap NextButton" });
        expected.Add("DipMixingScene trace Bowl"); // sweeps until the dip is smooth: how many depends on the frame time
        expected.AddRange(new[] { "DipMixingScene tap NextButton", "LoadingScene tap Close",
            // A thumbnail's name is its number, which the names here drop; a placed copy is "n-Category".
            "DipDressingScene tap ", "DipDressingScene tap ", "DipDressingScene tap 5-Herbs", "DipDressingScene tap Rotate Left",
            "DipDressingScene tap Rotate Left", "DipDressingScene tap Zoom In",
            "DipDressingScene tap Fruit", "DipDressingScene tap ", "DipDressingScene tap 3-Fruit", "DipDressingScene tap Zoom In",
            "DipDressingScene tap Zoom In", "DipDressingScene tap Rotate Right", "DipDressingScene drag 3-Fruit>Dip",
            "DipDressingScene tap Fun", "DipDressingScene tap ", "DipDressingScene tap 4-Fun", "DipDressingScene tap Zoom Out",
            "DipDressingScene tap Rotate Right", "DipDressingScene tap NextButton",
            "SelectionScene tap No", "SelectionScene tap Drink", "LoadingScene tap Close",
            "SodaSelectionScene tap ", "SodaSelectionScene tap Opener", "SodaSelectionScene tap Straws", "SodaSelectionScene tap ",
            "SodaSelectionScene tap NextButton",
            // The whole meal: the final view's interstitial, then one picture of the meal, closed.
            "SelectionScene tap Close", "SelectionScene tap Camera", "SelectionScene tap Cross", "SelectionScene done" });
        return expected;
    }

    /// <summary>The bot's gestures in that form; the dip's stir sweeps, as many as the frame time needs, count once.</summary>
    internal static List<string> SeenGestures(IEnumerable<JsonElement> gestures)
    {
        var seen = gestures.Select(Gesture).ToList();
        seen.RemoveAll(s => s == "DipMixingScene trace Bowl");
        seen.Insert(seen.IndexOf("DipMixingScene tap NextButton"), "DipMixingScene trace Bowl");
        return seen;
    }

    static string Gesture(JsonElement e)
    {
        static string Name(JsonElement e, string key) => Regex.Replace(e.GetProperty(key).GetString()!, @"\s*\d+$", "");
        var s = $"{e.GetProperty("scene").GetString()} {e.GetProperty("action").GetString()}";
        if (e.TryGetProperty("what", out _)) s += " " + Name(e, "what");
        if (e.TryGetProperty("to", out _)) s += ">" + Name(e, "to");
        return s;
    }
}
