// Some events are never raised by a house ad (it opens nothing) but stay for the handlers that listen.
#pragma warning disable CS0067

namespace Fryday.Engine.Platform.Ads;

/// <summary>A full-screen house card, shown once per load; the game waits behind it until it is closed.</summary>
public sealed class InterstitialAd
{
    readonly AdSdk sdk;
    bool loaded, used, destroyed;

    public InterstitialAd(AdSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    // Nothing in a house card leaves the game.
    public event Action? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        sdk.Load(AdKind.Interstitial, request,
            () => { if (destroyed) return; loaded = true; OnAdLoaded?.Invoke(); },
            m => { if (!destroyed) OnAdFailedToLoad?.Invoke(m); });
    }

    public bool IsLoaded() => loaded && !used && !destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        used = true;
        sdk.Write(AdKind.Interstitial, "show");
        sdk.Present(AdKind.Interstitial, 0f, null, () =>
        {
            sdk.Write(AdKind.Interstitial, "closed");
            sdk.Raise(() => OnAdClosed?.Invoke());
        });
        sdk.Write(AdKind.Interstitial, "opening");
        sdk.Raise(() => OnAdOpening?.Invoke());
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        sdk.Write(AdKind.Interstitial, "destroy");
    }
}
