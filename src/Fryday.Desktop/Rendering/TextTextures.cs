using System.Buffers;
using System.Diagnostics;
using Fryday.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Text textures by <see cref="TextKey"/>, drawn on first use and dropped after a few seconds unused, so
/// that a counter or a one-off label does not pile up textures.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    /// <summary>A texture not drawn for this long is let go.</summary>
    public const long EvictAfterMs = 3000;

    readonly GraphicsDevice device;
    readonly TextRasterizer raster;
    readonly Dictionary<TextKey, TextTexture> cache = new();
    readonly List<TextKey> stale = new();
    long lastSweep;

    public TextTextures(GraphicsDevice device, TextRasterizer raster)
    {
        this.device = device;
        this.raster = raster;
    }

    /// <summary>Stopwatch ticks spent drawing text since the renderer last took them.</summary>
    public long WorkTicks { get; set; }

    public int Count => cache.Count;

    public TextRasterizer Raster => raster;

    /// <summary>The texture for a text in a box of pixels; made now if it is not cached.</summary>
    public TextTexture Get(in TextKey key, Color color, Color outline, long nowMs)
    {
        if (cache.TryGetValue(key, out var t))
        {
            t.LastUsed = nowMs;
            return t;
        }
        long start = Stopwatch.GetTimestamp();
        float fontPx = key.FontPx100 / 100f;
        var (mx, my) = raster.Margins(key.Value, key.BoxW, key.BoxH, fontPx, key.Bold, outline.A > 0f);
        int w = Math.Clamp(key.BoxW + 2 * mx, 1, SvgRasterizer.MaxSide);
        int h = Math.Clamp(key.BoxH + 2 * my, 1, SvgRasterizer.MaxSide);
        var buffer = ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            raster.Render(key.Value, key.BoxW, key.BoxH, fontPx, key.Bold, color, outline, key.Align, w, h, buffer);
            var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            tex.SetData(buffer, 0, w * h * 4);
            t = new TextTexture { Texture = tex, BoxW = key.BoxW, BoxH = key.BoxH, MarginX = mx, MarginY = my, LastUsed = nowMs };
            cache[key] = t;
            return t;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            WorkTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>Once a second, lets go of textures unused for <see cref="EvictAfterMs"/>; called once per frame.</summary>
    public void Sweep(long nowMs)
    {
        if (nowMs - lastSweep < 1000) return;
        lastSweep = nowMs;
        stale.Clear();
        foreach (var (k, t) in cache)
            if (nowMs - t.LastUsed > EvictAfterMs) stale.Add(k);
        for (int i = 0; i < stale.Count; i++)
        {
            cache[stale[i]].Texture.Dispose();
            cache.Remove(stale[i]);
        }
    }

    public void Dispose()
    {
        foreach (var t in cache.Values) t.Texture.Dispose();
        cache.Clear();
    }
}
