/*
 * Copies a native ad's texts and textures into scene parts, then registers those parts' nodes with
 * the ad. SetupAd only stores the ad and raises canShow; the next Update to run uses up that flag
 * and does the work. A part left null is neither filled nor registered.
 */
using Fryday.Engine;
using Fryday.Engine.Platform.Ads;

namespace Fryday.Game.Ads;

/// <summary>The scene's native-ad panel: on the frame after it is handed an ad it fills its parts and shows itself.</summary>
public sealed class AdNetworkNativeAd : Behaviour
{
    public NativeAd? adNative;
    public bool canShow;
    public Node? nativeAdPanel;
    public Image? adImage;
    public Image? adChoices;
    public Image? adIcon;
    public Text? adHeadline;
    public Text? adBodyText;
    public Text? adAdvertiser;
    public Text? adCallToAction;

    readonly List<Node> imageNodes = new(1);

    public void SetupAd(NativeAd ad)
    {
        // A second call before Update runs replaces the first ad, so only the later one is laid
        // out.
        adNative = ad;
        canShow = true;
    }

    protected override void Update()
    {
        if (!canShow) return;
        // Lowered before the checks below, so an ad that is destroyed or has no picture is
        // dropped, not retried each frame, until SetupAd is called again.
        canShow = false;
        var ad = adNative;
        if (ad == null || ad.IsDestroyed) return;
        var images = ad.GetImageTextures();
        // An ad without a picture is not laid out at all.
        if (images.Count == 0) return;
        if (adImage != null) adImage.Sprite = images[0];
        if (adChoices != null) adChoices.Sprite = ad.GetAdChoicesLogoTexture();
        if (adIcon != null) adIcon.Sprite = ad.GetIconTexture();
        if (adHeadline != null) adHeadline.Value = ad.GetHeadlineText();
        if (adBodyText != null) adBodyText.Value = ad.GetBodyText();
        if (adAdvertiser != null) adAdvertiser.Value = ad.GetAdvertiserText();
        if (adCallToAction != null) adCallToAction.Value = ad.GetCallToActionText();
        // The list is reused between ads; without this the image node would be listed twice on the
        // second ad.
        imageNodes.Clear();
        if (adImage != null) imageNodes.Add(adImage.Node);
        ad.RegisterImageGameObjects(imageNodes);
        if (adChoices != null) ad.RegisterAdChoicesLogoGameObject(adChoices.Node);
        if (adIcon != null) ad.RegisterIconImageGameObject(adIcon.Node);
        if (adHeadline != null) ad.RegisterHeadlineTextGameObject(adHeadline.Node);
        if (adBodyText != null) ad.RegisterBodyTextGameObject(adBodyText.Node);
        if (adAdvertiser != null) ad.RegisterAdvertiserTextGameObject(adAdvertiser.Node);
        if (adCallToAction != null) ad.RegisterCallToActionGameObject(adCallToAction.Node);
        // Comes last, so an early return leaves the panel's active state as it was.
        nativeAdPanel?.SetActive(true);
    }
}
