using System.Runtime.CompilerServices;

namespace Fryday.Engine;

/// <summary>
/// Reads template files (assets/Resources/&lt;path&gt;.yaml, one root node under <c>node:</c>, in the
/// scene-file node format). Scenes themselves come from <see cref="SceneLibrary"/>. A node entry of
/// either kind with <c>template: &lt;path&gt;</c> is a clone of that template's root, made in the same
/// build as the file around it; the entry may override name, active, tag, ui (key by key), position,
/// rotation and scale, add children (into the template's <c>- slot: true</c> if it has one, else after its
/// root's children), and set members inside it with <c>set: { "Child/Path#Type": { field: value } }</c>
/// ("#Type" alone for the clone's root), or a node's own ui keys and active flag with
/// <c>set: { "Child/Path": { ui: { ... }, active: false } }</c>.
/// A template may instead hold several roots under <c>nodes:</c> (a station's canvas beside its dialogs and
/// sound player): an instance of it stands among a scene's root nodes, takes only <c>set</c> (paths start
/// with a root's name) and <c>children</c> (into its slot), and its absolute paths name its own roots.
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

    /// <summary>Builds a template as a check does: one of several roots as the roots of a scene of its own.</summary>
    internal static void CheckBuild(App app, NodeTemplate template)
    {
        if (PlanOf(template) is { IsGroup: true } plan) SceneFileBuild.BuildScene(app, plan, new List<Node>());
        else template.Build(app, null);
    }

    /// <summary>The plan of a template read from a file; null for one made in code.</summary>
    internal static SceneFilePlan? PlanOf(NodeTemplate template) => Plans.TryGetValue(template, out var plan) ? plan : null;
}
