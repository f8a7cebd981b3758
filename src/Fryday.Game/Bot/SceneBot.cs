using Fryday.Engine;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>
/// How the bot plays one scene: it looks at the scene's nodes and its controller's public state and starts the
/// next gesture, or none to wait for the scene to show what comes next. It acts only through the gesture player,
/// never by calling the game's code. One instance serves every visit of its scene.
/// </summary>
public abstract class SceneBot
{
    protected SceneBot(string sceneName) => SceneName = sceneName;

    /// <summary>The scene this bot plays, as <c>app.Scenes.ActiveSceneName</c> names it.</summary>
    public string SceneName { get; }

    /// <summary>Called in the first frame of each visit of the scene, after the scene's start hooks: find its nodes here.</summary>
    protected internal virtual void Begin(App app) { }

    /// <summary>
    /// Called every frame while the finger is free and no dialog is up: start at most one gesture on
    /// <paramref name="hand"/>, or none to wait. Runs every frame, so it must not allocate.
    /// </summary>
    protected internal abstract void Think(App app, GesturePlayer hand);

    /// <summary>The controller behaviour on the scene's node "SceneManager", if it has one of that type.</summary>
    protected static T? Controller<T>(App app) where T : class => app.Scenes.Find("SceneManager")?.GetComponent<T>();

    /// <summary>
    /// Taps the HUD's next button once it has popped in. Returns true while the button is shown (the station is
    /// done, so the bot does nothing else), whether it tapped or still waits.
    /// </summary>
    protected static bool TapNextButton(App app, SettingsButton? hud, GesturePlayer hand)
    {
        var next = hud?.nextButton;
        if (next == null || next.IsDestroyed || !next.ActiveInHierarchy) return false;
        if (BotSight.IsSettled(app, next)) hand.Tap(next);
        return true;
    }
}
