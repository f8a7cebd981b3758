using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Fryday.Engine.Audio.Synth;

/// <summary>
/// Ready-made sound events added into a buffer. Each one starts with a short ramp and tapers to zero
/// at its end, so it never clicks on or off. With <c>wrap</c> set, an event that runs past the end of
/// the buffer carries on at its start (for loops); otherwise the overhang is dropped.
/// </summary>
public static class Voices
{
    // Every event eases out over its last 15 %, but never faster than 4 ms.
    private const double EndTaper = 0.004;
    private const double EndTaperShare = 0.15;

    // Rings are let run until 60 dB down: ln(1000) time constants.
    private const double RingTimeConstants = 6.907755278982137;

    /// <summary>A decaying sine partial, stepped as rotating phasors: a few multiplies per sample,
    /// cheap enough for many notes of music.</summary>
    /// <param name="tau">Time for the level to fall to 1/e.</param>
    /// <param name="seconds">Length of the note; 0 lets it ring until it is 60 dB down.</param>
    public static void DampedSine(float[] target, int start, double frequency, float amplitude, double tau,
        double attack = 0.002, double seconds = 0, bool wrap = false, int sampleRate = Dsp.SampleRate) =>
        Partials(target, start, [new Partial(frequency, amplitude, tau)], attack, seconds, wrap, sampleRate);

    /// <summary>
    /// Several decaying sine partials struck together as one note, sharing one attack and end taper.
    /// Each partial is worked out only until it is 60 dB down, and a note that would run past the end
    /// of a buffer that does not wrap stops being worked out there.
    /// </summary>
    /// <param name="seconds">Length of the note; 0 lets it ring until every partial is 60 dB down.</param>
    public static void Partials(float[] target, int start, ReadOnlySpan<Partial> partials, double attack = 0.002,
        double seconds = 0, bool wrap = false, int sampleRate = Dsp.SampleRate)
    {
        double ring = 0;
        foreach (var p in partials)
            if (p.Audible(sampleRate)) ring = Math.Max(ring, p.Tau * RingTimeConstants);
        ring += attack;
        int full = Dsp.Samples(seconds > 0 ? Math.Min(seconds, ring) : ring, sampleRate);
        int n = Worked(full, start, target.Length, wrap);
        if (n <= 0 || ring <= attack) return;
        float[] scratch = ArrayPool<float>.Shared.Rent(n);
        var span = scratch.AsSpan(0, n);
        span.Clear();
        foreach (var p in partials)
        {
            if (!p.Audible(sampleRate)) continue;
            int own = Math.Min(n, Dsp.Samples(attack + p.Tau * RingTimeConstants, sampleRate));
            AddDampedSine(span[..own], p.Hz / sampleRate, p.Amplitude, 1.0 / (p.Tau * sampleRate));
        }
        Shape(span, full, Dsp.Samples(attack, sampleRate), Dsp.Samples(EndTaper, sampleRate));
        Put(target, span, start, wrap);
        ArrayPool<float>.Shared.Return(scratch);
    }

    /// <summary>
    /// Adds amplitude * e^(-n * decay) * sin(2 pi (n * cycles + phase)), for n = 0.., into <paramref name="output"/>.
    /// Eight phasors each step eight samples at once, four to a vector; a decay of 0 gives a steady sine.
    /// The vector operations give the same results whether or not the machine accelerates them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddDampedSine(Span<float> output, double cyclesPerSample, double amplitude, double decayPerSample,
        double phase = 0)
    {
        double w = 2.0 * Math.PI * cyclesPerSample, p = 2.0 * Math.PI * phase;
        double r = Math.Exp(-decayPerSample);
        Span<double> re = stackalloc double[8], im = stackalloc double[8];
        double a = amplitude;
        for (int k = 0; k < 8; k++, a *= r)
        {
            re[k] = a * Math.Cos(k * w + p);
            im[k] = a * Math.Sin(k * w + p);
        }
        double r8 = Math.Pow(r, 8);
        var c = Vector256.Create(r8 * Math.Cos(8 * w));
        var s = Vector256.Create(r8 * Math.Sin(8 * w));
        var reLo = Vector256.Create<double>(re[..4]);
        var imLo = Vector256.Create<double>(im[..4]);
        var reHi = Vector256.Create<double>(re[4..]);
        var imHi = Vector256.Create<double>(im[4..]);
        int n = output.Length, i = 0;
        for (; i + 8 <= n; i += 8)
        {
            var block = Vector256.Create<float>(output.Slice(i, 8));
            (block + Vector256.Narrow(imLo, imHi)).CopyTo(output.Slice(i, 8));
            var nextLo = reLo * c - imLo * s;
            imLo = reLo * s + imLo * c;
            reLo = nextLo;
            var nextHi = reHi * c - imHi * s;
            imHi = reHi * s + imHi * c;
            reHi = nextHi;
        }
        for (int k = 0; i < n; i++, k++) output[i] += (float)(k < 4 ? imLo[k] : imHi[k - 4]);
    }

    /// <summary>
    /// A tone whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// over <paramref name="glide"/> seconds, with a linear attack and an exponential decay
    /// (<paramref name="tau"/> to 1/e). Sines take a cheaper phasor path; other shapes use an
    /// <see cref="Oscillator"/>. Both frequencies must be above zero.
    /// </summary>
    public static void Tone(float[] target, int start, double seconds, Waveform shape, double fromHz, double toHz,
        double glide, double attack, double tau, float amplitude, double pulseWidth = 0.5, bool wrap = false)
    {
        int full = Dsp.Samples(seconds);
        int n = Worked(full, start, target.Length, wrap);
        if (n <= 0) return;
        float[] scratch = ArrayPool<float>.Shared.Rent(n);
        var span = scratch.AsSpan(0, n);
        if (shape == Waveform.Sine)
        {
            GlidingSine(span, fromHz, toHz, Dsp.Samples(glide), amplitude, tau);
        }
        else
        {
            var sweep = new PitchSweep(fromHz, toHz, glide);
            var osc = new Oscillator(shape, 0, pulseWidth);
            var decay = new ExpDecay(tau, amplitude);
            for (int i = 0; i < span.Length; i++) span[i] = osc.Next(sweep.Next()) * decay.Next();
        }
        Shape(span, full, Dsp.Samples(attack), Dsp.Samples(EndTaper));
        Put(target, span, start, wrap);
        ArrayPool<float>.Shared.Return(scratch);
    }

    // A sine gliding exponentially over `glide` samples, then steady, decaying all along. A phasor
    // turns by a step that itself turns a little every sample, so the pitch moves smoothly; both are
    // set exactly at the start of every block, which keeps rounding from building up.
    private static void GlidingSine(Span<float> output, double fromHz, double toHz, int glide, float amplitude, double tau)
    {
        const int block = 64;
        double toW = 2.0 * Math.PI / Dsp.SampleRate;
        double ratio = glide > 0 ? Math.Log(toHz / fromHz) / glide : 0;
        double Omega(int n) => toW * (n >= glide ? toHz : fromHz * Math.Exp(ratio * n));
        double decay = tau > 0 ? Math.Exp(-1.0 / (tau * Dsp.SampleRate)) : 0;
        double env = amplitude, phase = 0;
        for (int n0 = 0; n0 < output.Length; n0 += block)
        {
            int m = Math.Min(block, output.Length - n0);
            double w0 = Omega(n0), w1 = Omega(n0 + m);
            double dw = (w1 - w0) / m;
            double zr = Math.Cos(phase), zi = Math.Sin(phase);
            double rr = Math.Cos(w0), ri = Math.Sin(w0);
            double ar = Math.Cos(dw), ai = Math.Sin(dw);
            for (int k = 0; k < m; k++)
            {
                output[n0 + k] = (float)(zi * env);
                env *= decay;
                double t = zr * rr - zi * ri;
                zi = zr * ri + zi * rr;
                zr = t;
                t = rr * ar - ri * ai;
                ri = rr * ai + ri * ar;
                rr = t;
            }
            // The exact phase reached: the integral of a pitch rising in a straight line over the block.
            phase += m * w0 + dw * m * (m - 1) / 2.0;
            phase %= 2.0 * Math.PI;
        }
    }

    /// <summary>A burst of filtered noise with a linear attack and an exponential decay.</summary>
    public static void NoiseBurst(float[] target, int start, double seconds, ref Noise noise, Biquad filter,
        double attack, double tau, float amplitude, bool pink = false, bool wrap = false)
    {
        int full = Dsp.Samples(seconds);
        int n = Worked(full, start, target.Length, wrap);
        if (n <= 0) return;
        float[] scratch = ArrayPool<float>.Shared.Rent(n);
        var span = scratch.AsSpan(0, n);
        var decay = new ExpDecay(tau, amplitude);
        var rng = noise;   // a local copy keeps the generator in registers; written back below
        if (pink)
            for (int i = 0; i < span.Length; i++) span[i] = filter.Process(rng.Pink()) * decay.Next();
        else
            for (int i = 0; i < span.Length; i++) span[i] = filter.Process(rng.White()) * decay.Next();
        noise = rng;
        Shape(span, full, Dsp.Samples(attack), Dsp.Samples(EndTaper));
        Put(target, span, start, wrap);
        ArrayPool<float>.Shared.Return(scratch);
    }

    /// <summary>
    /// A plucked string: a delay line one period long, excited by a short burst of softened noise and
    /// smoothed on every pass, so high harmonics die first like a real string.
    /// </summary>
    /// <param name="brightness">0..1: how much high content the pluck starts with.</param>
    /// <param name="tau">Time for the level to fall to 1/e.</param>
    public static void Pluck(float[] target, int start, double frequency, float amplitude, double seconds,
        double tau, double brightness, uint seed, bool wrap = false, int sampleRate = Dsp.SampleRate)
    {
        int full = Dsp.Samples(seconds, sampleRate);
        int n = Worked(full, start, target.Length, wrap);
        if (frequency < 20 || frequency >= sampleRate * 0.25 || n <= 0) return;
        // The two-point average in the loop adds half a sample of delay.
        double period = sampleRate / frequency - 0.5;
        int whole = (int)period;
        float frac = (float)(period - whole);
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)(whole + 2));
        int mask = size - 1;
        Span<float> line = stackalloc float[size];
        var noise = new Noise(seed);
        // Two one-pole stages: the excitation falls 12 dB an octave above the brightness corner.
        double corner = 400 + 6000 * Math.Clamp(brightness, 0, 1);
        var soften = new OnePole(corner, sampleRate);
        var soften2 = new OnePole(corner, sampleRate);
        float mean = 0;
        for (int i = 0; i < size; i++) mean += line[i] = soften2.LowPass(soften.LowPass(noise.White()));
        // Take out the burst's own DC so the string does not ring with an offset.
        mean /= size;
        for (int i = 0; i < size; i++) line[i] -= mean;

        float[] scratch = ArrayPool<float>.Shared.Rent(n);
        var span = scratch.AsSpan(0, n);
        float gain = (float)(0.5 * Math.Exp(-period / (tau * sampleRate)));
        float prev = 0;
        int write = 0;
        for (int i = 0; i < span.Length; i++)
        {
            int r0 = (write - whole) & mask;
            float a = line[r0], b = line[(r0 - 1) & mask];
            float delayed = a + (b - a) * frac;
            float y = (delayed + prev) * gain;
            prev = delayed;
            line[write] = y;
            write = (write + 1) & mask;
            span[i] = y * amplitude;
        }
        Shape(span, full, Dsp.Samples(0.002, sampleRate), Dsp.Samples(EndTaper, sampleRate));
        Put(target, span, start, wrap);
        ArrayPool<float>.Shared.Return(scratch);
    }

    /// <summary>Linear ramp up over the first <paramref name="attack"/> samples, and a smooth (raised
    /// cosine) ease down to zero over the last 15 % or <paramref name="minTaper"/> samples, whichever is
    /// longer; each takes at most half the event. The span may be only the first part of an event
    /// <paramref name="full"/> samples long, when the rest would fall off the end of the buffer.</summary>
    private static void Shape(Span<float> span, int full, int attack, int minTaper)
    {
        attack = Math.Min(attack, full / 2);
        int taper = Math.Max(1, Math.Min(Math.Max((int)(full * EndTaperShare), minTaper), full / 2));
        for (int i = 0; i < Math.Min(attack, span.Length); i++) span[i] *= i / (float)attack;
        // cos(i * step) by the two-term recurrence cos((i+1)a) = 2 cos(a) cos(ia) - cos((i-1)a).
        double twiceCos = 2 * Math.Cos(Math.PI / taper), now = 1, before = Math.Cos(Math.PI / taper);
        for (int i = 0; i < taper; i++)
        {
            int at = full - 1 - i;
            if (at < span.Length) span[at] *= (float)(0.5 - 0.5 * now);
            double next = twiceCos * now - before;
            before = now;
            now = next;
        }
    }

    // How much of an event needs working out: all of it on a ring, else only what lands in the buffer.
    private static int Worked(int full, int start, int length, bool wrap) =>
        wrap ? full : Math.Min(full, length - start);

    private static void Put(float[] target, ReadOnlySpan<float> span, int start, bool wrap)
    {
        if (wrap) Mix.AddWrapped(target, span, start);
        else Mix.Add(target, span, start);
    }
}

/// <summary>One sine component of a struck sound: its frequency, starting level and 1/e decay time.</summary>
public readonly record struct Partial(double Hz, float Amplitude, double Tau)
{
    internal bool Audible(int sampleRate) => Amplitude != 0 && Hz > 0 && Hz < sampleRate * 0.5 && Tau > 0;
}
