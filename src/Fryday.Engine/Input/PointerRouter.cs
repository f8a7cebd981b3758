using System.Numerics;

namespace Fryday.Engine.Input;

/// <summary>
/// Routes the one finger (the mouse) to UI nodes. The topmost raycast target under the pointer is hit;
/// each event goes to the nearest node from the hit upwards that handles it. The press target gets drag
/// and release; a click is a press and release on the same handler without a drag in between. As with
/// a finger, a node is entered on press and left when the finger moves off it or lifts.
/// Events queued by the host are dispatched in the frame's input phase, in order. <see cref="Pressed"/> and
/// <see cref="Released"/> let code hear every press and release wherever it lands (a tap anywhere, say).
/// </summary>
public sealed class PointerRouter
{
    enum Kind : byte { Down, Move, Up, Cancel }
    readonly record struct Queued(Kind Kind, Vector2 Pos);

    readonly App app;
    readonly Queue<Queued> queue = new();
    readonly PointerEvent ev = new();
    readonly List<Node> hovered = new();
    readonly List<Node> newHover = new();
    bool down;
    Node? clickTarget;
    bool dragStarted;
    Node? pressHit;

    internal PointerRouter(App app) => this.app = app;

    /// <summary>How far (in design units) the finger moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Input is dropped while this is false (a modal platform view, for example).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The app's request for more than one finger. The router always tracks one (a second press
    /// while down is ignored), which is what the game asks for.</summary>
    public bool MultiTouch { get; set; } = true;

    public bool IsDown => down;
    public Vector2 Position { get; private set; }

    /// <summary>Every press, once its targets are known and before any of them hears it.</summary>
    public ListenerList<PointerEvent> Pressed { get; } = new();

    /// <summary>Every release (also a cancelled one), after its targets have heard it; the event still says what
    /// was pressed and whether it dragged.</summary>
    public ListenerList<PointerEvent> Released { get; } = new();

    public void PointerDown(Vector2 screen) => queue.Enqueue(new(Kind.Down, screen));
    public void PointerMove(Vector2 screen) => queue.Enqueue(new(Kind.Move, screen));
    public void PointerUp(Vector2 screen) => queue.Enqueue(new(Kind.Up, screen));
    /// <summary>The finger is gone without a release over anything (focus lost mid-drag).</summary>
    public void PointerCancel() => queue.Enqueue(new(Kind.Cancel, default));

    internal void Dispatch()
    {
        while (queue.Count > 0)
        {
            var q = queue.Dequeue();
            if (!Enabled)
            {
                // A finger lifted while input is off still ends its press, or every later press is ignored.
                if (q.Kind is Kind.Up) Up(q.Pos, false);
                else if (q.Kind is Kind.Cancel) Up(Position, false);
                continue;
            }
            switch (q.Kind)
            {
                case Kind.Down: Down(q.Pos); break;
                case Kind.Move: Move(q.Pos); break;
                case Kind.Up: Up(q.Pos, true); break;
                // Where the finger was when the cancel is dispatched: a press queued in the same frame counts.
                case Kind.Cancel: Up(Position, false); break;
            }
        }
        if (Enabled) RepressIfUncovered();
    }

    // The node a still finger went down on has gone (a scene's fading cover): that press ends as a cancel, with no
    // click, and the finger presses what it is on now, so a finger held from a scene's first moment still grabs.
    void RepressIfUncovered()
    {
        if (!down || dragStarted || pressHit == null || (!pressHit.IsDestroyed && pressHit.ActiveInHierarchy)) return;
        var at = Position;
        Up(at, false);
        Down(at);
    }

    void Down(Vector2 pos)
    {
        if (down) return; // a second finger is ignored
        down = true;
        ev.Delta = Vector2.Zero;
        Position = ev.Position = ev.PressPosition = pos;
        ev.Dragging = false;
        ev.Cancelled = false;
        dragStarted = false;
        var hit = Raycast(pos);
        UpdateHover(hit);
        hit = ev.Hit = pressHit = Relayed(hit);
        var press = Handler<IPointerDownHandler>(hit);
        clickTarget = Handler<IPointerClickHandler>(hit);
        ev.PointerPress = press ?? clickTarget;
        ev.PointerDrag = Handler<IDragHandler>(hit);
        Tell(Pressed);
        if (press != null && !press.IsDestroyed) Each<IPointerDownHandler>(press, static (h, e) => h.OnPointerDown(e));
        // A node its own press put away (a dim that closes a menu) took the press: nothing under it is pressed.
        if (pressHit != null && (pressHit.IsDestroyed || !pressHit.ActiveInHierarchy)) pressHit = null;
    }

    void Move(Vector2 pos)
    {
        ev.Delta = pos - Position;
        Position = ev.Position = pos;
        if (!down) return;
        var hit = ev.Hit = Raycast(pos);
        UpdateHover(hit);
        if (ev.PointerDrag == null || ev.PointerDrag.IsDestroyed) return;
        if (!dragStarted)
        {
            float threshold = DragThreshold * app.Camera.PixelsPerDesignUnit;
            if (Vector2.Distance(pos, ev.PressPosition) < threshold) return;
            dragStarted = true;
            ev.Dragging = true;
            var drag = ev.PointerDrag;
            Each<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
        }
        if (ev.PointerDrag != null && !ev.PointerDrag.IsDestroyed)
            Each<IDragHandler>(ev.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    void Up(Vector2 pos, bool overSomething)
    {
        if (!down) return;
        // A stroke lifted while still moving ends where it was lifted: that last stretch is a move first,
        // or a quick peel or cut stops short of the finger.
        if (overSomething && pos != Position) Move(pos);
        down = false;
        ev.Delta = pos - Position;
        Position = ev.Position = pos;
        var hit = ev.Hit = overSomething ? Raycast(pos) : null;
        ev.Cancelled = !overSomething;
        var press = ev.PointerPress;
        if (press != null && !press.IsDestroyed) Each<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        if (!dragStarted && clickTarget != null && !clickTarget.IsDestroyed && Handler<IPointerClickHandler>(Relayed(hit)) == clickTarget)
            Each<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        if (dragStarted && ev.PointerDrag != null && !ev.PointerDrag.IsDestroyed)
            Each<IEndDragHandler>(ev.PointerDrag, static (h, e) => h.OnEndDrag(e));
        Tell(Released);
        ev.Dragging = false;
        pressHit = null;
        dragStarted = false;
        clickTarget = null;
        ev.PointerPress = null;
        ev.PointerDrag = null;
        UpdateHover(null); // a lifted finger hovers nothing
    }

    void Tell(ListenerList<PointerEvent> list)
    {
        try { list.Invoke(ev); }
        catch (Exception ex) { app.ReportException(ex, "pointer listener"); }
    }

    void UpdateHover(Node? hit)
    {
        newHover.Clear();
        for (var n = hit; n != null; n = n.Parent) newHover.Add(n);
        for (int i = 0; i < hovered.Count; i++)
        {
            var n = hovered[i];
            if (!newHover.Contains(n) && !n.IsDestroyed) Each<IPointerExitHandler>(n, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = newHover.Count - 1; i >= 0; i--)
        {
            var n = newHover[i];
            if (!hovered.Contains(n)) Each<IPointerEnterHandler>(n, static (h, e) => h.OnPointerEnter(e));
        }
        hovered.Clear();
        hovered.AddRange(newHover);
    }

    // Only the node hit relays, not its parents: a relay is a press area of its own, not a handler.
    static Node? Relayed(Node? hit) =>
        hit?.GetComponent<PressRelay>() is { target: { IsDestroyed: false, ActiveInHierarchy: true } to } ? to : hit;

    /// <summary>The nearest node from <paramref name="hit"/> upwards with an active component handling T.</summary>
    static Node? Handler<T>(Node? hit) where T : class
    {
        for (var n = hit; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) return n;
        }
        return null;
    }

    // Static callbacks with the event passed in: a lambda capturing the router would allocate on every drag frame.
    void Each<T>(Node n, Action<T, PointerEvent> call) where T : class
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h) continue;
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            try { call(h, ev); }
            catch (Exception ex) { app.ReportException(ex, $"{comps[i]} pointer hook"); }
        }
    }

    /// <summary>The topmost active raycast target under a screen point, or null.</summary>
    public Node? Raycast(Vector2 screen)
    {
        // Roots are kept by (layer, order): walked backwards, a higher layer is hit before any lower one.
        var roots = app.Scenes.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(roots[i], screen);
            if (hit != null) return hit;
        }
        return null;
    }

    Node? RaycastIn(Node n, Vector2 screen)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return null;
        for (int i = n.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastIn(n.GetChild(i), screen);
            if (hit != null) return hit;
        }
        if (n.Rect == null) return null;
        var comps = n.Components;
        bool target = false;
        for (int i = 0; i < comps.Count && !target; i++)
            target = comps[i] is Image { Enabled: true, RaycastTarget: true } || comps[i] is RaycastBlocker;
        if (!target) return null;
        var world = app.Camera.ScreenToWorldPoint(new Vector3(screen, n.Position.Z - app.Camera.Position.Z));
        return n.Rect.ContainsWorld(world) ? n : null;
    }
}
