namespace Fryday.Engine.Platform.Ads;

/// <summary>Loads native house ads for an ad unit; each load answers with one ad or a failure.</summary>
public sealed class AdLoader
{
    readonly AdSdk sdk;

    public AdLoader(AdSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action<NativeAd>? OnNativeAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        var content = sdk.NextNative();
        // No house ad to serve: the load fails as an empty fill does.
        if (content == null) sdk.Load(AdKind.Native, request, () => { }, m => OnAdFailedToLoad?.Invoke(m), noFill: true);
        else sdk.Load(AdKind.Native, request, () => OnNativeAdLoaded?.Invoke(new NativeAd(sdk, content)), m => OnAdFailedToLoad?.Invoke(m));
    }
}
