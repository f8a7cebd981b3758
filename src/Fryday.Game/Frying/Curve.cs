using System.Numerics;

namespace Fryday.Game.Frying;

/// <summary>
/// A curve made with the scene: keys of (time, value), in time order, joined smoothly (a cubic through every
/// key, its slope set by the neighbouring keys, flat at both ends). Written in a scene file as
/// <c>{ keys: [[0, 0], [0.5, 0.5], [1, 1]] }</c>. Without keys it is the straight line from (0, 0) to (1, 1).
/// </summary>
public sealed class Curve
{
    /// <summary>Keys as (time, value) in time order; set by the scene loader before the owner wakes.</summary>
    public List<Vector2> keys = new() { new Vector2(0, 0), new Vector2(1, 1) };

    /// <summary>
    /// The value at <paramref name="time"/>: the first key's value before it, the last key's after it, 0 with no
    /// keys (and for a time that is not a number). Allocation-free, so every-frame hooks may call it.
    /// </summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Count;
        if (n == 0 || float.IsNaN(time)) return 0f;
        if (time <= k[0].X) return k[0].Y;
        if (time >= k[n - 1].X) return k[n - 1].Y;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].X <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float span = b.X - a.X;
        if (span <= 0) return b.Y; // two keys at one time: a jump
        float u = (time - a.X) / span;
        float m0 = Slope(lo), m1 = Slope(hi);
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Y
             + (u3 - 2 * u2 + u) * span * m0
             + (-2 * u3 + 3 * u2) * b.Y
             + (u3 - u2) * span * m1;
    }

    // Flat at both ends and on either side of a jump, so nothing overshoots there.
    float Slope(int i)
    {
        var k = keys;
        if (i == 0 || i == k.Count - 1 || k[i - 1].X == k[i].X || k[i + 1].X == k[i].X) return 0f;
        float dt = k[i + 1].X - k[i - 1].X;
        return dt > 0 ? (k[i + 1].Y - k[i - 1].Y) / dt : 0f;
    }
}
