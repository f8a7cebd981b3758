namespace Fryday.Engine;

/// <summary>Anything attached to a node: engine parts (image, audio source) and the game's behaviours.</summary>
public abstract class Component
{
    public Node Node { get; internal set; } = null!;
    public App App => Node.App;
    public string Name => Node.Name;

    /// <summary>Called by the node once the component is attached, before any behaviour hook.</summary>
    internal virtual void Attached() { }

    /// <summary>Called when the node is destroyed.</summary>
    internal virtual void Detached() { }

    /// <summary>The node name with the component's type, e.g. "Toast (ShowToast)".</summary>
    public override string ToString() => $"{Node?.Name} ({GetType().Name})";
}
