using Fryday.Engine;
using Fryday.Engine.Platform.Ads;

namespace Fryday.Game.Ads;

/// <summary>
/// Loads native ads and holds the latest one until the scene's panel (<see cref="AdNetworkNativeAd"/>) shows
/// it; a dismissal destroys it and asks for the next.
/// </summary>
public sealed class NativeAdScript : Behaviour
{
    public string idNative = "";
    public NativeAd? adNative;
    public bool isAdLoaded;
    public AdNetworkNativeAd? nativeAdPanel;

    public void Init(string id) => idNative = id;

    public void LoadAd()
    {
        var loader = new AdLoader(App.Platform.Ads, idNative);
        loader.OnNativeAdLoaded += ad =>
        {
            if (IsDestroyed) return;
            isAdLoaded = true;
            adNative = ad;
        };
        loader.LoadAd(AdNetworkScript.StandardRequest());
    }

    public void ShowAd()
    {
        nativeAdPanel = App.Scenes.FindObjectOfType<AdNetworkNativeAd>();
        if (!isAdLoaded)
        {
            nativeAdPanel?.Node.SetActive(false);
            LoadAd();
            return;
        }
        // No panel in this scene: the ad stays waiting for one.
        if (nativeAdPanel == null) return;
        isAdLoaded = false;
        if (adNative != null) nativeAdPanel.SetupAd(adNative);
    }

    public void DismissAd()
    {
        isAdLoaded = false;
        // The panel found last may belong to a scene that is gone.
        if (nativeAdPanel != null && !nativeAdPanel.IsDestroyed) nativeAdPanel.Node.SetActive(false);
        nativeAdPanel = null;
        if (adNative != null)
        {
            adNative.Destroy();
            adNative = null;
        }
        LoadAd();
    }

    public bool IsAdLoaded() => isAdLoaded;
}
