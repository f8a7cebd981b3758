using System.Buffers.Binary;
using System.IO.Compression;

namespace Fryday.Engine.Imaging;

/// <summary>Encodes 8-bit RGB pixels as a lossless PNG. Pure; callable from any thread (photos, frame captures).</summary>
public static class PngWriter
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// A PNG file of <paramref name="width"/> x <paramref name="height"/> pixels from <paramref name="rgb"/>:
    /// three bytes per pixel, rows top to bottom, no padding.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an image of {width} x {height} pixels has no pixels");
        long stride = (long)width * 3;
        if (stride * height > int.MaxValue - height) throw new ArgumentOutOfRangeException(nameof(width), "image too large for one PNG");
        if (rgb.Length != stride * height)
            throw new ArgumentException($"{width} x {height} RGB pixels take {stride * height} bytes, not {rgb.Length}", nameof(rgb));

        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // colour type: RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(file, "IHDR"u8, header);

        WriteChunk(file, "IDAT"u8, Compress(rgb, (int)stride, height));
        WriteChunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    // Each row gets the filter whose output has the smallest sum of absolute (signed) bytes: the usual
    // heuristic, which makes smooth photos compress far better than unfiltered rows.
    static byte[] Compress(ReadOnlySpan<byte> rgb, int stride, int height)
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zero = new byte[stride];
            var best = new byte[stride];
            var trial = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                var row = rgb.Slice(y * stride, stride);
                var prior = y > 0 ? rgb.Slice((y - 1) * stride, stride) : zero;
                int bestType = 0;
                long bestScore = long.MaxValue;
                for (int type = PngFilter.None; type <= PngFilter.Paeth; type++)
                {
                    PngFilter.Apply(type, row, prior, 3, trial);
                    long score = 0;
                    for (int i = 0; i < stride; i++) score += Math.Abs((int)(sbyte)trial[i]);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestType = type;
                        (best, trial) = (trial, best);
                    }
                }
                z.WriteByte((byte)bestType);
                z.Write(best);
            }
        }
        return packed.ToArray();
    }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Update(Crc32.Compute(type), data));
        s.Write(word);
    }
}
