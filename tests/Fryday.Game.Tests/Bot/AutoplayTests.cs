using Fryday.Engine;
using Fryday.Game.Bot;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class AutoplayTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    public void Scratch_menu_to_peeling(float speed)
    {
        using var g = new GameHarness(MainMenuScene.SceneName, app => app.Settings.SetInt(SelectionScene.RateCountKey, 1), consented: false, speed: speed);
        var bot = AutoPlayer.Attach(g.App);
        g.RunUntil(() => bot.IsDone, 300, "done");
        g.Run(3);
        foreach (var l in g.App.Events.Lines) if (l.Contains("\"bot\"") || l.Contains("scene") || l.Contains("error")) Console.WriteLine(l);
    }
}
