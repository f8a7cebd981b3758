using Fryday.Game.Bot;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class AutoplayTapTests
{
    /// <summary>
    /// The whole meal again with every item carried by two taps, at --speed 1 and 8: each carry must land the
    /// first time, so the gestures are the drag's list with each drag a carry (the placed decoration's too) and
    /// the fish lifted onto the plate in two carries.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    public void The_bot_makes_the_whole_meal_carrying_every_item_with_taps(float speed)
    {
        using var g = new GameHarness(MainMenuScene.SceneName, app => app.Settings.SetInt(SelectionScene.RateCountKey, 1),
            consented: false, speed: speed);
        g.App.Config.Set(Fryday.Game.Kit.Item.TapToMoveKey, "off"); // the flag turns them on whatever the config says
        var bot = AutoPlayer.AttachTapping(g.App);

        g.RunUntil(() => bot.IsDone, 600, "the bot to make the whole meal with taps");

        var expected = new List<string>();
        foreach (var gesture in AutoplayTests.WholeMealGestures())
        {
            if (gesture == "FishFryScene trace Spatula")
                expected.AddRange(new[] { "FishFryScene carry Spatula>FishInPan", "FishFryScene carry Spatula>Plate" });
            else if (gesture.Contains(" drag "))
                expected.Add(gesture.Replace(" drag ", " carry "));
            else expected.Add(gesture);
        }
        Assert.Equal(expected, AutoplayTests.SeenGestures(g.Events("bot")));
        Assert.Equal(SelectionScene.SceneName, g.Scene);
        var hub = g.Node("SceneManager").GetComponent<SelectionScene>()!;
        Assert.All(new[] { hub.fish!, hub.fries!, hub.dip!, hub.drink! }, b => Assert.False(b.ActiveSelf));
        Assert.DoesNotContain(g.Events("log").Select(e => e.GetProperty("text").GetString()!), t => t.StartsWith("error:"));
    }
}
