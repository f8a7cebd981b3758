/*
 * Checks how separate reasons for pausing combine: a reason can hold game time, sound or both, and
 * each resumes once no reason holds it. Lost focus, hiding and the ad card also run the
 * behaviours' pause and resume hooks, while a dialog or photo does not. The tests start from
 * OneRecorder, whose recorder writes those hooks to the game's log, and read the clock, sound and
 * log after each change.
 */
namespace Fryday.Engine.Tests.Core;

public class PauseOwnerTests
{
    static (TestGame g, Node n) OneRecorder()
    {
        var g = new TestGame();
        // Set inside the scene builder, which has run by the time LoadNow and the first step are
        // over.
        Node n = null!;
        g.Scenes.Add("S", roots =>
        {
            n = g.New("N");
            g.Rec<Recorder>(n);
            roots.Add(n);
        });
        g.App.Scenes.LoadNow("S");
        g.Step();
        // Drops what loading and the first frame recorded, so the tests can compare the whole log
        // with pause entries.
        g.Log.Clear();
        return (g, n);
    }

    [Fact]
    public void Time_and_sound_resume_only_when_the_last_reason_that_held_them_is_released()
    {
        var (g, _) = OneRecorder();
        using var _g = g;
        var p = g.App.Pause;

        p.FreezeTime(PauseReason.Dialog);
        p.PauseAudio(PauseReason.Dialog);
        p.FreezeTime(PauseReason.Photo);
        Assert.Equal(0f, g.App.Clock.TimeScale);
        Assert.True(g.App.Audio.Paused);

        p.Release(PauseReason.Dialog); // the photo still holds time, nothing holds sound
        Assert.Equal(0f, g.App.Clock.TimeScale);
        Assert.False(g.App.Audio.Paused);

        p.Release(PauseReason.Consent); // never held: changes nothing
        Assert.Equal(0f, g.App.Clock.TimeScale);

        p.Release(PauseReason.Photo);
        Assert.Equal(1f, g.App.Clock.TimeScale);
        Assert.Equal(PauseReason.None, p.Reasons);
        Assert.Empty(g.Log); // none of these is the app's pause
    }

    [Fact]
    public void Focus_and_hidden_run_the_pause_hooks_once_each_way_and_hidden_also_stops_time_and_sound()
    {
        var (g, _) = OneRecorder();
        using var _g = g;

        g.App.SetPaused(true);   // focus lost
        g.App.SetHidden(true);   // then minimised
        Assert.Equal(new[] { "N.Pause" }, g.Log);
        Assert.Equal(0f, g.App.Clock.TimeScale);
        Assert.True(g.App.Audio.Paused);

        g.App.SetHidden(false);  // shown, still unfocused
        Assert.Equal(new[] { "N.Pause" }, g.Log);
        // Time runs again although focus is still lost, so lost focus by itself freezes neither
        // time nor sound.
        Assert.Equal(1f, g.App.Clock.TimeScale);
        Assert.False(g.App.Audio.Paused);

        g.App.SetPaused(false);
        Assert.Equal(new[] { "N.Pause", "N.Resume" }, g.Log);
        Assert.False(g.App.Paused);
    }

    [Fact]
    public void An_ad_card_runs_the_pause_hooks_as_focus_does_and_together_they_pause_and_resume_once()
    {
        var (g, _) = OneRecorder();
        using var _g = g;
        var p = g.App.Pause;

        p.Hold(PauseReason.AdCard, freezeTime: true, pauseAudio: true);
        Assert.Equal(new[] { "N.Pause" }, g.Log);
        g.App.SetPaused(true);  // the window loses focus behind the card
        p.Release(PauseReason.AdCard);
        // Lost focus still keeps the app paused, so no resume hook runs yet, but the card alone
        // held time and that goes back to 1.
        Assert.Equal(new[] { "N.Pause" }, g.Log);
        Assert.Equal(1f, g.App.Clock.TimeScale);
        g.App.SetPaused(false);
        Assert.Equal(new[] { "N.Pause", "N.Resume" }, g.Log);

        p.FreezeTime(PauseReason.Dialog); // a dialog is not the app's pause
        Assert.Equal(new[] { "N.Pause", "N.Resume" }, g.Log);
    }

    [Fact]
    public void A_modal_pause_takes_the_finger_away_but_the_photo_does_not()
    {
        var (g, _) = OneRecorder();
        using var _g = g;
        g.App.Input.PointerDown(new System.Numerics.Vector2(10, 10));
        g.Step();
        g.App.Pause.FreezeTime(PauseReason.Photo);
        g.Step();
        Assert.True(g.App.Input.IsDown);

        // The photo already holds time at 0, so it is the dialog as a reason, not a change of the
        // clock, that drops the finger.
        g.App.Pause.FreezeTime(PauseReason.Dialog);
        g.Step();
        Assert.False(g.App.Input.IsDown);
    }
}
