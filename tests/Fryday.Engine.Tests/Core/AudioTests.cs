/*
 * Checks playback by stepping a TestGame and reading the source's position, the live voices and
 * the logged events. Make supplies a game with one speaker node and recording switched on, and
 * Clip supplies silent clips whose length is easy to reckon with. Plain sources log "sound" events
 * with a mode, music sources log "music" events with a state. The last test needs no game and
 * checks only how a clip stores its samples.
 */
using Fryday.Engine.Audio;

namespace Fryday.Engine.Tests.Core;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second, a 0.5 s clip is 500 zero samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The caller owns the returned game and must dispose it, hence the "using var _ = g" that
    /// opens the tests.
    /// </summary>
    static (TestGame, AudioSource) Make(bool music = false)
    {
        var g = new TestGame();
        var s = g.App.CreateNode("Speaker").AddComponent<AudioSource>();
        s.IsMusic = music;
        g.App.Audio.Record = true;
        return (g, s);
    }

    [Fact]
    public void One_shots_play_over_the_own_clip_and_stop_with_it()
    {
        var (g, s) = Make();
        using var _ = g;
        s.Clip = Clip("Sounds/fry", 10);
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Clip("Sounds/pop", 5), 0.5f);
        s.PlayOneShot(Clip("Sounds/pop", 5));
        g.Step();
        // One voice for the looping clip and one for each one-shot; the same clip played twice
        // does not share a voice.
        Assert.Equal(3, g.App.Audio.Voices.Count);
        s.Stop();
        g.Step();
        Assert.Empty(g.App.Audio.Voices);
        Assert.False(s.IsPlaying);
        Assert.Equal(new[] { "loop", "oneshot", "oneshot" }, g.Events("sound").Select(e => e.GetProperty("mode").GetString()));
        Assert.Equal(0.5, g.Events("sound").ElementAt(1).GetProperty("volume").GetDouble());
    }

    /// <summary>
    /// Covers both ways of having nothing to play: no clip set on the source, and null passed to a
    /// one-shot.
    /// </summary>
    [Fact]
    public void Playing_without_a_clip_is_silent_and_leaves_no_event()
    {
        var (g, s) = Make();
        using var _ = g;
        s.Play();
        s.PlayOneShot(null);
        g.Step();
        Assert.Empty(g.App.Audio.Voices);
        Assert.Empty(g.App.Audio.Started);
        Assert.Empty(g.Events("sound"));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_plain_one_ends()
    {
        var (g, s) = Make();
        using var _ = g;
        s.Clip = Clip("Sounds/bubbles", 0.5f);
        s.Loop = true;
        s.Play();
        var other = g.App.CreateNode("Other").AddComponent<AudioSource>();
        other.PlayOneShot(Clip("Sounds/ding", 0.5f));
        g.Step(4, 0.2f);
        Assert.True(s.IsPlaying);
        // Four steps of 0.2 s make 0.8 s, which wraps once in a 0.5 s loop and leaves 0.3 s. The
        // one-shot of the same length has ended, so one voice remains.
        Assert.Equal(0.3f, s.Time, 3);
        Assert.Single(g.App.Audio.Voices);
        s.Loop = false; // the own clip follows the flag mid-play
        // From 0.3 s another 0.4 s passes the 0.5 s end, and without the loop flag the clip
        // finishes.
        g.Step(2, 0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pausing_holds_the_position_for_one_source_or_for_all()
    {
        var (g, s) = Make(music: true);
        using var _ = g;
        s.Clip = Clip("Music/theme", 10);
        s.Loop = true;
        s.Play();
        g.Step(1, 0.1f);
        s.Pause();
        g.Step(5, 0.1f);
        // Still the 0.1 s from before the pause: the five steps in between add nothing.
        Assert.Equal(0.1f, s.Time, 3);
        s.UnPause();
        g.App.Audio.Paused = true;
        g.Step(5, 0.1f);
        Assert.Equal(0.1f, s.Time, 3);
        g.App.Audio.Paused = false;
        g.Step(1, 0.1f);
        Assert.Equal(0.2f, s.Time, 3);
        s.Pause();
        s.Stop(); // a paused tune that stops is reported stopped
        // Pausing all audio logs the same states as pausing one source, so the second pause and
        // resume pair comes from the Paused flag.
        Assert.Equal(new[] { "start", "pause", "resume", "pause", "resume", "pause", "stop" },
            g.Events("music").Select(e => e.GetProperty("state").GetString()));
        Assert.Empty(g.Events("sound"));
    }

    [Fact]
    public void Audio_runs_on_while_game_time_is_frozen_and_stops_when_its_node_goes()
    {
        var (g, s) = Make();
        using var _ = g;
        s.Clip = Clip("Sounds/fry", 10);
        s.Play();
        g.App.Clock.TimeScale = 0;
        g.Step(1, 0.1f);
        // The position advances by real frame time although the time scale is zero.
        Assert.Equal(0.1f, s.Time, 3);
        s.Node.SetActive(false);
        // No step follows the deactivation, so a finished voice may still be listed; only
        // unfinished ones are ruled out.
        Assert.DoesNotContain(g.App.Audio.Voices, v => !v.Finished);
    }

    [Fact]
    public void A_clip_kept_as_sixteen_bit_alone_keeps_its_length_rate_and_sound()
    {
        // The last value lies outside the -1 to 1 range on purpose, to show clamping. The clip
        // gets a copy, so these expected values stay untouched.
        var x = new[] { 0f, 0.5f, -1f, 1f, 0.123f, 2f };
        var clip = new AudioClip("Sounds/x", (float[])x.Clone(), 1000);
        var pcm = clip.Pcm16();

        clip.KeepOnlyPcm16();

        Assert.False(clip.HoldsFloatSamples);
        // Must be the very same array as before, not an equal one converted again.
        Assert.Same(pcm, clip.Pcm16());
        Assert.Equal(0.006f, clip.Length, 6);
        Assert.Equal(1000, clip.SampleRate);
        var back = clip.Samples.ToArray();
        Assert.Equal(x.Length, back.Length);
        // Allows an error of one 16-bit step, and expects 2 to come back as 1.
        for (int i = 0; i < x.Length; i++) Assert.Equal(Math.Clamp(x[i], -1f, 1f), back[i], 1f / 32767);
    }
}
