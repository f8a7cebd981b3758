using System.Reflection;

namespace Fryday.Engine;

/// <summary>
/// The game's scenes from assets/Scenes: the build list in build.yaml and one &lt;Name&gt;.yaml per scene.
/// Each file is read once and kept in its checked form, so loading a scene again only builds nodes.
/// Used on the main thread; <see cref="RegisterAssembly"/> and <see cref="Check"/> may be called from any thread.
/// </summary>
public sealed class SceneLibrary : ISceneSource
{
    readonly Dictionary<string, SceneFilePlan> plans = new(StringComparer.Ordinal);
    List<string>? buildList;

    /// <summary>A library for <paramref name="app"/>; nothing is read until the build list or a scene is asked for.</summary>
    public SceneLibrary(App app, string scenesDir)
    {
        ArgumentNullException.ThrowIfNull(app);
        ScenesDir = scenesDir;
    }

    /// <summary>The folder holding build.yaml and the scene files.</summary>
    public string ScenesDir { get; }

    /// <summary>
    /// Lets scene files name the component types of an assembly (the engine's own always can). Call before loading.
    /// Given the namespaces that hold all its components, a name is looked up there instead of loading every type of it.
    /// </summary>
    public static void RegisterAssembly(Assembly assembly, params string[] componentNamespaces) =>
        SceneFileTypes.Register(assembly, componentNamespaces.Length > 0 ? componentNamespaces : null);

    /// <summary>The scene names in build-index order, read from build.yaml on first use.</summary>
    public IReadOnlyList<string> BuildList => buildList ??= SceneFileReader.ReadBuildList(Path.Combine(ScenesDir, "build.yaml"));

    /// <summary>The file a scene is read from, Scenes/&lt;name&gt;.yaml.</summary>
    public string FileFor(string sceneName) => Path.Combine(ScenesDir, sceneName + ".yaml");

    /// <summary>
    /// Makes the scene's root nodes, not woken, into <paramref name="roots"/>; called by the scene manager
    /// when it commits a load. On any error (an <see cref="AssetException"/> with file and line) nothing is added.
    /// </summary>
    public void Build(App app, string sceneName, List<Node> roots)
    {
        if (!plans.TryGetValue(sceneName, out var plan))
        {
            var list = BuildList;
            bool known = false;
            for (int i = 0; i < list.Count && !known; i++) known = list[i] == sceneName;
            if (!known)
                throw new AssetException(FileFor(sceneName), 0, $"unknown scene '{sceneName}'; the build list has {string.Join(", ", list)}");
            plan = SceneFileReader.ReadScene(FileFor(sceneName), sceneName);
            plans[sceneName] = plan;
        }
        SceneFileBuild.BuildScene(app, plan, roots);
    }

    /// <summary>
    /// Builds every scene of the build list and every template under Resources, with the template instances in them, into a throwaway app
    /// (set up by <paramref name="configure"/>, as the game sets up its own) and returns one message per
    /// file that fails, naming file and line; empty when every reference resolves. For tests and tools.
    /// </summary>
    public static IReadOnlyList<string> Check(string assetsDir, Action<App>? configure = null)
    {
        var errors = new List<string>();
        var dataDir = Directory.CreateTempSubdirectory("fryday-check-").FullName;
        var app = new App(new AppOptions { DataDir = dataDir, AssetsDir = assetsDir, Headless = true });
        try
        {
            configure?.Invoke(app);
            var lib = new SceneLibrary(app, Path.Combine(assetsDir, "Scenes"));
            var roots = new List<Node>();
            IReadOnlyList<string> names = Array.Empty<string>();
            if (Try(errors, () => names = lib.BuildList))
            {
                foreach (var name in names) Try(errors, () => { roots.Clear(); lib.Build(app, name, roots); });
                foreach (var file in Directory.EnumerateFiles(lib.ScenesDir, "*.yaml"))
                {
                    var name = Path.GetFileNameWithoutExtension(file);
                    if (name != "build" && !ContainsName(names, name))
                        errors.Add($"{file}: scene '{name}' is not in the build list");
                }
            }
            var resources = app.Resources.Root;
            if (Directory.Exists(resources))
                foreach (var file in Directory.EnumerateFiles(resources, "*.yaml", SearchOption.AllDirectories))
                {
                    var path = Path.ChangeExtension(Path.GetRelativePath(resources, file), null).Replace(Path.DirectorySeparatorChar, '/');
                    Try(errors, () => SceneFile.CheckBuild(app, app.Resources.LoadTemplate(path)));
                }
        }
        finally
        {
            app.Events.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return errors;
    }

    static bool ContainsName(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++) if (names[i] == name) return true;
        return false;
    }

    static bool Try(List<string> errors, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (AssetException ex)
        {
            errors.Add(ex.Message);
            return false;
        }
        catch (Exception ex)
        {
            errors.Add($"{ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }
}
