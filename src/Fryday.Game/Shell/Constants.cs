namespace Fryday.Game.Shell;

/// <summary>What the loading screen needs to know, kept for the whole run (never stored).</summary>
public static class Constants
{
    /// <summary>The scene the loading screen opens next; written right before "LoadingScene" loads, never cleared.</summary>
    public static string sceneToLoad = "";

    /// <summary>An interstitial is wanted on the next pass of the loading screen, which clears it.</summary>
    public static bool showAdOnLoad;

    /// <summary>Back to the start values (a new run; tests).</summary>
    public static void Reset()
    {
        sceneToLoad = "";
        showAdOnLoad = false;
    }

    /// <summary>Opens a scene through the loading screen.</summary>
    public static void LoadThroughLoadingScreen(Fryday.Engine.App app, string scene, bool wantAd)
    {
        sceneToLoad = scene;
        if (wantAd) showAdOnLoad = true;
        app.Scenes.Load(LoadingScene.SceneName);
    }
}
