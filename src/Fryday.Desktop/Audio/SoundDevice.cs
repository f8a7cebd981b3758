using Fryday.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Fryday.Desktop.Audio;

/// <summary>A clip held by the sound device, from which its voices are made.</summary>
internal interface IDeviceClip : IDisposable
{
    IDeviceVoice Voice(bool loop);
}

/// <summary>One voice on the sound device.</summary>
internal interface IDeviceVoice : IDisposable
{
    float Volume { set; }
    SoundState State { get; }
    bool IsLooped { get; }
    void Play();
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>The sound library's side of the output. Only used once <see cref="Open"/> has returned null.</summary>
internal static class SoundDevice
{
    /// <summary>Opens the sound device; any thread, once. Returns what went wrong, or null.</summary>
    public static string? Open()
    {
        try
        {
            SoundEffect.Initialize();
            return null;
        }
        catch (Exception ex)
        {
            return $"{ex.GetType().Name}: {ex.Message}";
        }
    }

    /// <summary>Copies the clip's 16-bit samples to the device.</summary>
    public static IDeviceClip Load(AudioClip clip) => new Clip(new SoundEffect(clip.Pcm16(), clip.SampleRate, AudioChannels.Mono));

    sealed class Clip(SoundEffect effect) : IDeviceClip
    {
        public IDeviceVoice Voice(bool loop)
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            return new Instance(instance);
        }

        public void Dispose() => effect.Dispose();
    }

    sealed class Instance(SoundEffectInstance instance) : IDeviceVoice
    {
        public float Volume { set => instance.Volume = value; }
        public SoundState State => instance.State;
        public bool IsLooped => instance.IsLooped;
        public void Play() => instance.Play();
        public void Pause() => instance.Pause();
        public void Resume() => instance.Resume();
        public void Stop() => instance.Stop();
        public void Dispose() => instance.Dispose();
    }
}
