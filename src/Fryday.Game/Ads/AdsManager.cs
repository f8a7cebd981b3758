using Fryday.Engine;
using Fryday.Game.Device;

namespace Fryday.Game.Ads;

/// <summary>
/// The one ad service the scenes talk to, on the persistent node "AdsManager" (with the network wrapper, the
/// native loader, the video slot and the toasts). It forwards each call to the wrapper that serves it, shows
/// the banner after every scene load but the loading screen's, and hands an earned reward to the callback of
/// the request that asked for it, once. Before the network has started every call does nothing.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string NodeName = "AdsManager";
    public const string NoVideoToast = "Currently no videos are available! Please try later";
    public const string PersonalisationProperty = "allow_personalized_ads";

    public AdNetworkScript? adNetwork;
    public VideoAdsScript? videoNetwork;
    public Node? callSender;
    Action? onVideoSuccessEvent;

    /// <summary>The callback waiting for a reward, if any.</summary>
    public Action? PendingSuccess => onVideoSuccessEvent;

    protected override void Awake()
    {
        var analytics = App.Platform.Analytics;
        // Whatever the check answers, collection goes off; this runs on the worker that finished it.
        analytics.CheckAndFixDependenciesAsync().ContinueWith(_ =>
        {
            analytics.SetAnalyticsCollectionEnabled(false);
            analytics.SetUserProperty(PersonalisationProperty, "NO");
        }, TaskScheduler.Default);
        adNetwork = Node.GetComponent<AdNetworkScript>();
        videoNetwork = Node.GetComponent<VideoAdsScript>();
        Subscribe(App.Scenes.SceneLoaded, OnSceneLoaded);
    }

    void OnSceneLoaded(string scene)
    {
        if (scene != Shell.LoadingScene.SceneName) adNetwork?.ShowBanner();
    }

    // ---- banner ----
    public void RequestBanner() => adNetwork?.RequestBanner();
    public void ShowBanner() => adNetwork?.ShowBanner();
    public void HideBanner() => adNetwork?.HideBanner();
    public void DestroyBanner() => adNetwork?.DestroyBanner();

    // ---- interstitial ----
    public void RequestAdNetworkInterstitial() => adNetwork?.RequestInterstitial();

    /// <summary>Shows an interstitial only if one is loaded.</summary>
    public void ShowAdNetworkInterstitial()
    {
        if (adNetwork != null && adNetwork.IsInterLoaded()) adNetwork.ShowInterstitial();
    }

    public void ShowThirdNetwork() => ShowAdNetworkInterstitial();

    /// <summary>The same as <see cref="ShowAdNetworkInterstitial"/>: there is no other network to fall back on.</summary>
    public void ShowThirdNetwork(bool showAlternateOnFail) => ShowAdNetworkInterstitial();

    // ---- native ----
    public void RequestNativeAd() => adNetwork?.RequestNativeAd();
    public bool IsNativeAdLoaded() => adNetwork != null && adNetwork.IsNativeAdLoaded();
    public void ShowNativeAd() => adNetwork?.ShowNativeAd();
    public void DismissNativeAd() => adNetwork?.DismissNativeAd();

    // ---- rewarded ----
    public void RequestVideoAd() => adNetwork?.RequestRewardedVideo();

    /// <summary>A rewarded video of the network, if one is loaded. It asks for no callback, so none is left waiting.</summary>
    public void ShowVideoAd()
    {
        onVideoSuccessEvent = null;
        adNetwork?.ShowVideoAd(Node);
    }

    public void ShowRewardedVideoAd(Action? onSuccessEvent) => ShowRewardedVideoAd(onSuccessEvent, true);

    /// <summary>A rewarded video from the network, else from the video slot, else (with the toast) a new request.</summary>
    public void ShowRewardedVideoAd(Action? onSuccessEvent, bool showToast)
    {
        onVideoSuccessEvent = onSuccessEvent;
        if (adNetwork != null && adNetwork.IsVideoAdLoaded()) adNetwork.ShowVideoAd(Node);
        else if (videoNetwork != null && videoNetwork.IsAdAvailable()) videoNetwork.ShowAd(Node, true);
        else if (showToast)
        {
            Node.GetComponent<ShowToast>()?.showToastOnUiThread(NoVideoToast);
            adNetwork?.RequestRewardedVideo();
        }
    }

    public void ShowAd() => ShowRewardedVideoAd(DummyCallback, false);

    public void DummyCallback() => App.Log.Info("ascsdcsd");

    public void ShowAdNetworkRewardedInterstitial(Action? onSuccessEvent)
    {
        onVideoSuccessEvent = onSuccessEvent;
        adNetwork?.ShowRewardedInter(Node);
    }

    public void ShowVideoNetworkAd(Node? caller, bool isRewarded)
    {
        callSender = caller;
        videoNetwork?.ShowAd(Node, isRewarded);
    }

    /// <summary>Shows a rewarded video of the video slot if it has one; the callback runs when it has been watched.</summary>
    public void ShowVideoNetworkAd(Action? onSuccessEvent, bool isRewarded)
    {
        onVideoSuccessEvent = onSuccessEvent;
        videoNetwork?.ShowAd(Node, isRewarded);
    }

    public bool IsVideoNetworkAdAvailable() => videoNetwork != null && videoNetwork.IsAdAvailable();

    /// <summary>
    /// The reward report (the message "CallBackMethod"): the waiting callback runs on success only, and once,
    /// so a late report never pays a request that has been answered or replaced.
    /// </summary>
    public void CallBackMethod(bool isSuccess)
    {
        if (!isSuccess) return;
        var callback = onVideoSuccessEvent;
        onVideoSuccessEvent = null;
        // A callback of a scene that has gone since it asked is not run.
        if (callback?.Target is Behaviour { IsDestroyed: true }) return;
        callback?.Invoke();
    }

    /// <summary>The facade on the node "AdsManager", if there is one.</summary>
    public static AdsManager? Find(App app) => app.Scenes.Find(NodeName)?.GetComponent<AdsManager>();
}
