// Some events are never raised by a house ad (it opens nothing) but stay for the handlers that listen.
#pragma warning disable CS0067

namespace Fryday.Engine.Platform.Ads;

/// <summary>
/// A house banner: made for an ad unit with a size and a place, shown once it has loaded (as a phone's banner
/// is) until it is hidden. It takes the touches that land on it and opens nothing.
/// </summary>
public sealed class BannerView
{
    readonly AdSdk sdk;
    bool visible = true;

    public BannerView(AdSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>True while it is drawn: loaded, not hidden, not destroyed.</summary>
    public bool IsShowing => IsLoaded && visible && !IsDestroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<string>? OnBannerAdLoadFailed;
    // A house banner opens nothing, so these never come; they are here for the handlers that listen.
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        sdk.Load(AdKind.Banner, request, () =>
        {
            if (IsDestroyed) return;
            IsLoaded = true;
            sdk.ShowBanner(this, IsShowing);
            OnBannerAdLoaded?.Invoke();
        }, message =>
        {
            if (!IsDestroyed) OnBannerAdLoadFailed?.Invoke(message);
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        visible = true;
        sdk.Write(AdKind.Banner, "show");
        sdk.ShowBanner(this, IsShowing);
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        visible = false;
        sdk.Write(AdKind.Banner, "hide");
        sdk.ShowBanner(this, false);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        sdk.Write(AdKind.Banner, "destroy");
        sdk.ShowBanner(this, false);
    }
}
