using System.Numerics;

namespace Fryday.Engine.Input;

/// <summary>What a pointer hook learns: where the finger is, where it went down, and what it holds.</summary>
public sealed class PointerEvent
{
    /// <summary>Screen position in view pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The node that took the press, if any.</summary>
    public Node? PointerPress { get; internal set; }
    /// <summary>The node that takes drag events, if any.</summary>
    public Node? PointerDrag { get; internal set; }
    /// <summary>The topmost raycast target under the pointer.</summary>
    public Node? Hit { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>On the release: the finger went away without lifting over anything (focus lost mid-press).</summary>
    public bool Cancelled { get; internal set; }
}
