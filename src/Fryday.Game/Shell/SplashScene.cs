using System.Collections;
using Fryday.Engine;
using Fryday.Engine.Animation;
using Fryday.Engine.Audio;
using Fryday.Game.Kit;

namespace Fryday.Game.Shell;

/// <summary>
/// The maker's splash: the logo bounces three times in time with its sound, blinks three times, and
/// the main menu opens 3.85 s after the start. It cannot be skipped.
/// </summary>
public sealed class SplashScene : Behaviour
{
    public const string FromGamePlayKey = "isFromGamePlay";

    public Animator? logo;
    public Animator? logoShadow;
    public Node? eyes;
    public AudioClip? bounceSound;
    public AudioClip? blinkSound;

    Sfx? sfx;
    int blinkCount;

    protected override void Awake()
    {
        App.Clock.TargetFrameRate = 60;
        App.Input.MultiTouch = false;
    }

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        App.Settings.SetInt(FromGamePlayKey, 0);
        Invoke(nameof(StopAnimation), 3.09f);
        StartCoroutine(Bounce());
        StartCoroutine(Blink(3.1f));
        // The menu's music takes a while to make; start it once the splash is under way.
        Invoke(nameof(PreloadMenuMusic), 1f);
    }

    void PreloadMenuMusic() => App.Resources.PreloadClip(MainMenuScene.MusicClip);

    IEnumerator Bounce()
    {
        yield return new WaitForSeconds(0.14f);
        sfx?.PlaySoundEffect(bounceSound);
        yield return new WaitForSeconds(0.93f);
        sfx?.PlaySoundEffect(bounceSound);
        yield return new WaitForSeconds(1.06f);
        sfx?.PlaySoundEffect(bounceSound);
    }

    void StopAnimation()
    {
        if (logo != null) logo.Enabled = false;
        if (logoShadow != null) logoShadow.Enabled = false;
    }

    IEnumerator Blink(float delay)
    {
        yield return new WaitForSeconds(delay);
        eyes?.SetActive(true);
        sfx?.PlaySoundEffect(blinkSound);
        yield return new WaitForSeconds(0.1f);
        eyes?.SetActive(false);
        blinkCount++;
        if (blinkCount > 2) Invoke(nameof(ReplaceScene), 0.15f);
        else StartCoroutine(Blink(0.15f));
    }

    void ReplaceScene() => App.Scenes.Load(MainMenuScene.SceneName);
}
