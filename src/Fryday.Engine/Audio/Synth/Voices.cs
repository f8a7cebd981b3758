namespace Fryday.Engine.Audio.Synth;

/// <summary>
/// Ready-made sound events written straight into a buffer. Each one starts with a short ramp and
/// tapers to zero at its end, so it never clicks on or off. With <c>wrap</c> set, a note that runs
/// past the end of the buffer carries on at its start (for loops).
/// </summary>
public static class Voices
{
    private const double EndTaper = 0.004;

    /// <summary>A decaying sine partial, stepped as a rotating phasor: a few multiplies per sample,
    /// cheap enough for many notes of music.</summary>
    /// <param name="tau">Time for the level to fall to 1/e.</param>
    /// <param name="seconds">Length of the note; 0 lets it ring until it is 80 dB down.</param>
    public static void DampedSine(float[] target, int start, double frequency, float amplitude, double tau,
        double attack = 0.002, double seconds = 0, bool wrap = false, int sampleRate = Dsp.SampleRate)
    {
        if (amplitude == 0 || frequency <= 0 || frequency >= sampleRate * 0.5 || target.Length == 0) return;
        double ring = tau * Math.Log(10000.0);
        double length = seconds > 0 ? Math.Min(seconds, attack + ring) : attack + ring;
        int n = Dsp.Samples(length, sampleRate);
        int attackN = Math.Max(1, Dsp.Samples(attack, sampleRate));
        int taperN = Math.Min(n / 2, Math.Max(1, Dsp.Samples(EndTaper, sampleRate)));
        double w = 2.0 * Math.PI * frequency / sampleRate;
        double r = Math.Exp(-1.0 / (tau * sampleRate));
        double c = Math.Cos(w) * r, s = Math.Sin(w) * r;
        double re = amplitude, im = 0;
        var cursor = new Cursor(target.Length, start, wrap);
        for (int i = 0; i < n; i++, cursor.Step())
        {
            if (cursor.Done) break;
            double g = 1.0;
            if (i < attackN) g = i / (double)attackN;
            int left = n - 1 - i;
            if (left < taperN) g *= left / (double)taperN;
            if (cursor.Valid) target[cursor.Index] += (float)(im * g);
            double nr = re * c - im * s;
            im = re * s + im * c;
            re = nr;
        }
    }

    /// <summary>
    /// A tone whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// over <paramref name="glide"/> seconds, with a linear attack and an exponential decay.
    /// </summary>
    public static void Tone(float[] target, int start, double seconds, Waveform shape, double fromHz, double toHz,
        double glide, double attack, double tau, float amplitude, double pulseWidth = 0.5, bool wrap = false)
    {
        int n = Dsp.Samples(seconds);
        var sweep = new PitchSweep(fromHz, toHz, glide);
        var osc = new Oscillator(shape, 0, pulseWidth);
        var decay = new ExpDecay(tau, amplitude);
        int attackN = Math.Max(1, Dsp.Samples(attack));
        int taperN = Math.Min(n / 2, Math.Max(1, Dsp.Samples(EndTaper)));
        var cursor = new Cursor(target.Length, start, wrap);
        for (int i = 0; i < n; i++, cursor.Step())
        {
            if (cursor.Done) break;
            float g = i < attackN ? amplitude * i / attackN : decay.Next();
            int left = n - 1 - i;
            if (left < taperN) g *= left / (float)taperN;
            float v = osc.Next(sweep.Next()) * g;
            if (cursor.Valid) target[cursor.Index] += v;
        }
    }

    /// <summary>A burst of filtered noise with a linear attack and an exponential decay.</summary>
    public static void NoiseBurst(float[] target, int start, double seconds, ref Noise noise, Biquad filter,
        double attack, double tau, float amplitude, bool pink = false, bool wrap = false)
    {
        int n = Dsp.Samples(seconds);
        var decay = new ExpDecay(tau, amplitude);
        int attackN = Math.Max(1, Dsp.Samples(attack));
        int taperN = Math.Min(n / 2, Math.Max(1, Dsp.Samples(EndTaper)));
        var cursor = new Cursor(target.Length, start, wrap);
        for (int i = 0; i < n; i++, cursor.Step())
        {
            if (cursor.Done) break;
            float g = i < attackN ? amplitude * i / attackN : decay.Next();
            int left = n - 1 - i;
            if (left < taperN) g *= left / (float)taperN;
            float v = filter.Process(pink ? noise.Pink() : noise.White()) * g;
            if (cursor.Valid) target[cursor.Index] += v;
        }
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
        if (frequency <= 0 || target.Length == 0) return;
        // The two-point average in the loop adds half a sample of delay.
        double period = sampleRate / frequency - 0.5;
        int size = (int)period + 2;
        Span<float> line = size <= 2048 ? stackalloc float[size] : new float[size];
        var noise = new Noise(seed);
        var soften = new OnePole(400 + 6000 * Math.Clamp(brightness, 0, 1), sampleRate);
        for (int i = 0; i < size; i++) line[i] = soften.LowPass(noise.White());
        // Remove the burst's own DC so the string does not ring with an offset.
        float mean = 0;
        for (int i = 0; i < size; i++) mean += line[i];
        mean /= size;
        for (int i = 0; i < size; i++) line[i] -= mean;

        double loss = Math.Exp(-period / (tau * sampleRate));
        double frac = period - Math.Floor(period);
        int whole = (int)period;
        int n = Dsp.Samples(seconds, sampleRate);
        int attackN = Math.Max(1, Dsp.Samples(0.002, sampleRate));
        int taperN = Math.Min(n / 2, Math.Max(1, Dsp.Samples(EndTaper, sampleRate)));
        int write = 0;
        float prev = 0;
        var cursor = new Cursor(target.Length, start, wrap);
        for (int i = 0; i < n; i++, cursor.Step())
        {
            // Read one fractional period behind the write head.
            int r0 = write - whole;
            if (r0 < 0) r0 += size;
            int r1 = r0 - 1;
            if (r1 < 0) r1 += size;
            float delayed = (float)(line[r0] * (1 - frac) + line[r1] * frac);
            float y = (float)(0.5 * (delayed + prev) * loss);
            prev = delayed;
            line[write] = y;
            if (++write == size) write = 0;

            if (cursor.Done) break;
            float g = amplitude;
            if (i < attackN) g *= i / (float)attackN;
            int left = n - 1 - i;
            if (left < taperN) g *= left / (float)taperN;
            if (cursor.Valid) target[cursor.Index] += y * g;
        }
    }

    /// <summary>Walks a write position through a buffer, either stopping at its end or wrapping round.</summary>
    private struct Cursor
    {
        public int Index;
        private readonly int _length;
        private readonly bool _wrap;

        public Cursor(int length, int start, bool wrap)
        {
            _length = length;
            _wrap = wrap && length > 0;
            Index = _wrap ? Mix.Wrap(start, length) : start;
        }

        public readonly bool Done => !_wrap && Index >= _length;
        public readonly bool Valid => Index >= 0 && Index < _length;

        public void Step()
        {
            if (++Index == _length && _wrap) Index = 0;
        }
    }
}
