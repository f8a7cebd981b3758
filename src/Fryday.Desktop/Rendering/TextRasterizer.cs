using Fryday.Engine;
using SkiaSharp;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Draws text in the bundled font into premultiplied RGBA pixels: lines laid out in a box by a
/// <see cref="TextAlign"/>, shrunk to fit the box's width, with an optional outline. The pixels reach
/// past the box by a margin (<see cref="Margins"/>) so that an outline or a tall glyph is not cut.
/// </summary>
internal sealed class TextRasterizer : IDisposable
{
    /// <summary>Outline stroke width as a share of the font size (half of it shows outside the glyph).</summary>
    const float OutlineShare = 0.16f;

    readonly SKTypeface regular, bold;
    readonly SKFont font = new();
    readonly SKPaint fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    readonly SKPaint stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    /// <summary>Loads Andika-Regular.ttf and Andika-Bold.ttf from <paramref name="fontsDir"/>; a missing file falls back to the system face.</summary>
    public TextRasterizer(string fontsDir, Action<string>? warn = null)
    {
        regular = Load(Path.Combine(fontsDir, "Andika-Regular.ttf"), warn);
        bold = Load(Path.Combine(fontsDir, "Andika-Bold.ttf"), warn);
        font.Edging = SKFontEdging.Antialias;
        font.Subpixel = true;
        font.Hinting = SKFontHinting.Slight;
    }

    static SKTypeface Load(string file, Action<string>? warn)
    {
        var face = File.Exists(file) ? SKTypeface.FromFile(file) : null;
        if (face != null) return face;
        warn?.Invoke($"font {file} is missing or unreadable; text uses the system's default face");
        return SKTypeface.Default;
    }

    /// <summary>
    /// Pixels of margin around the box: room for the outline and tall glyphs, and for lines that do not
    /// fit the box's height (text may overflow its box upwards and downwards, as in the scene editor).
    /// </summary>
    public (int X, int Y) Margins(string text, int boxW, int boxH, float fontPx, bool isBold, bool outline)
    {
        float o = outline ? fontPx * OutlineShare : 0f;
        float over = Math.Max(0f, BlockHeight(text, Fit(text, boxW, fontPx, isBold), isBold) - boxH);
        return ((int)MathF.Ceiling(o / 2 + 2), (int)MathF.Ceiling(fontPx * 0.35f + o / 2 + over));
    }

    /// <summary>The font size at which the widest line fits <paramref name="boxW"/>, at most <paramref name="fontPx"/>.</summary>
    float Fit(string text, int boxW, float fontPx, bool isBold)
    {
        float widest = MeasureWidth(text, fontPx, isBold);
        return widest > boxW && widest > 0 ? fontPx * boxW / widest : fontPx;
    }

    float BlockHeight(string text, float fontPx, bool isBold)
    {
        font.Typeface = isBold ? bold : regular;
        font.Size = fontPx;
        font.GetFontMetrics(out var m);
        int lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        return (lines - 1) * font.Spacing + (m.Descent - m.Ascent);
    }

    /// <summary>The width of the widest line of <paramref name="text"/> at <paramref name="fontPx"/> pixels.</summary>
    public float MeasureWidth(string text, float fontPx, bool isBold)
    {
        font.Typeface = isBold ? bold : regular;
        font.Size = fontPx;
        float widest = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = Math.Max(widest, font.MeasureText(text.AsSpan(start, end - start)));
            start = end + 1;
        }
        return widest;
    }

    /// <summary>
    /// Draws <paramref name="text"/> into <paramref name="pixels"/>, an image of the box plus its margins
    /// (<paramref name="w"/> x <paramref name="h"/>, rows top first). Colours are straight; the fill is opaque.
    /// </summary>
    public unsafe void Render(string text, int boxW, int boxH, float fontPx, bool isBold, Color color, Color outline,
        TextAlign align, int w, int h, byte[] pixels)
    {
        bool outlined = outline.A > 0f;
        var (mx, my) = Margins(text, boxW, boxH, fontPx, isBold, outlined);
        fontPx = Fit(text, boxW, fontPx, isBold);
        float blockH = BlockHeight(text, fontPx, isBold);
        font.GetFontMetrics(out var m);
        float lineH = font.Spacing;
        var lines = text.Split('\n');
        float top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => boxH - blockH,
            _ => (boxH - blockH) / 2f,
        };
        fill.Color = ToSk(color with { A = 1f });
        stroke.Color = ToSk(outline);
        stroke.StrokeWidth = fontPx * OutlineShare;

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* p = pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)p, w * 4)
                ?? throw new InvalidOperationException("could not make a drawing surface");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < lines.Length; i++)
            {
                float lw = font.MeasureText(lines[i]);
                float x = align switch
                {
                    TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
                    TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => boxW - lw,
                    _ => (boxW - lw) / 2f,
                };
                float baseline = my + top - m.Ascent + i * lineH;
                if (outlined) canvas.DrawText(lines[i], mx + x, baseline, SKTextAlign.Left, font, stroke);
                canvas.DrawText(lines[i], mx + x, baseline, SKTextAlign.Left, font, fill);
            }
            canvas.Flush();
        }
    }

    static SKColor ToSk(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        fill.Dispose();
        stroke.Dispose();
        font.Dispose();
        if (regular != SKTypeface.Default) regular.Dispose();
        if (bold != SKTypeface.Default) bold.Dispose();
    }
}
