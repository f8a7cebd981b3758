/*
 * Runs the splash, the loading screen and the main menu on a GameHarness and checks what happens
 * at which game time. Each test makes its own harness, often seeding a setting before the start,
 * then steps frames or runs seconds and reads back the scene name, settings, nodes and the
 * harness's record of loads, sounds and events. The loading tests also share state with the game
 * through Constants.Of(app): sceneToLoad names the target, and showAdOnLoad is the flag that a
 * pass must clear and a direct load must leave alone.
 */
using Fryday.Engine;
using Fryday.Engine.Animation;
using Fryday.Engine.Audio;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class ShellFlowTests
{
    /// <summary>
    /// A change is seen only on a frame boundary, so it can show up to a frame late; the extra half
    /// frame leaves room for rounding.
    /// </summary>
    const double Tol = 1.5 * GameHarness.Frame;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Splash_bounces_blinks_and_opens_the_menu_at_3_85_s_whatever_the_sound_setting(int sfxOff)
    {
        using var g = new GameHarness(beforeStart: app => app.Settings.SetInt("Sfx", sfxOff));
        var eyes = g.App.Scenes.Roots[0].FindPath("Logo/Eyes")!;
        var blinksSeen = new List<double>();
        // Turns the eyes' state into moments of opening: a time is noted only in a frame where
        // they are active and were not the frame before, so eyes open for several frames count
        // once.
        bool wasOpen = false;
        g.RunUntil(() =>
        {
            if (eyes.ActiveSelf && !wasOpen) blinksSeen.Add(g.Time);
            wasOpen = !eyes.IsDestroyed && eyes.ActiveSelf;
            return g.Scene == MainMenuScene.SceneName;
        }, 5f, "the main menu");

        // Single also proves that the splash loads the menu just once.
        var menuAt = g.SceneLoads().Single(s => s.Name == MainMenuScene.SceneName).T;
        Assert.InRange(menuAt, 3.85 - Tol, 3.85 + Tol);
        Assert.Collection(blinksSeen,
            t => Assert.InRange(t, 3.1 - Tol, 3.1 + Tol),
            t => Assert.InRange(t, 3.35 - Tol, 3.35 + Tol),
            t => Assert.InRange(t, 3.6 - Tol, 3.6 + Tol));

        // These checks come after the timing ones, so a muted splash must still keep the same
        // schedule while recording neither sound.
        var bounces = g.Sounds().Where(s => s.Clip == "Sounds/bounce").Select(s => s.T).ToArray();
        var blinks = g.Sounds().Where(s => s.Clip == "Sounds/blink").Select(s => s.T).ToArray();
        if (sfxOff == 1)
        {
            Assert.Empty(bounces);
            Assert.Empty(blinks);
            return;
        }
        Assert.Collection(bounces,
            t => Assert.InRange(t, 0.14 - Tol, 0.14 + Tol),
            t => Assert.InRange(t, 1.07 - Tol, 1.07 + Tol),
            t => Assert.InRange(t, 2.13 - Tol, 2.13 + Tol));
        // A count is enough here, as the blink times were already checked on the eyes themselves.
        Assert.Equal(3, blinks.Length);
    }

    [Fact]
    public void Splash_freezes_the_logo_at_3_09_s_and_clears_the_from_play_flag()
    {
        using var g = new GameHarness(beforeStart: app => app.Settings.SetInt(SplashScene.FromGamePlayKey, 1));
        g.Step();
        Assert.Equal(0, g.App.Settings.GetInt(SplashScene.FromGamePlayKey));
        var logo = g.Node("Logo").GetComponent<Animator>()!;
        // Together with the first step this stops short of 3.09 s, and the next 0.1 s passes it,
        // so the two checks bracket the freeze.
        g.Run(3.05f);
        Assert.True(logo.Enabled);
        g.Run(0.1f);
        Assert.False(logo.Enabled);
        Assert.False(g.Node("Shadow").GetComponent<Animator>()!.Enabled);
    }

    [Theory]
    [InlineData("SelectionScene")]
    [InlineData("MainMenuScene")]
    [InlineData("PotatoPeelingScene")]
    public void Every_pass_through_the_loading_screen_lasts_4_05_s_and_clears_the_flag(string target)
    {
        // The pass's own timing: the network has no interstitial to fill, so no card holds the screen.
        using var g = new GameHarness(MainMenuScene.SceneName, app => app.Platform.Ads.Settings.FailKinds = Fryday.Engine.Platform.Ads.AdKind.Interstitial);
        g.Step();
        // Raised first, so that finding it false at the end shows it was cleared on the way.
        Constants.Of(g.App).showAdOnLoad = true;
        Constants.LoadThroughLoadingScreen(g.App, target, false);
        g.Step();
        double start = g.SceneLoads().Last(s => s.Name == LoadingScene.SceneName).T;
        // The newest load must be the target's, because its time ends the measurement. With
        // MainMenuScene as target, the harness's opening load has the same name and must not be
        // taken for it.
        g.RunUntil(() => g.Scene == target && g.SceneLoads().Last().Name == target, 6f, target);
        double took = g.SceneLoads().Last().T - start;
        Assert.InRange(took, 4.05 - Tol, 4.05 + Tol);
        Assert.False(Constants.Of(g.App).showAdOnLoad);
        Assert.Equal(target, Constants.Of(g.App).sceneToLoad);
    }

    [Fact]
    public void A_flag_set_before_a_direct_load_survives_until_the_next_pass()
    {
        // Interstitials fail here too, or a card could hold the loading screen beyond the 4.2 s
        // allowed below.
        using var g = new GameHarness(MainMenuScene.SceneName, app => app.Platform.Ads.Settings.FailKinds = Fryday.Engine.Platform.Ads.AdKind.Interstitial);
        g.Step();
        Constants.Of(g.App).showAdOnLoad = true;
        g.App.Scenes.Load(g.App.Scenes.ActiveSceneIndex); // a restart is a direct load
        g.Step(2);
        Assert.True(Constants.Of(g.App).showAdOnLoad);
        Constants.LoadThroughLoadingScreen(g.App, "SelectionScene", false);
        // Slightly longer than the 4.05 s pass, so the target is open by the end.
        g.Run(4.2f);
        Assert.False(Constants.Of(g.App).showAdOnLoad);
        Assert.Equal("SelectionScene", g.Scene);
    }

    [Fact]
    public void The_loading_screen_animates_its_frames_and_an_unknown_target_falls_back_to_the_menu()
    {
        using var g = new GameHarness(MainMenuScene.SceneName);
        g.Step();
        // Written directly and followed by a plain load, so the bad name reaches the loading scene
        // itself.
        Constants.Of(g.App).sceneToLoad = "NoSuchScene";
        g.App.Scenes.Load(LoadingScene.SceneName);
        g.Step();
        var image = g.Node("Loading").GetComponent<Image>()!;
        var seen = new HashSet<string>();
        // The set keeps each sprite path once however often it comes round, so its size is the
        // number of distinct frames shown.
        for (int i = 0; i < 90; i++) { g.Step(); seen.Add(image.Sprite!.Path); }
        Assert.Equal(4, seen.Count);
        g.Run(3f);
        Assert.Equal(MainMenuScene.SceneName, g.Scene);
        // The fallback must leave a trace: a log entry naming the missing scene.
        Assert.Contains(g.Events("log"), e => e.GetProperty("text").GetString()!.Contains("NoSuchScene"));
    }

    [Fact]
    public void Play_goes_through_the_loading_screen_to_the_hub_without_touching_the_flag()
    {
        using var g = new GameHarness(MainMenuScene.SceneName);
        g.Step();
        g.Tap("Play");
        Assert.Equal(LoadingScene.SceneName, g.Scene);
        Assert.False(Constants.Of(g.App).showAdOnLoad);
        Assert.Contains(g.Sounds(), s => s.Clip == "Sounds/click");
        g.Run(4.2f);
        Assert.Equal("SelectionScene", g.Scene);
    }

    [Fact]
    public void The_menu_makes_one_music_node_and_one_ad_node_however_often_it_opens()
    {
        using var g = new GameHarness(MainMenuScene.SceneName);
        // Three reloads after the opening one, so the menu is opened four times in all.
        for (int i = 0; i < 3; i++)
        {
            g.Step(2);
            g.App.Scenes.Load(MainMenuScene.SceneName);
            g.Step(2);
        }
        var roots = g.App.Scenes.Roots;
        // Single fails on none as well as on two, so the nodes must be present and not duplicated.
        Assert.Single(roots, r => r.Name == "Music");
        Assert.Single(roots, r => r.Name == "AdsManager");
        // One start event for four openings means that reopening the menu does not restart the
        // track.
        Assert.Single(g.Events("music"), e => e.GetProperty("state").GetString() == "start");
        var music = roots.Single(r => r.Name == "Music").GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal("Music", music.Node.Tag);
    }

    [Fact]
    public void With_music_off_the_music_node_is_silent_until_switched_on_and_then_starts_from_the_beginning()
    {
        // For "Mfx", as for "Sfx", 1 means off and 0 means on.
        using var g = new GameHarness(MainMenuScene.SceneName, app => app.Settings.SetInt("Mfx", 1));
        g.Step(2);
        var music = g.App.Scenes.Roots.Single(r => r.Name == "Music").GetComponent<AudioSource>()!;
        Assert.False(music.IsPlaying);
        Assert.Equal("GameImages/MainMenu/music_off", MusicIcon(g));
        g.Tap("Music");
        Assert.True(music.IsPlaying);
        // Checked straight after the tap: a position near zero rules out a track that had been
        // advancing unheard.
        Assert.True(music.Time < 0.1f);
        Assert.Equal(0, g.App.Settings.GetInt("Mfx"));
        Assert.Equal("GameImages/MainMenu/music_on", MusicIcon(g));
    }

    /// <summary>
    /// Goes through the canvas because the name "Music" is used twice: by the button there and by
    /// the root node that plays the track.
    /// </summary>
    static string MusicIcon(GameHarness g) =>
        g.App.Scenes.Find("Canvas")!.FindChild("Music")!.GetComponent<Image>()!.Sprite!.Path;

    [Fact]
    public void Back_from_play_the_rate_dialog_opens_2_s_after_the_menu_starts_once()
    {
        using var g = new GameHarness(MainMenuScene.SceneName, app => app.Settings.SetInt(SplashScene.FromGamePlayKey, 1));
        var rate = g.App.Scenes.Find("Dialogs")!.FindChild("RateDialog")!;
        g.Step();
        Assert.Equal(0, g.App.Settings.GetInt(SplashScene.FromGamePlayKey));
        // With the first step this is just under 2 s, and the following 0.2 s crosses it.
        g.Run(1.9f);
        Assert.False(rate.ActiveSelf);
        g.Run(0.2f);
        Assert.True(rate.ActiveSelf);

        // The flag was cleared on the first opening, so the second one has nothing to trigger the
        // dialog; 3 s is well past its delay.
        g.App.Scenes.Load(MainMenuScene.SceneName);
        g.Run(3f);
        // Looked up afresh, since the reload builds a new dialog and the earlier variable refers
        // to the old scene's node.
        Assert.False(g.App.Scenes.Find("Dialogs")!.FindChild("RateDialog")!.ActiveSelf);
    }
}
