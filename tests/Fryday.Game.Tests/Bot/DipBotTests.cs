using Fryday.Game.Bot;
using Fryday.Game.Bowl;

namespace Fryday.Game.Tests;

public class DipBotTests
{
    /// <summary>
    /// The dip's two stations played by the bot, at --speed 1 and 8: each ingredient goes in with one drag, the
    /// stirring takes only sweeps, and the run reaches the dressing through the loading screen.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    public void The_bot_makes_and_stirs_the_dip_and_goes_on_to_the_dressing(float speed)
    {
        using var g = new GameHarness("DipMakingScene", speed: speed);
        AutoPlayer.Attach(g.App);
        g.RunUntil(() => g.Scene == DipMixingScene.NextScene, 120, "the bot to reach the dressing");

        List<string> Gestures(string scene) => g.Events("bot").Where(e => e.GetProperty("scene").GetString() == scene)
            .Select(e => e.GetProperty("action").GetString() + " " + (e.TryGetProperty("what", out var w) ? w.ToString() : ""))
            .ToList();
        Assert.Equal(new[] { "drag Mayo", "drag Garlic", "drag Salt", "drag Pepper", "tap NextButton" }, Gestures("DipMakingScene"));
        var mixing = Gestures("DipMixingScene");
        Assert.Equal("tap NextButton", mixing[^1]);
        Assert.All(mixing.Take(mixing.Count - 1), x => Assert.Equal("trace Bowl", x));
        Assert.InRange(mixing.Count - 1, 1, 6);
        Assert.Equal(new[] { "DipMakingScene", "LoadingScene", "DipMixingScene", "LoadingScene", "DipDressingScene" },
            g.SceneLoads().Select(l => l.Name));
        Assert.DoesNotContain(g.Events("log").Select(e => e.GetProperty("text").GetString()!), t => t.StartsWith("error:"));
    }
}
