using Fryday.Engine;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>
/// The part of the bot that deals with what pops up over any scene: it accepts the privacy policy (a grown-up's
/// job, but the bot plays both parts) and answers every other dialog and ad card with its cross, so it never goes home,
/// restarts, quits or opens the store; only a home question it asked for itself, between two meals, gets a yes.
/// While a dialog is up the scene's own bot waits.
/// </summary>
internal sealed class DialogAnswerer
{
    Node? privacy;
    DialogsScript? dialogs;

    /// <summary>Finds the scene's dialogs; called in the first frame of each scene.</summary>
    public void Begin(App app)
    {
        // Shown only as it wakes, so it is either there now or never in this scene.
        privacy = app.Scenes.Find("PrivacyDialog");
        dialogs = app.Scenes.Find("Dialogs")?.GetComponent<DialogsScript>();
    }

    /// <summary>True while a dialog is up: the bot answers it when it can be pressed, and plays nothing else.</summary>
    public bool Answer(App app, GesturePlayer hand, MealPlan plan)
    {
        // An ad card over the game: the bot closes it, a rewarded one once it has played to the end.
        if (app.Platform.Ads.Card is { } card)
        {
            var cross = app.Scenes.Find("House Ads")?.GetComponent<Ads.HouseAds>()?.CloseCross;
            if ((!card.Rewarded || card.Ended) && BotSight.IsSettled(app, cross)) hand.Tap(cross!);
            return true;
        }
        if (privacy is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            var accept = privacy.FindChild("Panel")?.FindChild("Accept");
            if (BotSight.IsSettled(app, accept)) hand.Tap(accept!);
            return true;
        }
        if (dialogs is { IsShowing: true, VisibleDialog: { } shown })
        {
            bool home = plan.HomeWanted && shown == dialogs.mainMenuDialog;
            var answer = shown.FindChild("Panel")?.FindChild(home ? "Yes" : "No");
            if (!BotSight.IsSettled(app, answer)) return true;
            hand.Tap(answer!);
            if (home) plan.HomeWanted = false;
            return true;
        }
        return false;
    }
}
