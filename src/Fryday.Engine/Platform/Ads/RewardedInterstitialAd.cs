namespace Fryday.Engine.Platform.Ads;

/// <summary>A rewarded card offered between screens; loaded with a callback, shown once with a reward callback.</summary>
public sealed class RewardedInterstitialAd
{
    readonly AdSdk sdk;
    bool used, destroyed;

    RewardedInterstitialAd(AdSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action<string>? OnAdFailedToPresentFullScreenContent;
    public event Action? OnAdDidPresentFullScreenContent;
    public event Action? OnAdDidDismissFullScreenContent;
    /// <summary>The value the showing earned, in millionths; a house ad earns nothing.</summary>
    public event Action<long>? OnPaidEvent;

    /// <summary>Loads one; <paramref name="done"/> gets the ad, or null and the error.</summary>
    public static void Load(AdSdk sdk, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, string?> done)
    {
        var ad = new RewardedInterstitialAd(sdk, adUnitId);
        sdk.Load(AdKind.RewardedInterstitial, request, () => done(ad, null), m => done(null, m));
    }

    /// <summary>Shows it once; a second show fails to present.</summary>
    public void Show(Action<Reward> userEarnedReward)
    {
        if (used || destroyed)
        {
            sdk.Raise(() => OnAdFailedToPresentFullScreenContent?.Invoke("The ad has been shown already."));
            return;
        }
        used = true;
        sdk.Write(AdKind.RewardedInterstitial, "show");
        sdk.Present(AdKind.RewardedInterstitial, sdk.Settings.RewardedSeconds, () =>
        {
            sdk.Write(AdKind.RewardedInterstitial, "reward");
            sdk.Raise(() => userEarnedReward(new Reward("coins", 1)));
        }, () =>
        {
            sdk.Write(AdKind.RewardedInterstitial, "dismiss");
            sdk.Raise(() => OnAdDidDismissFullScreenContent?.Invoke());
        });
        sdk.Write(AdKind.RewardedInterstitial, "opening");
        sdk.Raise(() =>
        {
            OnAdDidPresentFullScreenContent?.Invoke();
            OnPaidEvent?.Invoke(0);
        });
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        sdk.Write(AdKind.RewardedInterstitial, "destroy");
    }
}
