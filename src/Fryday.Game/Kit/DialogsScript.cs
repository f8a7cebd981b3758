using System.Net.Http;
using Fryday.Engine;
using Fryday.Engine.Tweens;
using Fryday.Game.Ads;
using Fryday.Game.Device;
using Fryday.Game.Shell;

namespace Fryday.Game.Kit;

/// <summary>
/// The scene's modal dialogs: home, restart, rate, exit and watch-video. One shows at a time, and all
/// game audio is paused while it does. Every dialog button first closes the dialog, resumes audio and
/// sets the time scale back to 1.
/// </summary>
public sealed class DialogsScript : Behaviour
{
    public const string NoInternetToast = "Error! Internet not Connected";

    public Node? mainMenuDialog;
    public Node? restartDialog;
    public Node? rateDialog;
    public Node? exitDialog;
    public Node? watchVideoDialog;

    Node? visibleDialog;
    Action? onVideoSuccessEvent;
    AdsManager? adsManager;

    /// <summary>The dialog shown last (it stays remembered once hidden); null before the first.</summary>
    public Node? VisibleDialog => visibleDialog;

    /// <summary>True while one of the dialogs is on screen.</summary>
    public bool IsShowing => visibleDialog != null && visibleDialog.ActiveSelf;

    /// <summary>
    /// When set, the close button's exit question also freezes the game's time until it is answered: over a
    /// scene that moves on by itself (the splash, the loading screen), which must not leave under the question.
    /// </summary>
    public bool HoldsSceneWhileAsking { get; set; }

    protected override void Start()
    {
        adsManager = AdsManager.Find(App);
        if (exitDialog != null) App.CloseHandler = AskBeforeClosing;
    }

    // Gone with its scene while still asking: the next scene must not start frozen and silent.
    protected override void OnDestroy()
    {
        if (IsShowing) App.Pause.Release(PauseReason.Dialog);
    }

    /// <summary>
    /// The window's close button and the back key, while a question of its own is on screen, are answered by
    /// it and never stack the exit question on it: the grown-up check closes as its cross does (with its click,
    /// releasing its pause); the privacy question, which stays until accepted, lets the window close at once
    /// (before it, nothing of a game has begun) and ignores the back key. Null when neither is up.
    /// </summary>
    internal static bool? AnswerFromOpenQuestion(App app, bool windowClose)
    {
        var check = GrownUpCheck.Showing(app);
        if (check != null)
        {
            check.CloseClicked();
            return true;
        }
        if (PrivacyPolicyDialog.IsShowing(app)) return !windowClose;
        return null;
    }

    /// <summary>The window's close button asks first; asked again while the question is up, the game closes.</summary>
    internal bool AskBeforeClosing()
    {
        if (AnswerFromOpenQuestion(App, windowClose: true) is bool answered) return answered;
        if (Node.IsDestroyed || exitDialog == null || !Node.ActiveInHierarchy) return false;
        if (IsShowing && visibleDialog == exitDialog) return false;
        ShowExitDialog();
        if (HoldsSceneWhileAsking) Pause();
        return true;
    }

    // ---- showing ----

    public void ShowMainMenuDialog() => Open(mainMenuDialog);
    public void ShowRestartDialog() => Open(restartDialog);
    public void ShowRateDialog() => Open(rateDialog);
    public void ShowExitDialog() => Open(exitDialog);

    /// <summary>Opens the offer only with a connection, or with a video already loaded.</summary>
    public void ShowWatchVideoDialog(Action? onSuccessEvent)
    {
        bool? online = CheckForInternetConnection();
        if (online == null) return; // the check itself broke: no dialog and no toast
        if (online == true || (adsManager != null && adsManager.IsVideoNetworkAdAvailable()))
        {
            Open(watchVideoDialog);
            onVideoSuccessEvent = onSuccessEvent;
        }
    }

    /// <summary>Freezes tweens, delayed calls and animations on game time until a dialog button is pressed.</summary>
    public void Pause() => App.Pause.FreezeTime(PauseReason.Dialog);

    void Open(Node? dialog)
    {
        OnDialogVisible();
        if (dialog == null) return;
        dialog.SetActive(true);
        visibleDialog = dialog;
        PopIn(dialog);
    }

    void OnDialogVisible()
    {
        App.Pause.PauseAudio(PauseReason.Dialog);
        if (visibleDialog != null) visibleDialog.SetActive(false);
    }

    // The panel springs in; on unscaled time, since a dialog may freeze the game's clock.
    void PopIn(Node dialog)
    {
        var panel = dialog.FindChild("Panel");
        if (panel == null) return;
        App.Tweens.Cancel(panel);
        panel.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
        App.Tweens.Scale(panel, System.Numerics.Vector3.One, 0.35f).SetEase(Ease.OutBack).SetIgnoreTimeScale(true);
    }

    // ---- buttons ----

    void OnButtonClick()
    {
        App.Pause.Release(PauseReason.Dialog);
        if (visibleDialog != null) visibleDialog.SetActive(false);
    }

    public void HomeClicked()
    {
        OnButtonClick();
        Constants.LoadThroughLoadingScreen(App, MainMenuScene.SceneName, true);
    }

    public void RestartClicked()
    {
        OnButtonClick();
        App.Scenes.Load(App.Scenes.ActiveSceneIndex);
    }

    public void ExitClicked()
    {
        OnButtonClick();
        App.Quit();
    }

    /// <summary>Opens the game's store page, past the grown-up check. The menus' rate buttons call this too.</summary>
    public void RateClicked()
    {
        OnButtonClick();
        GrownUpCheck.OpenLink(App, App.Config.Get("storeUrl", "https://kettlebay.example/games/fryday"));
    }

    public void WatchVideoClicked()
    {
        OnButtonClick();
        adsManager?.ShowVideoNetworkAd(onVideoSuccessEvent, true);
    }

    public void NoClicked() => OnButtonClick();

    // ---- the internet check ----

    /// <summary>
    /// Asks a well-known page for its headers, blocking the game until it answers or the time-out
    /// (a setting) runs out. True: connected. False: a web failure, after the toast. Null: the check
    /// itself could not run.
    /// </summary>
    bool? CheckForInternetConnection()
    {
        var url = App.Config.Get("internetCheckUrl", "http://example.com/");
        var timeout = TimeSpan.FromSeconds(Math.Clamp(App.Config.GetFloat("internetCheckTimeoutSeconds", 3f), 0.1f, 30f));
        try
        {
            using var client = new HttpClient { Timeout = timeout };
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead);
            response.EnsureSuccessStatusCode();
            return true;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or TimeoutException or IOException)
        {
            App.Log.Info($"internet check to {url} failed: {ex.Message}");
            Find(ShowToast.ToastNodeName)?.GetComponent<ShowToast>()?.showToastOnUiThread(NoInternetToast);
            return false;
        }
        catch (Exception ex)
        {
            App.Log.Warn($"internet check could not run: {ex.Message}");
            return null;
        }
    }
}
