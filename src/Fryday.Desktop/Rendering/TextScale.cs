namespace Fryday.Desktop.Rendering;

/// <summary>
/// The scale one text is drawn at, chosen frame by frame. Text at rest is drawn at the scale it is seen at
/// (to 1/48 of an octave), pixel for pixel. While its size changes (a bounce, a grow-in), a texture at most
/// twice as large as needed is shown scaled down, and a new one, when growth needs it, is made with
/// <see cref="SpriteTextures.Headroom"/> to spare: a bouncing label uses two textures, not one per frame.
/// </summary>
internal sealed class TextScale
{
    // The two scales drawn last (0: none), and the scale seen on the frame before.
    float a, b, lastSeen;

    /// <summary>The scale to draw at, for a text seen at <paramref name="seen"/> pixels per unit of its box.</summary>
    public float For(float seen)
    {
        float exact = Quantize(seen);
        bool atRest = seen == lastSeen;
        lastSeen = seen;
        if (atRest)
        {
            if (a == exact || b == exact) return exact;
            return Use(exact);
        }
        if (Serves(a, exact)) return a;
        if (Serves(b, exact)) return b;
        return Use(a > 0 && exact > a ? Quantize(exact * SpriteTextures.Headroom) : exact);
    }

    /// <summary>What <see cref="For"/> would give now for <paramref name="seen"/>, without changing what it remembers.</summary>
    public float Peek(float seen)
    {
        float exact = Quantize(seen);
        if (seen == lastSeen) return exact;
        if (Serves(a, exact)) return a;
        if (Serves(b, exact)) return b;
        return a > 0 && exact > a ? Quantize(exact * SpriteTextures.Headroom) : exact;
    }

    float Use(float q)
    {
        b = a;
        a = q;
        return q;
    }

    // Drawn smaller than half, filtering without mipmaps would begin to shimmer.
    static bool Serves(float have, float want) => have >= want && have <= 2f * want;

    /// <summary>Scales 1/48 of an octave apart, so that sizes met again find their textures.</summary>
    internal static float Quantize(float scale) => MathF.Pow(2f, MathF.Round(MathF.Log2(Math.Max(scale, 1e-4f)) * 48f) / 48f);
}
