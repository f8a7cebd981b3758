using System.Numerics;

namespace Fryday.Engine.Tweens;

/// <summary>
/// Every tween of the app: node tweens, free-number tweens, tween timers, sprite-frame tweens, spline moves
/// and sequences. <see cref="App.Step"/> ticks it once per frame, after the delayed calls and routines.
/// <para>Timing: tweens run on scaled game time (time scale 0 freezes them) unless told to ignore the time
/// scale. A delay is time not yet elapsed, so the frame that ends it passes its remainder to the tween; loops
/// and ping-pong legs carry their overshoot into the next leg, so long runs keep their phase. A tween first
/// advances in the frame after the one that made it, wherever it was made; made from a delayed call, a routine
/// resuming from a wait or a tween's completion, it also gets the time by which that was late. So its clock
/// starts when a delayed call made beside it starts counting, and the two end in the same frame when they are
/// as long. A duration of 0 completes on its first advance.</para>
/// <para>Values: a tween reads its start value when it starts (after its delay), not when it is made, so tweens
/// queued one after another on the same node chain from where the previous one stopped. Two tweens on the same
/// value both write it, in the order they were made; nothing cancels the older one for you.</para>
/// <para>Ownership: a tween bound to a node dies with the node, without callbacks. It keeps running while the node
/// is inactive. A free-number tween or timer made without an owner belongs to no node and survives scene loads;
/// an exception from its callbacks (because what it touched is gone) is logged and ends that tween only.</para>
/// All members are for the main thread: game hooks, callbacks of tweens, delayed calls and routines.
/// </summary>
public sealed class TweenManager
{
    // An id is (generation << SlotBits) | slot; generations start at 1, so no id is 0 or negative.
    const int SlotBits = 14;
    internal const int SlotMask = (1 << SlotBits) - 1;
    const int MaxSlots = 1 << SlotBits;
    const int MaxGeneration = int.MaxValue >> SlotBits;
    // A freed slot rests until this many are free, so each slot's generation climbs slowly and an old id
    // would need millions of tweens before it could match again.
    const int MinFreeBeforeReuse = 32;
    // Endless loops count legs only for the ping-pong direction; keep the count small and its parity intact.
    const int LegWrap = 1 << 30;

    readonly App app;
    readonly List<Tween> slots = new();
    readonly Queue<int> free = new();
    readonly List<Tween> active = new();
    long tick;
    // The frame whose tween step has run last; frame 0 counts as done, so tweens made before the first frame run in it.
    long tickFrame;
    float tickDt, tickUnscaledDt;
    bool ticking;
    bool needsCompact;
    int live;

    internal TweenManager(App app) => this.app = app;

    /// <summary>Live tweens, timers and sequences (a tween held by a sequence counts).</summary>
    public int Count => live;

    // ---- making tweens (any time on the main thread) ----

    /// <summary>Moves the node's world position to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public TweenHandle Move(Node node, Vector3 to, float time) => Vector(TweenKind.Move, node, to, time);

    /// <summary>Moves the node's local position.</summary>
    public TweenHandle MoveLocal(Node node, Vector3 to, float time) => Vector(TweenKind.MoveLocal, node, to, time);

    /// <summary>Moves the world X only; other tweens may move Y at the same time.</summary>
    public TweenHandle MoveX(Node node, float to, float time) => Scalar(TweenKind.MoveX, node, to, time);

    /// <summary>Moves the world Y only.</summary>
    public TweenHandle MoveY(Node node, float to, float time) => Scalar(TweenKind.MoveY, node, to, time);

    /// <summary>Moves the local X only.</summary>
    public TweenHandle MoveLocalX(Node node, float to, float time) => Scalar(TweenKind.MoveLocalX, node, to, time);

    /// <summary>Moves the local Y only.</summary>
    public TweenHandle MoveLocalY(Node node, float to, float time) => Scalar(TweenKind.MoveLocalY, node, to, time);

    /// <summary>Moves the local X by <paramref name="amount"/>, counted from where the node is when the tween starts.</summary>
    public TweenHandle MoveLocalXBy(Node node, float amount, float time) => Scalar(TweenKind.MoveLocalX, node, amount, time, relative: true);

    /// <summary>Moves the local Y by <paramref name="amount"/>, counted from where the node is when the tween starts.</summary>
    public TweenHandle MoveLocalYBy(Node node, float amount, float time) => Scalar(TweenKind.MoveLocalY, node, amount, time, relative: true);

    /// <summary>Turns the local Z angle to <paramref name="toDegrees"/>, straight there with no wrapping at 360.</summary>
    public TweenHandle RotateZ(Node node, float toDegrees, float time) => Scalar(TweenKind.RotateZ, node, toDegrees, time);

    /// <summary>Scales the node (local scale).</summary>
    public TweenHandle Scale(Node node, Vector3 to, float time) => Vector(TweenKind.Scale, node, to, time);

    /// <summary>Scales the local X only.</summary>
    public TweenHandle ScaleX(Node node, float to, float time) => Scalar(TweenKind.ScaleX, node, to, time);

    /// <summary>Scales the local Y only.</summary>
    public TweenHandle ScaleY(Node node, float to, float time) => Scalar(TweenKind.ScaleY, node, to, time);

    /// <summary>
    /// Fades the alpha of the node's <see cref="Image"/> and of its <see cref="Text"/>, whichever it has (both if both).
    /// The start value is the image's alpha, else the text's. A node with neither just lets the time pass.
    /// </summary>
    public TweenHandle Alpha(Node node, float to, float time) => Scalar(TweenKind.Alpha, node, to, time);

    /// <summary>
    /// Tweens a free number from <paramref name="from"/> to <paramref name="to"/>, handing each eased value to
    /// <paramref name="onUpdate"/>. With an <paramref name="owner"/> it dies with that node; without one it
    /// survives scene loads.
    /// </summary>
    public TweenHandle Value(Node? owner, float from, float to, float time, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var t = Rent(TweenKind.Value, owner, time);
        t.From = new Vector3(from, 0, 0);
        t.To = new Vector3(to, 0, 0);
        t.HasFrom = true;
        t.OnUpdate = onUpdate;
        return Handle(t);
    }

    /// <summary>
    /// A tween timer: runs <paramref name="onComplete"/> once <paramref name="delay"/> seconds have passed.
    /// With an <paramref name="owner"/> it dies with that node; without one it survives scene loads.
    /// </summary>
    public TweenHandle DelayedCall(Node? owner, float delay, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var t = Rent(TweenKind.DelayedCall, owner, delay);
        t.OnComplete = onComplete;
        return Handle(t);
    }

    /// <summary>
    /// Steps the image through <paramref name="frames"/>, each shown for 1 / <paramref name="framesPerSecond"/> s,
    /// starting with the first. Loops endlessly unless told otherwise (<see cref="TweenHandle.SetLoopOnce"/> ends
    /// on the last frame). The list is read as it plays, not copied.
    /// </summary>
    public TweenHandle SpriteFrames(Image image, IReadOnlyList<Sprite> frames, float framesPerSecond)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(frames);
        if (image.Node == null) throw new ArgumentException("the image is not on a node", nameof(image));
        if (frames.Count == 0) throw new ArgumentException("no frames to play", nameof(frames));
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "frames per second must be above 0");
        var t = Rent(TweenKind.SpriteFrames, image.Node, frames.Count / framesPerSecond);
        t.Image = image;
        t.Frames = frames;
        t.Mode = TweenLoop.Clamp;
        t.Loops = -1;
        return Handle(t);
    }

    /// <summary>Moves the node's world position along <paramref name="spline"/> (in world coordinates), without turning it.</summary>
    public TweenHandle MoveSpline(Node node, Spline spline, float time) => OnSpline(TweenKind.MoveSpline, node, spline, time);

    /// <summary>Moves the node's local position along <paramref name="spline"/> (in its parent's coordinates).</summary>
    public TweenHandle MoveSplineLocal(Node node, Spline spline, float time) => OnSpline(TweenKind.MoveSplineLocal, node, spline, time);

    /// <summary>
    /// An empty sequence; append its steps right away. With an <paramref name="owner"/> it dies with that node.
    /// A sequence with no steps left to run and no tween of its own still alive ends at the next tween step.
    /// </summary>
    public TweenSequence Sequence(Node? owner = null)
    {
        var t = Rent(TweenKind.Sequence, owner, 0);
        t.Steps ??= new List<SequenceStep>();
        return new TweenSequence(this, Id(t));
    }

    // ---- cancelling and asking (any time on the main thread, callbacks included) ----

    /// <summary>Stops the tween or sequence with this id, without callbacks. An id that is no longer live does nothing.</summary>
    public void Cancel(int id)
    {
        if (Find(id) is { } t) Kill(t);
        CompactIfIdle();
    }

    /// <summary>
    /// Stops every tween, timer and sequence bound to <paramref name="node"/>, and with
    /// <paramref name="includeChildren"/> those of all its descendants, without callbacks.
    /// Tweens held by a cancelled sequence go with it.
    /// </summary>
    public void Cancel(Node node, bool includeChildren = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Dead || t.Node == null) continue;
            if (t.Node == node || (includeChildren && IsBelow(t.Node, node))) Kill(t);
        }
        CompactIfIdle();
    }

    /// <summary>True while a tween, timer or sequence bound to the node is live (one waiting in a sequence included).</summary>
    public bool IsTweening(Node node)
    {
        for (int i = 0; i < active.Count; i++)
            if (!active[i].Dead && active[i].Node == node) return true;
        return false;
    }

    /// <summary>True while the tween or sequence with this id is live: not yet completed or cancelled.</summary>
    public bool IsTweening(int id) => Find(id) != null;

    // ---- the frame ----

    /// <summary>Advances every live tween; called by <see cref="App.Step"/> once per frame.</summary>
    internal void Tick(float dt, float unscaledDt)
    {
        tick++;
        tickFrame = app.Clock.FrameCount;
        tickDt = dt;
        tickUnscaledDt = unscaledDt;
        ticking = true;
        try
        {
            // Tweens made during the step wait for the next frame; those made earlier in this frame are stamped ahead.
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = active[i];
                if (t.Dead || t.Held || t.Stamp == tick) continue;
                Advance(t, t.IgnoreTimeScale ? unscaledDt : dt);
            }
        }
        finally
        {
            ticking = false;
            if (needsCompact) Compact();
        }
    }

    void Advance(Tween t, double dt)
    {
        if (!t.Touched)
        {
            dt += t.IgnoreTimeScale ? t.LateUnscaled : t.Late;
            t.Touched = true;
        }
        t.Stamp = tick;
        if (t.Node != null && t.Node.IsDestroyed) { Kill(t); return; }
        if (t.Kind == TweenKind.Sequence) { AdvanceSequence(t, dt); return; }

        if (!t.Started)
        {
            t.DelayLeft -= dt;
            if (t.DelayLeft > 0) return;
            dt = -t.DelayLeft;
            t.DelayLeft = 0;
            Begin(t);
        }

        t.Elapsed += dt;
        while (t.Elapsed >= t.Duration)
        {
            int total = t.TotalLegs;
            if (total >= 0 && t.LegsDone + 1 >= total) { Finish(t); return; }
            if (total < 0 && t.Duration <= 0)
            {
                // An endless loop of no length: show the end of this leg and turn once per frame.
                Apply(t, 1.0);
                t.LegsDone = (t.LegsDone + 1) & 1;
                t.Elapsed = 0;
                return;
            }
            t.Elapsed -= t.Duration;
            t.LegsDone++;
            if (t.LegsDone >= LegWrap && total < 0) t.LegsDone -= LegWrap;
        }
        Apply(t, t.Elapsed / t.Duration);
    }

    void AdvanceSequence(Tween s, double dt)
    {
        var steps = s.Steps!;
        // Its running tweens go first, so a step that starts now reads where the previous one ended this frame.
        for (int i = 0; i < s.NextStep; i++)
        {
            if (steps[i].Kind != StepKind.Tween || Find(steps[i].TweenId) is not { } running || running.Stamp == tick) continue;
            Advance(running, running.IgnoreTimeScale ? tickUnscaledDt : tickDt);
            if (s.Dead) return;
        }
        s.Elapsed += dt;
        // Each step starts when the previous one's single leg is over; the frame's leftover goes to the step.
        while (s.NextStep < steps.Count && s.Elapsed >= s.NextStart)
        {
            var step = steps[s.NextStep++];
            double leftover = s.Elapsed - s.NextStart;
            switch (step.Kind)
            {
                case StepKind.Wait:
                    s.NextStart += step.Length;
                    break;
                case StepKind.Callback:
                    Call(step.Callback!, "tween sequence callback", leftover, s.IgnoreTimeScale);
                    if (s.Dead) return;
                    break;
                default:
                    var t = Find(step.TweenId);
                    if (t == null) { s.NextStart += step.Length; break; }
                    s.NextStart += t.Delay + t.Duration;
                    t.Held = false;
                    Advance(t, leftover);
                    if (s.Dead) return;
                    break;
            }
        }
        if (s.NextStep >= steps.Count && !AnyStepLive(s)) Kill(s);
    }

    bool AnyStepLive(Tween s)
    {
        var steps = s.Steps!;
        for (int i = 0; i < steps.Count; i++)
            if (steps[i].Kind == StepKind.Tween && Find(steps[i].TweenId) != null) return true;
        return false;
    }

    // The start value is read here, after the delay, so chained tweens start where the last one stopped.
    void Begin(Tween t)
    {
        t.Started = true;
        if (t.Kind == TweenKind.Alpha)
        {
            t.Image = t.Node!.GetComponent<Image>();
            t.Text = t.Node.GetComponent<Text>();
        }
        if (!t.HasFrom) t.From = Read(t);
        if (t.Relative) t.To = t.From + t.To;
    }

    static Vector3 Read(Tween t)
    {
        var n = t.Node!;
        switch (t.Kind)
        {
            case TweenKind.Move: return n.Position;
            case TweenKind.MoveX: return new Vector3(n.Position.X, 0, 0);
            case TweenKind.MoveY: return new Vector3(n.Position.Y, 0, 0);
            case TweenKind.MoveLocal: return n.LocalPosition;
            case TweenKind.MoveLocalX: return new Vector3(n.LocalPosition.X, 0, 0);
            case TweenKind.MoveLocalY: return new Vector3(n.LocalPosition.Y, 0, 0);
            case TweenKind.RotateZ: return new Vector3(n.LocalEulerAngles.Z, 0, 0);
            case TweenKind.Scale: return n.LocalScale;
            case TweenKind.ScaleX: return new Vector3(n.LocalScale.X, 0, 0);
            case TweenKind.ScaleY: return new Vector3(n.LocalScale.Y, 0, 0);
            case TweenKind.Alpha:
                float a = t.Image != null ? t.Image.Alpha : t.Text != null ? t.Text.Color.A : 1f;
                return new Vector3(a, 0, 0);
            default: return default;
        }
    }

    // Writes the value at fraction `ratio` of the current leg; a ping-pong return leg plays the outward one backwards.
    void Apply(Tween t, double ratio)
    {
        bool back = t.Reversed;
        float e = Easing.Evaluate(t.Ease, (float)(back ? 1 - ratio : ratio));
        float reported = e;
        var n = t.Node;
        switch (t.Kind)
        {
            case TweenKind.Value:
                reported = Lerp(t.From.X, t.To.X, e);
                break;
            case TweenKind.Move:
                n!.Position = Lerp(t.From, t.To, e);
                break;
            case TweenKind.MoveX:
            {
                var p = n!.Position;
                p.X = Lerp(t.From.X, t.To.X, e);
                n.Position = p;
                break;
            }
            case TweenKind.MoveY:
            {
                var p = n!.Position;
                p.Y = Lerp(t.From.X, t.To.X, e);
                n.Position = p;
                break;
            }
            case TweenKind.MoveLocal:
                n!.LocalPosition = Lerp(t.From, t.To, e);
                break;
            case TweenKind.MoveLocalX:
                n!.LocalPosition = n.LocalPosition with { X = Lerp(t.From.X, t.To.X, e) };
                break;
            case TweenKind.MoveLocalY:
                n!.LocalPosition = n.LocalPosition with { Y = Lerp(t.From.X, t.To.X, e) };
                break;
            case TweenKind.RotateZ:
                n!.LocalEulerAngles = n.LocalEulerAngles with { Z = Lerp(t.From.X, t.To.X, e) };
                break;
            case TweenKind.Scale:
                n!.LocalScale = Lerp(t.From, t.To, e);
                break;
            case TweenKind.ScaleX:
                n!.LocalScale = n.LocalScale with { X = Lerp(t.From.X, t.To.X, e) };
                break;
            case TweenKind.ScaleY:
                n!.LocalScale = n.LocalScale with { Y = Lerp(t.From.X, t.To.X, e) };
                break;
            case TweenKind.Alpha:
            {
                float a = Lerp(t.From.X, t.To.X, e);
                if (t.Image != null) t.Image.Alpha = a;
                if (t.Text != null) t.Text.Color = t.Text.Color with { A = a };
                break;
            }
            case TweenKind.SpriteFrames:
            {
                var frames = t.Frames!;
                // Linear pacing straight from the time fraction, in double, so frame edges land where they should.
                double f = t.Ease == Ease.Linear ? (back ? 1 - ratio : ratio) : e;
                int i = (int)(f * frames.Count);
                if (i >= frames.Count) i = frames.Count - 1;
                if (i < 0) i = 0;
                t.Image!.Sprite = frames[i];
                break;
            }
            case TweenKind.MoveSpline:
                n!.Position = t.Spline!.Point(e);
                break;
            case TweenKind.MoveSplineLocal:
                n!.LocalPosition = t.Spline!.Point(e);
                break;
        }
        if (t.OnUpdate != null)
        {
            try { t.OnUpdate(reported); }
            catch (Exception ex)
            {
                app.ReportException(ex, "tween update");
                Kill(t);
            }
        }
    }

    void Finish(Tween t)
    {
        Apply(t, 1.0); // the target, or back at the start after ping-pong
        if (t.Dead) return;
        var done = t.OnComplete;
        Kill(t);
        if (done != null) Call(done, "tween completion", t.Elapsed - t.Duration, t.IgnoreTimeScale);
    }

    // What the callback starts counts from when it was due, `late` seconds ago on the tween's clock.
    void Call(Action a, string where, double late, bool unscaled)
    {
        var clock = app.Clock;
        clock.BeginLate(late, unscaled);
        try { a(); }
        catch (Exception ex) { app.ReportException(ex, where); }
        clock.EndLate();
    }

    static float Lerp(float a, float b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;

    static Vector3 Lerp(Vector3 a, Vector3 b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;

    static bool IsBelow(Node n, Node ancestor)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    // ---- the pool ----

    TweenHandle Vector(TweenKind kind, Node node, Vector3 to, float time)
    {
        ArgumentNullException.ThrowIfNull(node);
        var t = Rent(kind, node, time);
        t.To = to;
        return Handle(t);
    }

    TweenHandle Scalar(TweenKind kind, Node node, float to, float time, bool relative = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        var t = Rent(kind, node, time);
        t.To = new Vector3(to, 0, 0);
        t.Relative = relative;
        return Handle(t);
    }

    TweenHandle OnSpline(TweenKind kind, Node node, Spline spline, float time)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(spline);
        var t = Rent(kind, node, time);
        t.Spline = spline;
        return Handle(t);
    }

    Tween Rent(TweenKind kind, Node? node, float duration)
    {
        Tween t;
        if (free.Count >= MinFreeBeforeReuse || (free.Count > 0 && slots.Count == MaxSlots))
            t = slots[free.Dequeue()];
        else if (slots.Count < MaxSlots)
        {
            t = new Tween(slots.Count);
            slots.Add(t);
        }
        else throw new InvalidOperationException($"more than {MaxSlots} tweens at once: something starts tweens without end");
        t.Reset(kind, node, duration);
        var clock = app.Clock;
        t.Late = clock.Lateness;
        t.LateUnscaled = clock.UnscaledLateness;
        // Made before this frame's tween step: its clock starts at the next one, as a delayed call's would.
        if (!ticking && tickFrame != clock.FrameCount) t.Stamp = tick + 1;
        active.Add(t);
        live++;
        return t;
    }

    void Kill(Tween t)
    {
        if (t.Dead) return;
        t.Dead = true;
        t.Generation = t.Generation >= MaxGeneration ? 1 : t.Generation + 1;
        live--;
        needsCompact = true;
        if (t.Kind == TweenKind.Sequence)
        {
            var steps = t.Steps!;
            for (int i = 0; i < steps.Count; i++)
                if (steps[i].Kind == StepKind.Tween && Find(steps[i].TweenId) is { } held) Kill(held);
        }
    }

    void CompactIfIdle()
    {
        if (!ticking && needsCompact) Compact();
    }

    // Dead tweens leave the list only here, outside the walk of a tick, and only then go back to the pool.
    void Compact()
    {
        needsCompact = false;
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.Dead)
            {
                t.Release();
                free.Enqueue(t.Slot);
            }
            else active[w++] = t;
        }
        active.RemoveRange(w, active.Count - w);
    }

    static int Id(Tween t) => (t.Generation << SlotBits) | t.Slot;

    TweenHandle Handle(Tween t) => new(this, Id(t));

    internal Tween? Find(int id)
    {
        if (id <= 0) return null;
        int slot = id & SlotMask;
        if (slot >= slots.Count) return null;
        var t = slots[slot];
        return !t.Dead && t.Generation == id >> SlotBits ? t : null;
    }

    // ---- sequences (through TweenSequence) ----

    internal void AppendTween(int sequenceId, TweenHandle handle)
    {
        if (handle.Manager != this && handle.Manager != null)
            throw new ArgumentException("the tween belongs to another app", nameof(handle));
        var t = Find(handle.Id);
        if (t == null) return; // already over: nothing to wait for
        var s = Find(sequenceId);
        if (s == null)
        {
            // The sequence has ended; a tween meant to wait for it must not run loose.
            Kill(t);
            CompactIfIdle();
            return;
        }
        if (t.Kind == TweenKind.Sequence) throw new ArgumentException("a sequence cannot be a step of another sequence", nameof(handle));
        if (t.Held) throw new InvalidOperationException("the tween is already a step of a sequence");
        if (t.Touched) throw new InvalidOperationException("the tween has already started; append tweens right after making them");
        t.Held = true;
        t.Late = t.LateUnscaled = 0; // its sequence hands it its start time
        s.Steps!.Add(new SequenceStep { Kind = StepKind.Tween, TweenId = handle.Id, Length = t.Delay + t.Duration });
    }

    internal void AppendWait(int sequenceId, float seconds)
    {
        if (Find(sequenceId) is not { } s) return;
        float w = float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
        s.Steps!.Add(new SequenceStep { Kind = StepKind.Wait, Length = w });
    }

    internal void AppendCallback(int sequenceId, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Find(sequenceId) is not { } s) return;
        s.Steps!.Add(new SequenceStep { Kind = StepKind.Callback, Callback = callback });
    }
}
