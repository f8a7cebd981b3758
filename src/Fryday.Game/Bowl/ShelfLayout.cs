namespace Fryday.Game.Bowl;

/// <summary>
/// What differs between the stations that share the ingredient shelf: where the two slots are, when the
/// slide-in sound plays, and how long the used pair waits before it slides away.
/// </summary>
/// <param name="SlotX">Local X of the right-hand slot; the left-hand one is its mirror.</param>
/// <param name="InSoundDelay">Seconds from the start of a slide-in to its sound.</param>
/// <param name="SlideOutDelay">Seconds before a used pair starts to slide off.</param>
/// <param name="PourYOffset">Shifts the shaker's pouring spot up, in design units.</param>
public readonly record struct ShelfLayout(float SlotX, float InSoundDelay, float SlideOutDelay, float PourYOffset);
