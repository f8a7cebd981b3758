using Fryday.Engine;

namespace Fryday.Game.Kit;

/// <summary>
/// The close button's "leave?" question in scenes that carry no dialogs (the splash, the loading screen):
/// the first close lays the shared dialogs over the scene, on the dialog layer, and asks there, holding the
/// scene still until the answer; a second close while it asks quits, as in every other scene. Once started,
/// those dialogs answer the close button themselves until the scene ends.
/// </summary>
public static class ExitQuestion
{
    public const string TemplatePath = "Prefabs/Dialogs";

    /// <summary>Call once on a fresh App, before the first scene loads.</summary>
    public static void Install(App app)
    {
        DialogsScript? made = null;
        app.FallbackCloseHandler = () =>
        {
            if (DialogsScript.AnswerFromOpenQuestion(app, windowClose: true) is bool answered) return answered;
            // Made at most once per scene: the scene's end takes them away.
            if (made == null || made.Node.IsDestroyed) made = Make(app);
            return made != null && made.AskBeforeClosing();
        };
    }

    static DialogsScript? Make(App app)
    {
        var node = app.Instantiate(TemplatePath);
        node.Layer = ScreenLayer.Dialog;
        var dialogs = node.GetComponent<DialogsScript>();
        if (dialogs == null)
        {
            app.Log.Error($"{TemplatePath} has no DialogsScript: the close button quits without asking");
            return null;
        }
        dialogs.HoldsSceneWhileAsking = true;
        return dialogs;
    }
}
