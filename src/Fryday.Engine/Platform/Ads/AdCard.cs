namespace Fryday.Engine.Platform.Ads;

/// <summary>
/// A full-screen ad on show (an interstitial, or a rewarded card that plays for <see cref="Seconds"/>). The
/// presenter draws it and calls <see cref="PlayedToEnd"/> when a rewarded card has run its time and
/// <see cref="Close"/> when the player closes it. Both once; later calls do nothing.
/// </summary>
public sealed class AdCard
{
    readonly Action? onEnd;
    readonly Action onClose;

    internal AdCard(AdKind kind, float seconds, Action? onEnd, Action onClose)
    {
        Kind = kind;
        Seconds = seconds;
        this.onEnd = onEnd;
        this.onClose = onClose;
    }

    public AdKind Kind { get; }
    /// <summary>How long a rewarded card plays; 0 for an interstitial.</summary>
    public float Seconds { get; }
    public bool Rewarded => onEnd != null;
    public bool Ended { get; private set; }
    public bool Closed { get; private set; }

    public void PlayedToEnd()
    {
        if (Ended || Closed || onEnd == null) return;
        Ended = true;
        onEnd();
    }

    public void Close()
    {
        if (Closed) return;
        Closed = true;
        onClose();
    }
}
