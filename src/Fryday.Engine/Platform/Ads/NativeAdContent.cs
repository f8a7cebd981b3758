namespace Fryday.Engine.Platform.Ads;

/// <summary>The parts of one native house ad.</summary>
public sealed record NativeAdContent(
    IReadOnlyList<Sprite> Images, Sprite? AdChoices, Sprite? Icon,
    string Headline, string Body, string Advertiser, string CallToAction);
