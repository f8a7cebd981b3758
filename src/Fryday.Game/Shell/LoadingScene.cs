using System.Collections;
using Fryday.Engine;
using Fryday.Game.Ads;

namespace Fryday.Game.Shell;

/// <summary>
/// The loading screen between scenes: a looping frame animation and the native ad for 4 s, then the
/// interstitial if one was asked for and is loaded (until it is closed), then the scene named by
/// <see cref="Constants.sceneToLoad"/>.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    public const string SceneName = "LoadingScene";

    public Image? loading;
    public Sprite[] loadingSprites = Array.Empty<Sprite>();
    public int frameRate = 3;

    AdsManager? adsManager;

    protected override void Start()
    {
        adsManager = AdsManager.Find(App);
        if (adsManager != null)
        {
            adsManager.HideBanner();
            adsManager.ShowNativeAd();
        }
        if (loading != null && loadingSprites.Length > 0 && frameRate > 0)
            App.Tweens.SpriteFrames(loading, loadingSprites, frameRate);
        StartCoroutine(ReplaceScene());
    }

    IEnumerator ReplaceScene()
    {
        yield return new WaitForSeconds(4f);
        adsManager?.DismissNativeAd();
        var constants = Constants.Of(App);
        if (constants.showAdOnLoad) adsManager?.ShowAdNetworkInterstitial();
        constants.showAdOnLoad = false;
        // A card shown now holds the screen until it is closed: the last wait starts behind it, so a late frame
        // whose leftover time covers the wait cannot load the next scene under the card.
        while (App.Platform.Ads.Card != null) yield return null;
        yield return new WaitForSeconds(0.05f);
        var target = constants.sceneToLoad;
        if (App.Scenes.IndexOf(target) < 0)
        {
            // A bad target would strand the child on this screen; the menu is always a safe place.
            App.Log.Error($"loading screen: unknown scene '{target}', opening {MainMenuScene.SceneName}");
            target = MainMenuScene.SceneName;
        }
        App.Scenes.Load(target);
    }
}
