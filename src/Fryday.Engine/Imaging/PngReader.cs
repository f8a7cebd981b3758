/*
 * Decodes a PNG in three passes over memory. The first walks the chunks, checking each length and
 * CRC, takes size and channel count from the header and gathers the image data. The second
 * inflates that data into rows that each start with a filter byte; the third undoes the filters
 * through PngFilter and, for RGBA, drops the alpha. Unknown chunks are skipped if their type
 * starts with a lowercase letter, which PNG uses for optional ones, and refused otherwise, PLTE
 * excepted.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fryday.Engine.Imaging;

/// <summary>
/// Decodes the PNG files the game and its tests deal with: 8-bit RGB or RGBA, not interlaced, any row filters.
/// Pure; callable from any thread. Anything else is refused with an <see cref="InvalidDataException"/>.
/// </summary>
public static class PngReader
{
    /// <summary>The image's size and its pixels as RGB (three bytes per pixel, rows top to bottom); alpha is dropped.</summary>
    public static (int Width, int Height, byte[] Rgb) Decode(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        ReadOnlySpan<byte> data = png;
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data[..8].SequenceEqual(signature)) throw new InvalidDataException("not a PNG file (bad signature)");

        int width = 0, height = 0, channels = 0;
        bool sawHeader = false, sawEnd = false;
        using var packed = new MemoryStream();
        int at = 8;
        while (!sawEnd)
        {
            // Even an empty chunk takes 12 bytes: length, type and CRC, four each.
            if (at + 12 > data.Length) throw new InvalidDataException("PNG file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(data[at..]);
            // Comparing with what is left, rather than adding to the length, keeps a huge length
            // from overflowing.
            if (length < 0 || length > data.Length - at - 12) throw new InvalidDataException("PNG chunk runs past the end of the file");
            var type = data.Slice(at + 4, 4);
            var body = data.Slice(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + length)..]);
            // The CRC covers type and body but not the length, so it is run over the two in turn.
            if (Crc32.Update(Crc32.Compute(type), body) != crc)
                throw new InvalidDataException($"PNG chunk {System.Text.Encoding.ASCII.GetString(type)} fails its CRC");
            at += 12 + length;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) throw new InvalidDataException("PNG header has the wrong length");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colour = body[9];
                if (width <= 0 || height <= 0) throw new InvalidDataException($"PNG of {width} x {height} pixels");
                if (depth != 8) throw new InvalidDataException($"PNG with {depth} bits per channel (only 8 is read)");
                channels = colour switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"PNG colour type {colour} (only RGB and RGBA are read)"),
                };
                if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("PNG with an unknown compression or filter method");
                if (body[12] != 0) throw new InvalidDataException("interlaced PNG (not read)");
                // Multiplied as long so the test itself cannot overflow. The limit of half the int
                // range leaves room for the filter byte added to each row, and keeps the int sizes
                // below in range.
                if ((long)width * height * channels > int.MaxValue / 2) throw new InvalidDataException("PNG too large");
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (!sawHeader) throw new InvalidDataException("PNG image data before its header");
                // Image data may be split over several chunks at any byte, so the bodies are
                // joined before inflating.
                packed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8)) sawEnd = true;
            else if ((type[0] & 0x20) == 0 && !type.SequenceEqual("PLTE"u8))
                throw new InvalidDataException($"PNG needs chunk {System.Text.Encoding.ASCII.GetString(type)}, which is not read");
        }
        if (!sawHeader) throw new InvalidDataException("PNG without a header");

        // Bytes of pixels in a row, without the filter byte: 2 RGBA pixels give 8, and the
        // inflated row takes 9.
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; the inflater reads from the start.
        packed.Position = 0;
        using (var z = new ZLibStream(packed, CompressionMode.Decompress))
        {
            int got = 0;
            while (got < raw.Length)
            {
                // One read may return fewer bytes than asked for, so it repeats until the rows are
                // full; only 0 means the data ran out.
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) throw new InvalidDataException("PNG image data is shorter than its rows");
                got += n;
            }
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var row = pixels.AsSpan(y * stride, stride);
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            // The row above is read from pixels, where it is already unfiltered; the first row
            // gets zeros instead.
            ReadOnlySpan<byte> prior = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            // At 8 bits per channel, the channel count is also the distance in bytes to the pixel
            // on the left.
            PngFilter.Undo(filter, row, prior, channels);
        }
        if (channels == 3) return (width, height, pixels);

        var rgb = new byte[width * height * 3];
        for (int i = 0, j = 0; i < pixels.Length; i += 4, j += 3)
        {
            rgb[j] = pixels[i];
            rgb[j + 1] = pixels[i + 1];
            rgb[j + 2] = pixels[i + 2];
        }
        return (width, height, rgb);
    }
}
