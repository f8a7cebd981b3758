using Fryday.Engine.Audio.Synth;

namespace Fryday.Game.Sounds;

/// <summary>Small shared pieces the recipes are built from.</summary>
internal static class SoundKit
{
    /// <summary>Content above this is kept well down in every recipe.</summary>
    public const double Ceiling = 5000;

    public static float[] Buffer(double seconds) => new float[Dsp.Samples(seconds)];

    public static int At(double seconds) => Dsp.Samples(seconds);

    /// <summary>
    /// Finishes a one-shot: no DC or rumble, a soft top (and a second, lower one if
    /// <paramref name="soften"/> is given, for noisy sounds), 2 ms fades at both ends, then its level.
    /// </summary>
    public static float[] OneShot(float[] b, float peak, double soften = 0)
    {
        Finish(b, soften);
        Mix.Fade(b);
        Mix.Normalize(b, peak);
        return b;
    }

    // The filters of a one-shot in one pass, so their chains of work overlap.
    private static void Finish(float[] b, double soften)
    {
        var dc = new OnePole(30);
        var top = Biquad.LowPass(Ceiling);
        if (soften > 0)
        {
            var second = Biquad.LowPass(soften);
            for (int i = 0; i < b.Length; i++) b[i] = second.Process(top.Process(dc.HighPass(b[i])));
        }
        else
        {
            for (int i = 0; i < b.Length; i++) b[i] = top.Process(dc.HighPass(b[i]));
        }
    }

    /// <summary>Finishes a loop: a soft top, no DC and its level. The filter runs round the wrap,
    /// so the loop stays seamless.</summary>
    public static float[] Loop(float[] b, float peak)
    {
        var lp = Biquad.LowPass(Ceiling);
        lp.ProcessLoop(b);
        Mix.RemoveDc(b);
        Mix.Normalize(b, peak);
        return b;
    }

    /// <summary>A glockenspiel-like bar: a bright fundamental and its quick, slightly sour overtone.</summary>
    /// <param name="seconds">Longest it may ring; 0 lets it ring out.</param>
    public static void Bell(float[] b, int at, double hz, float amp, double tau, bool wrap = false, double seconds = 0)
    {
        Voices.Partials(b, at,
        [
            new Partial(hz, amp, tau),
            new Partial(hz * 2.0, hz * 2.0 < Ceiling ? amp * 0.22f : 0, tau * 0.45),
            new Partial(hz * 2.76, hz * 2.76 < Ceiling ? amp * 0.12f : 0, tau * 0.2),
        ], 0.002, seconds, wrap);
    }

    /// <summary>
    /// Noise through a band-pass whose centre and level follow curves over x = 0..1 of the event.
    /// The curves are read every 64 samples (under 1.5 ms) and the level is eased between reads.
    /// </summary>
    public static void SweptNoise(float[] b, int start, double seconds, ref Noise noise, double q,
        Func<double, double> centreHz, Func<double, double> level, float amp, bool pink = false)
    {
        const int block = 64;
        int n = Dsp.Samples(seconds);
        var rng = noise;   // a local copy keeps the generator in registers; written back at the end
        var bp = Biquad.BandPass(centreHz(0), q);
        double from = level(0);
        for (int i = 0; i < n; i += block)
        {
            int m = Math.Min(block, n - i);
            double x1 = (i + m) / (double)n;
            double to = level(x1);
            bp.Set(FilterKind.BandPass, centreHz((i + 0.5 * m) / n), q);
            for (int k = 0; k < m; k++)
            {
                int at = start + i + k;
                float src = pink ? rng.Pink() : rng.White();
                float y = bp.Process(src);
                if ((uint)at < (uint)b.Length)
                    b[at] += y * (float)(amp * (from + (to - from) * k / m));
            }
            from = to;
        }
        noise = rng;
    }

    /// <summary>A scatter of tiny clicks of filtered noise: grains of salt, crackles, fizz.</summary>
    public static void Grains(float[] b, ref Noise rng, int count, double from, double to, double lowHz, double highHz,
        double tau, float minAmp, float maxAmp, bool wrap = false)
    {
        for (int g = 0; g < count; g++)
        {
            double t = from + (to - from) * rng.Unit();
            double hz = lowHz + (highHz - lowHz) * rng.Unit();
            float a = minAmp + (maxAmp - minAmp) * rng.Unit();
            Voices.NoiseBurst(b, At(t), tau * 5 + 0.001, ref rng, Biquad.BandPass(hz, 1.4), 0.0005, tau, a, pink: true, wrap);
        }
    }

    /// <summary>Low-pass over the whole buffer to keep its top end soft.</summary>
    public static void Soften(float[] b, double hz = Ceiling)
    {
        var lp = Biquad.LowPass(hz);
        lp.Process(b);
    }
}
