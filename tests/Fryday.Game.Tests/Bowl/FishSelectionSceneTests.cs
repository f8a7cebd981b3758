using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bot;
using Fryday.Game.Bowl;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class FishSelectionSceneTests
{
    const string Chime = "Sounds/chime", Click = "Sounds/click";

    static StationHarness Open(Action<App>? beforeStart = null) => new(FishSelectionScene.SceneName, beforeStart);

    static int Fish(StationHarness s) => s.App.Settings.GetInt(FishSelectionScene.FishKey);

    /// <summary>A thumb's swipe across the middle of the pager: positive goes on to the next fish.</summary>
    static void Swipe(StationHarness s, int pages)
    {
        var c = s.ScreenCentre(s.At("Fish List"));
        var half = new Vector2(210 * s.App.Camera.PixelsPerDesignUnit * Math.Sign(pages), 0);
        for (int i = 0; i < Math.Abs(pages); i++)
        {
            s.DragAlong(new[] { c + half, c - half }, seconds: 0.4f);
            s.WaitUntil(() => !s.At("Fish List").GetComponent<ScrollSnap>()!.IsMoving, 2, "the pager to come to rest");
        }
    }

    [Fact]
    public void The_first_fish_is_stored_as_one_on_entering_and_on_coming_back_to_it()
    {
        // A fish chosen on an earlier visit does not survive the next one.
        using var s = Open(app => app.Settings.SetInt(FishSelectionScene.FishKey, 3));
        Assert.Equal(1, Fish(s));
        Assert.True(s.At("Fish List/Content/Fish 1").ActiveSelf);
        Assert.False(s.At("Fish List/Content/Fish 2").ActiveSelf); // off to the side, not drawn over the scene

        var steps = new List<int>();
        s.Tap(s.At("Next"));
        s.Run(0.5f);
        steps.Add(Fish(s));
        Swipe(s, 2);
        steps.Add(Fish(s));
        s.Tap(s.At("Next")); // the last fish: nothing further
        s.Run(0.5f);
        steps.Add(Fish(s));
        Swipe(s, -3);
        steps.Add(Fish(s));

        Assert.Equal(new[] { 2, 4, 4, 1 }, steps);
        Assert.Equal(1, s.Count(Click)); // the arrow with no fish left is dimmed and silent
        Assert.Equal(6, s.Count("Sounds/whoosh")); // each fish that comes to rest, passed on the way or not
        Assert.Equal(FishSelectionScene.SceneName, s.Scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Select_opens_the_seasoning_directly_with_the_chime_on_this_scenes_player(bool sfxOff)
    {
        using var s = Open(app =>
        {
            if (sfxOff) app.Settings.SetInt("Sfx", 1);
            Constants.Of(app).showAdOnLoad = true; // set by the hub; only the loading screen may clear it
        });
        var player = s.G.Node("Sfx");

        s.Tap(s.At("Select"));
        s.Step();

        Assert.Equal(FishSelectionScene.NextScene, s.Scene);
        Assert.DoesNotContain(s.G.SceneLoads(), l => l.Name == LoadingScene.SceneName);
        Assert.True(Constants.Of(s.App).showAdOnLoad);
        Assert.Equal(1, Fish(s)); // never paged
        Assert.Equal(sfxOff ? 0 : 1, s.Count(Chime));
        Assert.True(player.IsDestroyed); // the chime's player went with the scene
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    public void The_bot_swipes_to_a_fish_and_takes_it_to_the_seasoning(float speed)
    {
        using var g = new GameHarness(FishSelectionScene.SceneName, speed: speed);
        AutoPlayer.Attach(g.App);
        g.RunUntil(() => g.Scene == FishSelectionScene.NextScene, 10, "the seasoning station");

        Assert.Equal(FishSelectionBot.Page + 1, g.App.Settings.GetInt(FishSelectionScene.FishKey));
        var gestures = g.Events("bot").Select(e => e.GetProperty("action").GetString() + " " + (e.TryGetProperty("what", out var w) ? w.ToString() : "")).ToList();
        Assert.Equal(new[] { "trace Fish List", "tap Select" }, gestures);
    }
}

public class HubBotDishTests
{
    [Fact]
    public void The_hub_bot_makes_the_fish_first_once_it_can_play_every_fish_station_and_the_fries_until_then()
    {
        foreach (var (full, expected) in new[] { (false, "Fries"), (true, "Fish") })
        {
            using var g = new GameHarness(SelectionScene.SceneName);
            var bot = AutoPlayer.Attach(g.App);
            if (!full) bot.Bots.Remove("FishFryScene");
            g.RunUntil(() => g.Events("bot").Any(), 5, "the hub bot's first tap");
            Assert.Equal(expected, g.Events("bot").First().GetProperty("what").GetString());
        }
    }
}
