using System.Collections.ObjectModel;
using System.Numerics;

namespace Fryday.Engine.Tweens;

/// <summary>
/// A Catmull-Rom spline (uniform, the usual tension of one half) through a list of control points.
/// The first and the last point are tangent handles only: the path runs from the second point to the
/// next-to-last one, so at least four points are needed. <see cref="Point"/> is parameterised by arc
/// length, so a linear tween along it moves at an even speed. Immutable; build it once, outside the frame loop.
/// </summary>
public sealed class Spline
{
    // Samples per segment of the arc-length table; finer only shows beyond the third decimal of speed.
    const int SamplesPerSegment = 32;

    readonly Vector3[] points;
    readonly float[] cumulative; // arc length at each sample, cumulative[0] = 0
    readonly int segments;

    /// <summary>Builds the path and its length table; throws for fewer than four points.</summary>
    public Spline(IReadOnlyList<Vector3> controlPoints)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        if (controlPoints.Count < 4)
            throw new ArgumentException("a spline needs at least four points: two ends that only shape it and two it passes through", nameof(controlPoints));
        points = new Vector3[controlPoints.Count];
        for (int i = 0; i < points.Length; i++) points[i] = controlPoints[i];
        ControlPoints = new ReadOnlyCollection<Vector3>(points);
        segments = points.Length - 3;

        int samples = segments * SamplesPerSegment;
        cumulative = new float[samples + 1];
        var prev = points[1];
        double total = 0;
        for (int k = 1; k <= samples; k++)
        {
            var p = AtParameter((float)k / samples);
            total += Vector3.Distance(prev, p);
            cumulative[k] = (float)total;
            prev = p;
        }
        Length = (float)total;
    }

    public IReadOnlyList<Vector3> ControlPoints { get; }

    /// <summary>Length of the path from the second point to the next-to-last one.</summary>
    public float Length { get; }

    /// <summary>
    /// The point at fraction <paramref name="t"/> of the path's length (clamped to [0, 1]):
    /// 0 is the second control point, 1 the next-to-last one.
    /// </summary>
    public Vector3 Point(float t)
    {
        if (!(t > 0f)) return points[1];
        if (t >= 1f || Length <= 0f) return t >= 1f ? points[^2] : points[1];

        float target = t * Length;
        // Last sample at or before the target length.
        int lo = 0, hi = cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= target) lo = mid; else hi = mid;
        }
        float span = cumulative[hi] - cumulative[lo];
        float frac = span > 0f ? (target - cumulative[lo]) / span : 0f;
        return AtParameter((lo + frac) / (cumulative.Length - 1));
    }

    // The curve at a parameter u in [0, 1] spread evenly over the segments (not by length).
    Vector3 AtParameter(float u)
    {
        float s = u * segments;
        int seg = (int)s;
        if (seg >= segments) seg = segments - 1;
        float t = s - seg;
        var p0 = points[seg];
        var p1 = points[seg + 1];
        var p2 = points[seg + 2];
        var p3 = points[seg + 3];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1
            + (p2 - p0) * t
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
            + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
