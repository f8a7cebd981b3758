namespace Fryday.Engine;

/// <summary>
/// The one writer of the time scale and the global audio pause. Each pause is held under a reason (a dialog,
/// the photo, consent, an ad card, the grown-up check, the window's focus or its being hidden); the game's time runs again only
/// when the last reason that froze it is released, and the same for sound, so one screen closing never
/// resumes what another still holds. The window's focus, its being hidden and a full-screen ad card also run
/// the pause hooks of every active behaviour (an ad covers the game as another app would on a phone), once
/// when the first of them comes and once when the last goes.
/// </summary>
public sealed class PauseOwner
{
    // A modal screen or a lost window takes the finger away, as a focus loss on a phone does.
    const PauseReason CancelsFinger = PauseReason.Dialog | PauseReason.Consent | PauseReason.AdCard | PauseReason.GrownUpCheck | PauseReason.Focus | PauseReason.Hidden;
    const PauseReason AppReasons = PauseReason.Focus | PauseReason.Hidden | PauseReason.AdCard;

    readonly App app;
    PauseReason time, audio, held;

    internal PauseOwner(App app) => this.app = app;

    /// <summary>Every reason held now.</summary>
    public PauseReason Reasons => held;

    /// <summary>True while the window is unfocused or hidden or an ad card is up: the state the pause hooks were last told.</summary>
    public bool AppPaused => (held & AppReasons) != 0;

    public bool IsHeld(PauseReason reason) => (held & reason) != 0;

    /// <summary>Sets the time scale to 0 until <paramref name="reason"/> and every other time-freezing reason are released.</summary>
    public void FreezeTime(PauseReason reason) => Hold(reason, freezeTime: true, pauseAudio: false);

    /// <summary>Pauses every audio source until <paramref name="reason"/> and every other sound-pausing reason are released.</summary>
    public void PauseAudio(PauseReason reason) => Hold(reason, freezeTime: false, pauseAudio: true);

    /// <summary>Holds a pause for <paramref name="reason"/>; holding it again adds to what it holds.</summary>
    public void Hold(PauseReason reason, bool freezeTime, bool pauseAudio)
    {
        if (reason == PauseReason.None) return;
        bool wasAppPaused = AppPaused;
        var fresh = reason & ~held;
        held |= reason;
        if (freezeTime) time |= reason;
        if (pauseAudio) audio |= reason;
        if ((fresh & CancelsFinger) != 0) app.Input.PointerCancel();
        Apply(wasAppPaused);
    }

    /// <summary>Lets go of everything <paramref name="reason"/> held; releasing a reason not held does nothing.</summary>
    public void Release(PauseReason reason)
    {
        if ((held & reason) == 0) return;
        bool wasAppPaused = AppPaused;
        held &= ~reason;
        time &= ~reason;
        audio &= ~reason;
        Apply(wasAppPaused);
    }

    void Apply(bool wasAppPaused)
    {
        app.Clock.TimeScale = time != 0 ? 0f : 1f;
        app.Audio.Paused = audio != 0;
        if (AppPaused != wasAppPaused) app.Scenes.BroadcastPause(AppPaused);
    }
}
