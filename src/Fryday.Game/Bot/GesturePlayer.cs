using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>
/// The bot's one finger. A scene bot starts a gesture (a tap, a drag or a two-tap carry, a stroke); the player
/// turns it into pointer events queued into <c>app.Input</c>, one per frame, which the router dispatches at the
/// start of the next frame.
/// Gestures last a game time but never fewer than a few frames, so that at a high --speed a drag still passes
/// through the scene step by step and its contacts are seen. After each gesture the finger rests a moment, so the
/// scene can answer before the bot looks again. Each gesture is written to the events file as a "bot" event.
/// Every member is for the main thread, from the bot's every-frame hook: a gesture may be started only while the
/// finger is not <see cref="Busy"/>, and <see cref="Step"/> runs once a frame. A frame's step allocates nothing.
/// </summary>
public sealed class GesturePlayer
{
    public const float TapHoldSeconds = 0.1f;
    public const float DragSeconds = 0.6f;
    public const float StrokeSeconds = 0.5f;
    /// <summary>The pause after each gesture, in which the scene answers.</summary>
    public const float RestSeconds = 0.25f;
    /// <summary>A drag or stroke never takes fewer frames than this, whatever the speed.</summary>
    public const int MinMoveFrames = 8;
    const int MaxMoveFrames = 120;
    const int EndHoldFrames = 2, MinRestFrames = 2;
    /// <summary>How long a carry waits for the item to show it is lifted, and then for its glide to end.</summary>
    const int CarryWaitFrames = 60;
    /// <summary>How far a drag bows sideways, as a share of its length: a hand swings, it does not slide on a rail.</summary>
    const float Bow = 0.12f;

    readonly App app;
    readonly float restSeconds;
    GestureKind kind;
    Node? what, to;
    Vector2 start, end, last, grab;
    // The corners of a traced path, the finger's place first; only touched when a gesture starts and per frame by index.
    readonly List<Vector2> path = new();
    int frame, moveFrames, holdFrames, rest;
    bool down, lift;
    // A carry: the item, and its step (0 the tap on the item, 1 waiting for the lift, 2 the tap on the target,
    // 3 waiting for the glide and the let-go).
    ITapCarried? carried;
    int carryStep;

    /// <param name="restSeconds">The pause after each gesture; a test that times the scene itself passes 0.</param>
    public GesturePlayer(App app, float restSeconds = RestSeconds)
    {
        this.app = app;
        this.restSeconds = restSeconds;
    }

    /// <summary>A gesture or the rest after it is under way; the bot waits.</summary>
    public bool Busy => kind != GestureKind.None || rest > 0;

    /// <summary>The finger is down between gestures: a trace ended without lifting. Only <see cref="Trace"/> or <see cref="Lift"/> may follow.</summary>
    public bool Held => down && kind == GestureKind.None;

    /// <summary>Where the finger last touched, in view pixels.</summary>
    public Vector2 Position => last;

    /// <summary>True once the bot has said it is done; no gesture follows.</summary>
    public bool Finished { get; private set; }

    /// <summary>Items are carried with two taps instead of a drag (--tap-to-move), wherever their taps carry them.</summary>
    public bool TapToMove { get; set; }

    /// <summary>Taps the centre of a node: press there, hold a moment, lift there.</summary>
    public void Tap(Node node)
    {
        Begin(GestureKind.Tap, node, null);
        holdFrames = FramesFor(TapHoldSeconds, 1, 10);
        Write("tap", ("what", node.Name));
        Press();
    }

    /// <summary>
    /// Drags an item from its centre onto the centre of a target along a gentle curve in a number of frames, then
    /// lifts. The end follows the target and allows for where the item hangs from the finger, as a child aims
    /// what it carries rather than the fingertip.
    /// </summary>
    public void Drag(Node item, Node target, float seconds = DragSeconds)
    {
        if (TapToMove && item.GetComponent<ITapCarried>() is { } it && (it.TapsMove || it.IsTapLifted))
        {
            Carry(item, target);
            return;
        }
        Begin(GestureKind.Drag, item, target);
        moveFrames = FramesFor(seconds, MinMoveFrames, MaxMoveFrames);
        end = app.Camera.ScreenCentreOf(target);
        Write("drag", ("what", item.Name), ("to", target.Name), ("frames", moveFrames));
        Press();
    }

    /// <summary>
    /// Carries an item with two taps: one on its centre (left out if it is already lifted by a tap), then, once it
    /// shows it is lifted, one on the target's centre, as a child taps where the item should go; the gesture ends
    /// when the item has glided there and been let go.
    /// </summary>
    public void Carry(Node item, Node target)
    {
        Begin(GestureKind.Carry, item, target);
        carried = item.GetComponent<ITapCarried>();
        holdFrames = FramesFor(TapHoldSeconds, 1, 10);
        Write("carry", ("what", item.Name), ("to", target.Name));
        if (carried is { IsTapLifted: true }) TapTarget();
        else
        {
            carryStep = 0;
            Press();
        }
    }

    void TapTarget()
    {
        if (to != null && !to.IsDestroyed) end = app.Camera.ScreenCentreOf(to);
        carryStep = 2;
        frame = 0;
        last = end;
        app.Input.PointerDown(end);
        down = true;
    }

    void StepCarry()
    {
        bool gone = carried is not Component { Node.IsDestroyed: false };
        switch (carryStep)
        {
            case 0:
                if (frame < holdFrames) return;
                app.Input.PointerUp(start);
                down = false;
                carryStep = 1;
                frame = 0;
                return;
            case 1:
                if (gone) End();
                else if (carried!.IsTapLifted || frame > CarryWaitFrames) TapTarget();
                return;
            case 2:
                if (frame < holdFrames) return;
                app.Input.PointerUp(end);
                down = false;
                carryStep = 3;
                frame = 0;
                return;
            default:
                if (gone || !carried!.IsCarrying || frame > CarryWaitFrames) End();
                return;
        }
    }

    /// <summary>Presses the centre of a node and strokes straight down by <paramref name="down"/> design units, then lifts.</summary>
    public void Stroke(Node node, float down, float seconds = StrokeSeconds)
    {
        Begin(GestureKind.Stroke, node, null);
        moveFrames = FramesFor(seconds, MinMoveFrames, MaxMoveFrames);
        end = app.Camera.ScreenCentreOf(node) - new Vector2(0, BotSight.Pixels(app, down));
        Write("stroke", ("what", node.Name), ("by", MathF.Round(down, 1)), ("frames", moveFrames));
        Press();
    }

    /// <summary>
    /// Moves the finger through screen points at an even pace, a straight leg between each two, in about
    /// <paramref name="seconds"/>: pressed at the first point, or, if the finger is <see cref="Held"/>, going on from
    /// where it rests. With <paramref name="seconds"/> 0 it goes one point a frame, however far apart (a path
    /// recorded frame by frame, a finger that jumps). With <paramref name="lift"/> false the finger stays down at
    /// the last point. <paramref name="over"/> names what the finger works on, for the record.
    /// </summary>
    public void Trace(IReadOnlyList<Vector2> points, float seconds = StrokeSeconds, bool lift = true, Node? over = null) =>
        Trace(points, seconds, lift, "trace", over);

    void Trace(IReadOnlyList<Vector2> points, float seconds, bool lift, string action, Node? node)
    {
        if (points.Count == 0) throw new ArgumentException("a trace needs at least one point", nameof(points));
        bool held = Held;
        var from = held ? last : points[0];
        if (!held) Begin(GestureKind.Trace, null, null);
        else if (Finished) throw new InvalidOperationException("the bot is done");
        else kind = GestureKind.Trace;
        frame = 0;
        start = last = from;
        path.Clear();
        path.Add(from);
        for (int i = held ? 0 : 1; i < points.Count; i++) path.Add(points[i]);
        if (path.Count == 1) path.Add(from);
        end = path[^1];
        this.lift = lift;
        moveFrames = seconds > 0 ? FramesFor(seconds, MinMoveFrames, MaxMoveFrames) : path.Count - 1;
        what = node;
        Write(action, ("what", node?.Name), ("points", path.Count), ("frames", moveFrames), ("lift", lift));
        if (!held) Press();
    }

    /// <summary>
    /// Presses the centre of a node and rubs it: out by <paramref name="reach"/> design units (x right, y up) and
    /// back, <paramref name="times"/> times, in about <paramref name="seconds"/>; then lifts, unless told not to.
    /// </summary>
    public void Rub(Node node, Vector2 reach, int times, float seconds = 1f, bool lift = true)
    {
        if (times < 1) throw new ArgumentOutOfRangeException(nameof(times), "a rub goes out and back at least once");
        var c = app.Camera.ScreenCentreOf(node);
        // Screen y runs down.
        var r = new Vector2(BotSight.Pixels(app, reach.X), -BotSight.Pixels(app, reach.Y));
        var points = new Vector2[2 * times + 1];
        for (int i = 0; i < points.Length; i++) points[i] = i % 2 == 0 ? c : c + r;
        Trace(points, seconds, lift, "rub", node);
    }

    /// <summary>Lifts a <see cref="Held"/> finger where it rests.</summary>
    public void Lift()
    {
        if (!Held) throw new InvalidOperationException("the finger is not resting down");
        Write("lift");
        Lift(last);
    }

    /// <summary>Says the bot is done (a "done" event, once); no gesture may follow.</summary>
    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        Write("done");
    }

    /// <summary>Called once per frame by the bot: queues the gesture's next pointer event, or counts down the rest.</summary>
    public void Step()
    {
        if (kind == GestureKind.None)
        {
            if (rest > 0) rest--;
            return;
        }
        frame++;
        if (kind == GestureKind.Carry)
        {
            StepCarry();
            return;
        }
        if (kind == GestureKind.Tap)
        {
            if (frame >= holdFrames) Lift(start);
            return;
        }
        if (frame <= moveFrames)
        {
            Move(frame / (float)moveFrames);
            if (frame == moveFrames && kind == GestureKind.Trace && !lift)
            {
                // Resting down: the next trace goes on from here.
                kind = GestureKind.None;
                what = to = null;
            }
            return;
        }
        if (frame > moveFrames + EndHoldFrames) Lift(last);
    }

    /// <summary>The scene went: a finger still down is taken away (not released over the new scene).</summary>
    public void Abort()
    {
        if (kind != GestureKind.None) Write("cancel", ("what", what?.Name));
        if (down) app.Input.PointerCancel();
        down = false;
        End();
    }

    void Begin(GestureKind k, Node? node, Node? target)
    {
        if (Busy || Finished || down)
            throw new InvalidOperationException(Finished ? "the bot is done" : down ? "the finger is still down: trace on or lift it" : "the finger is still busy with the last gesture");
        kind = k;
        what = node;
        to = target;
        frame = 0;
        grab = Vector2.Zero;
        if (node != null) start = last = app.Camera.ScreenCentreOf(node);
    }

    void Press()
    {
        app.Input.PointerDown(start);
        down = true;
    }

    void Move(float t)
    {
        if (kind == GestureKind.Trace)
        {
            last = Along(t);
            app.Input.PointerMove(last);
            return;
        }
        if (kind == GestureKind.Drag) Aim();
        float s = t * t * (3 - 2 * t); // slow off, slow in
        var p = kind == GestureKind.Drag ? Curve(s) : Vector2.Lerp(start, end, s);
        last = p;
        app.Input.PointerMove(p);
    }

    // The item hangs from the finger by its pivot, so the finger's end is the target less that hang, measured
    // from the last move the router has dispatched. A target or item gone meanwhile keeps the last aim.
    void Aim()
    {
        if (what != null && !what.IsDestroyed && what.GetComponent<Item>() is { isHoldingItem: true })
            grab = app.Camera.ScreenCentreOf(what) - last;
        if (to != null && !to.IsDestroyed) end = app.Camera.ScreenCentreOf(to) - grab;
    }

    // Legs of equal time, whatever their length: a rub's strokes each take the same time.
    Vector2 Along(float t)
    {
        float legs = path.Count - 1;
        float at = Math.Clamp(t, 0f, 1f) * legs;
        int i = Math.Min((int)at, path.Count - 2);
        return Vector2.Lerp(path[i], path[i + 1], at - i);
    }

    Vector2 Curve(float s)
    {
        var d = end - start;
        var bend = (start + end) / 2 + new Vector2(-d.Y, d.X) * Bow;
        float u = 1 - s;
        return u * u * start + 2 * u * s * bend + s * s * end;
    }

    void Lift(Vector2 at)
    {
        app.Input.PointerUp(at);
        down = false;
        End();
    }

    void End()
    {
        kind = GestureKind.None;
        what = to = null;
        carried = null;
        rest = RestFrames();
    }

    int RestFrames() => restSeconds > 0 ? FramesFor(restSeconds, MinRestFrames, 60) : 0;

    // Frames for a span of game time at the current frame length, which --speed stretches.
    int FramesFor(float seconds, int min, int max)
    {
        float dt = app.Clock.UnscaledDeltaTime;
        if (!(dt > 0)) dt = app.Clock.Speed / 60f;
        return Math.Clamp((int)MathF.Ceiling(seconds / dt), min, max);
    }

    void Write(string action, params (string Key, object? Value)[] fields)
    {
        var all = new (string, object?)[fields.Length + 2];
        all[0] = ("action", action);
        Array.Copy(fields, 0, all, 1, fields.Length);
        all[^1] = ("scene", app.Scenes.ActiveSceneName);
        app.Events.Write("bot", all);
    }
}
