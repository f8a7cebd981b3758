using Fryday.Engine.Audio.Synth;

namespace Fryday.Game.Sounds;

/// <summary>
/// The theme: sixteen bars in C major at 108 beats a minute (about 35.6 s), laid out A A B A.
/// Marimba carries the tune over plucked off-beat chords, a bouncy bass and soft drums.
/// Everything is written into a ring the length of the piece, so the tails of the last bar ring
/// on into the first and the loop joins without a seam.
/// </summary>
internal static class ThemeMusic
{
    public const int Bpm = 108;
    public const int Bars = 16;

    // 44100 * 60 / 108 is a whole number, so every beat, eighth and bar starts on an exact sample.
    private const int Beat = Dsp.SampleRate * 60 / Bpm;
    private const int Eighth = Beat / 2;
    private const int Sixteenth = Beat / 4;
    private const int Bar = Beat * 4;

    private readonly record struct Chord(int Root, int[] Tones);

    private static readonly Chord C = new(48, [60, 64, 67]);
    private static readonly Chord Am = new(45, [57, 60, 64]);
    private static readonly Chord F = new(53, [57, 60, 65]);
    private static readonly Chord G = new(43, [55, 59, 62]);
    private static readonly Chord Dm = new(50, [57, 62, 65]);

    // One chord per half bar.
    private static readonly Chord[] HalfBars =
    [
        C, C, Am, Am, F, F, G, G,      // A, open: ends on G
        C, C, Am, Am, F, F, G, C,      // A, closed: ends home
        F, F, C, C, Dm, Dm, G, G,      // B: a falling sequence that leans back to C
        C, C, Am, Am, F, F, G, C,      // A, closed
    ];

    // The tune as (MIDI note, length in eighths); a bar is eight eighths.
    private static readonly (int Note, int Eighths)[] BarOne = [(72, 1), (76, 1), (79, 2), (76, 1), (79, 1), (84, 2)];
    private static readonly (int Note, int Eighths)[] BarTwo = [(81, 2), (79, 1), (76, 1), (72, 2), (76, 2)];
    private static readonly (int Note, int Eighths)[] BarThree = [(77, 1), (77, 1), (81, 2), (79, 1), (77, 1), (76, 2)];
    private static readonly (int Note, int Eighths)[] OpenEnd = [(74, 2), (76, 1), (77, 1), (79, 4)];
    private static readonly (int Note, int Eighths)[] HomeEnd = [(74, 2), (71, 2), (72, 4)];
    private static readonly (int Note, int Eighths)[][] Tune =
    [
        BarOne, BarTwo, BarThree, OpenEnd,
        BarOne, BarTwo, BarThree, HomeEnd,
        [(81, 1), (81, 1), (81, 1), (79, 1), (77, 2), (81, 2)],
        [(79, 1), (79, 1), (79, 1), (77, 1), (76, 2), (79, 2)],
        [(77, 1), (77, 1), (77, 1), (76, 1), (74, 2), (77, 2)],
        [(79, 2), (77, 1), (76, 1), (74, 2), (71, 2)],
        BarOne, BarTwo, BarThree, HomeEnd,
    ];

    // A glockenspiel answer through the B section: (bar, eighth, note).
    private static readonly (int Bar, int Eighth, int Note)[] Sparkle =
    [
        (8, 0, 93), (8, 4, 89), (9, 0, 91), (9, 4, 88),
        (10, 0, 89), (10, 4, 86), (11, 0, 86), (11, 4, 83), (11, 6, 86),
    ];

    public static float[] Render()
    {
        var song = new float[Bar * Bars];
        Melody(song);
        Glockenspiel(song);
        Chords(song);
        Bass(song);
        Drums(song);
        Mix.RemoveDc(song);
        Mix.Normalize(song, Dsp.MaxPeak);
        return song;
    }

    private static void Melody(float[] song)
    {
        for (int bar = 0; bar < Tune.Length; bar++)
        {
            int at = bar * Bar;
            bool lastVerse = bar >= 12;
            foreach (var (note, eighths) in Tune[bar])
            {
                double hz = Dsp.MidiToHz(note);
                double held = eighths * Eighth / (double)Dsp.SampleRate;
                Marimba(song, at, hz, 0.34f, held);
                // In the last verse a glockenspiel doubles the tune an octave up, for lift.
                if (lastVerse) SoundKit.Bell(song, at, hz * 2, 0.06f, 0.3, wrap: true, seconds: held + 0.4);
                at += eighths * Eighth;
            }
        }
    }

    private static void Marimba(float[] song, int at, double hz, float amp, double held)
    {
        double tau = 0.42 * Math.Sqrt(523.0 / hz);
        double seconds = held + 0.18;
        // A marimba's first overtone sits two octaves up and fades fast; it gives the mallet knock.
        Voices.Partials(song, at,
        [
            new Partial(hz, amp, tau),
            new Partial(hz * 4, amp * 0.16f, 0.035),
            new Partial(hz * 2, amp * 0.05f, 0.12),
        ], 0.002, seconds, wrap: true);
    }

    private static void Glockenspiel(float[] song)
    {
        foreach (var (bar, eighth, note) in Sparkle)
            SoundKit.Bell(song, bar * Bar + eighth * Eighth, Dsp.MidiToHz(note), 0.14f, 0.4, wrap: true, seconds: 1.6);
    }

    private static void Chords(float[] song)
    {
        uint seed = 1;
        for (int half = 0; half < HalfBars.Length; half++)
        {
            var chord = HalfBars[half];
            for (int offBeat = 0; offBeat < 2; offBeat++)
            {
                // The "and" of each beat, strummed upwards a few milliseconds apart.
                int at = half * 2 * Beat + offBeat * Beat + Eighth;
                float accent = offBeat == 0 ? 1f : 0.85f;
                for (int s = 0; s < chord.Tones.Length; s++)
                    Voices.Pluck(song, at + s * Dsp.Samples(0.006), Dsp.MidiToHz(chord.Tones[s]), 0.28f * accent,
                        0.2, 0.25, 0.3, seed++, wrap: true);
            }
        }
    }

    private static void Bass(float[] song)
    {
        for (int half = 0; half < HalfBars.Length; half++)
        {
            int root = HalfBars[half].Root;
            int at = half * 2 * Beat;
            // Boom on the beat, then a bounce up to the fifth and the octave.
            BassNote(song, at, root, 0.95, 1f);
            BassNote(song, at + 2 * Eighth, root + 7, 0.26, 0.8f);
            BassNote(song, at + 3 * Eighth, root + 12, 0.2, 0.7f);
        }
    }

    private static void BassNote(float[] song, int at, int note, double seconds, float accent)
    {
        double hz = Dsp.MidiToHz(note);
        seconds = Math.Min(seconds, 0.6);
        Voices.Partials(song, at,
        [
            new Partial(hz, 0.32f * accent, 0.28),
            new Partial(hz * 2, 0.16f * accent, 0.12),
            new Partial(hz * 3, 0.08f * accent, 0.06),
        ], 0.004, seconds, wrap: true);
    }

    private static void Drums(float[] song)
    {
        var kick = new float[Dsp.Samples(0.3)];
        Voices.Tone(kick, 0, 0.3, Waveform.Sine, 150, 52, 0.06, 0.002, 0.11, 1f);

        var rng = new Noise(77);
        var snare = new float[Dsp.Samples(0.16)];
        Voices.NoiseBurst(snare, 0, 0.16, ref rng, Biquad.BandPass(1700, 0.8), 0.001, 0.045, 0.6f);
        Voices.Tone(snare, 0, 0.1, Waveform.Sine, 210, 180, 0.03, 0.001, 0.04, 0.45f);
        SoundKit.Soften(snare, 4000);
        SoundKit.Soften(snare, 4000);

        var hat = new float[Dsp.Samples(0.05)];
        Voices.NoiseBurst(hat, 0, 0.05, ref rng, Biquad.BandPass(4000, 1.0), 0.0006, 0.011, 1f);
        SoundKit.Soften(hat);

        var toms = new float[3][];
        for (int k = 0; k < 3; k++)
        {
            toms[k] = new float[Dsp.Samples(0.25)];
            double hz = 230 * Math.Pow(0.84, k);
            Voices.Tone(toms[k], 0, 0.25, Waveform.Sine, hz * 1.3, hz, 0.03, 0.002, 0.08, 1f);
        }

        for (int bar = 0; bar < Bars; bar++)
        {
            int at = bar * Bar;
            bool fill = bar % 8 == 7;
            Mix.AddWrapped(song, kick, at, 0.5f);
            Mix.AddWrapped(song, kick, at + 2 * Beat, 0.45f);
            Mix.AddWrapped(song, snare, at + Beat, 0.22f);
            if (!fill) Mix.AddWrapped(song, snare, at + 3 * Beat, 0.22f);
            for (int e = 0; e < 8; e++)
            {
                if (fill && e >= 6) continue;
                Mix.AddWrapped(song, hat, at + e * Eighth, e % 2 == 1 ? 0.07f : 0.035f);
            }
            if (fill)
            {
                // A little tumble of toms at the end of each half leads into the next.
                for (int k = 0; k < 3; k++)
                    Mix.AddWrapped(song, toms[k], at + 3 * Beat + (k == 0 ? 0 : Sixteenth * (k + 1)), 0.26f);
            }
        }
    }
}
