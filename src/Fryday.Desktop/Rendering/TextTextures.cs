using System.Buffers;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Fryday.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Text textures by <see cref="TextKey"/>, drawn on first use and dropped after a few seconds unused, so
/// that a counter or a one-off label does not pile up textures. With a <see cref="RasterCache"/>, text
/// drawn in an earlier run is read back, and the fonts are only opened for text that is not there: on a
/// worker (<see cref="FontsReady"/>), while the window waits, so that their set-up costs no frame.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    /// <summary>A texture not drawn for this long is let go.</summary>
    public const long EvictAfterMs = 3000;

    readonly GraphicsDevice device;
    readonly string fontsDir;
    readonly Action<string>? warn;
    readonly RasterCache? cache;
    readonly Dictionary<TextKey, TextTexture> textures = new();
    readonly List<TextKey> stale = new();
    TextRasterizer? raster;
    Task<(TextRasterizer Raster, List<string> Warnings)>? opening;
    string? fontStamp;
    long lastSweep;

    /// <summary>The fonts are Andika-Regular.ttf and Andika-Bold.ttf in <paramref name="fontsDir"/>.</summary>
    public TextTextures(GraphicsDevice device, string fontsDir, Action<string>? warn = null, RasterCache? cache = null)
    {
        this.device = device;
        this.fontsDir = fontsDir;
        this.warn = warn;
        this.cache = cache;
    }

    /// <summary>Stopwatch ticks spent drawing text since the renderer last took them.</summary>
    public long WorkTicks { get; set; }

    public int Count => textures.Count;

    /// <summary>The fonts, opened on first use (or taken from the worker opening them). Main thread.</summary>
    public TextRasterizer Raster => raster ??= opening != null ? TakeOpened() : new TextRasterizer(fontsDir, warn);

    /// <summary>True once the fonts are open: text missing from the cache is drawn at once.</summary>
    public bool FontsOpen => raster != null;

    /// <summary>
    /// True when the fonts are open; otherwise starts opening them on a worker (once) and is true from the
    /// call after they are. Main thread.
    /// </summary>
    public bool FontsReady()
    {
        if (raster != null) return true;
        opening ??= OpenInBackground(fontsDir);
        if (!opening.IsCompleted) return false;
        raster = TakeOpened();
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static Task<(TextRasterizer, List<string>)> OpenInBackground(string fontsDir) => Task.Run(() =>
    {
        var warnings = new List<string>();
        var r = new TextRasterizer(fontsDir, warnings.Add);
        // A first text pays the font engine's own set-up here rather than on the game's thread.
        var scratch = new byte[96 * 64 * 4];
        r.Render("Fryday", 80, 40, 24f, true, Color.White, Color.Black, TextAlign.Center, 96, 64, scratch);
        return (r, warnings);
    });

    TextRasterizer TakeOpened()
    {
        var (r, warnings) = opening!.GetAwaiter().GetResult();
        opening = null;
        foreach (var w in warnings) warn?.Invoke(w);
        return r;
    }

    /// <summary>The texture for a text in a box of pixels; made now if it is not cached.</summary>
    public TextTexture Get(in TextKey key, Color color, Color outline, long nowMs) =>
        Find(key, nowMs) ?? Make(key, color, outline, nowMs, draw: true)!;

    /// <summary>
    /// True when the text's texture is held, or read back from the cache now; false when it must be drawn
    /// with the fonts. Never opens them. Main thread.
    /// </summary>
    public bool TryWithoutFonts(in TextKey key, long nowMs) => Find(key, nowMs) != null || Make(key, default, default, nowMs, draw: false) != null;

    TextTexture? Find(in TextKey key, long nowMs)
    {
        if (!textures.TryGetValue(key, out var t)) return null;
        t.LastUsed = nowMs;
        return t;
    }

    TextTexture? Make(in TextKey key, Color color, Color outline, long nowMs, bool draw)
    {
        long start = Stopwatch.GetTimestamp();
        string? slot = null;
        byte[]? buffer = null;
        try
        {
            RasterShape shape = default;
            if (cache != null)
            {
                slot = RasterCache.TextSlot(key);
                fontStamp ??= FontStamp(fontsDir);
                buffer = cache.TryRead(slot, fontStamp, out shape);
            }
            if (buffer == null)
            {
                if (!draw) return null;
                shape = Draw(key, color, outline, out buffer);
                if (slot != null) cache!.WriteLater(slot, fontStamp!, shape, buffer);
                if (cache?.TakeProblem() is { } problem) warn?.Invoke(problem);
            }
            var tex = new Texture2D(device, shape.Width, shape.Height, false, SurfaceFormat.Color);
            tex.SetData(buffer, 0, shape.Bytes);
            var t = new TextTexture { Texture = tex, BoxW = key.BoxW, BoxH = key.BoxH, MarginX = shape.MarginX, MarginY = shape.MarginY, LastUsed = nowMs };
            textures[key] = t;
            return t;
        }
        finally
        {
            if (buffer != null) PixelBuffers.Pool.Return(buffer);
            WorkTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>What a text entry of the cache depends on: the two fonts' content.</summary>
    internal static string FontStamp(string fontsDir) =>
        RasterCache.Stamp(Path.Combine(fontsDir, "Andika-Regular.ttf"), Path.Combine(fontsDir, "Andika-Bold.ttf"));

    // Kept apart so that text that all comes from the cache never loads the font engine.
    [MethodImpl(MethodImplOptions.NoInlining)]
    RasterShape Draw(in TextKey key, Color color, Color outline, out byte[] buffer) => Draw(Raster, key, color, outline, out buffer);

    /// <summary>Draws a text's pixels into a buffer rented from <see cref="PixelBuffers.Pool"/> (the caller returns it).</summary>
    internal static RasterShape Draw(TextRasterizer raster, in TextKey key, Color color, Color outline, out byte[] buffer)
    {
        float fontPx = key.FontPx100 / 100f;
        var (mx, my) = raster.Margins(key.Value, key.BoxW, key.BoxH, fontPx, key.Bold, outline.A > 0f);
        int w = Math.Clamp(key.BoxW + 2 * mx, 1, SvgRasterizer.MaxSide);
        int h = Math.Clamp(key.BoxH + 2 * my, 1, SvgRasterizer.MaxSide);
        buffer = PixelBuffers.Pool.Rent(w * h * 4);
        raster.Render(key.Value, key.BoxW, key.BoxH, fontPx, key.Bold, color, outline, key.Align, w, h, buffer);
        return new RasterShape(w, h, mx, my);
    }

    /// <summary>Once a second, lets go of textures unused for <see cref="EvictAfterMs"/>; called once per frame.</summary>
    public void Sweep(long nowMs)
    {
        if (nowMs - lastSweep < 1000) return;
        lastSweep = nowMs;
        stale.Clear();
        foreach (var (k, t) in textures)
            if (nowMs - t.LastUsed > EvictAfterMs) stale.Add(k);
        for (int i = 0; i < stale.Count; i++)
        {
            textures[stale[i]].Texture.Dispose();
            textures.Remove(stale[i]);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) t.Texture.Dispose();
        textures.Clear();
        DisposeRaster();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void DisposeRaster()
    {
        if (opening != null) raster ??= TakeOpened();
        raster?.Dispose();
        raster = null;
    }
}
