using Fryday.Engine;

namespace Fryday.Game;

/// <summary>Wires the game into an engine instance: its behaviours, its sounds and its scenes.</summary>
public static class GameSetup
{
    /// <summary>The namespaces holding every behaviour a scene file can name (a test keeps this complete).</summary>
    public static readonly string[] ComponentNamespaces =
        ["Fryday.Game", "Fryday.Game.Ads", "Fryday.Game.Bot", "Fryday.Game.Bowl", "Fryday.Game.Decoration", "Fryday.Game.Device", "Fryday.Game.Frying", "Fryday.Game.Kit", "Fryday.Game.Shell", "Fryday.Game.Sounds"];

    /// <summary>Call once on a fresh App, before the first scene loads.</summary>
    public static void Configure(App app)
    {
        SceneLibrary.RegisterAssembly(typeof(GameSetup).Assembly, ComponentNamespaces);
        app.Resources.AddClipSource(Sounds.SoundRecipes.Create);
        app.Scenes.Source = new SceneLibrary(app, System.IO.Path.Combine(app.Resources.AssetsDir, "Scenes"));
        Kit.ExitQuestion.Install(app);
        // The desktop's stand-in for the app's native plug-in: nothing to set up but a log line.
        app.Platform.Bridge.RegisterPlugin(Device.MyLibCaller.PluginClass, "InitDagger",
            () => app.Log.Info("native plug-in ready"));
    }

    /// <summary>The scene the game opens on: the first of the build list.</summary>
    public static string FirstScene(App app) => app.Scenes.Source!.BuildList[0];
}
