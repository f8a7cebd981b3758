using Fryday.Engine;

namespace Fryday.Game.Ads;

/// <summary>The slot of a second, video-only network. None is connected: no video is ever available.</summary>
public sealed class VideoAdsScript : Behaviour
{
#pragma warning disable CS0414, CS0169 // the network's settings, kept for when one is connected
    string iosGameId = "";
    string androidGameId = "";
    bool enableTestMode;
    Node? callSender;
#pragma warning restore CS0414, CS0169
    public string zoneId = "";

    public void ShowAd(Node? sender, bool showRewardedVideo) { }

    public bool IsAdAvailable() => false;
}
