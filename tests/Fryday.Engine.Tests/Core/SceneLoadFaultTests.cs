namespace Fryday.Engine.Tests.Core;

/// <summary>A scene file that cannot be read: the player goes to a fallback, or stays, and is told; never to the desktop.</summary>
public class SceneLoadFaultTests
{
    /// <summary>Scenes Menu, Hub, Loading and Station; those named in <paramref name="broken"/> fail as a damaged file would.</summary>
    static TestGame Make(params string[] broken)
    {
        var g = new TestGame();
        foreach (var name in new[] { "Menu", "Hub", "Loading", "Station" })
            g.Scenes.Add(name, roots =>
            {
                if (broken.Contains(name)) throw new AssetException($"/assets/Scenes/{name}.yaml", 7, "malformed YAML: stray colon");
                roots.Add(g.New(name + " Root"));
                g.Rec<Recorder>(roots[^1]);
            });
        g.App.Scenes.FallbackScenes.AddRange(new[] { "Hub", "Menu" });
        return g;
    }

    [Theory]
    [InlineData("Loading", "Station", "Station", "Hub")]            // passing through: the hub takes the player
    [InlineData("Loading", "Station Hub", "Station", "Menu")]       // the hub is broken too: the main menu
    [InlineData("Hub", "Station", "Station", "Hub")]                // already on the hub: it stays, untouched
    [InlineData("Loading", "Station Hub Menu", "Station", "Loading")] // nowhere else to go: the loading screen stays
    public void A_scene_that_cannot_be_read_sends_the_player_to_the_first_fallback_that_loads_or_leaves_them(
        string from, string broken, string asked, string endsOn)
    {
        using var g = Make(broken.Split(' '));
        g.App.Scenes.LoadNow(from);
        g.Step();
        var before = g.App.Scenes.Find(from + " Root")!;
        g.Log.Clear();

        g.App.Scenes.Load(asked);
        g.Step();

        Assert.Equal(endsOn, g.App.Scenes.ActiveSceneName);
        Assert.Equal(endsOn == from, !before.IsDestroyed);
        if (endsOn == from) Assert.Empty(g.Log); // no hook of the scene on screen ran: it was never torn down
        Assert.Single(g.LogLines(), l => l.StartsWith("warning:") && l.Contains($"/assets/Scenes/{asked}.yaml:7"));
        g.Step();
        Assert.Equal(SceneManager.LoadFailedToast, Assert.Single(g.Events("toast")).GetProperty("text").GetString());
    }

    [Fact]
    public void With_nothing_on_screen_and_no_fallback_that_loads_the_game_cannot_start()
    {
        using var g = Make("Menu", "Hub", "Station");
        var ex = Assert.Throws<AssetException>(() => g.App.Scenes.LoadNow("Station"));
        Assert.Equal(7, ex.Line);

        using var h = Make("Station");
        h.App.Scenes.LoadNow("Station"); // a start on a broken scene, with a hub that loads
        Assert.Equal("Hub", h.App.Scenes.ActiveSceneName);
    }
}
