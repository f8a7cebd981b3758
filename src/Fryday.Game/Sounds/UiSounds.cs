using Fryday.Engine.Audio.Synth;
using static Fryday.Game.Sounds.SoundKit;

namespace Fryday.Game.Sounds;

/// <summary>Sounds of the menus, the splash and the rewards.</summary>
internal static class UiSounds
{
    /// <summary>A soft bubble pop with a little wooden knock in it.</summary>
    public static float[] Click()
    {
        var b = Buffer(0.065);
        Voices.Tone(b, 0, 0.065, Waveform.Sine, 520, 1040, 0.022, 0.0015, 0.013, 1f);
        Voices.DampedSine(b, 0, 1650, 0.22f, 0.005, 0.001);
        var rng = new Noise(101);
        Voices.NoiseBurst(b, 0, 0.008, ref rng, Biquad.BandPass(1400, 1.2), 0.0005, 0.0015, 0.25f);
        return OneShot(b, 0.5f);
    }

    /// <summary>A lower, downward wooden tick, so on and off feel related to the click yet distinct.</summary>
    public static float[] Toggle()
    {
        var b = Buffer(0.07);
        Voices.Tone(b, 0, 0.07, Waveform.Sine, 980, 640, 0.018, 0.0015, 0.012, 1f);
        Voices.DampedSine(b, 0, 1900, 0.18f, 0.004, 0.001);
        Voices.Tone(b, At(0.018), 0.05, Waveform.Sine, 760, 700, 0.01, 0.0015, 0.01, 0.35f);
        return OneShot(b, 0.5f);
    }

    /// <summary>A springy cartoon boing: a little landing thud, then a twangy tone that wobbles and settles.</summary>
    public static float[] Bounce()
    {
        const double length = 0.38;
        var b = Buffer(length);
        Voices.Tone(b, 0, 0.08, Waveform.Sine, 130, 70, 0.05, 0.002, 0.025, 0.6f);

        Twang(b, length);
        return OneShot(b, 0.6f);
    }

    // The boing itself: a triangle that rises a fifth or so and wobbles, through a resonant
    // low-pass that opens and closes with the wobble. Controls move every 16 samples.
    private static void Twang(float[] b, double length)
    {
        const int block = 16;
        var osc = new Oscillator(Waveform.Triangle);
        var body = Biquad.LowPass(1800, 2.0);
        int attack = At(0.004);
        for (int i0 = 0; i0 < b.Length; i0 += block)
        {
            double t = i0 / (double)Dsp.SampleRate;
            double rise = 1 - Math.Exp(-t / 0.035);
            double swing = Math.Sin(2 * Math.PI * 15 * t);
            double hz = 210 * (1 + 0.55 * rise) * (1 + 0.11 * Math.Exp(-t / 0.16) * swing);
            double env = Math.Exp(-t / 0.11) * Envelope.ExpFall(t / length * 0.6);
            double t1 = (i0 + block) / (double)Dsp.SampleRate;
            double env1 = Math.Exp(-t1 / 0.11) * Envelope.ExpFall(Math.Min(1, t1 / length * 0.6));
            body.Set(FilterKind.LowPass, 1400 + 1600 * (0.5 + 0.5 * swing) * Math.Exp(-t / 0.2), 2.0);
            int end = Math.Min(b.Length, i0 + block);
            for (int i = i0; i < end; i++)
            {
                double e = env + (env1 - env) * (i - i0) / block;
                if (i < attack) e *= i / (double)attack;
                b[i] += body.Process(osc.Next(hz)) * (float)(e * 0.8);
            }
        }
    }

    /// <summary>A tiny sparkle: two high bell notes a fourth apart, close together.</summary>
    public static float[] Blink()
    {
        var b = Buffer(0.22);
        Bell(b, 0, 1568, 0.8f, 0.045);
        Bell(b, At(0.045), 2093, 1f, 0.04);
        return OneShot(b, 0.42f);
    }

    /// <summary>A light rising blip.</summary>
    public static float[] Pick()
    {
        var b = Buffer(0.13);
        Voices.Tone(b, 0, 0.13, Waveform.Sine, 520, 880, 0.06, 0.003, 0.05, 1f);
        Voices.Tone(b, 0, 0.13, Waveform.Triangle, 520, 880, 0.06, 0.003, 0.035, 0.25f);
        return OneShot(b, 0.5f);
    }

    /// <summary>A soft falling blip.</summary>
    public static float[] Drop()
    {
        var b = Buffer(0.16);
        Voices.Tone(b, 0, 0.16, Waveform.Sine, 820, 410, 0.09, 0.003, 0.06, 1f);
        Voices.Tone(b, 0, 0.16, Waveform.Triangle, 820, 410, 0.09, 0.003, 0.04, 0.2f);
        return OneShot(b, 0.45f);
    }

    /// <summary>Air swept past: band-passed noise that rises and falls in pitch and level.</summary>
    public static float[] Whoosh()
    {
        const double length = 0.4;
        var b = Buffer(length);
        var rng = new Noise(202);
        SweptNoise(b, 0, length, ref rng, 0.9, x => 320 + 1300 * Envelope.Hump(x, 0.45),
            x => Math.Pow(Envelope.Hump(x, 0.4), 1.5), 1f, pink: true);
        SweptNoise(b, 0, length, ref rng, 0.7, x => 260 + 500 * Envelope.Hump(x, 0.5),
            x => Envelope.Hump(x, 0.45), 0.6f, pink: true);
        return OneShot(b, 0.45f);
    }

    /// <summary>Something set down gently: a low thud with a little knock.</summary>
    public static float[] Place()
    {
        var b = Buffer(0.2);
        Voices.Tone(b, 0, 0.2, Waveform.Sine, 170, 80, 0.05, 0.002, 0.045, 1f);
        var rng = new Noise(303);
        Voices.NoiseBurst(b, 0, 0.05, ref rng, Biquad.LowPass(600), 0.001, 0.01, 0.6f);
        Voices.DampedSine(b, 0, 440, 0.25f, 0.015, 0.002);
        return OneShot(b, 0.55f);
    }

    /// <summary>A short burst of many claps with a bright little glockenspiel run underneath.</summary>
    public static float[] Applause()
    {
        const double length = 1.5;
        var b = Buffer(length);
        var rng = new Noise(404);

        // A handful of distinct hand claps, reused with different timing and level.
        double[] centres = [1050, 1250, 1400, 1600, 1800, 2050, 1150, 1500];
        var claps = new float[centres.Length][];
        for (int k = 0; k < claps.Length; k++)
        {
            claps[k] = Buffer(0.032);
            Voices.NoiseBurst(claps[k], 0, 0.032, ref rng, Biquad.BandPass(centres[k], 1.5), 0.0006, 0.006, 1f);
            Voices.NoiseBurst(claps[k], 0, 0.02, ref rng, Biquad.BandPass(centres[k] * 0.45, 1.2), 0.0008, 0.004, 0.4f);
        }

        // Density swells quickly, holds, then thins out so it ends on a few last claps.
        int placed = 0, tries = 0;
        while (placed < 170 && tries++ < 4000)
        {
            double t = 0.005 + rng.Unit() * (length - 0.05);
            double density = t < 0.12 ? t / 0.12 : t < 0.55 ? 1 : Envelope.ExpFall((t - 0.55) / 0.9);
            if (rng.Unit() > density) continue;
            float gain = rng.Range(0.35f, 1f) * (float)(0.4 + 0.6 * density);
            Mix.Add(b, claps[(int)(rng.Unit() * claps.Length)], At(t), gain * 0.55f);
            placed++;
        }

        int[] run = [72, 76, 79, 84];
        for (int k = 0; k < run.Length; k++)
            Bell(b, At(0.02 + 0.085 * k), Dsp.MidiToHz(run[k] + 12), k == run.Length - 1 ? 0.34f : 0.26f, 0.25);
        return OneShot(b, 0.6f, soften: Ceiling);
    }

    /// <summary>Three rising bell notes of a major chord.</summary>
    public static float[] Chime()
    {
        var b = Buffer(1.3);
        int[] notes = [79, 84, 88];
        for (int k = 0; k < notes.Length; k++)
        {
            double hz = Dsp.MidiToHz(notes[k]);
            int at = At(0.13 * k);
            Voices.Partials(b, at,
            [
                new Partial(hz, 1f, 0.3),
                new Partial(hz * 2, 0.28f, 0.15),
                new Partial(hz * 3, 0.1f, 0.07),
                new Partial(hz * 5.4, hz * 5.4 < Ceiling ? 0.04f : 0, 0.03),
            ]);
        }
        return OneShot(b, 0.55f);
    }

    /// <summary>A camera shutter: a bright little click, then a duller one as it closes.</summary>
    public static float[] Camera()
    {
        var b = Buffer(0.16);
        var rng = new Noise(505);
        Voices.NoiseBurst(b, 0, 0.014, ref rng, Biquad.BandPass(2500, 1.5), 0.0004, 0.0022, 0.9f);
        Voices.DampedSine(b, 0, 1700, 0.4f, 0.004, 0.0008);
        int shut = At(0.058);
        Voices.NoiseBurst(b, shut, 0.02, ref rng, Biquad.BandPass(1800, 1.5), 0.0004, 0.003, 0.75f);
        Voices.DampedSine(b, shut, 1150, 0.4f, 0.006, 0.0008);
        Voices.Tone(b, shut, 0.05, Waveform.Sine, 320, 240, 0.02, 0.001, 0.01, 0.3f);
        return OneShot(b, 0.65f, soften: Ceiling);
    }

    /// <summary>A gentle swoosh upwards that ends on a soft pop, as a dialog appears.</summary>
    public static float[] DialogOpen()
    {
        const double length = 0.32;
        var b = Buffer(length);
        var rng = new Noise(606);
        SweptNoise(b, 0, 0.26, ref rng, 1.1, x => 500 * Math.Pow(4.4, x), x => Envelope.Hump(x, 0.7), 0.7f, pink: true);
        Voices.Tone(b, At(0.19), 0.12, Waveform.Sine, 600, 1000, 0.03, 0.002, 0.03, 0.5f);
        return OneShot(b, 0.45f);
    }

    /// <summary>A soft descending boop.</summary>
    public static float[] Undo()
    {
        var b = Buffer(0.26);
        Voices.Tone(b, 0, 0.26, Waveform.Sine, 700, 350, 0.16, 0.004, 0.09, 1f);
        Voices.Tone(b, 0, 0.26, Waveform.Triangle, 700, 350, 0.16, 0.004, 0.06, 0.25f);
        return OneShot(b, 0.5f);
    }

    /// <summary>A watery plop with a splash of droplets.</summary>
    public static float[] Splash()
    {
        var b = Buffer(0.6);
        Voices.Tone(b, 0, 0.16, Waveform.Sine, 250, 900, 0.04, 0.001, 0.04, 0.8f);
        var rng = new Noise(707);
        Voices.NoiseBurst(b, At(0.01), 0.4, ref rng, Biquad.BandPass(1300, 0.7), 0.006, 0.08, 0.35f);
        for (int k = 0; k < 7; k++)
        {
            double t = 0.06 + 0.36 * rng.Unit();
            double hz = rng.Range(900, 1600);
            Voices.Tone(b, At(t), 0.08, Waveform.Sine, hz, hz * 1.8, 0.02, 0.001, 0.015, rng.Range(0.15f, 0.32f));
        }
        return OneShot(b, 0.55f);
    }
}
