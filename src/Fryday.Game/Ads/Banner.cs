using Fryday.Engine;
using Fryday.Engine.Platform.Ads;

namespace Fryday.Game.Ads;

/// <summary>The banner across the top of the view: one view at a time, loaded with the standard request.</summary>
public sealed class Banner
{
    readonly App app;
    public string bannerID;
    public BannerView? bannerView;
    public bool isBannerLoaded;

    public Banner(App app, string bannerID)
    {
        this.app = app;
        this.bannerID = bannerID;
    }

    /// <summary>Builds and loads a banner; one already there is destroyed first, so no old view stays on screen.</summary>
    public void RequestBanner()
    {
        DestroyBanner();
        var size = AdSize.AnchoredAdaptive(UiWidth());
        var view = new BannerView(app.Platform.Ads, bannerID, size, AdPosition.Top);
        bannerView = view;
        view.OnBannerAdLoaded += () =>
        {
            if (view == bannerView) isBannerLoaded = true;
            app.Log.Info("HandleAdLoaded event received.");
        };
        view.OnBannerAdLoadFailed += m => app.Log.Info("HandleFailedToReceiveAd event received with message: " + m);
        view.OnAdOpening += () => app.Log.Info("HandleAdOpened event received");
        view.OnAdClosed += () => app.Log.Info("HandleAdClosed event received");
        view.OnAdLeavingApplication += () => app.Log.Info("HandleAdLeftApplication event received");
        view.LoadAd(AdNetworkScript.StandardRequest());
    }

    // The view's full width, in design units: the canvas is always 640 wide.
    static float UiWidth() => 640f;

    public void ShowBanner() => bannerView?.Show();
    public void HideBanner() => bannerView?.Hide();

    public void DestroyBanner()
    {
        if (bannerView == null) return;
        isBannerLoaded = false;
        bannerView.Destroy();
        bannerView = null;
    }

    public bool IsBannerLoaded() => isBannerLoaded;
}
