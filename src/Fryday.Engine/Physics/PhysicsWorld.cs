using System.Numerics;

namespace Fryday.Engine.Physics;

/// <summary>
/// The app's 2D bodies and trigger shapes. <see cref="App.Step"/> runs it once per frame, right after the
/// every-frame hooks: first it moves the bodies, then it finds which shapes touch and reports each pair's
/// start and end once, through <see cref="Behaviour.OnTriggerEnter2D"/> and <see cref="Behaviour.OnTriggerExit2D"/>
/// on every active, enabled behaviour of both nodes (each hears of the other node).
/// <para>Two shapes are tested only when at least one of their nodes carries a body, and never when they sit on
/// the same node. A shape takes part while it is enabled and its node is active; a pair ends (and reports its
/// exit) when the shapes part, when either node is deactivated or destroyed, when a shape is disabled or removed,
/// or when neither node has a body any more. Destroyed nodes hear nothing.</para>
/// Members are for the main thread.
/// </summary>
public sealed class PhysicsWorld
{
    struct Contact
    {
        public long Key;
        public Collider2D A; // the lower slot
        public Node NodeA, NodeB;
        public int Stamp;
    }

    struct Report
    {
        public bool Enter;
        public Node A, B;
    }

    readonly App app;
    // Slot i holds the collider whose Slot is i; slots of removed colliders are freed only after a contact
    // step, so a pair key never names a new shape before the old shape's exit has been reported.
    readonly List<Collider2D?> slots = new();
    readonly Stack<int> freeSlots = new();
    readonly List<int> releasing = new();
    readonly List<Rigidbody2D> bodies = new();
    bool bodiesRemoved;

    WorldShape[] shapes = new WorldShape[64];
    int shapeCount;
    Vector2[] edgePoints = new Vector2[256];
    int edgePointCount;

    readonly List<Contact> contacts = new();
    readonly Dictionary<long, int> contactIndex = new();
    readonly List<Report> reports = new();
    int stamp;

    internal PhysicsWorld(App app) => this.app = app;

    /// <summary>World units per second squared; dynamic bodies feel it times their gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Pairs of shapes touching as of the last contact step.</summary>
    public int ContactCount => contacts.Count;

    /// <summary>True when the two shapes touched at the last contact step (in either order).</summary>
    public bool IsTouching(Collider2D a, Collider2D b)
    {
        if (a.Slot < 0 || b.Slot < 0 || a == b) return false;
        return contactIndex.TryGetValue(Key(a.Slot, b.Slot), out int i) && (contacts[i].A == a || contacts[i].A == b);
    }

    // ---- registration, from the components' attach and detach ----

    internal void Add(Collider2D c)
    {
        int slot;
        if (freeSlots.Count > 0) { slot = freeSlots.Pop(); slots[slot] = c; }
        else { slot = slots.Count; slots.Add(c); }
        c.Slot = slot;
    }

    internal void Remove(Collider2D c)
    {
        if (c.Slot >= 0) releasing.Add(c.Slot);
    }

    internal void Add(Rigidbody2D b)
    {
        if (!bodies.Contains(b)) bodies.Add(b); // detached and attached again before the next step
    }

    internal void Remove(Rigidbody2D b) => bodiesRemoved = true;

    // ---- the frame ----

    /// <summary>Moves the bodies by <paramref name="dt"/> game seconds, then reports contacts.</summary>
    internal void Step(float dt)
    {
        Integrate(dt);
        FindContacts();
        // Shapes removed by the hooks below still have contacts open: their slots wait for the next step.
        int released = releasing.Count;
        Deliver();
        ReleaseSlots(released);
    }

    void Integrate(float dt)
    {
        if (bodiesRemoved) CompactBodies();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var force = b.PendingForce;
            float torque = b.PendingTorque;
            b.PendingForce = default;
            b.PendingTorque = 0;
            var node = b.Node;
            if (b.Removed || node.IsDestroyed || !node.ActiveInHierarchy) continue;

            var v0 = b.Velocity;
            float w0 = b.AngularVelocity;
            var v1 = v0;
            float w1 = w0;
            if (b.BodyType == BodyType.Dynamic)
            {
                float mass = b.Mass > 0 ? b.Mass : 1f;
                float inertia = b.Inertia > 0 ? b.Inertia : 1f;
                v1 = v0 + (Gravity * b.GravityScale + force / mass) * dt;
                w1 = w0 + torque / inertia * dt;
                if (b.Drag > 0) v1 /= 1f + b.Drag * dt;
                if (b.AngularDrag > 0) w1 /= 1f + b.AngularDrag * dt;
                b.Velocity = v1;
                b.AngularVelocity = w1;
            }
            // The mean of the old and new velocity: exact under constant acceleration at any frame rate.
            var move = (v0 + v1) * (0.5f * dt);
            float turn = (w0 + w1) * 0.5f * dt;
            if (move != Vector2.Zero)
            {
                var p = node.Position;
                node.Position = new Vector3(p.X + move.X, p.Y + move.Y, p.Z);
            }
            if (turn != 0)
            {
                var e = node.EulerAngles;
                node.EulerAngles = e with { Z = e.Z + turn };
            }
        }
    }

    void CompactBodies()
    {
        bodiesRemoved = false;
        int w = 0;
        for (int r = 0; r < bodies.Count; r++)
            if (!bodies[r].Removed) bodies[w++] = bodies[r];
        bodies.RemoveRange(w, bodies.Count - w);
    }

    void FindContacts()
    {
        stamp++;
        reports.Clear();
        BuildShapes();

        for (int i = 0; i < shapeCount; i++)
        {
            ref var a = ref shapes[i];
            for (int j = i + 1; j < shapeCount; j++)
            {
                ref var b = ref shapes[j];
                if (!a.HasBody && !b.HasBody) continue;
                if (a.Node == b.Node) continue;
                if (!Overlap.Bounds(a, b)) continue;
                if (!Touch(a, b)) continue;
                Touched(a.Collider, b.Collider); // shapes are in slot order, so a's slot is the lower
            }
        }

        // Pairs not seen this step have ended; swap-remove keeps the walk short and allocation-free.
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            var c = contacts[i];
            if (c.Stamp == stamp) continue;
            reports.Add(new Report { Enter = false, A = c.NodeA, B = c.NodeB });
            contactIndex.Remove(c.Key);
            int last = contacts.Count - 1;
            if (i != last)
            {
                var moved = contacts[last];
                contacts[i] = moved;
                contactIndex[moved.Key] = i;
            }
            contacts.RemoveAt(last);
        }
    }

    void Touched(Collider2D a, Collider2D b)
    {
        long key = Key(a.Slot, b.Slot);
        if (contactIndex.TryGetValue(key, out int i))
        {
            var c = contacts[i];
            c.Stamp = stamp;
            contacts[i] = c;
            return;
        }
        contactIndex.Add(key, contacts.Count);
        contacts.Add(new Contact { Key = key, A = a, NodeA = a.Node, NodeB = b.Node, Stamp = stamp });
        reports.Add(new Report { Enter = true, A = a.Node, B = b.Node });
    }

    static long Key(int slotA, int slotB) =>
        slotA < slotB ? ((long)slotA << 32) | (uint)slotB : ((long)slotB << 32) | (uint)slotA;

    // Hooks run after the whole step is known, so a hook that moves, hides or destroys nodes
    // changes the next step, never this one half-way.
    void Deliver()
    {
        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            Call(r.A, r.B, r.Enter);
            Call(r.B, r.A, r.Enter);
        }
        reports.Clear();
    }

    void Call(Node node, Node other, bool enter)
    {
        if (node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter2D(other);
                else b.OnTriggerExit2D(other);
            }
            catch (Exception ex) { app.ReportException(ex, enter ? $"{b}.OnTriggerEnter2D" : $"{b}.OnTriggerExit2D"); }
        }
    }

    void ReleaseSlots(int count)
    {
        for (int i = 0; i < count; i++)
        {
            int s = releasing[i];
            var c = slots[s];
            if (c != null && c.Slot == s) c.Slot = -1; // else it was added again, under a new slot
            slots[s] = null;
            freeSlots.Push(s);
        }
        releasing.RemoveRange(0, count);
    }

    // ---- this step's shapes in world units ----

    void BuildShapes()
    {
        shapeCount = 0;
        edgePointCount = 0;
        for (int s = 0; s < slots.Count; s++)
        {
            var c = slots[s];
            if (c == null || c.Removed || c.Slot != s || !c.Enabled) continue;
            var node = c.Node;
            if (node.IsDestroyed || !node.ActiveInHierarchy) continue;
            if (shapeCount == shapes.Length) Array.Resize(ref shapes, shapes.Length * 2);
            ref var w = ref shapes[shapeCount];
            w.Collider = c;
            w.Node = node;
            w.HasBody = c.Body != null;
            w.Kind = c.Shape;
            var m = node.WorldMatrix;
            bool ok = c.Shape switch
            {
                ColliderShape.Circle => MakeCircle(ref w, c, node, m),
                ColliderShape.Edge => MakeEdge(ref w, c, m),
                _ => MakeBox(ref w, c, node, m),
            };
            if (ok) shapeCount++;
        }
    }

    static Vector2 ToWorld(Vector2 p, in Matrix4x4 m) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    static bool MakeBox(ref WorldShape w, Collider2D c, Node node, in Matrix4x4 m)
    {
        float x0, y0, x1, y1;
        if (c.Size != Vector2.Zero)
        {
            var h = c.Size * 0.5f;
            x0 = c.Offset.X - h.X; x1 = c.Offset.X + h.X;
            y0 = c.Offset.Y - h.Y; y1 = c.Offset.Y + h.Y;
        }
        else if (node.Rect != null)
        {
            var r = node.Rect.LocalRect;
            x0 = r.X + c.Offset.X; x1 = r.XMax + c.Offset.X;
            y0 = r.Y + c.Offset.Y; y1 = r.YMax + c.Offset.Y;
        }
        else return false;

        w.P0 = ToWorld(new Vector2(x0, y0), m);
        w.P1 = ToWorld(new Vector2(x0, y1), m);
        w.P2 = ToWorld(new Vector2(x1, y1), m);
        w.P3 = ToWorld(new Vector2(x1, y0), m);
        // Squashed flat (hidden by a scale of 0), it has no inside to touch.
        var e1 = w.P1 - w.P0;
        var e2 = w.P3 - w.P0;
        if (e1.X * e2.Y - e1.Y * e2.X == 0) return false;
        w.Min = Vector2.Min(Vector2.Min(w.P0, w.P1), Vector2.Min(w.P2, w.P3));
        w.Max = Vector2.Max(Vector2.Max(w.P0, w.P1), Vector2.Max(w.P2, w.P3));
        return true;
    }

    static bool MakeCircle(ref WorldShape w, Collider2D c, Node node, in Matrix4x4 m)
    {
        Vector2 center;
        float radius;
        if (c.Radius > 0)
        {
            center = c.Offset;
            radius = c.Radius;
        }
        else if (node.Rect != null)
        {
            var r = node.Rect.LocalRect;
            center = new Vector2(r.X + r.W * 0.5f, r.Y + r.H * 0.5f) + c.Offset;
            radius = MathF.Min(MathF.Abs(r.W), MathF.Abs(r.H)) * 0.5f;
        }
        else return false;

        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        w.Radius = radius * MathF.Max(sx, sy);
        if (!(w.Radius > 0)) return false;
        w.Center = ToWorld(center, m);
        var extent = new Vector2(w.Radius);
        w.Min = w.Center - extent;
        w.Max = w.Center + extent;
        return true;
    }

    bool MakeEdge(ref WorldShape w, Collider2D c, in Matrix4x4 m)
    {
        var pts = c.Points;
        if (pts.Count < 2) return false;
        if (edgePointCount + pts.Count > edgePoints.Length)
            Array.Resize(ref edgePoints, Math.Max(edgePoints.Length * 2, edgePointCount + pts.Count));
        w.First = edgePointCount;
        w.Count = pts.Count;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < pts.Count; i++)
        {
            var p = ToWorld(pts[i], m);
            edgePoints[edgePointCount++] = p;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        w.Min = min;
        w.Max = max;
        return true;
    }

    // ---- pair tests ----

    bool Touch(in WorldShape a, in WorldShape b)
    {
        // Order the pair as box, circle, edge so each test is written once.
        if (a.Kind > b.Kind) return Touch(b, a);
        switch (a.Kind)
        {
            case ColliderShape.Box:
                return b.Kind switch
                {
                    ColliderShape.Box => Overlap.BoxBox(a, b),
                    ColliderShape.Circle => Overlap.BoxCircle(a, b.Center, b.Radius),
                    _ => EdgeTouches(b, a),
                };
            case ColliderShape.Circle:
                return b.Kind == ColliderShape.Circle ? Overlap.CircleCircle(a, b) : EdgeTouches(b, a);
            default:
                return false; // two chains of lines have no inside to meet in
        }
    }

    bool EdgeTouches(in WorldShape edge, in WorldShape other)
    {
        for (int i = edge.First, end = edge.First + edge.Count - 1; i < end; i++)
        {
            var p = edgePoints[i];
            var q = edgePoints[i + 1];
            // Segment bounds first: a long chain mostly runs far from the other shape.
            if (MathF.Max(p.X, q.X) < other.Min.X || MathF.Min(p.X, q.X) > other.Max.X ||
                MathF.Max(p.Y, q.Y) < other.Min.Y || MathF.Min(p.Y, q.Y) > other.Max.Y) continue;
            bool hit = other.Kind == ColliderShape.Box
                ? Overlap.SegmentBox(p, q, other)
                : Overlap.SegmentCircle(p, q, other.Center, other.Radius);
            if (hit) return true;
        }
        return false;
    }
}
