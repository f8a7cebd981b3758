namespace Fryday.Engine;

// Placeholder until the scene-file loader lands.
public static class SceneFile
{
    public static NodeTemplate LoadTemplate(App app, string path, string file) => throw new NotImplementedException();
}
