/*
 * Places a banner at an edge, fixed when its BannerView is constructed.
 */
namespace Fryday.Engine.Platform.Ads;

public enum AdPosition { Top, Bottom }
