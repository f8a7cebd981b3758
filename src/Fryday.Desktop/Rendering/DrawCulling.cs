using Vector2 = System.Numerics.Vector2;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Fill is what a software rasteriser pays for, so the renderer draws no pixel it can prove unseen: a quad
/// wholly under a later opaque rectangle is skipped, and a sprite's quad is cut down to the part of its
/// texture that is not fully transparent. Both keep every drawn pixel as it was.
/// </summary>
internal static class DrawCulling
{
    const float Eps = 1e-3f;

    /// <summary>The screen box of a quad given by its corners (bottom-left, top-left, top-right, bottom-right).</summary>
    public static (float X0, float Y0, float X1, float Y1) Box(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) =>
        (MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
         MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));

    /// <summary>True when the quad is a rectangle with sides along the screen's axes (turned by a multiple of 90 degrees at most).</summary>
    public static bool IsAxisAligned(Vector2 p0, Vector2 p1, Vector2 p3)
    {
        Vector2 up = p1 - p0, right = p3 - p0;
        return (MathF.Abs(up.X) < Eps && MathF.Abs(right.Y) < Eps) || (MathF.Abs(up.Y) < Eps && MathF.Abs(right.X) < Eps);
    }

    /// <summary>True when box <paramref name="inner"/> lies within <paramref name="outer"/>.</summary>
    public static bool Contains((float X0, float Y0, float X1, float Y1) outer, (float X0, float Y0, float X1, float Y1) inner) =>
        inner.X0 >= outer.X0 - Eps && inner.Y0 >= outer.Y0 - Eps && inner.X1 <= outer.X1 + Eps && inner.Y1 <= outer.Y1 + Eps;

    /// <summary>
    /// Cuts a quad drawing texture coordinates u0..u1 by v0..v1 (v up; either may run backwards) down to the
    /// part that shows the texture's content cu0..cu1 by cv0..cv1. False when none of the content is in the
    /// quad. Only for coordinates within the texture: outside it, clamping would stretch its edge texels.
    /// </summary>
    public static bool Trim(ref Vector2 p0, ref Vector2 p1, ref Vector2 p2, ref Vector2 p3,
        ref float u0, ref float v0, ref float u1, ref float v1, float cu0, float cv0, float cu1, float cv1)
    {
        if (!Span(u0, u1, cu0, cu1, out float s0, out float s1) || !Span(v0, v1, cv0, cv1, out float t0, out float t1)) return false;
        if (s0 <= 0 && s1 >= 1 && t0 <= 0 && t1 >= 1) return true;
        // The quads are parallelograms (affine transforms of rectangles): a corner is p0 + s * right + t * up.
        Vector2 o = p0, right = p3 - p0, up = p1 - p0;
        p0 = o + right * s0 + up * t0;
        p1 = o + right * s0 + up * t1;
        p2 = o + right * s1 + up * t1;
        p3 = o + right * s1 + up * t0;
        float du = u1 - u0, dv = v1 - v0, uStart = u0, vStart = v0;
        u0 = uStart + du * s0;
        u1 = uStart + du * s1;
        v0 = vStart + dv * t0;
        v1 = vStart + dv * t1;
        return true;
    }

    // The fraction [f0, f1] of a run a0..a1 that falls within c0..c1.
    static bool Span(float a0, float a1, float c0, float c1, out float f0, out float f1)
    {
        f0 = 0;
        f1 = 1;
        float d = a1 - a0;
        if (MathF.Abs(d) < 1e-6f) return a0 >= c0 && a0 <= c1;
        float fa = (c0 - a0) / d, fb = (c1 - a0) / d;
        f0 = MathF.Max(0, MathF.Min(fa, fb));
        f1 = MathF.Min(1, MathF.Max(fa, fb));
        return f1 > f0;
    }

    /// <summary>
    /// True when an upright quad lays the texels of a <paramref name="texW"/> x <paramref name="texH"/> texture
    /// one to one on whole pixels: each pixel's centre falls on a texel's centre, so nearest sampling shows
    /// what filtering would, for less work.
    /// </summary>
    public static bool PixelExact(Vector2 p0, Vector2 p1, Vector2 p3, float u0, float v0, float u1, float v1, int texW, int texH)
    {
        const float Tol = 0.01f;
        Vector2 up = p1 - p0, right = p3 - p0;
        if (MathF.Abs(up.X) > Tol || MathF.Abs(right.Y) > Tol || u1 <= u0 || v1 <= v0) return false;
        return MathF.Abs(right.X - (u1 - u0) * texW) < Tol && MathF.Abs(up.Y - (v1 - v0) * texH) < Tol
            && Whole(p0.X) && Whole(p0.Y) && Whole(u0 * texW) && Whole(v0 * texH);

        static bool Whole(float x) => MathF.Abs(x - MathF.Round(x)) < Tol;
    }

    /// <summary>True when the coordinates stay within the texture, so that trimming cannot change what clamping shows.</summary>
    public static bool WithinTexture(float u0, float v0, float u1, float v1) =>
        MathF.Min(u0, u1) >= 0 && MathF.Max(u0, u1) <= 1 && MathF.Min(v0, v1) >= 0 && MathF.Max(v0, v1) <= 1;
}
