using Fryday.Engine;

namespace Fryday.Game.Shell;

/// <summary>
/// What the loading screen needs to know, kept for the whole run (never stored). One per running game:
/// reach it with <see cref="Of"/>.
/// </summary>
public sealed class Constants
{
    /// <summary>The scene the loading screen opens next; written right before "LoadingScene" loads, never cleared.</summary>
    public string sceneToLoad = "";

    /// <summary>An interstitial is wanted on the next pass of the loading screen, which clears it.</summary>
    public bool showAdOnLoad;

    /// <summary>The values of this run of the game.</summary>
    public static Constants Of(App app) => app.RunState<Constants>();

    /// <summary>Opens a scene through the loading screen.</summary>
    public static void LoadThroughLoadingScreen(App app, string scene, bool wantAd)
    {
        var c = Of(app);
        c.sceneToLoad = scene;
        if (wantAd) c.showAdOnLoad = true;
        app.Scenes.Load(LoadingScene.SceneName);
    }
}
