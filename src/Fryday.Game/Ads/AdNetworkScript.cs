using Fryday.Engine;
using Fryday.Engine.Platform.Ads;

namespace Fryday.Game.Ads;

/// <summary>
/// Starts the ad network for a child's game (child-directed, under the age of consent, one test device) and
/// owns one wrapper per kind of ad. The first requests (banner, native, interstitial) go out on the main
/// thread in the frame after the network reports that it has started. Every operation before the start does
/// nothing: the wrappers do not exist yet.
/// </summary>
public sealed class AdNetworkScript : Behaviour
{
    public string bannerID = "";
    public string interID = "";
    public string nativeAdID = "";
    public string videoID = "";
    public string rewardedInterID = "";
    /// <summary>32 hexadecimal digits.</summary>
    public string testDeviceId = "";

    public Banner? banner;
    public Interstitial? interstitial;
    public RewardedVideo? rewardedVideo;
    public RewardedInter? rewardedInter;
    public NativeAdScript? nativeAd;
    public Node? callSender;

    /// <summary>True once the wrappers exist.</summary>
    public bool IsStarted => banner != null;

    /// <summary>Every request of the game: non-personalised ads for a child, and nothing else.</summary>
    public static AdRequest StandardRequest() =>
        new AdRequest { TagForChildDirectedTreatment = true }.AddExtra("npa", "1");

    protected override void Start()
    {
        var sdk = App.Platform.Ads;
        sdk.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = true,
            TagForUnderAgeOfConsent = true,
            TestDeviceIds = new[] { testDeviceId },
        });
        banner = new Banner(App, bannerID);
        interstitial = new Interstitial(App, interID);
        rewardedVideo = new RewardedVideo(App, videoID);
        rewardedInter = new RewardedInter(App, rewardedInterID);
        nativeAd = Node.GetComponent<NativeAdScript>();
        nativeAd?.Init(nativeAdID);
        // The start may finish on another thread: hand the first requests to the main thread's next frame.
        sdk.Initialize(_ => sdk.ExecuteInUpdate(FirstRequests));
    }

    void FirstRequests()
    {
        if (IsDestroyed) return;
        banner?.RequestBanner();
        nativeAd?.LoadAd();
        interstitial?.RequestInterstitial();
    }

    public void RequestBanner() => banner?.RequestBanner();
    public void ShowBanner() => banner?.ShowBanner();
    public void HideBanner() => banner?.HideBanner();
    public void DestroyBanner() => banner?.DestroyBanner();
    public bool IsBannerLoaded() => banner != null && banner.IsBannerLoaded();

    public void RequestInterstitial() => interstitial?.RequestInterstitial();
    public void ShowInterstitial() => interstitial?.ShowInterstitial();
    public bool IsInterLoaded() => interstitial != null && interstitial.IsInterLoaded();

    public void RequestNativeAd() => nativeAd?.LoadAd();
    public void ShowNativeAd() => nativeAd?.ShowAd();
    public void DismissNativeAd() => nativeAd?.DismissAd();
    public bool IsNativeAdLoaded() => nativeAd != null && nativeAd.isAdLoaded;

    public void RequestRewardedVideo() => rewardedVideo?.RequestRewardedVideo();
    public void ShowRewardedVideo() => rewardedVideo?.ShowRewardedVideo();

    public void ShowVideoAd(Node? sender)
    {
        callSender = sender;
        rewardedVideo?.ShowVideoAd(sender);
    }

    public bool IsVideoAdLoaded() => rewardedVideo != null && rewardedVideo.IsVideoAdLoaded();

    public void RequestRewardedInter() => rewardedInter?.RequestRewardedInter();

    public void ShowRewardedInter(Node? sender)
    {
        callSender = sender;
        rewardedInter?.ShowRewardedInter(sender);
    }

    public bool IsAdLoaded() => rewardedInter != null && rewardedInter.IsAdLoaded();
}
