/*
 * Checks the scene files and the types they name as a whole, then the layers of three station
 * scenes. The first two tests call the scene library directly, while the layer test loads each
 * station in a harness.
 */
namespace Fryday.Game.Tests;

public class SceneFileTests
{
    [Fact]
    public void Every_scene_and_template_loads_with_every_reference_resolved()
    {
        var errors = Fryday.Engine.SceneLibrary.Check(Fryday.Engine.AppOptions.DefaultAssetsDir(), GameSetup.Configure);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_name_looked_up_in_the_component_namespaces_finds_what_indexing_every_type_finds()
    {
        Fryday.Engine.SceneLibrary.RegisterAssembly(typeof(GameSetup).Assembly, GameSetup.ComponentNamespaces);
        var all = Fryday.Engine.SceneFileTypes.Scan();
        Assert.NotEmpty(all);
        // A name borne by one type must resolve to that type, and a name shared by two or more
        // must give null, so an ambiguous name is not settled by picking one.
        foreach (var (name, types) in all)
            Assert.True(Fryday.Engine.SceneFileTypes.Quick(name) == (types.Count == 1 ? types[0] : null),
                $"'{name}' ({string.Join(", ", types.Select(t => t.FullName))}): add its namespace to GameSetup.ComponentNamespaces or SceneFileTypes.EngineNamespaces");
        Assert.Null(Fryday.Engine.SceneFileTypes.Quick("NoSuchBehaviour"));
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
        // Single also fails when a scene has two roots of the same name, not just when one is
        // missing.
        using var g = new GameHarness(scene);
        var dialogs = g.App.Scenes.Roots.Single(r => r.Name == "Dialogs");
        var canvas = g.App.Scenes.Roots.Single(r => r.Name == "Canvas");
        Assert.Equal(Fryday.Engine.ScreenLayer.Dialog, dialogs.Layer);
        Assert.Equal(Fryday.Engine.ScreenLayer.Scene, canvas.Layer);
    }
}
