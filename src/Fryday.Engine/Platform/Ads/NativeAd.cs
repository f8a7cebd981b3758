/*
 * Hands the game the sprites and texts of one ad and keeps the nodes the game passes back for
 * them. The game reads the parts through the getters, lays them out, then registers its nodes;
 * registration is refused once the ad is destroyed. The getters read only the content given at
 * construction, so they still answer after Destroy.
 */
namespace Fryday.Engine.Platform.Ads;

/// <summary>
/// One native house ad: its parts for the game to lay out, and the nodes that show them. Its impression is
/// counted when its image nodes are registered; it opens nothing when touched.
/// </summary>
public sealed class NativeAd
{
    readonly AdSdk sdk;
    readonly NativeAdContent content;
    /// <summary>
    /// Set by the first accepted image registration and not reset, so registering other image nodes
    /// later replaces the list without writing a second "show".
    /// </summary>
    bool shown;

    internal NativeAd(AdSdk sdk, NativeAdContent content)
    {
        this.sdk = sdk;
        this.content = content;
    }

    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Node> ImageNodes { get; private set; } = Array.Empty<Node>();
    public Node? AdChoicesNode { get; private set; }
    public Node? IconNode { get; private set; }
    public Node? HeadlineNode { get; private set; }
    public Node? BodyNode { get; private set; }
    public Node? AdvertiserNode { get; private set; }
    public Node? CallToActionNode { get; private set; }

    public IReadOnlyList<Sprite> GetImageTextures() => content.Images;
    public Sprite? GetAdChoicesLogoTexture() => content.AdChoices;
    public Sprite? GetIconTexture() => content.Icon;
    public string GetHeadlineText() => content.Headline;
    public string GetBodyText() => content.Body;
    public string GetAdvertiserText() => content.Advertiser;
    public string GetCallToActionText() => content.CallToAction;

    public bool RegisterImageGameObjects(IReadOnlyList<Node> nodes)
    {
        // An empty list is refused before anything changes: earlier nodes stay, and a later
        // non-empty call can still write "show".
        if (IsDestroyed || nodes.Count == 0) return false;
        // Holds the caller's own list, not a copy, so later changes to it are seen through
        // ImageNodes.
        ImageNodes = nodes;
        if (!shown)
        {
            shown = true;
            sdk.Write(AdKind.Native, "show");
        }
        return true;
    }

    public bool RegisterAdChoicesLogoGameObject(Node node) => Register(node, n => AdChoicesNode = n);
    public bool RegisterIconImageGameObject(Node node) => Register(node, n => IconNode = n);
    public bool RegisterHeadlineTextGameObject(Node node) => Register(node, n => HeadlineNode = n);
    public bool RegisterBodyTextGameObject(Node node) => Register(node, n => BodyNode = n);
    public bool RegisterAdvertiserTextGameObject(Node node) => Register(node, n => AdvertiserNode = n);
    public bool RegisterCallToActionGameObject(Node node) => Register(node, n => CallToActionNode = n);

    /// <summary>
    /// Shared by the single-node registrations so that the destroyed check precedes every
    /// assignment; registering again overwrites the earlier node.
    /// </summary>
    bool Register(Node node, Action<Node> set)
    {
        if (IsDestroyed) return false;
        set(node);
        return true;
    }

    public void Destroy()
    {
        // Makes repeated calls harmless: "destroy" is written once. The registered nodes are
        // neither cleared nor destroyed here.
        if (IsDestroyed) return;
        IsDestroyed = true;
        sdk.Write(AdKind.Native, "destroy");
    }
}
