using Fryday.Engine;

namespace Fryday.Game.Ads;

/// <summary>
/// The ad facade the scenes call through these operations. It is meant for the persistent node "AdsManager",
/// but that node's template carries only its toasts for now, so <see cref="Find"/> finds no facade and callers
/// go without ads. Even on the node, nothing is loaded until the ad networks are wired behind it, so nothing
/// is shown and no video is ever ready.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public void RequestBanner() { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void ShowNativeAd() { }
    public void DismissNativeAd() { }

    public void RequestAdNetworkInterstitial() { }

    /// <summary>Shows an interstitial only if one is loaded.</summary>
    public void ShowAdNetworkInterstitial() { }

    public bool IsVideoNetworkAdAvailable() => false;

    /// <summary>Shows an interstitial from the third network if one is loaded, else (when asked) from another.</summary>
    public void ShowThirdNetwork(bool showAlternateOnFail) { }

    /// <summary>Shows a rewarded video if one is ready; the callback runs when it has been watched.</summary>
    public void ShowVideoNetworkAd(Action? onSuccess, bool isRewarded) { }

    /// <summary>Shows a video of the second network, recording <paramref name="caller"/> as the one who asked.</summary>
    public void ShowVideoNetworkAd(Node caller, bool isRewarded) { }

    /// <summary>The facade on the node "AdsManager", if the node exists and carries it (its template does not yet).</summary>
    public static AdsManager? Find(App app) => app.Scenes.Find("AdsManager")?.GetComponent<AdsManager>();
}
