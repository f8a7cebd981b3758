using System.Runtime.CompilerServices;

namespace Fryday.Engine;

/// <summary>
/// Reads template files (assets/Resources/&lt;path&gt;.yaml, one root node under <c>node:</c>, in the
/// scene-file node format). Scenes themselves come from <see cref="SceneLibrary"/>. A node entry of
/// either kind with <c>template: &lt;path&gt;</c> is a clone of that template's root, made in the same
/// build as the file around it; the entry may override name, active, tag, ui (key by key), position,
/// rotation and scale, append children, and set members inside it with
/// <c>set: { "Child/Path#Type": { field: value } }</c> ("#Type" alone for the clone's root).
/// </summary>
public static class SceneFile
{
    // The plan behind each template read here, so an instance in another file builds it in its own pass.
    static readonly ConditionalWeakTable<NodeTemplate, SceneFilePlan> Plans = new();

    /// <summary>
    /// Reads and checks the template file at once (errors are <see cref="AssetException"/>s with the line);
    /// each clone made from the result only builds nodes. Called by <see cref="Resources.LoadTemplate"/>.
    /// </summary>
    public static NodeTemplate LoadTemplate(string path, string file)
    {
        var plan = SceneFileReader.ReadTemplate(file, path);
        var template = new NodeTemplate(path, (a, parent) => SceneFileBuild.BuildTemplate(a, plan, parent));
        Plans.AddOrUpdate(template, plan);
        return template;
    }

    /// <summary>The plan of a template read from a file; null for one made in code.</summary>
    internal static SceneFilePlan? PlanOf(NodeTemplate template) => Plans.TryGetValue(template, out var plan) ? plan : null;
}
