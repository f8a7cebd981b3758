using System.Text.Json;
using System.Text.RegularExpressions;
using Fryday.Game.Bot;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class MealLoopTests
{
    /// <summary>
    /// Two meals in one run: after the first picture the bot presses the final menu's home and says yes to the
    /// question it asked, the main menu's play opens an empty table, and the second meal is made with the very
    /// gestures of the first. Each meal leaves its own picture and one soak event; the bot is done only once.
    /// </summary>
    [Fact]
    public void After_the_first_meal_the_bot_goes_home_through_the_final_menu_and_makes_the_meal_again()
    {
        using var g = new GameHarness(MainMenuScene.SceneName, speed: 8f);
        var bot = AutoPlayer.Attach(g.App);
        bot.Meals = 2;
        int hubStartsWithEmptyTable = 0;
        g.App.Scenes.SceneLoaded.Add(name =>
        {
            if (name == SelectionScene.SceneName && g.App.Scenes.Find(SelectionScene.DoneItemsName) is not { ChildCount: > 0 }) hubStartsWithEmptyTable++;
        });

        g.RunUntil(() => bot.IsDone, 1200, "the bot to make two meals");

        var gestures = g.Events("bot").Select(Gesture).ToList();
        Assert.Equal("SelectionScene done", gestures[^1]);
        Assert.Single(gestures, s => s.EndsWith(" done"));
        int home = gestures.IndexOf("SelectionScene tap Home");
        Assert.True(home > 0, string.Join("\n", gestures));
        Assert.Single(gestures, s => s == "SelectionScene tap Home");
        // Home, its question's yes, the interstitial of the way home, then play: nothing else between the meals.
        Assert.Equal(new[] { "SelectionScene tap Yes", "LoadingScene tap Close", "MainMenuScene tap Play" }, gestures.Skip(home + 1).Take(3));
        // The rate question comes every other hub start, so on other returns in the second meal: its cross aside,
        // the dishes are made the same way.
        var first = gestures.Take(home).SkipWhile(s => s != "SelectionScene tap Fish").Where(s => s != "SelectionScene tap No").ToList();
        var second = gestures.Skip(home + 4).SkipLast(1).Where(s => s != "SelectionScene tap No").ToList();
        Assert.Equal(first, second);
        Assert.Equal(2, hubStartsWithEmptyTable);

        var pictures = g.Events("file").Select(e => e.GetProperty("path").GetString()!).ToList();
        Assert.Equal(2, pictures.Distinct().Count());
        Assert.All(pictures, p => Assert.True(File.Exists(p), p));
        var soak = g.Events("soak").ToList();
        Assert.Equal(new[] { 1, 2 }, soak.Select(e => e.GetProperty("meal").GetInt32()));
        // Taken at the same moment of each meal (the final view, the picture closed): the same tree.
        Assert.Equal(soak[0].GetProperty("nodes").GetInt32(), soak[1].GetProperty("nodes").GetInt32());
        Assert.Equal(2, bot.Bots.Plan.Done);
    }

    // "scene action what", numbers dropped from the names.
    static string Gesture(JsonElement e)
    {
        var s = $"{e.GetProperty("scene").GetString()} {e.GetProperty("action").GetString()}";
        if (e.TryGetProperty("what", out var what)) s += " " + Regex.Replace(what.GetString()!, @"\s*\d+$", "");
        if (e.TryGetProperty("to", out var to)) s += ">" + Regex.Replace(to.GetString()!, @"\s*\d+$", "");
        return s;
    }
}
