/*
 * Reads each statistic by position from a sorted copy of the sample, giving NaN for an empty one.
 */
namespace Fryday.Bench;

/// <summary>Order statistics over a sample; the input is left untouched.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyList<double> xs)
    {
        var s = Sorted(xs);
        if (s.Length == 0) return double.NaN;
        int h = s.Length / 2;
        return s.Length % 2 == 1 ? s[h] : (s[h - 1] + s[h]) / 2;
    }

    /// <summary>Nearest-rank percentile (p in 0..100).</summary>
    public static double Percentile(IReadOnlyList<double> xs, double p)
    {
        var s = Sorted(xs);
        if (s.Length == 0) return double.NaN;
        // With 10 values, p = 99 gives 9.9, so rank 10 and index 9; p = 0 gives rank 0, which the
        // clamp lifts to index 0.
        int rank = (int)Math.Ceiling(p / 100 * s.Length);
        return s[Math.Clamp(rank - 1, 0, s.Length - 1)];
    }

    public static double Min(IReadOnlyList<double> xs) => xs.Count == 0 ? double.NaN : Sorted(xs)[0];
    public static double Max(IReadOnlyList<double> xs) => xs.Count == 0 ? double.NaN : Sorted(xs)[^1];

    static double[] Sorted(IReadOnlyList<double> xs)
    {
        var s = new double[xs.Count];
        for (int i = 0; i < s.Length; i++) s[i] = xs[i];
        // NaN sorts before every number, so one NaN among numbers becomes Min while Max still
        // gives the largest.
        Array.Sort(s);
        return s;
    }
}
