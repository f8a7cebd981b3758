/*
 * Decides whether two shapes, already converted to world units by PhysicsWorld, meet. PhysicsWorld
 * calls Bounds first as a cheap filter, then picks one exact test from the two kinds. Tests among
 * boxes and segments project corners onto side normals, while tests with a circle compare squared
 * distances and need no square root. Nothing is kept between calls.
 */
using System.Numerics;

namespace Fryday.Engine.Physics;

/// <summary>
/// Overlap tests between world shapes by separating axes. Shapes that only touch count as overlapping.
/// Axes are left unnormalised: both shapes project onto the same axis, so the scale cancels out.
/// </summary>
internal static class Overlap
{
    public static bool Bounds(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    /// <summary>
    /// Opposite sides are parallel even in a skewed box, so two normals per box suffice; P1 and P3
    /// must be the corners next to P0.
    /// </summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b) =>
        !Separates(Perp(a.P1 - a.P0), a, b) && !Separates(Perp(a.P3 - a.P0), a, b) &&
        !Separates(Perp(b.P1 - b.P0), a, b) && !Separates(Perp(b.P3 - b.P0), a, b);

    public static bool CircleCircle(in WorldShape a, in WorldShape b)
    {
        float r = a.Radius + b.Radius;
        return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
    }

    public static bool BoxCircle(in WorldShape box, Vector2 c, float r)
    {
        // A small circle deep inside a large box is far from every side, so the distances below
        // would miss it.
        if (Inside(box, c)) return true;
        float rr = r * r;
        return SegmentDistanceSquared(box.P0, box.P1, c) <= rr || SegmentDistanceSquared(box.P1, box.P2, c) <= rr ||
               SegmentDistanceSquared(box.P2, box.P3, c) <= rr || SegmentDistanceSquared(box.P3, box.P0, c) <= rr;
    }

    public static bool SegmentBox(Vector2 p, Vector2 q, in WorldShape box)
    {
        // A zero-length segment gives a zero axis, which separates nothing; the box's own axes still decide.
        return !SegmentSeparates(Perp(box.P1 - box.P0), p, q, box) &&
               !SegmentSeparates(Perp(box.P3 - box.P0), p, q, box) &&
               !SegmentSeparates(Perp(q - p), p, q, box);
    }

    public static bool SegmentCircle(Vector2 p, Vector2 q, Vector2 c, float r) =>
        SegmentDistanceSquared(p, q, c) <= r * r;

    static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    static bool Separates(Vector2 axis, in WorldShape a, in WorldShape b)
    {
        Project(axis, a, out float amin, out float amax);
        Project(axis, b, out float bmin, out float bmax);
        // Strict comparisons let touching ranges overlap: [0, 2] and [2, 5] are not separated.
        return amax < bmin || bmax < amin;
    }

    static bool SegmentSeparates(Vector2 axis, Vector2 p, Vector2 q, in WorldShape box)
    {
        float s = Vector2.Dot(axis, p), t = Vector2.Dot(axis, q);
        Project(axis, box, out float bmin, out float bmax);
        return MathF.Max(s, t) < bmin || bmax < MathF.Min(s, t);
    }

    static void Project(Vector2 axis, in WorldShape s, out float min, out float max)
    {
        float d0 = Vector2.Dot(axis, s.P0), d1 = Vector2.Dot(axis, s.P1);
        float d2 = Vector2.Dot(axis, s.P2), d3 = Vector2.Dot(axis, s.P3);
        min = MathF.Min(MathF.Min(d0, d1), MathF.Min(d2, d3));
        max = MathF.Max(MathF.Max(d0, d1), MathF.Max(d2, d3));
    }

    // The point in the parallelogram's own coordinates along its two sides, both within [0, 1].
    static bool Inside(in WorldShape box, Vector2 c)
    {
        Vector2 e1 = box.P1 - box.P0, e2 = box.P3 - box.P0, d = c - box.P0;
        float det = Cross(e1, e2);
        if (det == 0) return false;
        // Solves d = s * e1 + t * e2. With e1 (0, 2), e2 (4, 0) and d (1, 1), det is -8, s 0.5 and
        // t 0.25; dividing by det cancels its sign, so mirrored boxes work too.
        float s = Cross(d, e2) / det, t = Cross(e1, d) / det;
        return s >= 0 && s <= 1 && t >= 0 && t <= 1;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float SegmentDistanceSquared(Vector2 p, Vector2 q, Vector2 c)
    {
        var pq = q - p;
        float len = pq.LengthSquared();
        // Clamping keeps the nearest point on the segment: from (0, 0) to (4, 0) with c at (6, 0),
        // 1.5 becomes 1 and the result is 4. Zero length measures from p.
        float t = len > 0 ? Math.Clamp(Vector2.Dot(c - p, pq) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p + pq * t, c);
    }
}
