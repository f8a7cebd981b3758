namespace Fryday.Engine;

/// <summary>
/// A single handler slot of the app (such as the close handler). A handler that is a behaviour's method is
/// owned by that behaviour: the slot empties when the behaviour is destroyed, unless another handler took it.
/// </summary>
internal sealed class OwnedHandler<T> : IOwnedListeners where T : Delegate
{
    T? value;
    Behaviour? owner;

    public T? Value => owner is { IsDestroyed: true } ? null : value;

    public void Set(T? handler)
    {
        value = handler;
        owner = handler?.Target as Behaviour;
        owner?.Track(this);
    }

    void IOwnedListeners.RemoveOwner(Behaviour b)
    {
        if (owner != b) return;
        value = null;
        owner = null;
    }
}
