using Fryday.Engine.Audio.Synth;

namespace Fryday.Engine.Tests;

public class SynthTests
{
    const int Sr = Dsp.SampleRate;

    static float[] Sine(double hz, int n, float amp = 1f)
    {
        var b = new float[n];
        for (int i = 0; i < n; i++) b[i] = amp * (float)Math.Sin(2 * Math.PI * hz * i / Sr);
        return b;
    }

    static double Db(double ratio) => 20 * Math.Log10(ratio);

    // Steady-state gain of a filter for a sine, in dB (the first 100 ms let it settle).
    static double GainDb(Func<float, float> filter, double hz)
    {
        var x = Sine(hz, Sr / 2);
        var y = x.Select(filter).ToArray();
        int settle = Sr / 10;
        return Db(Mix.Rms(y.AsSpan(settle)) / Mix.Rms(x.AsSpan(settle)));
    }

    static int RisingZeroCrossings(ReadOnlySpan<float> x)
    {
        int count = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0 && x[i] >= 0) count++;
        return count;
    }

    static float MaxStep(ReadOnlySpan<float> x)
    {
        float max = 0;
        for (int i = 1; i < x.Length; i++) max = Math.Max(max, Math.Abs(x[i] - x[i - 1]));
        return max;
    }

    // ---- Filters ----

    [Theory]
    [InlineData(FilterKind.LowPass, 100, -0.5, 0.2)]
    [InlineData(FilterKind.LowPass, 1000, -3.5, -2.5)]   // the corner of a Butterworth pair
    [InlineData(FilterKind.LowPass, 8000, -99, -33)]     // three octaves up: about 36 dB down
    [InlineData(FilterKind.HighPass, 8000, -0.5, 0.2)]
    [InlineData(FilterKind.HighPass, 1000, -3.5, -2.5)]
    [InlineData(FilterKind.HighPass, 125, -99, -33)]
    [InlineData(FilterKind.BandPass, 1000, -0.3, 0.3)]   // unity at the centre
    [InlineData(FilterKind.BandPass, 100, -99, -18)]
    [InlineData(FilterKind.BandPass, 10000, -99, -18)]
    public void Biquads_pass_and_stop_where_they_should(FilterKind kind, double probeHz, double minDb, double maxDb)
    {
        var f = new Biquad(kind, 1000, kind == FilterKind.BandPass ? 1.0 : 0.7071);
        double g = GainDb(f.Process, probeHz);
        Assert.InRange(g, minDb, maxDb);
    }

    [Theory]
    [InlineData(true, 100, -0.3, 0.1)]
    [InlineData(true, 10000, -99, -18)]
    [InlineData(false, 10000, -1.0, 0.1)]
    [InlineData(false, 100, -99, -18)]
    public void One_pole_low_and_high_pass_split_the_band(bool low, double probeHz, double minDb, double maxDb)
    {
        var f = new OnePole(1000);
        double g = GainDb(x => low ? f.LowPass(x) : f.HighPass(x), probeHz);
        Assert.InRange(g, minDb, maxDb);
    }

    [Fact]
    public void A_loop_filtered_round_its_wrap_matches_the_same_loop_filtered_while_repeating()
    {
        // A loop with a loud burst right at its end, so a cold start at the head would show.
        var rng = new Noise(5);
        var loop = new float[3000];
        for (int i = 0; i < loop.Length; i++) loop[i] = rng.White() * (i > 2900 ? 1f : 0.1f);
        var twice = loop.Concat(loop).ToArray();
        var reference = Biquad.LowPass(800);
        reference.Process(twice);

        var filtered = (float[])loop.Clone();
        var f = Biquad.LowPass(800);
        f.ProcessLoop(filtered);

        for (int i = 0; i < loop.Length; i++) Assert.Equal(twice[loop.Length + i], filtered[i], 1e-4f);
    }

    // ---- Oscillators ----

    [Theory]
    [InlineData(Waveform.Sine, 0.5, 0.0)]
    [InlineData(Waveform.Triangle, 0.5, 0.0)]
    [InlineData(Waveform.Saw, 0.5, 0.0)]
    [InlineData(Waveform.Pulse, 0.5, 0.0)]
    [InlineData(Waveform.Pulse, 0.25, -0.5)]   // high a quarter of the time
    public void Oscillators_hold_their_pitch_level_and_offset(Waveform shape, double width, double mean)
    {
        var osc = new Oscillator(shape, 0, width);
        var x = new float[Sr];
        for (int i = 0; i < x.Length; i++) x[i] = osc.Next(441);
        Assert.InRange(RisingZeroCrossings(x), 440, 442);
        Assert.Equal(mean, x.Average(v => (double)v), 0.01);
        Assert.InRange(Mix.Peak(x), 0.95f, 1.1f);
    }

    [Theory]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Pulse)]
    public void Softened_shapes_spread_their_jumps_over_more_than_one_sample(Waveform shape)
    {
        // Naively the jump is a full 2.0 in one sample; softened it is shared between two.
        var osc = new Oscillator(shape);
        var x = new float[4000];
        for (int i = 0; i < x.Length; i++) x[i] = osc.Next(2205.5);
        Assert.InRange(MaxStep(x), 0.9f, 1.6f);
    }

    [Fact]
    public void The_polynomial_sine_matches_the_library_sine_over_any_phase()
    {
        double worst = 0;
        for (double p = -3.1; p < 3.1; p += 0.000731)
            worst = Math.Max(worst, Math.Abs(Wave.Sine(p) - Math.Sin(2 * Math.PI * p)));
        Assert.True(worst < 1e-6, $"worst error {worst}");
    }

    // ---- Noise ----

    [Fact]
    public void Noise_is_repeatable_per_seed_and_distinct_between_seeds()
    {
        static float[] Take(uint seed, bool pink)
        {
            var n = new Noise(seed);
            return Enumerable.Range(0, 256).Select(_ => pink ? n.Pink() : n.White()).ToArray();
        }

        foreach (bool pink in new[] { false, true })
        {
            Assert.Equal(Take(7, pink), Take(7, pink));
            Assert.NotEqual(Take(7, pink), Take(8, pink));
            // Seed 0 would freeze a shift register at zero.
            Assert.True(Take(0, pink).Distinct().Count() > 200);
        }
    }

    [Fact]
    public void White_noise_is_flat_and_pink_noise_leans_to_the_low_end()
    {
        var rng = new Noise(42);
        var white = new float[Sr];
        var pink = new float[Sr];
        for (int i = 0; i < Sr; i++) white[i] = rng.White();
        for (int i = 0; i < Sr; i++) pink[i] = rng.Pink();

        Assert.All(white, v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(0, white.Average(v => (double)v), 0.01);
        Assert.Equal(1 / Math.Sqrt(3), Mix.Rms(white), 0.01);   // uniform on [-1, 1)
        Assert.InRange(Mix.Peak(pink), 0.3f, 1f);

        // Power in an octave near 5.7 kHz against one near 350 Hz: white has 16 times as much up
        // there, pink about the same.
        static double TopOverBottom(float[] x)
        {
            double Band(double hz)
            {
                var bp = Biquad.BandPass(hz, 1.41);
                return Math.Pow(Mix.Rms(x.Select(bp.Process).ToArray()), 2);
            }
            return Band(5657) / Band(354);
        }
        Assert.InRange(TopOverBottom(white), 8, 20);
        Assert.InRange(TopOverBottom(pink), 0.5, 2.5);
    }

    // ---- Envelopes and sweeps ----

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.005, 0.5)]    // halfway up the attack
    [InlineData(0.01, 1.0)]     // top of the attack
    [InlineData(0.11, 0.6)]     // decay done: sustain
    [InlineData(0.3, 0.6)]      // still held
    [InlineData(0.7, 0.0)]      // release over
    [InlineData(5.0, 0.0)]
    public void Adsr_reaches_each_stage_on_time(double t, double level)
    {
        var env = new Adsr(0.01, 0.1, 0.6, 0.2);
        Assert.Equal(level, env.Level(t, gate: 0.5), 3);
    }

    [Fact]
    public void Adsr_released_during_its_attack_falls_from_where_it_was()
    {
        var env = new Adsr(0.1, 0.1, 0.5, 0.2);
        double gate = 0.03;
        Assert.Equal(0.3, env.Level(gate - 1e-9, gate), 3);
        Assert.Equal(0.3, env.Level(gate + 1e-6, gate), 3);
        double previous = 1;
        for (double t = gate; t <= gate + 0.2; t += 0.001)
        {
            double now = env.Level(t, gate);
            Assert.True(now <= previous + 1e-12);
            previous = now;
        }
        Assert.Equal(0, env.Level(gate + 0.2, gate), 6);
    }

    [Fact]
    public void Shape_curves_start_and_end_where_they_promise()
    {
        Assert.Equal(1, Envelope.ExpFall(0));
        Assert.Equal(0, Envelope.ExpFall(1));
        Assert.InRange(Envelope.ExpFall(0.5), 0.05, 0.2);
        Assert.Equal(0, Envelope.Hump(0));
        Assert.Equal(0, Envelope.Hump(1));
        Assert.Equal(1, Envelope.Hump(0.3, 0.3), 9);
        Assert.Equal(0.5, Envelope.Percussive(0.001, 0.002, 0.1), 9);
    }

    [Fact]
    public void A_pitch_sweep_glides_geometrically_and_then_holds()
    {
        var sweep = new PitchSweep(200, 800, 0.01);
        int n = Dsp.Samples(0.01);
        var f = Enumerable.Range(0, n + 10).Select(_ => sweep.Next()).ToArray();
        Assert.Equal(200, f[0], 6);
        Assert.Equal(400, f[n / 2], 1.0);                    // halfway in time is the geometric middle
        Assert.Equal(PitchSweep.At(0.005, 200, 800, 0.01), f[n / 2], 1.0);
        Assert.All(f[n..], v => Assert.Equal(800, v, 6));
        Assert.True(f.Zip(f.Skip(1)).All(p => p.Second >= p.First));

        var instant = new PitchSweep(200, 800, 0);
        Assert.Equal(800, instant.Next());
    }

    // ---- Voices ----

    [Theory]
    [InlineData(1003, 440.0, 0.0, 0.0)]      // an odd length exercises the tail past the last full vector
    [InlineData(20000, 1234.5, 1e-4, 0.3)]
    [InlineData(7, 5000.0, 0.01, -0.25)]
    public void Damped_sine_phasors_track_the_exact_formula(int n, double hz, double decay, double phase)
    {
        var x = new float[n];
        Array.Fill(x, 0.25f);   // it adds, so what was there must stay
        Voices.AddDampedSine(x, hz / Sr, 0.8, decay, phase);
        for (int i = 0; i < n; i++)
            Assert.Equal(0.25 + 0.8 * Math.Exp(-i * decay) * Math.Sin(2 * Math.PI * (hz * i / Sr + phase)), x[i], 1e-4);
    }

    [Theory]
    [InlineData(Waveform.Sine)]       // the phasor path
    [InlineData(Waveform.Triangle)]   // the oscillator path
    public void A_gliding_tone_arrives_at_its_pitch_without_a_break(Waveform shape)
    {
        var x = new float[Sr];
        Voices.Tone(x, 0, 1.0, shape, 200, 800, 0.5, 0.002, 100, 0.5f);
        Assert.InRange(RisingZeroCrossings(x.AsSpan(Sr / 2, Sr / 2 - Sr / 10)), 318, 322);   // 800 Hz for 0.4 s
        Assert.InRange(RisingZeroCrossings(x.AsSpan(0, Sr / 20)), 10, 12);                   // near 200 Hz at first
        // A phase slip at a block edge would show as a step far beyond the steepest slope.
        Assert.True(MaxStep(x) <= 0.5 * 2 * Math.PI * 800 / Sr * 1.1, $"largest step {MaxStep(x)}");
    }

    public static TheoryData<string> EventKinds => new() { "damped", "tone", "noise", "pluck" };

    static void Event(string kind, float[] target, int start, double seconds, bool wrap)
    {
        var rng = new Noise(3);
        switch (kind)
        {
            case "damped": Voices.DampedSine(target, start, 500, 0.7f, 10, 0.002, seconds, wrap); break;
            case "tone": Voices.Tone(target, start, seconds, Waveform.Pulse, 300, 600, 0.05, 0.002, 10, 0.7f, 0.5, wrap); break;
            case "noise": Voices.NoiseBurst(target, start, seconds, ref rng, Biquad.BandPass(1000), 0.002, 10, 0.7f, false, wrap); break;
            default: Voices.Pluck(target, start, 300, 0.7f, seconds, 10, 0.5, 9, wrap); break;
        }
    }

    [Theory]
    [MemberData(nameof(EventKinds))]
    public void Events_ease_in_and_out_and_wrap_round_a_ring(string kind)
    {
        // Loud and long-ringing, so any missing ramp shows.
        var open = new float[6000];
        Event(kind, open, 0, 0.1, wrap: false);
        int n = Dsp.Samples(0.1);
        Assert.Equal(0, open[0]);
        Assert.True(Math.Abs(open[n - 1]) < 0.01, $"ends at {open[n - 1]}");
        Assert.True(Mix.Peak(open) > 0.1f);
        Assert.All(open[n..], v => Assert.Equal(0, v));

        // Started 1000 samples before the end of a ring, it carries on at the start.
        var ring = new float[5000];
        Event(kind, ring, 4000, 0.1, wrap: true);
        for (int i = 0; i < n; i++) Assert.Equal(open[i], ring[(4000 + i) % ring.Length]);
        Assert.All(ring[(n - 1000)..4000], v => Assert.Equal(0, v));

        // Without wrap the overhang is dropped, and what is kept is not cut short or faded early.
        var clipped = new float[5000];
        Event(kind, clipped, 4000, 0.1, wrap: false);
        Assert.All(clipped[..4000], v => Assert.Equal(0, v));
        Assert.Equal(open[..1000], clipped[4000..]);
    }

    [Theory]
    [MemberData(nameof(EventKinds))]
    public void Events_shorter_than_their_ramps_still_start_and_end_at_zero(string kind)
    {
        var x = new float[200];
        Event(kind, x, 10, 0.0015, wrap: false);   // 66 samples: less than attack plus end taper
        Assert.Equal(0, x[10]);
        Assert.True(x.All(float.IsFinite));
        Assert.True(Math.Abs(x[10 + 65]) < 0.05);
        Event(kind, x, 0, 0, wrap: true);           // nothing at all is fine too
    }

    [Theory]
    [InlineData(220.0)]
    [InlineData(880.0)]   // short period: half a sample off would be 1 % flat
    public void A_plucked_string_sounds_at_its_pitch(double hz)
    {
        var x = new float[Sr / 2];
        Voices.Pluck(x, 0, hz, 0.8f, 0.5, 1.0, 0.5, 11);
        // Sub-sample period from the autocorrelation peak (parabolic fit), after the pluck settles.
        var w = x[2000..10000];
        double Corr(int lag) { double s = 0; for (int i = 0; i + lag < w.Length; i++) s += w[i] * w[i + lag]; return s; }
        int expected = (int)Math.Round(Sr / hz);
        int best = Enumerable.Range(expected - 5, 11).MaxBy(Corr);
        double a = Corr(best - 1), b = Corr(best), c = Corr(best + 1);
        double period = best + 0.5 * (a - c) / (a - 2 * b + c);
        Assert.Equal(hz, Sr / period, hz * 0.003);
        Assert.True(Mix.Rms(x.AsSpan(12000, 2000)) < 0.95 * Mix.Rms(x.AsSpan(2000, 2000)), "the string dies away");
    }

    // ---- Mixing and finishing ----

    [Theory]
    [InlineData(4, 10, 0, new float[] { 3, 3, 2, 2 })]   // a source longer than the ring laps it
    [InlineData(4, 2, -1, new float[] { 1, 0, 0, 1 })]   // a negative offset starts from the end
    [InlineData(4, 3, 6, new float[] { 1, 0, 1, 1 })]    // an offset past the end folds back in
    public void Wrapped_adds_fold_round_the_ring(int ring, int length, int offset, float[] expected)
    {
        var target = new float[ring];
        Mix.AddWrapped(target, Enumerable.Repeat(1f, length).ToArray(), offset);
        Assert.Equal(expected, target);
    }

    [Theory]
    [InlineData(-2, new float[] { 2, 2, 2, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(7, new float[] { 0, 0, 0, 0, 0, 0, 0, 2, 2, 2 })]
    [InlineData(12, new float[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(-5, new float[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Plain_adds_drop_whatever_falls_outside(int offset, float[] expected)
    {
        // Long enough to use the vector path as well as the remainder.
        var target = new float[10];
        Mix.Add(target, Enumerable.Repeat(1f, 5).ToArray(), offset, 2f);
        Assert.Equal(expected, target);

        var wide = new float[100];
        Mix.Add(wide, Enumerable.Repeat(1f, 37).ToArray(), 50, 0.5f);
        Assert.Equal(37 * 0.5, wide.Sum(), 6);
        Assert.Equal(0, wide[49]);
        Assert.Equal(0, wide[87]);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(100)]   // 2 ms is 88 samples, so this one is faded over half its length each way
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void Fades_zero_both_ends_and_leave_the_middle(int length)
    {
        var x = Enumerable.Repeat(0.5f, length).ToArray();
        Mix.Fade(x);
        if (length == 0) return;
        Assert.Equal(0, x[0]);
        Assert.Equal(0, x[^1]);
        Assert.All(x, v => Assert.InRange(v, 0f, 0.5f));
        if (length == 1000) Assert.All(x[90..910], v => Assert.Equal(0.5f, v));
        Assert.True(x.Zip(x.Skip(1)).Take(length / 2).All(p => p.Second >= p.First), "rises to the middle");
    }

    [Theory]
    [InlineData(2.0f, 0.708f, 0.708f)]
    [InlineData(0.1f, 0.5f, 0.5f)]     // quiet clips are brought up
    [InlineData(0.3f, 0.9f, 0.708f)]   // never above -3 dBFS, whatever is asked
    [InlineData(0f, 0.5f, 0f)]         // silence stays silence, with no NaN
    public void Normalize_sets_the_peak_and_keeps_the_shape(float peak, float asked, float result)
    {
        var x = Enumerable.Range(0, 101).Select(i => peak * (float)Math.Sin(i * 0.37)).ToArray();
        var before = (float[])x.Clone();
        Mix.Normalize(x, asked);
        Assert.Equal(result, Mix.Peak(x), 5);
        Assert.True(Mix.Peak(x) <= result);
        Assert.True(x.All(float.IsFinite));
        int loud = Array.IndexOf(before, before.MaxBy(Math.Abs));
        if (peak > 0) Assert.Equal(before[10] / before[loud], x[10] / x[loud], 4);
    }

    [Fact]
    public void Removing_dc_centres_a_buffer()
    {
        var x = Sine(100, 4410).Select(v => v + 0.3f).ToArray();
        Mix.RemoveDc(x);
        Assert.Equal(0, x.Average(v => (double)v), 6);
        Assert.Equal(1.0, Mix.Peak(x), 2);
    }

    [Fact]
    public void A_crossfaded_loop_joins_its_end_to_its_start_as_the_render_ran_on()
    {
        // Smoothed noise: a join anywhere else than the render's own next sample would jump.
        var rng = new Noise(9);
        var lp = Biquad.LowPass(300);
        var render = Enumerable.Range(0, 5000).Select(_ => lp.Process(rng.White())).ToArray();
        var loop = Mix.LoopCrossfade(render, 4000);

        Assert.Equal(4000, loop.Length);
        Assert.Equal(render[4000], loop[0]);
        Assert.Equal(render[3999], loop[^1]);
        Assert.Equal(render[1000..4000], loop[1000..]);
        Assert.True(MaxStep(loop.Concat(loop).ToArray()) <= MaxStep(render) * 1.2f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Mix.LoopCrossfade(render, 6000));
    }

    [Fact]
    public void A_crossfade_longer_than_the_loop_uses_only_one_loop_of_overrun()
    {
        var render = Enumerable.Range(0, 300).Select(i => (float)i).ToArray();
        var loop = Mix.LoopCrossfade(render, 100);
        Assert.Equal(100, loop.Length);
        Assert.Equal(100f, loop[0]);
        Assert.True(loop.All(float.IsFinite));
    }
}
