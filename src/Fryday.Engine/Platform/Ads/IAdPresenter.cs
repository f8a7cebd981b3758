namespace Fryday.Engine.Platform.Ads;

/// <summary>Draws the house ads in the game: the banner view and the full-screen cards.</summary>
public interface IAdPresenter
{
    /// <summary>The banner's look: shown (true) or hidden; a destroyed view is hidden for good.</summary>
    void SetBanner(BannerView view, bool visible);
    void ShowCard(AdCard card);
}
