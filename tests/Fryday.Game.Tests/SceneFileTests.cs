namespace Fryday.Game.Tests;

public class SceneFileTests
{
    [Fact]
    public void Every_scene_and_template_loads_with_every_reference_resolved()
    {
        var errors = Fryday.Engine.SceneLibrary.Check(Fryday.Engine.AppOptions.DefaultAssetsDir(), GameSetup.Configure);
        Assert.Empty(errors);
    }
}

public class StationLayerTests
{
    [Theory]
    [InlineData("PotatoPeelingScene")]
    [InlineData("FriesCuttingScene")]
    [InlineData("FriesFryScene")]
    public void A_stations_dialogs_stand_on_the_dialog_layer_above_its_canvas(string scene)
    {
        using var g = new GameHarness(scene);
        var dialogs = g.App.Scenes.Roots.Single(r => r.Name == "Dialogs");
        var canvas = g.App.Scenes.Roots.Single(r => r.Name == "Canvas");
        Assert.Equal(Fryday.Engine.ScreenLayer.Dialog, dialogs.Layer);
        Assert.Equal(Fryday.Engine.ScreenLayer.Scene, canvas.Layer);
    }
}
