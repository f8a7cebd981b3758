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
