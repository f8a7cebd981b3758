/*
 * Steps an AudioOutput by hand against a fake device, so a test decides when the device opens and
 * when a sound ends on it. Completing the opening task with null, a text or an exception settles
 * how the opening went. Each frame steps the app and then syncs the output, and the device voices
 * the output asks for gather in one shared list. The tests read that list, the engine's own voices
 * and the toasts to see what the output did.
 */
using Fryday.Desktop.Audio;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Fryday.Desktop.Tests;

/// <summary>The output before, when and after the sound device opens, on a stand-in device.</summary>
public sealed class AudioOutputTests : IDisposable
{
    /// <summary>
    /// Only records what it is told. It keeps no time, so a playing voice stays Playing until the
    /// output stops it or a test sets State to Stopped, as a real device would at the end of a
    /// clip.
    /// </summary>
    sealed class FakeVoice(AudioClip clip, bool loop) : IDeviceVoice
    {
        public readonly AudioClip Clip = clip;
        /// <summary>
        /// Starts below the volumes the tests use, so a voice whose volume was not set cannot pass
        /// for one that was.
        /// </summary>
        public float Level = -1f;
        public int Plays;
        public bool Disposed;
        public float Volume { set => Level = value; }
        public SoundState State { get; set; } = SoundState.Stopped;
        public bool IsLooped => loop;
        public void Play() { Plays++; State = SoundState.Playing; }
        public void Pause() => State = SoundState.Paused;
        public void Resume() => State = SoundState.Playing;
        public void Stop() => State = SoundState.Stopped;
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Adds each voice it hands out to the test's shared list, in order of creation, so made[^1] is
    /// the newest.
    /// </summary>
    sealed class FakeClip(List<FakeVoice> made, AudioClip clip) : IDeviceClip
    {
        public IDeviceVoice Voice(bool loop)
        {
            var v = new FakeVoice(clip, loop);
            made.Add(v);
            return v;
        }

        public void Dispose() { }
    }

    readonly string dir = Directory.CreateTempSubdirectory("fryday-audio-out-").FullName;
    readonly App app;
    /// <summary>
    /// A null result means the device opened; a text is the problem that kept it shut.
    /// </summary>
    readonly TaskCompletionSource<string?> opening = new();
    readonly List<FakeVoice> made = new();
    readonly AudioOutput output;
    // One second long at 1000 samples a second.
    readonly AudioClip clip = new("Sounds/a", new float[1000], 1000);

    public AudioOutputTests()
    {
        app = new App(new AppOptions { DataDir = dir });
        output = new AudioOutput(app, opening.Task, c => new FakeClip(made, c));
    }

    public void Dispose()
    {
        // The folder goes last, once the output and the event log of the app that uses it are
        // disposed.
        output.Dispose();
        app.Events.Dispose();
        Directory.Delete(dir, true);
    }

    AudioSource Source(string name) => app.CreateNode(name).AddComponent<AudioSource>();

    // Frames of 0.1 s, each mirrored as the window does.
    void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // The engine moves first, so the sync sees the voices that began or ended in this same
            // frame.
            app.Step(0.1f);
            output.Sync();
        }
    }

    [Fact]
    public void WhatStillPlaysWhenTheDeviceOpensStartsFromItsBeginningAndPlaysToItsOwnEnd()
    {
        Source("Bounce").PlayOneShot(clip);
        var stopped = Source("Click");
        stopped.PlayOneShot(new AudioClip("Sounds/b", new float[1000], 1000));
        Frames();
        stopped.Stop();
        Frames(2);
        Assert.Empty(made);

        opening.SetResult(null);
        Frames();
        // Two sounds were started but one was stopped while waiting, so just one may reach the
        // device.
        var bounce = Assert.Single(made);
        Assert.Same(clip, bounce.Clip);
        Assert.Equal(1, bounce.Plays);

        // The engine is done with it 0.3 s before the device: its tail is not cut off.
        Frames(7);
        Assert.Empty(app.Audio.Voices);
        Assert.Equal(SoundState.Playing, bounce.State);
        Assert.False(bounce.Disposed);
        // The fake does not run out by itself, so the test plays the part of the device reaching
        // the clip's end.
        bounce.State = SoundState.Stopped;
        Frames();
        Assert.True(bounce.Disposed);

        // Once the device is there, a voice the engine ends is stopped with it, as ever.
        Source("Later").PlayOneShot(clip);
        Frames();
        Frames(10);
        // The test did not touch this State: 1.1 s of frames outlast the 1 s clip, and the output
        // itself stopped the voice.
        Assert.Equal(SoundState.Stopped, made[^1].State);
        Assert.True(made[^1].Disposed);
    }

    [Fact]
    public void ALoopStartedBeforeTheDeviceOpensFollowsThePauseAndTheVolumeOnceItDoes()
    {
        var stove = Source("Stove");
        stove.Clip = clip;
        stove.Loop = true;
        stove.Volume = 0.5f;
        stove.Play();
        app.Pause.PauseAudio(PauseReason.Dialog);
        // 2.5 s is more than twice the clip's length, so a loop that was wrongly dropped at its
        // end would be missing below.
        Frames(25);

        opening.SetResult(null);
        Frames();
        var loop = Assert.Single(made);
        Assert.True(loop.IsLooped);
        Assert.Equal(0.5f, loop.Level);
        // The pause still holds: the voice exists with its volume set, but has not been started.
        Assert.Equal(0, loop.Plays);

        app.Pause.Release(PauseReason.Dialog);
        stove.Volume = 0.25f;
        Frames();
        // Resume does not count as a play in the fake, so 1 shows that the first start after the
        // pause went through Play.
        Assert.Equal(1, loop.Plays);
        Assert.Equal(SoundState.Playing, loop.State);
        Assert.Equal(0.25f, loop.Level);

        stove.Stop();
        Frames();
        Assert.True(loop.Disposed);
    }

    public static TheoryData<string> Failures => new() { "problem", "exception" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ADeviceThatFailsToOpenLeavesTheGameSilentAndSaysSoOnce(string how)
    {
        Source("Bounce").PlayOneShot(clip);
        Frames();
        // While the opening is undecided the output counts as enabled and says nothing to the
        // player.
        Assert.True(output.Enabled);
        Assert.Empty(app.Platform.Toasts);

        if (how == "problem") opening.SetResult("NoAudioHardwareException: no device");
        else opening.SetException(new InvalidOperationException("the library is missing"));
        // Three frames rather than one, so a toast repeated on each sync would show up as extra
        // entries.
        Frames(3);

        Assert.False(output.Enabled);
        Assert.Empty(made);
        Assert.Equal(new[] { AudioOutput.NoSoundToast }, app.Platform.Toasts.Select(t => t.Text));
    }
}
