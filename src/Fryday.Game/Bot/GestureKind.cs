namespace Fryday.Game.Bot;

/// <summary>What the bot's finger is doing.</summary>
internal enum GestureKind : byte
{
    None,
    /// <summary>Down and up on one spot: a button.</summary>
    Tap,
    /// <summary>Down on an item, along a curve to a target, up there: an item onto its target.</summary>
    Drag,
    /// <summary>Down on a spot, straight down by a distance, up: a rub, a peel, a cut.</summary>
    Stroke,
    /// <summary>Through a list of points at an even pace, lifted at the end or left down: a test's finger, a rub.</summary>
    Trace,
    /// <summary>A tap on an item, then a tap on its target: an item carried without dragging.</summary>
    Carry,
}
