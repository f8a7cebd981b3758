using System.Buffers;
using System.Runtime.CompilerServices;

namespace Fryday.Desktop.Rendering;

/// <summary>The window's icon: the game's icon sprite as straight RGBA, read from the cache or drawn (and cached).</summary>
internal static class WindowIcon
{
    public const int Size = 64;
    /// <summary>The game config key naming the icon's sprite; without it the window keeps the desktop's icon.</summary>
    public const string ConfigKey = "windowIcon";

    /// <summary>
    /// <see cref="Size"/> x <see cref="Size"/> straight RGBA of the SVG <paramref name="file"/>, the sprite at
    /// resource path <paramref name="sprite"/>. Any thread.
    /// </summary>
    public static byte[] Pixels(RasterCache cache, string sprite, string file, float width, float height)
    {
        var rgba = new byte[Size * Size * 4];
        var slot = RasterCache.SpriteSlot(sprite, Size, Size);
        var stamp = RasterCache.Stamp(file);
        var cached = cache.TryRead(slot, stamp, out var shape);
        bool hit = cached != null && shape.Width == Size && shape.Height == Size;
        if (hit) Buffer.BlockCopy(cached!, 0, rgba, 0, rgba.Length);
        if (cached != null) PixelBuffers.Pool.Return(cached);
        if (!hit)
        {
            Draw(file, width, height, rgba);
            cache.Write(slot, stamp, new RasterShape(Size, Size), rgba);
        }
        SvgRasterizer.Unpremultiply(rgba);
        return rgba;
    }

    // Kept apart so that an icon read from the cache never loads the SVG library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Draw(string file, float width, float height, byte[] rgba)
    {
        using var picture = SvgRasterizer.Parse(file);
        SvgRasterizer.Render(picture, width, height, Size, Size, rgba);
    }
}
