namespace Fryday.Engine.Platform.Ads;

/// <summary>
/// A rewarded house card: a short animation of our own with a countdown; the reward is earned only when it
/// has played to the end, once per card.
/// </summary>
public sealed class RewardedAd
{
    readonly AdSdk sdk;
    bool loaded, used;

    public RewardedAd(AdSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) =>
        sdk.Load(AdKind.Rewarded, request, () => { loaded = true; OnAdLoaded?.Invoke(); }, m => OnAdFailedToLoad?.Invoke(m));

    public bool IsLoaded() => loaded && !used;

    public void Show()
    {
        if (!IsLoaded())
        {
            sdk.Raise(() => OnAdFailedToShow?.Invoke("The ad is not ready."));
            return;
        }
        used = true;
        sdk.Write(AdKind.Rewarded, "show");
        sdk.Present(AdKind.Rewarded, sdk.Settings.RewardedSeconds, () =>
        {
            sdk.Write(AdKind.Rewarded, "reward");
            sdk.Raise(() => OnUserEarnedReward?.Invoke(new Reward("coins", 1)));
        }, () =>
        {
            sdk.Write(AdKind.Rewarded, "closed");
            sdk.Raise(() => OnAdClosed?.Invoke());
        });
        sdk.Write(AdKind.Rewarded, "opening");
        sdk.Raise(() => OnAdOpening?.Invoke());
    }
}
