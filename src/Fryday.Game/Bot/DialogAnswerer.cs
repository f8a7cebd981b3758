using Fryday.Engine;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>
/// The part of the bot that deals with what pops up over any scene: it accepts the privacy policy (a grown-up's
/// job, but the bot plays both parts) and answers every other dialog and ad card with its cross, so it never goes home,
/// restarts, quits or opens the store; only a home question it asked for itself, between two meals, gets a yes.
/// What a child may have left open before the bot took the finger (a grown-up check, a picture on show, the
/// more-games list) it closes with its cross, and an open settings fan it folds. While any of these is up the
/// scene's own bot waits.
/// </summary>
internal sealed class DialogAnswerer
{
    Node? privacy;
    DialogsScript? dialogs;
    Device.ScreenShotScript? photo;
    SettingsButton? hud;
    Ads.MoreGamesScript? moreGames;
    // The HUD hides while a picture is on show: one that was hidden when the scene began is found once it is back.
    bool findHud;

    /// <summary>Finds the scene's dialogs; called in the first frame of each scene.</summary>
    public void Begin(App app)
    {
        // Shown only as it wakes, so it is either there now or never in this scene.
        privacy = app.Scenes.Find("PrivacyDialog");
        dialogs = app.Scenes.Find("Dialogs")?.GetComponent<DialogsScript>();
        photo = app.Scenes.FindObjectOfType<Device.ScreenShotScript>();
        hud = app.Scenes.FindObjectOfType<SettingsButton>();
        findHud = false;
        moreGames = app.Scenes.FindObjectOfType<Ads.MoreGamesScript>();
    }

    /// <summary>True while a dialog is up: the bot answers it when it can be pressed, and plays nothing else.</summary>
    public bool Answer(App app, GesturePlayer hand, MealPlan plan)
    {
        // A grown-up check (a link pressed before the bot took the finger): the bot gives up on it with the cross.
        if (GrownUpCheck.Showing(app) is { } check)
        {
            var close = check.Node.FindChild("Panel")?.FindChild("Close");
            if (BotSight.IsSettled(app, close)) hand.Tap(close!);
            return true;
        }
        // A picture on show (the camera pressed before the bot took the finger): the bot closes it with its cross.
        if (photo is { IsDestroyed: false, Picture: not null, stuff: { ActiveInHierarchy: true } frame })
        {
            var cross = frame.FindChild("Frame")?.FindChild("Cross");
            if (BotSight.IsHittable(app, cross)) hand.Tap(cross!);
            findHud = hud == null;
            return true;
        }
        if (findHud)
        {
            findHud = false;
            hud = app.Scenes.FindObjectOfType<SettingsButton>();
        }
        // An ad card over the game: the bot closes it, a rewarded one once it has played to the end.
        if (app.Platform.Ads.Card is { } card)
        {
            var cross = app.Scenes.Find("House Ads")?.GetComponent<Ads.HouseAds>()?.CloseCross;
            if ((!card.Rewarded || card.Ended) && BotSight.IsSettled(app, cross)) hand.Tap(cross!);
            return true;
        }
        // The more-games list over the hub: the bot slides it away with its cross.
        if (moreGames is { IsDestroyed: false, moreGamesUI: { ActiveInHierarchy: true } list })
        {
            var close = list.FindChild("Panel")?.FindChild("Close");
            if (BotSight.IsSettled(app, close)) hand.Tap(close!);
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
        // The settings fan left open: its buttons may lie over what the bot wants, so it folds the fan first.
        if (hud is { IsDestroyed: false, IsMenuOpen: true } && hud.Node.ActiveInHierarchy)
        {
            if (BotSight.IsSettled(app, hud.Node)) hand.Tap(hud.Node);
            return true;
        }
        return false;
    }
}
