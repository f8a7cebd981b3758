namespace Fryday.Engine.Platform.Ads;

/// <summary>The kinds of ad the house network serves; each has its own failure switch.</summary>
[Flags]
public enum AdKind
{
    None = 0,
    Banner = 1 << 0,
    Interstitial = 1 << 1,
    Rewarded = 1 << 2,
    RewardedInterstitial = 1 << 3,
    Native = 1 << 4,
}
