using System.Runtime.CompilerServices;

namespace Fryday.Engine.Audio.Synth;

/// <summary>
/// Seeded noise source: the same seed always gives the same stream.
/// White is flat; pink-ish falls by roughly 3 dB an octave (a blend of three smoothed copies).
/// </summary>
public struct Noise
{
    private uint _state;
    private float _p0, _p1, _p2;

    public Noise(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
        _p0 = _p1 = _p2 = 0;
        // Stir the state so that neighbouring seeds do not start alike.
        for (int i = 0; i < 4; i++) NextUInt();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Unit() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Unit();

    /// <summary>Uniform white noise in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float White() => Unit() * 2f - 1f;

    /// <summary>Pink-ish noise within [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Pink()
    {
        float w = White();
        _p0 = 0.9950f * _p0 + 0.0500f * w;  // below ~35 Hz
        _p1 = 0.9500f * _p1 + 0.1500f * w;  // below ~360 Hz
        _p2 = 0.6000f * _p2 + 0.4000f * w;  // below ~3.5 kHz
        // Scaled so the level is about 0.18 RMS; the clamp is a backstop that hardly ever acts.
        return Math.Clamp(0.25f * _p0 + 0.23f * _p1 + 0.22f * _p2 + 0.066f * w, -1f, 1f);
    }
}
