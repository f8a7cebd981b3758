namespace Fryday.Engine;

/// <summary>An image resource. Its native size is the SVG's width and height (a picture's pixel size), in design units.</summary>
public sealed class Sprite
{
    public Sprite(string path, float width, float height, string? file = null)
    {
        Path = path;
        Width = width;
        Height = height;
        File = file;
    }

    /// <summary>Resource path, such as "GameImages/MainMenu/play".</summary>
    public string Path { get; }
    public float Width { get; }
    public float Height { get; }
    /// <summary>The SVG file behind it; null for sprites made in code.</summary>
    public string? File { get; }

    /// <summary>
    /// A sprite of pixels made at run time (a captured frame): 8-bit RGB, no alpha, rows from the top, as
    /// <see cref="Platform.ScreenImage"/> holds them. Its native size is its pixel size, taken as design
    /// units; a caller that wants it drawn pixel for pixel sizes the image's rectangle itself. May be called
    /// on the main thread at any time; the host uploads the pixels when it first draws the sprite.
    /// </summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgb)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a {width} x {height} picture has no pixels");
        if (rgb.Length < (long)width * height * 3)
            throw new ArgumentException($"{rgb.Length} bytes cannot hold {width} x {height} RGB pixels", nameof(rgb));
        return new Sprite(name, width, height) { Pixels = rgb, PixelWidth = width, PixelHeight = height };
    }

    /// <summary>The RGB pixels of a sprite made by <see cref="FromPixels"/>, for the host to upload; null for SVG sprites.</summary>
    internal byte[]? Pixels { get; private init; }
    internal int PixelWidth { get; private init; }
    internal int PixelHeight { get; private init; }

    /// <summary>The host's texture cache for this sprite.</summary>
    internal object? HostData { get; set; }

    public override string ToString() => Path;
}
