using SkiaSharp;
using Svg.Skia;

namespace Fryday.Desktop.Rendering;

/// <summary>Turns a parsed SVG into premultiplied RGBA pixels at a chosen scale of its native size.</summary>
internal static class SvgRasterizer
{
    /// <summary>Textures never get larger than this on either side.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The pixel size for a sprite of native size <paramref name="width"/> x <paramref name="height"/> drawn
    /// at <paramref name="scale"/> pixels per design unit, and the scale that size really is once clamped.
    /// </summary>
    public static (int W, int H, float Scale, bool AtLimit) Size(float width, float height, float scale)
    {
        float w = Math.Max(width, 1e-3f), h = Math.Max(height, 1e-3f);
        float s = scale;
        bool atLimit = false;
        float max = Math.Min(MaxSide / w, MaxSide / h);
        if (s >= max) { s = max; atLimit = true; }
        int pw = Math.Clamp((int)MathF.Ceiling(w * s), 1, MaxSide);
        int ph = Math.Clamp((int)MathF.Ceiling(h * s), 1, MaxSide);
        return (pw, ph, s, atLimit);
    }

    /// <summary>Reads an SVG file into a picture that can be drawn at any scale, from any thread.</summary>
    public static SKPicture Parse(string file)
    {
        using var svg = new SKSvg();
        var p = svg.Load(file) ?? throw new InvalidDataException("the SVG could not be read");
        // The parser owns its picture: keep a copy that outlives it.
        using var rec = new SKPictureRecorder();
        rec.BeginRecording(p.CullRect).DrawPicture(p);
        return rec.EndRecording();
    }

    /// <summary>Renders a parsed SVG into <paramref name="pixels"/> (at least w x h x 4 bytes, rows top first). Any thread.</summary>
    public static unsafe void Render(SKPicture picture, float nativeWidth, float nativeHeight, int w, int h, byte[] pixels)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* p = pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)p, w * 4)
                ?? throw new InvalidOperationException("could not make a drawing surface");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / Math.Max(nativeWidth, 1e-3f), h / Math.Max(nativeHeight, 1e-3f));
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
    }

    /// <summary>Premultiplied RGBA to straight RGBA, in place (for the few consumers that want it, like window icons).</summary>
    public static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 0 || a == 255) continue;
            rgba[i] = (byte)Math.Min(255, rgba[i] * 255 / a);
            rgba[i + 1] = (byte)Math.Min(255, rgba[i + 1] * 255 / a);
            rgba[i + 2] = (byte)Math.Min(255, rgba[i + 2] * 255 / a);
        }
    }
}
