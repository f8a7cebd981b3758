/*
 * Holds at most one loaded ad: a request empties the field and a successful load fills it, while
 * an earned reward starts the next load and then messages the sender.
 */
using Fryday.Engine;
using Fryday.Engine.Platform.Ads;

namespace Fryday.Game.Ads;

/// <summary>The rewarded interstitial: stored from a load until it is shown and dismissed, or until the next request.</summary>
public sealed class RewardedInter
{
    readonly App app;
    public string rewardedInterID;
    public RewardedInterstitialAd? rewardedInter;
    public Node? callSender;

    public RewardedInter(App app, string rewardedInterID)
    {
        this.app = app;
        this.rewardedInterID = rewardedInterID;
    }

    public void RequestRewardedInter()
    {
        // Emptied before loading, so IsAdLoaded is false until the callback stores an ad; after a
        // failed load it stays null until another request succeeds.
        rewardedInter = null;
        RewardedInterstitialAd.Load(app.Platform.Ads, rewardedInterID, AdNetworkScript.StandardRequest(), (ad, error) =>
        {
            if (error != null || ad == null) return;
            rewardedInter = ad;
            ad.OnAdFailedToPresentFullScreenContent += _ => app.Log.Info("Rewarded interstitial ad has failed to present.");
            ad.OnAdDidPresentFullScreenContent += () => app.Log.Info("Rewarded interstitial ad has presented.");
            ad.OnAdDidDismissFullScreenContent += () =>
            {
                app.Log.Info("Rewarded interstitial ad has dismissed presentation.");
                // A shown ad cannot be shown again: forget it, unless a newer one has taken its place.
                if (rewardedInter == ad) rewardedInter = null;
            };
            ad.OnPaidEvent += _ => app.Log.Info("Rewarded interstitial ad has received a paid event.");
        });
    }

    public void ShowRewardedInter(Node? sender)
    {
        // Stored even when no ad is ready; the reward callback reads the field when it runs, so it
        // messages the latest sender.
        callSender = sender;
        if (rewardedInter == null)
        {
            app.Log.Info("Rewarded inter ad is not ready yet.");
            return;
        }
        rewardedInter.Show(_ =>
        {
            // Requesting first drops the ad just used, so CallBackMethod cannot find it still
            // stored.
            RequestRewardedInter();
            callSender?.SendMessage("CallBackMethod", true);
        });
    }

    public bool IsAdLoaded() => rewardedInter != null;
}
