using Fryday.Engine.Audio.Synth;
using static Fryday.Game.Sounds.SoundKit;

namespace Fryday.Game.Sounds;

/// <summary>Sounds of the cooking stations, made from filtered noise and tones.</summary>
internal static class KitchenSounds
{
    /// <summary>Three shakes, each a rattle of salt grains over a soft "shk".</summary>
    public static float[] SaltShake()
    {
        var b = Buffer(0.6);
        var rng = new Noise(1001);
        double[] shakes = [0, 0.19, 0.38];
        foreach (double s in shakes)
        {
            Voices.NoiseBurst(b, At(s), 0.1, ref rng, Biquad.BandPass(2200, 0.9), 0.015, 0.03, 0.3f, pink: true);
            Grains(b, ref rng, 34, s, s + 0.075, 1600, 3200, 0.0009, 0.25f, 1f);
        }
        return OneShot(b, 0.68f, soften: 3500);
    }

    /// <summary>A soft puff of flour: a warm hiss that swells and fades.</summary>
    public static float[] Flour()
    {
        const double length = 0.7;
        var b = Buffer(length);
        var rng = new Noise(1002);
        SweptNoise(b, 0, length, ref rng, 0.5, x => 2200 - 600 * x, x => Envelope.Hump(x, 0.22), 1f, pink: true);
        Voices.NoiseBurst(b, 0, 0.25, ref rng, Biquad.LowPass(300), 0.012, 0.07, 0.5f, pink: true);
        return OneShot(b, 0.38f, soften: 4000);
    }

    /// <summary>A bubbly trickle: running water with bubbles rising through it.</summary>
    public static float[] Pour()
    {
        const double length = 1.3;
        var b = Buffer(length);
        var rng = new Noise(1003);
        SweptNoise(b, 0, length, ref rng, 0.8, x => 900 + 250 * Math.Sin(2 * Math.PI * 3 * x),
            x => Math.Min(1, x / 0.06) * Math.Min(1, (1 - x) / 0.15) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 7 * x)), 0.4f, pink: true);
        for (int k = 0; k < 38; k++)
        {
            double t = 0.03 + (length - 0.25) * rng.Unit();
            double hz = rng.Range(480, 1300);
            Voices.Tone(b, At(t), 0.045, Waveform.Sine, hz, hz * 1.6, 0.015, 0.001, 0.012, rng.Range(0.12f, 0.35f));
        }
        return OneShot(b, 0.5f);
    }

    /// <summary>A shell knock and crackle, a smaller crack as it opens, and a soft plop.</summary>
    public static float[] EggCrack()
    {
        var b = Buffer(0.35);
        var rng = new Noise(1004);
        Voices.DampedSine(b, 0, 880, 0.5f, 0.008, 0.001);
        double[] crack = [0, 0.006, 0.013, 0.024];
        foreach (double t in crack)
            Voices.NoiseBurst(b, At(t), 0.012, ref rng, Biquad.BandPass(rng.Range(1800, 3200), 1.5), 0.0003, 0.0022, rng.Range(0.5f, 1f));
        double[] open = [0.09, 0.098, 0.11];
        foreach (double t in open)
            Voices.NoiseBurst(b, At(t), 0.01, ref rng, Biquad.BandPass(rng.Range(1500, 2600), 1.5), 0.0003, 0.002, rng.Range(0.3f, 0.5f));
        Voices.Tone(b, At(0.16), 0.15, Waveform.Sine, 300, 600, 0.04, 0.002, 0.04, 0.35f);
        return OneShot(b, 0.55f, soften: Ceiling);
    }

    /// <summary>Spoon swishing round a bowl: four swishes in two seconds, seamless.</summary>
    public static float[] StirLoop()
    {
        const double loop = 2.0, swishes = 4;
        var render = LoopRender(loop, 0.25, 1005, 0.9, t => 650 + 700 * Swell(t * swishes / loop),
            t => 0.25 + 0.75 * Math.Pow(Swell(t * swishes / loop), 1.6), pink: true);
        return Loop(Mix.LoopCrossfade(render, At(loop)), 0.4f);
    }

    /// <summary>Peeler strokes: three raspy scrapes in one and a half seconds, seamless.</summary>
    public static float[] PeelLoop()
    {
        const double loop = 1.5, stroke = 0.5;
        int n = At(loop);
        var render = new float[n + At(0.2)];
        Scrapes(render, stroke, [78, 86, 82]);
        Soften(render, 3500);
        return Loop(Mix.LoopCrossfade(render, n), 0.4f);
    }

    // Strokes of rasping noise, one every `stroke` seconds, each buzzing at its own rate and
    // brightening as it goes. Everything is a function of the time within its stroke, so the
    // pattern repeats exactly once the strokes do.
    private static void Scrapes(float[] render, double stroke, double[] rasp)
    {
        const int block = 32;
        var rng = new Noise(1006);
        var bp = Biquad.BandPass(2000, 1.2);
        var body = Biquad.BandPass(700, 0.8);
        int strokeN = At(stroke);
        for (int i0 = 0; i0 < render.Length; i0 += block)
        {
            int k = i0 / strokeN;
            double x = (i0 - k * strokeN) / (double)strokeN;
            bp.Set(FilterKind.BandPass, 1700 + 900 * x, 1.2);
            double env = 0.06 + 0.94 * Envelope.Hump(x / 0.85, 0.3);
            double hz = rasp[k % rasp.Length];
            int end = Math.Min(render.Length, i0 + block);
            for (int i = i0; i < end; i++)
            {
                double local = (i - k * strokeN) / (double)Dsp.SampleRate;
                double buzz = 0.55 + 0.45 * Wave.Triangle(Frac(hz * local));
                float w = rng.White();
                render[i] = (float)(env * (bp.Process(w) * buzz + 0.5 * body.Process(w)));
            }
        }
    }

    /// <summary>A crisp chop: the swish of the blade and a knock on the board.</summary>
    public static float[] KnifeCut()
    {
        var b = Buffer(0.2);
        var rng = new Noise(1007);
        SweptNoise(b, 0, 0.035, ref rng, 1.3, x => 2600 + 1000 * x, x => Envelope.Hump(x, 0.8), 0.55f);
        int hit = At(0.03);
        Voices.DampedSine(b, hit, 310, 0.9f, 0.03, 0.001);
        Voices.DampedSine(b, hit, 760, 0.45f, 0.015, 0.001);
        Voices.NoiseBurst(b, hit, 0.02, ref rng, Biquad.BandPass(1900, 1.2), 0.0003, 0.003, 0.6f);
        return OneShot(b, 0.55f, soften: Ceiling);
    }

    /// <summary>A stove knob: a detent tick and a low clack as it seats.</summary>
    public static float[] Switch()
    {
        var b = Buffer(0.12);
        var rng = new Noise(1008);
        Voices.NoiseBurst(b, 0, 0.008, ref rng, Biquad.BandPass(2200, 1.6), 0.0003, 0.0015, 0.7f);
        Voices.DampedSine(b, 0, 1800, 0.35f, 0.004, 0.0008);
        int seat = At(0.022);
        Voices.DampedSine(b, seat, 700, 0.6f, 0.012, 0.001);
        Voices.NoiseBurst(b, seat, 0.015, ref rng, Biquad.BandPass(1200, 1.2), 0.0003, 0.003, 0.45f);
        return OneShot(b, 0.6f, soften: Ceiling);
    }

    /// <summary>A warm, low burner hum: whole cycles of a soft tone over a gentle roar, seamless.</summary>
    public static float[] StoveHumLoop()
    {
        const double loop = 2.0;
        int n = At(loop);
        var render = new float[n + At(0.3)];
        Roar(render, 1009);
        var hum = Mix.LoopCrossfade(render, n);
        // The noise bed is crossfaded; 110, 220 and 330 Hz each fit a whole number of cycles into
        // two seconds, as does the slow breath, so they need no help to join.
        double[] hz = [110, 220, 330], amp = [0.15, 0.066, 0.021], phase = [0.3, 0.8, 0.55];
        for (int k = 0; k < hz.Length; k++) Voices.AddDampedSine(hum, hz[k] / Dsp.SampleRate, amp[k], 0, phase[k]);
        var breath = new float[n];
        Voices.AddDampedSine(breath, 1 / (loop * Dsp.SampleRate), 0.1, 0);
        for (int i = 0; i < n; i++) hum[i] *= 1 + breath[i];
        return Loop(hum, 0.35f);
    }

    // A gas burner's roar: pink noise, mostly below 260 Hz, with a little breathy band near 420 Hz.
    private static void Roar(float[] render, uint seed)
    {
        var rng = new Noise(seed);
        var low = Biquad.LowPass(260);
        var band = Biquad.BandPass(420, 0.6);
        for (int i = 0; i < render.Length; i++)
        {
            float w = rng.Pink();
            render[i] = 0.66f * low.Process(w) + 0.09f * band.Process(w);
        }
    }

    /// <summary>Oil sizzling: a soft hiss full of small crackles and the odd pop, seamless over three seconds.</summary>
    public static float[] SizzleLoop()
    {
        const double loop = 3.0;
        int n = At(loop);
        var render = new float[n + At(0.3)];
        Hiss(render, 1011, loop);
        var b = Mix.LoopCrossfade(render, n);
        var rng = new Noise(1012);
        for (int k = 0; k < 190; k++)
        {
            double t = loop * rng.Unit();
            float a = rng.Unit();
            Voices.NoiseBurst(b, At(t), 0.007, ref rng, Biquad.BandPass(rng.Range(1200, 3200), 1.3),
                0.0006, 0.0012, 0.45f + 2.2f * a * a, pink: true, wrap: true);
        }
        for (int k = 0; k < 16; k++)
        {
            double t = loop * rng.Unit();
            Voices.NoiseBurst(b, At(t), 0.016, ref rng, Biquad.BandPass(rng.Range(700, 1100), 1.1),
                0.0006, 0.003, rng.Range(1.5f, 2.7f), pink: true, wrap: true);
        }
        return Loop(b, 0.45f);
    }

    // The hiss under the crackles: pink noise, thinned below 1.5 kHz and softened above 2.8 kHz,
    // wavering with whole cycles of the loop so the crossfade joins like with like.
    private static void Hiss(float[] render, uint seed, double loop)
    {
        const int block = 64;
        var rng = new Noise(seed);
        var thin = new OnePole(1500);
        var soft = Biquad.LowPass(2800);
        for (int i0 = 0; i0 < render.Length; i0 += block)
        {
            double t = i0 / (double)Dsp.SampleRate;
            float level = (float)(0.6 * (0.8 + 0.12 * Math.Sin(2 * Math.PI * 2 * t / loop) + 0.08 * Math.Sin(2 * Math.PI * 7 * t / loop)));
            int end = Math.Min(render.Length, i0 + block);
            for (int i = i0; i < end; i++) render[i] = soft.Process(thin.HighPass(rng.Pink())) * level;
        }
    }

    /// <summary>Tongs closing twice: two soft metallic clacks.</summary>
    public static float[] Tongs()
    {
        var b = Buffer(0.28);
        var rng = new Noise(1013);
        double[] at = [0, 0.09];
        for (int k = 0; k < at.Length; k++)
        {
            int s = At(at[k]);
            double shift = k == 0 ? 1.0 : 0.96;
            Voices.DampedSine(b, s, 1250 * shift, 0.5f, 0.04, 0.001);
            Voices.DampedSine(b, s, 2980 * shift, 0.28f, 0.022, 0.001);
            Voices.DampedSine(b, s, 4150 * shift, 0.1f, 0.012, 0.001);
            Voices.NoiseBurst(b, s, 0.006, ref rng, Biquad.BandPass(2800, 1.5), 0.0003, 0.001, 0.35f);
        }
        return OneShot(b, 0.42f, soften: Ceiling);
    }

    /// <summary>Oil pouring from a bottle: three round, low glugs.</summary>
    public static float[] OilGlug()
    {
        var b = Buffer(0.5);
        var rng = new Noise(1014);
        double[] at = [0, 0.13, 0.27];
        for (int k = 0; k < at.Length; k++)
        {
            double hz = rng.Range(140, 190);
            Voices.Tone(b, At(at[k]), 0.2, Waveform.Sine, hz, hz * 2.2, 0.06, 0.003, 0.05, 1f - 0.2f * k);
            Voices.NoiseBurst(b, At(at[k]), 0.08, ref rng, Biquad.LowPass(450), 0.003, 0.02, 0.25f);
        }
        return OneShot(b, 0.55f);
    }

    /// <summary>A garlic clove dropped in: a small round plop and a soft bump.</summary>
    public static float[] GarlicPlop()
    {
        var b = Buffer(0.25);
        Voices.Tone(b, 0, 0.2, Waveform.Sine, 260, 620, 0.035, 0.0015, 0.035, 1f);
        Voices.Tone(b, 0, 0.1, Waveform.Sine, 140, 90, 0.04, 0.002, 0.03, 0.5f);
        var rng = new Noise(1015);
        Voices.NoiseBurst(b, 0, 0.03, ref rng, Biquad.BandPass(900, 1), 0.0005, 0.006, 0.2f);
        return OneShot(b, 0.55f);
    }

    /// <summary>Mayonnaise squeezed out: a wet, vowel-like squelch with a bubble or two.</summary>
    public static float[] Squelch()
    {
        const double length = 0.45;
        var b = Buffer(length);
        var rng = new Noise(1016);
        var gurgle = new Noise(1017);
        var smooth = new OnePole(30);
        double[] wobble = new double[64];
        for (int i = 0; i < wobble.Length; i++)
        {
            float v = 0;
            for (int k = 0; k < 300; k++) v = smooth.LowPass(gurgle.White());
            wobble[i] = 0.6 + 4 * Math.Abs(v);
        }
        SweptNoise(b, 0, length, ref rng, 3.0, x => 350 + 750 * Envelope.Hump(x, 0.35),
            x => Envelope.Hump(x, 0.2) * Math.Min(1.6, wobble[(int)(x * (wobble.Length - 1))]), 1f, pink: true);
        Voices.Tone(b, At(0.12), 0.07, Waveform.Sine, 400, 700, 0.03, 0.002, 0.02, 0.3f);
        Voices.Tone(b, At(0.27), 0.07, Waveform.Sine, 460, 760, 0.03, 0.002, 0.02, 0.22f);
        return OneShot(b, 0.5f);
    }

    /// <summary>A bottle cap popping off and a fizz that settles.</summary>
    public static float[] BottleOpen()
    {
        const double length = 1.1;
        var b = Buffer(length);
        var rng = new Noise(1018);
        Voices.Tone(b, 0, 0.08, Waveform.Sine, 620, 260, 0.02, 0.001, 0.02, 0.9f);
        Voices.NoiseBurst(b, 0, 0.04, ref rng, Biquad.BandPass(1500, 0.8), 0.0004, 0.006, 0.6f);
        SweptNoise(b, At(0.01), length - 0.01, ref rng, 0.7, _ => 3300,
            x => Math.Min(1, x / 0.02) * Envelope.ExpFall(x), 0.35f);
        Grains(b, ref rng, 40, 0.03, 0.5, 2500, 4200, 0.0008, 0.05f, 0.25f);
        Grains(b, ref rng, 20, 0.4, 0.95, 2500, 4200, 0.0008, 0.03f, 0.12f);
        return OneShot(b, 0.55f, soften: Ceiling);
    }

    /// <summary>One oil bubble popping: a quick rising blip.</summary>
    public static float[] Bubble()
    {
        var b = Buffer(0.09);
        Voices.Tone(b, 0, 0.09, Waveform.Sine, 380, 1300, 0.03, 0.001, 0.02, 1f);
        return OneShot(b, 0.5f);
    }

    private static double Frac(double x) => x - Math.Floor(x);

    // 0..1..0 once per unit of x, smooth at both ends, so curves built on it repeat cleanly.
    private static double Swell(double x) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * x);

    /// <summary>
    /// Renders a loop's noise bed past its end by <paramref name="overrun"/> seconds (ready for
    /// <see cref="Mix.LoopCrossfade"/>). The centre and level curves take time in seconds and must
    /// repeat every <paramref name="loop"/> seconds, so the overrun matches the head it is laid over.
    /// </summary>
    private static float[] LoopRender(double loop, double overrun, uint seed, double q,
        Func<double, double> centreHz, Func<double, double> level, bool pink = false)
    {
        var render = Buffer(loop + overrun);
        var rng = new Noise(seed);
        double seconds = render.Length / (double)Dsp.SampleRate;
        SweptNoise(render, 0, seconds, ref rng, q, x => centreHz(x * seconds), x => level(x * seconds), 1f, pink);
        return render;
    }
}
