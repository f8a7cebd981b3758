/*
 * Turns PNG rows into differences from predicted bytes and back: Apply subtracts a prediction made
 * from neighbouring bytes, Undo adds the same prediction again. Both wrap modulo 256, which makes
 * the round trip exact. Undo works in place from left to right, so the left neighbour it reads is
 * already restored, and rows must be undone top to bottom.
 */
namespace Fryday.Engine.Imaging;

/// <summary>The five PNG row filters, shared by the writer and the reader.</summary>
internal static class PngFilter
{
    public const int None = 0, Sub = 1, Up = 2, Average = 3, Paeth = 4;

    public static int PaethPredictor(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances 8, 2, 6, and b wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>Filters <paramref name="row"/> into <paramref name="into"/>; <paramref name="prior"/> is the row above (zeros for the first).</summary>
    public static void Apply(int type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prior, int bpp, Span<byte> into)
    {
        for (int i = 0; i < row.Length; i++)
        {
            // The first bpp bytes have no pixel to their left, so it counts as 0.
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = prior[i];
            int c = i >= bpp ? prior[i - bpp] : 0;
            int pred = type switch
            {
                Sub => a,
                Up => b,
                Average => (a + b) >> 1,
                Paeth => PaethPredictor(a, b, c),
                _ => 0,
            };
            // The cast wraps: 5 - 10 is stored as 251, and 251 + 10 gives 5 again in Undo.
            into[i] = (byte)(row[i] - pred);
        }
    }

    /// <summary>Undoes a filter in place; <paramref name="prior"/> is the row above, already unfiltered.</summary>
    public static void Undo(int type, Span<byte> row, ReadOnlySpan<byte> prior, int bpp)
    {
        switch (type)
        {
            case None: return;
            case Sub:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return;
            case Up:
                for (int i = 0; i < row.Length; i++) row[i] += prior[i];
                return;
            case Average:
                // The sum is taken as int, so 200 + 100 halves to 150 without losing the carry.
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + prior[i]) >> 1);
                return;
            case Paeth:
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)PaethPredictor(i >= bpp ? row[i - bpp] : 0, prior[i], i >= bpp ? prior[i - bpp] : 0);
                return;
            default:
                throw new InvalidDataException($"PNG row filter {type} is not one of 0-4");
        }
    }
}
