using System.Collections;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Particles;
using Fryday.Engine.Tweens;
using Fryday.Game.Ads;
using Fryday.Game.Device;
using Fryday.Game.Shell;

namespace Fryday.Game.Kit;

/// <summary>
/// A station's HUD, on the settings button's node. Its children are the menu buttons, in order, followed by
/// three children the menu leaves alone; buttons 0 and 1 fan out sideways, the others downwards, and the back
/// button slides down out of their way. It also owns the next and back buttons, the success effect and the
/// black cover that fades out as the scene opens and covers the screen while the next one loads. The open menu
/// rests on a tray over a dimmed scene (the backing, a sibling drawn just under the HUD): a press anywhere
/// outside the tray closes the menu and reaches nothing below it.
/// </summary>
public sealed class SettingsButton : Behaviour
{
    /// <summary>Children after the menu buttons that the menu never moves.</summary>
    public const int UnmovedChildren = 3;
    public const float SlideSeconds = 0.25f;
    public const float ClickLockSeconds = 0.4f;
    public const float CoverFadeSeconds = 0.5f;
    /// <summary>The back button clears the last menu button by this much more than the spacing.</summary>
    public const float BackButtonGap = 6f;
    /// <summary>The sibling taken as the menu's backing when the scene sets none.</summary>
    public const string BackingName = "HudBacking";
    // Home, restart, camera, rate and like log their click under a name nothing reads.
    const string UnusedClickEvent = "Hud Button Clicked";

    public float xFactor = 100f;
    public float yFactor = 100f;
    public Image? settingsButtonImage;
    public Sprite? settingsPressedSprite;
    public Sprite? settingsDisabledSprite;
    public Image? music;
    public Sprite? musicOnSprite;
    public Sprite? musicOffSprite;
    public Image? sound;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;
    public Node? nextButton;
    public Node? backButton;
    /// <summary>
    /// The lowest local y the back button slides down to as the menu opens: a long menu would push it past the
    /// screen's bottom edge. Unset, it slides the whole way.
    /// </summary>
    public float backButtonLowestY = float.NegativeInfinity;
    /// <summary>The scene's dialogs; when the scene sets none, those on the node "Dialogs".</summary>
    public DialogsScript? dialogs;
    /// <summary>The photo view; when the scene sets none, the first one in the scene.</summary>
    public ScreenShotScript? screenShot;
    public ParticleSystem? successParticles;
    public AudioClip? applaudeSound;
    public Node? blackBg;
    /// <summary>
    /// Shown while the menu is open: a dim that catches presses, with a child "Tray" that is placed on the gear
    /// as the menu opens. When the scene sets none, the HUD's sibling named "HudBacking", if any.
    /// </summary>
    public Node? menuBacking;
    /// <summary>Called when the next button is pressed, before the scene changes; a station files its dish here.</summary>
    public readonly ListenerList additionalEventOnNextClick = new();
    /// <summary>Called when the back button is pressed, before the scene changes.</summary>
    public readonly ListenerList additionalEventOnBackClick = new();

    bool canClick = true;
    bool isMenuOpen;
    // How far the back button went down as the menu opened, so that closing brings it back to its place.
    float backSlid;
    Sfx? sfx;
    string prevScene = "";
    string nextScene = "";
    AudioSource? gameMusic;
    Routine? unlock;
    TweenHandle coverFade;
    Image? dim;
    float dimAlpha;

    /// <summary>True while the menu is open (it stays so while the HUD is hidden for a photo).</summary>
    public bool IsMenuOpen => isMenuOpen;

    /// <summary>The menu buttons: every child but the last three.</summary>
    public int MenuButtonCount => Math.Max(0, Node.ChildCount - UnmovedChildren);

    internal string NextScene => nextScene;
    internal string PrevScene => prevScene;

    protected override void Awake()
    {
        CheckLayout();
        backButton?.SetActive(false);
        nextButton?.SetActive(false);
        SetUpBacking();
        if (blackBg == null) return;
        blackBg.SetActive(true);
        coverFade = App.Tweens.Alpha(blackBg, 0f, CoverFadeSeconds).SetOnComplete(CoverFaded);
    }

    // A scene that lacks a part of the HUD hears about it when it loads, not when a child taps next.
    void CheckLayout()
    {
        if (Node.ChildCount <= UnmovedChildren)
            App.Log.Error($"HUD {Node.Path} has {Node.ChildCount} children: it needs its menu buttons followed by {UnmovedChildren} unmoved children, so its menu stays empty");
        if (blackBg == null)
            App.Log.Error($"HUD {Node.Path} has no blackBg: the scene opens and leaves without its black cover");
        else if (blackBg.GetComponent<Image>() == null)
            App.Log.Error($"HUD {Node.Path}: its blackBg {blackBg.Path} has no image to cover the screen with");
        if (nextButton == null)
            App.Log.Error($"HUD {Node.Path} has no nextButton: the station cannot lead on to the next one");
    }

    void SetUpBacking()
    {
        menuBacking ??= Node.Parent?.FindChild(BackingName);
        if (menuBacking == null) return;
        menuBacking.SetActive(false);
        dim = menuBacking.GetComponent<Image>();
        dimAlpha = dim?.Alpha ?? 0f;
        var presses = menuBacking.GetComponent<PointerBindings>() ?? menuBacking.AddComponent<PointerBindings>();
        Subscribe(presses.onDown, OutsidePressed);
    }

    // A press beside the tray only closes the menu (within the click lock it is swallowed all the same); one on
    // the tray between its buttons does nothing.
    void OutsidePressed()
    {
        if (!isMenuOpen) return;
        var tray = menuBacking?.FindChild("Tray");
        for (var hit = App.Input.Raycast(App.Input.Position); hit != null; hit = hit.Parent)
            if (hit == tray) return;
        SettingsClicked();
    }

    void ShowBacking(bool open, bool fade)
    {
        if (menuBacking == null || menuBacking.IsDestroyed) return;
        App.Tweens.Cancel(menuBacking);
        if (!open)
        {
            menuBacking.SetActive(false);
            return;
        }
        var tray = menuBacking.FindChild("Tray");
        if (tray != null) tray.Position = Node.Position;
        menuBacking.SetActive(true);
        if (dim == null) return;
        dim.Alpha = fade ? 0f : dimAlpha;
        if (fade) App.Tweens.Alpha(menuBacking, dimAlpha, SlideSeconds);
    }

    // Opaque again, so that showing the cover later hides the screen at once.
    void CoverFaded()
    {
        if (blackBg == null || blackBg.IsDestroyed) return;
        blackBg.SetActive(false);
        var image = blackBg.GetComponent<Image>();
        if (image != null) image.Color = Color.White;
    }

    protected override void OnEnable()
    {
        // Hidden for a photo within the click lock, the unlocking routine stopped with the node.
        if (!canClick && unlock is not { IsRunning: true }) canClick = true;
        // Back from a photo with the menu still open.
        if (isMenuOpen) ShowBacking(true, false);
    }

    protected override void OnDisable() => ShowBacking(false, false);

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        dialogs ??= Find("Dialogs")?.GetComponent<DialogsScript>();
        screenShot ??= App.Scenes.FindObjectOfType<ScreenShotScript>();
        SoundToggles.ApplyIcons(App, music, musicOffSprite, sound, soundOffSprite);
        if (nextButton != null)
        {
            var p = Node.Position;
            nextButton.Position = p with { X = -p.X };
        }
        gameMusic = Find("Music")?.GetComponent<AudioSource>();
    }

    // ---- the menu ----

    /// <summary>Bound to the settings button: opens or closes the menu; ignored for 0.4 s after each accepted click.</summary>
    public void SettingsClicked()
    {
        if (!canClick) return;
        sfx?.PlayButtonSound();
        canClick = false;

        bool opening = !isMenuOpen;
        int n = MenuButtonCount;
        float sign = opening ? 1f : -1f;
        var ease = opening ? Ease.OutBack : Ease.InBack;
        for (int i = 0; i < n; i++)
        {
            var btn = Node.GetChild(i);
            btn.SetActive(true);
            var slide = i < 2
                ? App.Tweens.MoveLocalXBy(btn, sign * (i + 1) * xFactor, SlideSeconds)
                : App.Tweens.MoveLocalYBy(btn, -sign * (i - 1) * yFactor, SlideSeconds);
            slide.SetEase(ease);
            if (!opening) slide.SetOnComplete(() => HideButton(btn));
        }
        if (backButton != null)
        {
            int below = Math.Max(0, n - 2);
            if (opening)
                backSlid = Math.Max(0f, Math.Min(below * yFactor + BackButtonGap, backButton.LocalPosition.Y - backButtonLowestY));
            App.Tweens.MoveLocalYBy(backButton, -sign * backSlid, SlideSeconds).SetEase(ease);
        }

        isMenuOpen = opening;
        ShowBacking(opening, true);
        if (settingsButtonImage != null) settingsButtonImage.Sprite = opening ? settingsPressedSprite : settingsDisabledSprite;
        unlock = StartCoroutine(UnlockClicks());
    }

    IEnumerator UnlockClicks()
    {
        yield return new WaitForSeconds(ClickLockSeconds);
        canClick = true;
    }

    /// <summary>Hides a menu button; runs at the end of each closing slide.</summary>
    public void HideButton(Node btn) => btn.SetActive(false);

    /// <summary>Shows the HUD again; the photo view calls it when it closes.</summary>
    public void ActiveSettingsButton() => Node.SetActive(true);

    /// <summary>Bound to the home button (and the final menu's): asks before going back to the main menu.</summary>
    public void HomeClicked()
    {
        sfx?.PlayButtonSound(UnusedClickEvent);
        dialogs?.ShowMainMenuDialog();
    }

    /// <summary>Bound to the restart button: asks before starting the station again.</summary>
    public void RestartClicked()
    {
        sfx?.PlayButtonSound(UnusedClickEvent);
        dialogs?.ShowRestartDialog();
    }

    /// <summary>
    /// Hides the HUD and takes a photo; the view shows the HUD again when it closes. Each click subscribes once
    /// more, as the view never drops a subscriber. Without a photo view only the click is heard: hiding the HUD
    /// then would leave no way to bring it back.
    /// </summary>
    public void CamerClicked()
    {
        sfx?.PlayButtonSound(UnusedClickEvent);
        if (screenShot == null) return;
        screenShot.OnCrossClicked.Add(ActiveSettingsButton);
        Node.SetActive(false);
        screenShot.ScreenshotButtonClicked();
    }

    /// <summary>Bound to the rate button: opens the game's store page.</summary>
    public void RateClicked()
    {
        sfx?.PlayButtonSound(UnusedClickEvent);
        dialogs?.RateClicked();
    }

    /// <summary>Bound to the like button: opens the maker's page on a social network (the setting "likeUrl"), past the grown-up check.</summary>
    public void FBLikeClicked()
    {
        sfx?.PlayButtonSound(UnusedClickEvent);
        GrownUpCheck.OpenLink(App, App.Config.Get("likeUrl", "https://kettlebay.example/social"));
    }

    /// <summary>Bound to the music toggle: flips the stored setting, the icon and the music.</summary>
    public void MusicClicked() => SoundToggles.ToggleMusic(App, music, musicOnSprite, musicOffSprite, gameMusic, sfx);

    /// <summary>Bound to the sound toggle: flips the stored setting and the icon.</summary>
    public void SoundClicked() => SoundToggles.ToggleSound(App, sound, soundOnSprite, soundOffSprite, sfx);

    // ---- next and back ----

    /// <summary>
    /// Called by the station's controller when the player is done: hides the banner and shows the next button
    /// leading to <paramref name="scene"/>; animated, it pops in with particles and applause.
    /// </summary>
    public void ShowNextButton(string scene, bool doAnimate)
    {
        AdsManager.Find(App)?.HideBanner();
        nextScene = scene;
        if (nextButton == null) return;
        nextButton.SetActive(true);
        if (!doAnimate) return;
        nextButton.GetComponent<TweenComponent>()?.Play();
        successParticles?.Play();
        sfx?.PlaySoundEffect(applaudeSound, false);
    }

    /// <summary>Called by the station's controller at any time after the scene has woken.</summary>
    public void HideNextButton() => nextButton?.SetActive(false);

    /// <summary>Called by the station's controller: shows the back button, leading to <paramref name="scene"/>.</summary>
    public void ShowBackButton(string scene)
    {
        prevScene = scene;
        backButton?.SetActive(true);
    }

    /// <summary>Called by the station's controller at any time after the scene has woken.</summary>
    public void HideBackButton() => backButton?.SetActive(false);

    /// <summary>Bound to the next button: covers the screen, calls the next-click listeners, then passes the loading screen.</summary>
    public void NextClicked()
    {
        successParticles?.Node.SetActive(false);
        sfx?.PlayButtonSound();
        ShowCover();
        additionalEventOnNextClick.Invoke();
        Constants.LoadThroughLoadingScreen(App, nextScene, false); // the interstitial flag stays as the station set it
    }

    /// <summary>Bound to the back button: calls the back-click listeners and loads the previous scene directly.</summary>
    public void BackClicked()
    {
        sfx?.PlayButtonSound();
        additionalEventOnBackClick.Invoke();
        if (App.Scenes.IndexOf(prevScene) < 0)
        {
            App.Log.Error($"HUD {Node.Path}: the back button leads to '{prevScene}', which is no scene; staying here");
            return;
        }
        App.Scenes.Load(prevScene);
    }

    // Opaque at once, even when pressed while the opening fade still runs.
    void ShowCover()
    {
        if (blackBg == null) return;
        coverFade.Cancel();
        var image = blackBg.GetComponent<Image>();
        if (image != null) image.Color = Color.White;
        blackBg.SetActive(true);
    }
}
