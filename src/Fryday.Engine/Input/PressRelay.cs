namespace Fryday.Engine.Input;

/// <summary>
/// A finger that goes down on this node goes down on <see cref="target"/> instead: the press, its drag, its click
/// and the event's hit are the target's, as if it had been pressed there. Used where a small handle sits on a larger
/// thing a child reaches for (the scoop on its bag) and the thing must not move with the handle. While the target
/// is gone or hidden the press stays here. The node still needs a raycast target to be hit.
/// </summary>
public sealed class PressRelay : Component
{
    public Node? target;
}
