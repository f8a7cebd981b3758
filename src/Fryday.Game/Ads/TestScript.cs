using Fryday.Engine;

namespace Fryday.Game.Ads;

/// <summary>
/// A developer's panel whose buttons drive the ad facade directly: load and show the banner, load and show an
/// interstitial, show a video. It exists only with the flag --ad-test-panel, so a child never meets it. The
/// facade is made at run time by the main menu, after this panel, so it is found by its node's name at each
/// call; while there is none, the buttons do nothing.
/// </summary>
public sealed class TestScript : Behaviour
{
    public const string TemplatePath = "Prefabs/AdTestPanel";

    /// <summary>The row of buttons; the tab shows and hides it.</summary>
    public Node? buttons;

    AdsManager? adsManager;

    /// <summary>The facade on the node "AdsManager", looked up again once the one held is gone.</summary>
    internal AdsManager? Facade
    {
        get
        {
            if (adsManager == null || adsManager.IsDestroyed) adsManager = AdsManager.Find(App);
            return adsManager;
        }
    }

    /// <summary>Adds the panel to the run, kept over every scene; the host calls it for --ad-test-panel.</summary>
    public static Node Install(App app)
    {
        var node = app.Instantiate(TemplatePath);
        app.Scenes.MakePersistent(node);
        return node;
    }

    protected override void Start() => Facade?.RequestBanner();

    public void LoadBanner() => Facade?.RequestBanner();
    public void ShowBanner() => Facade?.ShowBanner();
    public void HideBanner() => Facade?.HideBanner();
    public void LoadInterstitial() => Facade?.RequestAdNetworkInterstitial();
    public void ShowInterstitial() => Facade?.ShowAdNetworkInterstitial();
    public void ShowVideAd() => Facade?.ShowVideoNetworkAd(Node, true);

    /// <summary>Bound to the tab: shows or hides the buttons, so the panel stays out of the game's way.</summary>
    public void ToggleClicked() => buttons?.SetActive(!buttons.ActiveSelf);
}
