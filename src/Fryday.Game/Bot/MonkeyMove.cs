namespace Fryday.Game.Bot;

/// <summary>What the monkey did, as its tally counts it.</summary>
public enum MonkeyMove : byte
{
    /// <summary>Down and up on one spot.</summary>
    Tap,
    /// <summary>Two quick taps on one spot.</summary>
    DoubleTap,
    /// <summary>Down on something and along a curve to somewhere else, at a child's speed.</summary>
    Drag,
    /// <summary>Back and forth over one spot.</summary>
    Rub,
    /// <summary>A short, fast swipe.</summary>
    Flick,
    /// <summary>Down on one spot for a second or more.</summary>
    Hold,
    /// <summary>The finger taken away in the middle of a drag (no release); the drag counts as one too.</summary>
    Cancel,
    /// <summary>The window lost focus for a moment.</summary>
    Focus,
    /// <summary>The window was hidden for a moment (game time and sound stop).</summary>
    Hidden,
}
