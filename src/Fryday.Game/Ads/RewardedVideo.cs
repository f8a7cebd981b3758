using Fryday.Engine;
using Fryday.Engine.Platform.Ads;

namespace Fryday.Game.Ads;

/// <summary>
/// The rewarded video: the next one loads while one plays, and each shown video pays its sender once, when
/// its reward is earned (however often the network reports it).
/// </summary>
public sealed class RewardedVideo
{
    readonly App app;
    public string videoID;
    public RewardedAd? rewardBasedVideo;
    public bool isRewarded;
    public Node? callSender;
    RewardedAd? paid;

    public RewardedVideo(App app, string videoID)
    {
        this.app = app;
        this.videoID = videoID;
    }

    public void RequestRewardedVideo()
    {
        var ad = new RewardedAd(app.Platform.Ads, videoID);
        rewardBasedVideo = ad;
        ad.OnAdLoaded += () => app.Log.Info("HandleRewardedAdLoaded event received");
        ad.OnAdFailedToLoad += m => app.Log.Info("HandleRewardedAdFailedToLoad event received with message: " + m);
        ad.OnAdOpening += () => app.Log.Info("HandleRewardedAdOpening event received");
        ad.OnAdFailedToShow += m => app.Log.Info("HandleRewardedAdFailedToShow event received with message: " + m);
        ad.OnUserEarnedReward += _ => HandleUserEarnedReward(ad);
        ad.OnAdClosed += () => app.Log.Info("HandleRewardedAdClosed event received");
        ad.LoadAd(AdNetworkScript.StandardRequest());
        isRewarded = false;
    }

    public void ShowVideoAd(Node? sender)
    {
        callSender = sender;
        if (rewardBasedVideo == null || !rewardBasedVideo.IsLoaded()) return;
        rewardBasedVideo.Show();
        RequestRewardedVideo();
    }

    public void ShowRewardedVideo()
    {
        if (rewardBasedVideo == null || !rewardBasedVideo.IsLoaded())
        {
            app.Log.Info("Reward based video ad is not ready yet.");
            return;
        }
        isRewarded = false;
        rewardBasedVideo.Show();
        RequestRewardedVideo();
    }

    public bool IsVideoAdLoaded() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    void HandleUserEarnedReward(RewardedAd source)
    {
        // One report per shown video: the request made at show time clears isRewarded, so it cannot guard alone.
        if (isRewarded || source == paid) return;
        paid = source;
        isRewarded = true;
        RequestRewardedVideo();
        callSender?.SendMessage("CallBackMethod", true);
    }
}
