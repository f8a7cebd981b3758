/*
 * Takes the ad test panel through one long session: no facade, a first one, its replacement, then
 * a new scene. The steps build on one another in a single harness, so their order matters.
 */
using Fryday.Engine;
using Fryday.Game.Ads;

namespace Fryday.Game.Tests;

public class AdTestPanelTests
{
    [Fact]
    public void The_panel_skips_its_calls_without_a_facade_and_finds_the_one_made_later_by_name()
    {
        using var g = new GameHarness("SelectionScene", app => TestScript.Install(app));
        g.Step();
        var panel = g.Node("AdTestPanel").GetComponent<TestScript>()!;
        Assert.Null(panel.Facade);

        g.Tap("Tab");
        Assert.True(panel.buttons!.ActiveSelf);
        foreach (var b in new[] { "LoadBanner", "ShowBanner", "HideBanner", "LoadInterstitial", "ShowInterstitial", "ShowVideAd" })
        {
            Assert.True(g.Node(b).Rect!.Size.Y >= 96);
            g.Tap(b); // no facade yet: nothing happens, nothing breaks
        }

        var first = g.App.CreateNode("AdsManager").AddComponent<AdsManager>();
        g.App.Scenes.MakePersistent(first.Node);
        Assert.Same(first, panel.Facade);
        // The step after the destroy lets the node go before another of the same name is made. The
        // panel must then find the second facade instead of holding on to the first.
        Behaviour.Destroy(first.Node);
        g.Step();
        var second = g.App.CreateNode("AdsManager").AddComponent<AdsManager>();
        Assert.Same(second, panel.Facade);

        g.App.Scenes.Load("MainMenuScene");
        g.Step(2);
        Assert.Same(panel, g.Node("AdTestPanel").GetComponent<TestScript>()); // kept over scene loads
        // The tab toggles, so this second tap closes the buttons only if they stayed open through
        // the scene load.
        g.Tap("Tab");
        Assert.False(panel.buttons.ActiveSelf);
    }
}
