using System.Numerics;

namespace Fryday.Engine.Animation;

/// <summary>Sampling of (time, value) keys, shared by animation tracks and the game's own curves.</summary>
public static class Keyframes
{
    /// <summary>
    /// The value at <paramref name="time"/> of keys in time order: the first key's value before them, the last
    /// key's after them, 0 without keys. Two keys at one time make a jump (the later wins). Smooth keys are
    /// joined by cubics whose slopes come from the neighbouring keys, flat at both ends and beside a jump, so nothing
    /// overshoots there. Allocation-free.
    /// </summary>
    public static float Evaluate(IReadOnlyList<Vector2> keys, float time, Interpolation interpolation)
    {
        int n = keys.Count;
        if (n == 0 || float.IsNaN(time)) return 0f;
        if (time < keys[0].X) return keys[0].Y;
        if (time >= keys[n - 1].X) return keys[n - 1].Y;

        // The last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].X <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        if (interpolation == Interpolation.Step) return a.Y;
        float span = b.X - a.X;
        if (span <= 0) return b.Y;
        float u = (time - a.X) / span;
        if (interpolation == Interpolation.Linear) return a.Y + (b.Y - a.Y) * u;

        float m0 = Slope(keys, lo), m1 = Slope(keys, hi);
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Y
             + (u3 - 2 * u2 + u) * span * m0
             + (-2 * u3 + 3 * u2) * b.Y
             + (u3 - u2) * span * m1;
    }

    // Catmull-Rom slope in value per unit of time.
    static float Slope(IReadOnlyList<Vector2> k, int i)
    {
        if (i == 0 || i == k.Count - 1 || k[i - 1].X == k[i].X || k[i + 1].X == k[i].X) return 0f;
        float dt = k[i + 1].X - k[i - 1].X;
        return dt > 0 ? (k[i + 1].Y - k[i - 1].Y) / dt : 0f;
    }
}
