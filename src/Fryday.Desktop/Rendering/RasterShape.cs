namespace Fryday.Desktop.Rendering;

/// <summary>The size of a drawn image in pixels and, for text, the margins it reaches past its box by.</summary>
internal readonly record struct RasterShape(int Width, int Height, int MarginX = 0, int MarginY = 0)
{
    public int Bytes => Width * Height * 4;

    /// <summary>Sizes a texture can have, with margins inside them.</summary>
    public bool IsValid =>
        Width is >= 1 and <= SvgRasterizer.MaxSide && Height is >= 1 and <= SvgRasterizer.MaxSide
        && MarginX >= 0 && MarginY >= 0 && MarginX < Width && MarginY < Height;
}
