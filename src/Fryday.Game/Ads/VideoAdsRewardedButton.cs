using Fryday.Engine;

namespace Fryday.Game.Ads;

/// <summary>A button for the video-only network; with none connected it does nothing.</summary>
public sealed class VideoAdsRewardedButton : Behaviour
{
    public string? zoneId;
    public int rewardQty = 250;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(zoneId)) zoneId = null;
    }

    public void ShowAd() { }
}
