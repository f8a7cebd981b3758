using Fryday.Engine;
using Fryday.Engine.Audio;

namespace Fryday.Game.Kit;

/// <summary>The music and sound toggles that the main menu and the scene menu share.</summary>
public static class SoundToggles
{
    public const string MusicKey = "Mfx";

    /// <summary>At scene start the icons show "off" only for a stored 1; otherwise they keep the scene's sprites.</summary>
    public static void ApplyIcons(App app, Image? music, Sprite? musicOff, Image? sound, Sprite? soundOff)
    {
        if (music != null && app.Settings.GetInt(MusicKey) == 1) music.Sprite = musicOff;
        if (sound != null && app.Settings.GetInt(Sfx.SettingKey) == 1) sound.Sprite = soundOff;
    }

    /// <summary>Flips "Sfx"; the click plays last, so it is heard only when sound has just come on.</summary>
    public static void ToggleSound(App app, Image? sound, Sprite? on, Sprite? off, Sfx? sfx)
    {
        int now = app.Settings.GetInt(Sfx.SettingKey) == 0 ? 1 : 0;
        app.Settings.SetInt(Sfx.SettingKey, now);
        if (sound != null) sound.Sprite = now == 0 ? on : off;
        sfx?.PlayButtonSound();
    }

    /// <summary>Click first, then flip "Mfx" and stop the music or start it from its beginning.</summary>
    public static void ToggleMusic(App app, Image? music, Sprite? on, Sprite? off, AudioSource? gameMusic, Sfx? sfx)
    {
        sfx?.PlayButtonSound();
        int now = app.Settings.GetInt(MusicKey) == 0 ? 1 : 0;
        app.Settings.SetInt(MusicKey, now);
        if (music != null) music.Sprite = now == 0 ? on : off;
        if (gameMusic == null) return;
        if (now != 0) gameMusic.Stop();
        else gameMusic.Play();
    }
}
