namespace Fryday.Desktop.Rendering;

/// <summary>
/// What an image's alpha says about drawing it, gathered a strip of rows at a time as it is uploaded: the
/// box of its pixels that are not fully transparent (rows top first, end exclusive), and whether every
/// pixel is fully opaque. The renderer draws only that box of a sprite, and skips what an opaque one covers.
/// </summary>
internal struct PixelBounds
{
    public int X0, Y0, X1, Y1;
    public bool Opaque;
    int width, rowsSeen;

    public static PixelBounds Start(int width) => new() { X0 = int.MaxValue, Y0 = int.MaxValue, Opaque = true, width = width };

    /// <summary>True when no pixel shows at all.</summary>
    public readonly bool Empty => X1 <= X0 || Y1 <= Y0;

    /// <summary>Takes in the next <paramref name="rows"/> rows of premultiplied RGBA, packed.</summary>
    public void Add(ReadOnlySpan<byte> rgba, int rows)
    {
        for (int r = 0; r < rows; r++)
        {
            var row = rgba.Slice(r * width * 4, width * 4);
            int first = -1, last = -1;
            for (int x = 0; x < width; x++)
            {
                byte a = row[4 * x + 3];
                if (a != 255) Opaque = false;
                if (a == 0) continue;
                if (first < 0) first = x;
                last = x;
            }
            int y = rowsSeen + r;
            if (first < 0) continue;
            if (first < X0) X0 = first;
            if (last + 1 > X1) X1 = last + 1;
            if (y < Y0) Y0 = y;
            Y1 = y + 1;
        }
        rowsSeen += rows;
    }
}
