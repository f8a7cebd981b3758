using Fryday.Engine;
using Fryday.Engine.Platform.Ads;

namespace Fryday.Game.Ads;

/// <summary>
/// Draws the house ads over every scene: the banner along the top (it takes the touches on it and opens
/// nothing), the interstitial card and the rewarded card, each with a large close cross. The rewarded card
/// plays a short bobbing picture with a countdown on real time (game time stands still behind it); a star
/// shows when it has played to the end. It also gives the network the native ads to serve.
/// </summary>
public sealed class HouseAds : Behaviour, IAdPresenter
{
    public Node? banner;
    public Node? interstitialCard;
    public Image? interstitialPicture;
    public Text? interstitialHeadline;
    public Sprite[] interstitialPictures = Array.Empty<Sprite>();
    public string[] interstitialHeadlines = Array.Empty<string>();
    public Node? rewardedCard;
    public Node? rewardedPicture;
    public Text? countdown;
    public Node? doneStar;

    public Sprite[] nativeImages = Array.Empty<Sprite>();
    public Sprite? nativeIcon;
    public Sprite? nativeBadge;
    public string[] nativeHeadlines = Array.Empty<string>();
    public string[] nativeBodies = Array.Empty<string>();
    public string nativeAdvertiser = "Fryday";
    public string nativeCallToAction = "Cook!";

    static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    AdCard? card;
    float remaining;
    int shownSecond = -1;
    int nextPicture;
    float pictureY;

    /// <summary>The card on show, if any.</summary>
    public AdCard? Card => card;

    /// <summary>The close cross of the card on show; null without a card.</summary>
    public Node? CloseCross => card == null ? null : (card.Rewarded ? rewardedCard : interstitialCard)?.FindChild("Close");

    protected override void Awake()
    {
        var sdk = App.Platform.Ads;
        sdk.Presenter = this;
        var ads = new List<NativeAdContent>();
        for (int i = 0; i < nativeImages.Length; i++)
            ads.Add(new NativeAdContent(new[] { nativeImages[i] }, nativeBadge, nativeIcon,
                Pick(nativeHeadlines, i), Pick(nativeBodies, i), nativeAdvertiser, nativeCallToAction));
        sdk.NativeAds = ads;
        if (rewardedPicture?.Rect != null) pictureY = rewardedPicture.Rect.AnchoredPosition.Y;
        banner?.SetActive(false);
        interstitialCard?.SetActive(false);
        rewardedCard?.SetActive(false);
    }

    static string Pick(string[] list, int i) => list.Length == 0 ? "" : list[i % list.Length];

    protected override void OnDestroy()
    {
        if (App.Platform.Ads.Presenter == this) App.Platform.Ads.Presenter = null;
    }

    public void SetBanner(BannerView view, bool visible)
    {
        if (banner == null) return;
        if (visible && banner.Rect is { } r) r.SizeDelta = new System.Numerics.Vector2(r.SizeDelta.X, view.Size.Height);
        banner.SetActive(visible);
    }

    public void ShowCard(AdCard shown)
    {
        card = shown;
        bool rewarded = shown.Rewarded;
        interstitialCard?.SetActive(!rewarded);
        rewardedCard?.SetActive(rewarded);
        if (!rewarded)
        {
            if (interstitialPicture != null && interstitialPictures.Length > 0)
                interstitialPicture.Sprite = interstitialPictures[nextPicture % interstitialPictures.Length];
            if (interstitialHeadline != null && interstitialHeadlines.Length > 0)
                interstitialHeadline.Value = interstitialHeadlines[nextPicture % interstitialHeadlines.Length];
            nextPicture++;
            return;
        }
        remaining = shown.Seconds;
        shownSecond = -1;
        doneStar?.SetActive(false);
        countdown?.Node.SetActive(true);
        ShowCountdown();
    }

    /// <summary>Bound to both close crosses: one press closes the card, whether or not the video has ended.</summary>
    public void CloseClicked()
    {
        var c = card;
        card = null;
        interstitialCard?.SetActive(false);
        rewardedCard?.SetActive(false);
        c?.Close();
    }

    protected override void Update()
    {
        var c = card;
        if (c == null || !c.Rewarded || c.Ended) return;
        if (c.Closed)
        {
            CloseClicked();
            return;
        }
        // A video does not play on in a hidden window, as it does not on a phone in the background.
        if (App.Pause.IsHeld(PauseReason.Hidden)) return;
        remaining -= App.Clock.UnscaledDeltaTime;
        if (rewardedPicture?.Rect is { } r)
        {
            var p = r.AnchoredPosition;
            r.AnchoredPosition = new System.Numerics.Vector2(p.X, pictureY + 18f * MathF.Sin((c.Seconds - remaining) * 5f));
        }
        if (remaining > 0f)
        {
            ShowCountdown();
            return;
        }
        countdown?.Node.SetActive(false);
        doneStar?.SetActive(true);
        c.PlayedToEnd();
    }

    void ShowCountdown()
    {
        int s = Math.Clamp((int)MathF.Ceiling(remaining), 0, 9);
        if (s == shownSecond || countdown == null) return;
        shownSecond = s;
        countdown.Value = Digits[s];
    }
}
