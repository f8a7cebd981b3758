using System.Numerics;

namespace Fryday.Engine.Animation;

/// <summary>
/// One animated value of an <see cref="Animator"/>: a node below the animator, the property it drives
/// and its keys. Filled from scene data, e.g.
/// <c>{ target: Body, property: PositionY, keys: [[0, 0], [0.5, 40]], curve: Smooth }</c>.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>A "/"-separated child path from the animator's node; empty for that node itself.</summary>
    public string Target = "";
    public AnimatedProperty Property;
    /// <summary>Keys as (time in seconds, value), in time order; two keys at one time make a jump.</summary>
    public List<Vector2> Keys = new();
    public AnimationCurve Curve;

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float LastTime => Keys.Count == 0 ? 0f : Keys[^1].X;

    /// <summary>
    /// The value at <paramref name="time"/>: the first key's value before it, the last key's after it.
    /// Allocation-free; may be called at any time once the keys are in time order.
    /// </summary>
    public float Evaluate(float time)
    {
        var k = Keys;
        int n = k.Count;
        if (n == 0) return 0f;
        if (time < k[0].X) return k[0].Y;
        if (time >= k[n - 1].X) return k[n - 1].Y;

        // The last key at or before the time: at a jump the later key wins.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].X <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        if (Curve == AnimationCurve.Step) return a.Y;
        float span = b.X - a.X;
        float u = (time - a.X) / span;
        if (Curve == AnimationCurve.Linear) return a.Y + (b.Y - a.Y) * u;

        float m0 = Slope(lo), m1 = Slope(hi);
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Y
             + (u3 - 2 * u2 + u) * span * m0
             + (-2 * u3 + 3 * u2) * b.Y
             + (u3 - u2) * span * m1;
    }

    // Catmull-Rom slope in value per second; the end keys stay flat so a clip eases in and out.
    float Slope(int i)
    {
        var k = Keys;
        if (i == 0 || i == k.Count - 1) return 0f;
        float dt = k[i + 1].X - k[i - 1].X;
        return dt > 0 ? (k[i + 1].Y - k[i - 1].Y) / dt : 0f;
    }

    /// <summary>Puts the keys in time order, keeping the order of keys at the same time.</summary>
    internal void SortKeys()
    {
        var k = Keys;
        for (int i = 1; i < k.Count; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].X > key.X) { k[j + 1] = k[j]; j--; }
            k[j + 1] = key;
        }
    }
}
