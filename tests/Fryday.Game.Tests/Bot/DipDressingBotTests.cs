using Fryday.Engine;
using Fryday.Game.Bot;
using Fryday.Game.Bowl;
using Fryday.Game.Decoration;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class DipDressingBotTests
{
    /// <summary>
    /// The bot dresses the dip as a child tries the toolkit, every gesture landing the first time (a missed one
    /// would show as a repeat or a stall), and the dip reaches the hub's table with what it did to it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    public void The_bot_places_turns_and_zooms_decorations_then_brings_the_dressed_dip_to_the_hub(float speed)
    {
        using var g = new GameHarness(DipDressingScene.SceneName, speed: speed);
        AutoPlayer.Attach(g.App);
        g.RunUntil(() => g.Scene == SelectionScene.SceneName, 60, "the hub");
        g.Step();

        var expected = new[]
        {
            "tap 2", "tap 5", "tap 5-Herbs", "tap Rotate Left", "tap Rotate Left", "tap Zoom In",
            "tap Fruit", "tap 3", "tap 3-Fruit", "tap Zoom In", "tap Zoom In", "tap Rotate Right", "drag 3-Fruit",
            "tap Fun", "tap 4", "tap 4-Fun", "tap Zoom Out", "tap Rotate Right", "tap NextButton",
        };
        var gestures = g.Events("bot").Where(e => e.GetProperty("scene").GetString() == DipDressingScene.SceneName)
            .Select(e => e.GetProperty("action").GetString() + " " + e.GetProperty("what").GetString());
        Assert.Equal(expected, gestures);

        var hub = g.Node("SceneManager").GetComponent<SelectionScene>()!;
        var dip = g.Node(DipDressingScene.FinalDipName);
        Assert.Same(hub.dip!.Parent, dip.Parent);
        var copies = dip.Children.Where(c => c.ActiveSelf).ToDictionary(c => c.Name);
        Assert.Equal(new[] { "2-Herbs", "3-Fruit", "4-Fun", "5-Herbs" }, copies.Keys.Order());
        // (Z angle, scale) each copy was left with.
        Assert.Equal((10f, 1.05f), Shape(copies["5-Herbs"]));
        Assert.Equal((-5f, 1.1f), Shape(copies["3-Fruit"]));
        Assert.Equal((-5f, 0.95f), Shape(copies["4-Fun"]));
        Assert.Equal((0f, 1f), Shape(copies["2-Herbs"]));
        // Dragged to the middle of the dip.
        Assert.True(copies["3-Fruit"].Rect!.AnchoredPosition.Length() < 8f, copies["3-Fruit"].Rect!.AnchoredPosition.ToString());
        Assert.DoesNotContain(g.Events("log").Select(e => e.GetProperty("text").GetString()!), t => t.StartsWith("error:"));
    }

    static (float, float) Shape(Node n)
    {
        float z = n.LocalEulerAngles.Z;
        if (z > 180f) z -= 360f;
        return (MathF.Round(z, 2), MathF.Round(n.LocalScale.X, 2));
    }
}
