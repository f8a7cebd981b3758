using Fryday.Game.Bot;
using Fryday.Game.Frying;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class FishFryBotTests
{
    /// <summary>
    /// The fish pan played by the bot, at --speed 1 and 8: every gesture lands the first time (one tap on the power
    /// button, one drag each for the bottle and the fish, one trace of the spatula under the fish and on to the
    /// plate), and the fish reaches the hub's table.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    public void The_bot_fries_the_fish_with_one_gesture_a_step_and_brings_it_to_the_hub(float speed)
    {
        using var g = new GameHarness("FishFryScene", speed: speed);
        AutoPlayer.Attach(g.App);
        g.RunUntil(() => g.Scene == SelectionScene.SceneName, 120, "the bot to bring the fish to the hub");
        g.Step();

        var hub = g.Node("SceneManager").GetComponent<SelectionScene>()!;
        var fish = g.Node(FishFryScene.FinalFishName);
        Assert.Same(hub.fish!.Parent, fish.Parent);
        Assert.False(hub.fish.ActiveSelf);

        var gestures = g.Events("bot").Where(e => e.GetProperty("scene").GetString() == "FishFryScene")
            .Select(e => e.GetProperty("action").GetString() + " " + (e.TryGetProperty("what", out var w) ? w.ToString() : ""))
            .ToList();
        Assert.Equal(new[] { "tap PowerButton", "drag Oil", "drag Fish", "trace Spatula", "tap NextButton" }, gestures);
        Assert.DoesNotContain(g.Events("log").Select(e => e.GetProperty("text").GetString()!), t => t.StartsWith("error:"));
    }
}
