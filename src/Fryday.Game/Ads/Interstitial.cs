/*
 * Keeps one ad object at a time: RequestInterstitial replaces it and starts a load,
 * ShowInterstitial shows it if loaded or else requests again, and the closed event leads back into
 * RequestInterstitial.
 */
using Fryday.Engine;
using Fryday.Engine.Platform.Ads;

namespace Fryday.Game.Ads;

/// <summary>The full-screen card between screens; the next one is asked for as each one closes.</summary>
public sealed class Interstitial
{
    readonly App app;
    public string interID;
    public InterstitialAd? interstitial;

    public Interstitial(App app, string interID)
    {
        this.app = app;
        this.interID = interID;
    }

    public void RequestInterstitial()
    {
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        var ad = new InterstitialAd(app.Platform.Ads, interID);
        interstitial = ad;
        ad.OnAdLoaded += () => app.Log.Info("HandleInterstitialLoaded event received.");
        // A failed load is only logged; the next try comes from a later ShowInterstitial or
        // RequestInterstitial call.
        ad.OnAdFailedToLoad += m => app.Log.Info("HandleInterstitialFailedToLoad event received with message: " + m);
        ad.OnAdOpening += () => app.Log.Info("HandleInterstitialOpened event received");
        ad.OnAdClosed += () =>
        {
            app.Log.Info("HandleInterstitialClosed event received");
            RequestInterstitial();
        };
        ad.OnAdLeavingApplication += () => app.Log.Info("HandleInterstitialLeftApplication event received");
        // Loading comes last, so the handlers are already attached whenever the result is
        // reported.
        ad.LoadAd(AdNetworkScript.StandardRequest());
    }

    public void ShowInterstitial()
    {
        if (interstitial == null) return;
        if (interstitial.IsLoaded()) interstitial.Show();
        else
        {
            // Nothing appears for this call even once the new load finishes, as no handler calls
            // Show; the caller must ask again.
            RequestInterstitial();
            app.Log.Info("Interstitial is not ready yet.");
        }
    }

    public bool IsInterLoaded() => interstitial != null && interstitial.IsLoaded();
}
