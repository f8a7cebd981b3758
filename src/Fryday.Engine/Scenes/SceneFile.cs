namespace Fryday.Engine;

/// <summary>
/// Reads template files (assets/Resources/&lt;path&gt;.yaml, one root node under <c>node:</c>, in the
/// scene-file node format). Scenes themselves come from <see cref="SceneLibrary"/>.
/// </summary>
public static class SceneFile
{
    /// <summary>
    /// Reads and checks the template file at once (errors are <see cref="AssetException"/>s with the line);
    /// each clone made from the result only builds nodes. Called by <see cref="Resources.LoadTemplate"/>.
    /// </summary>
    public static NodeTemplate LoadTemplate(App app, string path, string file)
    {
        var plan = SceneFileReader.ReadTemplate(file, path);
        return new NodeTemplate(path, (a, parent) => SceneFileBuild.BuildTemplate(a, plan, parent));
    }
}
