/*
 * Sets up the menu in Start, in a fixed order: icons from the stored settings, then the music and
 * ads nodes, then the check for a return from play. Both nodes outlive the scene, so each is
 * looked up before one is created. The hub stores 1 under SplashScene.FromGamePlayKey and the
 * splash stores 0; Start reads that value and resets it. Afterwards the button methods and the
 * back key drive the screen through the shared Sfx, SoundToggles and dialogs.
 */
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Tweens;
using Fryday.Game.Ads;
using Fryday.Game.Kit;

namespace Fryday.Game.Shell;

/// <summary>
/// The title screen. Its first start in a run creates the persistent "Music" and "AdsManager" nodes;
/// coming back from play it asks for a rating. Escape (the back key) opens the exit dialog.
/// </summary>
public sealed class MainMenuScene : Behaviour
{
    public const string SceneName = "MainMenuScene";
    public const string MusicTemplate = "Prefabs/Music";
    public const string AdsTemplate = "Prefabs/AdsManager";
    /// <summary>The clip of the music template, made ahead by the splash.</summary>
    public const string MusicClip = "Music/theme";

    public Node? stars;
    public Image? music;
    public Sprite? musicOnSprite;
    public Sprite? musicOffSprite;
    public Image? sound;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;
    public DialogsScript? dialogs;

    Sfx? sfx;
    AdsManager? adsManager;
    AudioSource? gameMusic;

    internal AudioSource? GameMusic => gameMusic;

    protected override void Start()
    {
        App.Clock.TargetFrameRate = 60;
        sfx = Sfx.Find(App);
        SoundToggles.ApplyIcons(App, music, musicOffSprite, sound, soundOffSprite);

        // Without this lookup, each return to the menu would add another persistent music node. A
        // node that is found keeps playing or stays stopped as it was.
        var musicNode = App.Scenes.FindWithTag("Music");
        if (musicNode == null)
        {
            musicNode = App.Instantiate(MusicTemplate);
            App.Scenes.MakePersistent(musicNode);
            musicNode.Name = "Music";
            var source = musicNode.GetComponent<AudioSource>();
            if (source != null && App.Settings.GetInt(SoundToggles.MusicKey) == 0) source.Play();
        }
        // Taken for a found node as well as a new one, because ToggleMusic stops and starts this
        // source.
        gameMusic = musicNode.GetComponent<AudioSource>();

        var adsNode = App.Scenes.Find("AdsManager");
        if (adsNode == null)
        {
            adsNode = App.Instantiate(AdsTemplate);
            App.Scenes.MakePersistent(adsNode);
            // The lookup above goes by this name, so the next start finds the node only if it is
            // set.
            adsNode.Name = "AdsManager";
        }
        adsManager = adsNode.GetComponent<AdsManager>();

        // Read before the reset below, so one visit to the hub leads to one question at most.
        if (App.Settings.GetInt(SplashScene.FromGamePlayKey) == 1) Invoke(nameof(ShowRateDialog), 2f);
        App.Settings.SetInt(SplashScene.FromGamePlayKey, 0);

        Subscribe(App.BackPressed, OnBack);
    }

    void OnBack()
    {
        // An open question gets the key first, and a non-null result ends the handling. Otherwise
        // back answers No to a showing dialog, and only with none showing opens the exit dialog.
        if (DialogsScript.AnswerFromOpenQuestion(App, windowClose: false) != null) return;
        if (dialogs == null) return;
        if (dialogs.IsShowing) dialogs.NoClicked();
        else dialogs.ShowExitDialog();
    }

    public void PlayClicked()
    {
        sfx?.PlayButtonSound();
        // Passing false requests no interstitial, but does not cancel one already requested in
        // showAdOnLoad.
        Constants.LoadThroughLoadingScreen(App, "SelectionScene", false);
    }

    public void MoreGamesClicked()
    {
        sfx?.PlayButtonSound();
        GrownUpCheck.OpenLink(App, App.Config.Get("moreGamesUrl", "https://kettlebay.example/games"));
    }

    public void RateClicked()
    {
        sfx?.PlayButtonSound("Rate from Settings Clicked");
        dialogs?.RateClicked();
    }

    public void MusicClicked() => SoundToggles.ToggleMusic(App, music, musicOnSprite, musicOffSprite, gameMusic, sfx);

    public void SoundClicked() => SoundToggles.ToggleSound(App, sound, soundOnSprite, soundOffSprite, sfx);

    /// <summary>The stars fade out over 1 s and back, without end.</summary>
    public void AnimateStars()
    {
        if (stars == null) return;
        App.Tweens.Alpha(stars, 0f, 1f).SetLoopPingPong(-1);
    }

    void ShowRateDialog() => dialogs?.ShowRateDialog();
}
