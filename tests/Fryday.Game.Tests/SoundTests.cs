/*
 * Tests the menu scene's Sfx component and its sound button against the "Sfx" setting, where 0 is
 * on and 1 is off. Menu opens the scene and hands over the harness with the component; a test then
 * plays, fades or stops effects, lets game time pass, and reads the harness's sound record, the
 * source or the live voices.
 */
using Fryday.Engine.Audio;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class SoundTests
{
    /// <summary>
    /// The caller owns the harness and must dispose of it. A deconstructed variable cannot be
    /// declared with using, hence the second name _g in the tests.
    /// </summary>
    static (GameHarness g, Sfx sfx) Menu(int sfxOff = 0)
    {
        var g = new GameHarness(MainMenuScene.SceneName, app => app.Settings.SetInt("Sfx", sfxOff));
        g.Step();
        return (g, g.Node("Sfx").GetComponent<Sfx>()!);
    }

    static AudioClip Clip(GameHarness g, string path = "Sounds/chime") => g.App.Resources.LoadClip(path);

    [Theory]
    [InlineData(0, true)]  // on: the switch to off is silent
    [InlineData(1, false)] // off: the switch to on clicks
    public void The_sound_toggle_clicks_only_when_switching_sound_on(int before, bool silent)
    {
        var (g, _) = Menu(before);
        using var _g = g;
        // Counted beforehand, so only a click caused by the tap makes a difference.
        int clicks = g.Sounds().Count(s => s.Clip == "Sounds/click");
        g.Tap("Sound");
        Assert.Equal(1 - before, g.App.Settings.GetInt("Sfx"));
        Assert.Equal(silent ? clicks : clicks + 1, g.Sounds().Count(s => s.Clip == "Sounds/click"));
        var icon = g.App.Scenes.Find("Canvas")!.FindChild("Sound")!.GetComponent<Fryday.Engine.Image>()!.Sprite!.Path;
        Assert.Equal(before == 0 ? "GameImages/MainMenu/sound_off" : "GameImages/MainMenu/sound_on", icon);
    }

    [Fact]
    public void A_looping_effect_with_sound_off_returns_a_source_that_stays_silent()
    {
        var (g, sfx) = Menu(1);
        using var _g = g;
        var source = sfx.PlaySoundEffect(Clip(g), true);
        // The caller still gets a usable source, not null; having no clip is what keeps it silent
        // when Play is called.
        Assert.Null(source.Clip);
        source.Play();
        g.Step();
        Assert.False(source.IsPlaying);
        Assert.Same(sfx.Node, source.Node);
    }

    [Theory]
    [InlineData(0, 1, true)]  // on at the call: plays even after switching off
    [InlineData(1, 0, false)] // off at the call: nothing scheduled, switching on does not bring it back
    public void A_delayed_effect_follows_the_setting_at_the_call(int atCall, int meanwhile, bool plays)
    {
        var (g, sfx) = Menu(atCall);
        using var _g = g;
        sfx.PlaySoundEffect(Clip(g), 0.9f);
        g.App.Settings.SetInt("Sfx", meanwhile);
        // 0.8 s is before the 0.9 s delay ends and the next 0.2 s is after it, so the sound must
        // fall between the two checks.
        g.Run(0.8f);
        Assert.DoesNotContain(g.Sounds(), s => s.Clip == "Sounds/chime");
        g.Run(0.2f);
        Assert.Equal(plays, g.Sounds().Any(s => s.Clip == "Sounds/chime"));
    }

    [Fact]
    public void A_delayed_effect_plays_nothing_once_its_scene_is_gone()
    {
        var (g, sfx) = Menu();
        using var _g = g;
        sfx.PlaySoundEffect(Clip(g), 0.5f);
        // Reloading the same scene still replaces the Sfx node, and the pending effect must go
        // with it.
        g.App.Scenes.Load(MainMenuScene.SceneName);
        g.Run(1f);
        Assert.DoesNotContain(g.Sounds(), s => s.Clip == "Sounds/chime");
    }

    [Fact]
    public void A_fade_to_zero_leaves_the_main_source_silent_until_fade_out_restores_it()
    {
        var (g, sfx) = Menu();
        using var _g = g;
        sfx.PlaySoundEffectFade(Clip(g), 1f, 0f, 0.5f, false);
        g.Run(0.6f);
        Assert.Equal(0f, sfx.MainSource!.Volume);
        sfx.PlayButtonSound();
        g.Step();
        // The button sound is still recorded, but at volume 0, because it plays through the faded
        // main source.
        Assert.Equal(0.0, g.Events("sound").Last().GetProperty("volume").GetDouble());
        sfx.FadeOutSoundEffect();
        g.Run(0.3f);
        Assert.Equal(1f, sfx.MainSource.Volume);
    }

    [Fact]
    public void Stop_all_stops_the_one_shots_on_the_main_source_and_the_added_loops()
    {
        var (g, sfx) = Menu();
        using var _g = g;
        sfx.PlaySoundEffect(Clip(g, "Sounds/applause"));
        // Passing true for looping gives the effect its own source, while the applause above plays
        // on the main one.
        var loop = sfx.PlaySoundEffect(Clip(g, "Sounds/sizzle_loop"), true);
        g.Step();
        Assert.Contains(g.App.Audio.Voices, v => v.Clip.Name == "Sounds/applause");
        Assert.True(loop.IsPlaying);
        sfx.StopAllSoundEffect();
        g.Step();
        // Matched by node and not by clip, which covers the main source and the added loop
        // together.
        Assert.DoesNotContain(g.App.Audio.Voices, v => v.Source.Node == sfx.Node);
    }
}
