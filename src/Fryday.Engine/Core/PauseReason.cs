namespace Fryday.Engine;

/// <summary>Why the game is paused; several may hold at once, and the game resumes when the last one goes.</summary>
[Flags]
public enum PauseReason
{
    None = 0,
    /// <summary>A confirmation dialog is up (home, restart, exit, watch a video).</summary>
    Dialog = 1 << 0,
    /// <summary>The photo view shows the picture just taken.</summary>
    Photo = 1 << 1,
    /// <summary>The privacy-policy dialog waits for its answer.</summary>
    Consent = 1 << 2,
    /// <summary>An interstitial or rewarded ad card covers the game.</summary>
    AdCard = 1 << 3,
    /// <summary>The window lost the keyboard focus (another window is in front).</summary>
    Focus = 1 << 4,
    /// <summary>The window is minimised or hidden, as a phone's app in the background.</summary>
    Hidden = 1 << 5,
    /// <summary>The grown-up check stands before a page outside the game.</summary>
    GrownUpCheck = 1 << 6,
}
