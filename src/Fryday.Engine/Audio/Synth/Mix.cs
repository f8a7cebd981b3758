using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Fryday.Engine.Audio.Synth;

/// <summary>Buffer helpers: mixing, edge fades, level, DC and seamless loops.</summary>
/// <remarks>Only the vector loops are marked for full optimisation: the build cannot precompile them, so they are
/// compiled on first use anyway, where the plain loops come precompiled as they are.</remarks>
public static class Mix
{
    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/>
    /// starting at <paramref name="offset"/>; whatever falls past either end is dropped.</summary>
    public static void Add(float[] target, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        int from = Math.Max(0, -offset);
        int to = Math.Min(source.Length, target.Length - offset);
        if (to > from) AddScaled(target.AsSpan(offset + from, to - from), source[from..to], gain);
    }

    // target[i] += source[i] * gain over equal lengths, a vector at a time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddScaled(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        int i = 0, width = Vector<float>.Count;
        var g = new Vector<float>(gain);
        for (; i + width <= target.Length; i += width)
            (new Vector<float>(target[i..]) + new Vector<float>(source[i..]) * g).CopyTo(target[i..]);
        for (; i < target.Length; i++) target[i] += source[i] * gain;
    }

    /// <summary>As <see cref="Add"/>, but the target is a ring: what runs past the end
    /// carries on from the start. This is how loops let tails ring into their own beginning.</summary>
    public static void AddWrapped(float[] target, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        int n = target.Length;
        if (n == 0) return;
        int pos = Wrap(offset, n);
        int i = 0;
        while (i < source.Length)
        {
            int run = Math.Min(source.Length - i, n - pos);
            AddScaled(target.AsSpan(pos, run), source.Slice(i, run), gain);
            i += run;
            pos = 0;
        }
    }

    /// <summary>Index <paramref name="i"/> folded into [0, n).</summary>
    public static int Wrap(int i, int n)
    {
        int r = i % n;
        return r < 0 ? r + n : r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> buffer, float gain)
    {
        int i = 0, width = Vector<float>.Count;
        for (; i + width <= buffer.Length; i += width) (new Vector<float>(buffer[i..]) * gain).CopyTo(buffer[i..]);
        for (; i < buffer.Length; i++) buffer[i] *= gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Clamp(Span<float> buffer, float limit)
    {
        int i = 0, width = Vector<float>.Count;
        var hi = new Vector<float>(limit);
        var lo = -hi;
        for (; i + width <= buffer.Length; i += width)
            Vector.Min(hi, Vector.Max(lo, new Vector<float>(buffer[i..]))).CopyTo(buffer[i..]);
        for (; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -limit, limit);
    }

    /// <summary>Largest absolute sample (NaN is not looked for).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        int i = 0, width = Vector<float>.Count;
        var top = Vector<float>.Zero;
        for (; i + width <= buffer.Length; i += width) top = Vector.Max(top, Vector.Abs(new Vector<float>(buffer[i..])));
        float peak = 0;
        for (int k = 0; k < width; k++) peak = Math.Max(peak, top[k]);
        for (; i < buffer.Length; i++) peak = Math.Max(peak, Math.Abs(buffer[i]));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0;
        double sum = 0;
        foreach (float x in buffer) sum += (double)x * x;
        return Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales the buffer so that its peak is exactly <paramref name="peak"/>
    /// (capped at <see cref="Dsp.MaxPeak"/>). A silent buffer is left alone.</summary>
    public static void Normalize(Span<float> buffer, float peak = Dsp.MaxPeak)
    {
        float current = Peak(buffer);
        if (current <= 0 || !float.IsFinite(current)) return;
        float target = Math.Min(peak, Dsp.MaxPeak);
        Scale(buffer, target / current);
        // The clamp only catches rounding in the last bit, so the peak never lands above the target.
        Clamp(buffer, target);
    }

    /// <summary>Subtracts the mean. Safe for loops: it moves every sample alike.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> buffer)
    {
        if (buffer.Length == 0) return;
        // Eight float lanes sum short runs; the runs are added up in double, lane by lane in order,
        // so the mean comes out the same on every machine whatever its vector width.
        const int run = 4096;
        double sum = 0;
        for (int start = 0; start < buffer.Length; start += run)
        {
            var part = buffer.Slice(start, Math.Min(run, buffer.Length - start));
            var lanes = Vector256<float>.Zero;
            int i = 0;
            for (; i + 8 <= part.Length; i += 8) lanes += Vector256.Create<float>(part.Slice(i, 8));
            for (int k = 0; k < 8; k++) sum += lanes[k];
            for (; i < part.Length; i++) sum += part[i];
        }
        float mean = (float)(sum / buffer.Length);
        int width = Vector<float>.Count, j = 0;
        var m = new Vector<float>(mean);
        for (; j + width <= buffer.Length; j += width) (new Vector<float>(buffer[j..]) - m).CopyTo(buffer[j..]);
        for (; j < buffer.Length; j++) buffer[j] -= mean;
    }

    /// <summary>Linear fade in and out, so the first and last samples are exactly zero.
    /// A buffer shorter than two fades is faded over half its length each way.</summary>
    public static void Fade(Span<float> buffer, double seconds = 0.002, int sampleRate = Dsp.SampleRate)
    {
        int n = Math.Min(Dsp.Samples(seconds, sampleRate), buffer.Length / 2);
        if (n <= 0)
        {
            if (buffer.Length > 0) buffer.Clear();
            return;
        }
        int last = buffer.Length - 1;
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            buffer[i] *= g;
            buffer[last - i] *= g;
        }
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopLength"/> samples from a render that runs on
    /// past it: the overrun (everything after <paramref name="loopLength"/>, at most as long as the
    /// loop) is crossfaded, equal-power, over the head. The last sample of the result then flows
    /// into the first exactly as it did in the render.
    /// </summary>
    public static float[] LoopCrossfade(ReadOnlySpan<float> render, int loopLength)
    {
        if (loopLength <= 0 || loopLength > render.Length)
            throw new ArgumentOutOfRangeException(nameof(loopLength));
        var loop = render[..loopLength].ToArray();
        int fade = Math.Min(render.Length - loopLength, loopLength);
        // The quarter-circle of fade gains is walked by a rotating phasor: (cos, sin) of i * step.
        double step = 0.5 * Math.PI / Math.Max(1, fade);
        double rc = Math.Cos(step), rs = Math.Sin(step), cos = 1, sin = 0;
        for (int i = 0; i < fade; i++)
        {
            loop[i] = (float)(render[i] * sin + render[loopLength + i] * cos);
            double next = cos * rc - sin * rs;
            sin = cos * rs + sin * rc;
            cos = next;
        }
        return loop;
    }
}
