using System.Runtime.CompilerServices;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Widths of text as the font draws it, for layout (a toast's pill fits its words). With a
/// <see cref="RasterCache"/>, a width measured in an earlier run is read back, so a returning player's
/// toasts never open the font engine; it is opened only for text it has not measured before.
/// </summary>
internal sealed class TextWidths : IDisposable
{
    readonly string fontsDir;
    readonly Action<string>? warn;
    readonly RasterCache? cache;
    readonly Dictionary<(string Text, float FontPx, bool Bold), float> known = new();
    TextRasterizer? raster;
    string? fontStamp;

    /// <summary>The fonts are Andika-Regular.ttf and Andika-Bold.ttf in <paramref name="fontsDir"/>.</summary>
    public TextWidths(string fontsDir, Action<string>? warn = null, RasterCache? cache = null)
    {
        this.fontsDir = fontsDir;
        this.warn = warn;
        this.cache = cache;
    }

    /// <summary>True once a width had to be measured with the fonts in this run.</summary>
    public bool FontsOpened => raster != null;

    /// <summary>The width in pixels of the widest line of <paramref name="text"/> at <paramref name="fontPx"/> pixels. Main thread.</summary>
    public float Width(string text, float fontPx, bool bold)
    {
        var key = (text, fontPx, bold);
        if (known.TryGetValue(key, out var w)) return w;
        string? slot = null;
        if (cache != null)
        {
            // The size's exact bits: a width read back is the one measured, to the last digit.
            slot = $"width {BitConverter.SingleToInt32Bits(fontPx):x8} {(bold ? 1 : 0)} {text}";
            fontStamp ??= TextTextures.FontStamp(fontsDir);
            var bytes = cache.TryRead(slot, fontStamp, out var shape);
            if (bytes != null)
            {
                bool fits = shape.Width == 1 && shape.Height == 1;
                w = BitConverter.ToSingle(bytes, 0);
                PixelBuffers.Pool.Return(bytes);
                if (fits && float.IsFinite(w) && w >= 0) return known[key] = w;
            }
        }
        w = Measure(text, fontPx, bold);
        if (slot != null)
        {
            // Kept as a one-pixel entry: its four bytes are the width.
            var bytes = BitConverter.GetBytes(w);
            cache!.WriteLater(slot, fontStamp!, new RasterShape(1, 1), bytes);
            if (cache.TakeProblem() is { } problem) warn?.Invoke(problem);
        }
        return known[key] = w;
    }

    // Kept apart so that widths that all come from the cache never load the font engine.
    [MethodImpl(MethodImplOptions.NoInlining)]
    float Measure(string text, float fontPx, bool bold) =>
        (raster ??= new TextRasterizer(fontsDir, warn)).MeasureWidth(text, fontPx, bold);

    public void Dispose() => DisposeRaster();

    [MethodImpl(MethodImplOptions.NoInlining)]
    void DisposeRaster()
    {
        raster?.Dispose();
        raster = null;
    }
}
