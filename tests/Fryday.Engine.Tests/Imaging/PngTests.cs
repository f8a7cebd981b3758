/*
 * Checks the PNG writer and reader against each other and against fixed data. Round trips show
 * that the two agree, while a known image and exact header bytes show that they also agree with
 * the format, which a round trip alone could not. The failure tests damage the known image in
 * different ways and require an error that names the cause. A helper repairs the header's checksum
 * after an edit, so that the edited field is what gets refused.
 */
using Fryday.Engine.Imaging;

namespace Fryday.Engine.Tests.Imaging;

public class PngTests
{
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(17, 5, false)]
    [InlineData(64, 64, true)]
    [InlineData(301, 7, true)]
    public void Encoded_pixels_decode_to_the_same_pixels(int width, int height, bool smooth)
    {
        // Noise exercises the unfiltered rows; gradients make the writer pick the predicting filters.
        var rng = new Random(width * 1000 + height);
        var rgb = new byte[width * height * 3];
        // The index i is declared with the outer loop and runs on across rows, three bytes a pixel
        // with no padding.
        for (int y = 0, i = 0; y < height; y++)
            for (int x = 0; x < width; x++, i += 3)
            {
                if (!smooth) { rng.NextBytes(rgb.AsSpan(i, 3)); continue; }
                // The casts wrap past 255, so a long row has jumps in it: x = 86 in row 0 gives
                // 258, stored as 2.
                rgb[i] = (byte)(x * 3 + y);
                rgb[i + 1] = (byte)(y * 5 - x);
                rgb[i + 2] = (byte)((x ^ y) + rng.Next(3));
            }

        var png = PngWriter.Encode(width, height, rgb);
        var (w, h, back) = PngReader.Decode(png);

        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgb, back);
        // Matching pixels would not reveal a writer that barely compresses, so the smooth images
        // must also shrink to less than half their raw size.
        if (smooth) Assert.True(png.Length < rgb.Length / 2, $"{png.Length} bytes for {rgb.Length} of smooth pixels");
    }

    // A 4 x 5 RGBA image made outside this code: rows filtered none, sub, up, average and Paeth in turn,
    // the pixels split over two data chunks, with a text chunk to skip.
    const string Known =
        "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAFCAYAAABirU3bAAAADHRFWHRDb21tZW50AG91cnNLIPzlAAAAB0lEQVR42mNgYDjxVTI17gAAAEVJREFU34b5xNcKthOvt3CeeMjIbgQSkP0Gw0zsRgwM7EayQGwFxOEMzHwpKQ1K0rt+K0l7AnH4bxawCmagCmagCuZwBgC9ohdK5Vv99AAAAABJRU5ErkJggg==";

    /// <summary>
    /// Three values a pixel for 4 x 5 pixels, 60 in all: the reader drops the alpha channel of the
    /// RGBA image.
    /// </summary>
    static readonly byte[] KnownRgb =
    [
        0, 0, 200, 60, 3, 200, 120, 6, 200, 180, 9, 200, 7, 50, 200, 67, 53, 229, 127, 56, 2, 187, 59, 31, 14, 100, 200,
        74, 103, 2, 134, 106, 60, 194, 109, 118, 21, 150, 200, 81, 153, 31, 141, 156, 118, 201, 159, 205, 28, 200, 200,
        88, 203, 60, 148, 206, 176, 208, 209, 36,
    ];

    [Fact]
    public void A_known_rgba_file_with_every_row_filter_decodes_to_its_colours()
    {
        var (w, h, rgb) = PngReader.Decode(Convert.FromBase64String(Known));
        Assert.Equal((4, 5), (w, h));
        Assert.Equal(KnownRgb, rgb);
    }

    [Fact]
    public void The_written_file_is_a_plain_rgb_png_with_sound_chunks()
    {
        var png = PngWriter.Encode(2, 1, [255, 0, 0, 0, 0, 255]);
        // The slices follow the PNG layout: 8 signature bytes, a 4-byte length, the type at 12, 13
        // header bytes from 16, and their CRC at 29.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        Assert.Equal(new byte[] { 0, 0, 0, 2, 0, 0, 0, 1, 8, 2, 0, 0, 0 }, png[16..29]); // 2 x 1, 8-bit RGB
        Assert.Equal(0x7B40E8DDu, (uint)(png[29] << 24 | png[30] << 16 | png[31] << 8 | png[32])); // the header's CRC
        // The last chunk has no data, so its type is followed only by the 4 CRC bytes that end the
        // file.
        Assert.Equal("IEND"u8.ToArray(), png[^8..^4]);
    }

    /// <summary>
    /// Pairs a builder of a bad file with text its error must contain. The flipped bit keeps its
    /// old CRC and so fails that check, and the two cuts end at different places and give different
    /// messages. Offsets 24, 25 and 28 are the header's bit depth, colour type and interlace bytes.
    /// </summary>
    public static TheoryData<Func<byte[]>, string> Broken => new()
    {
        { () => "GIF89a...."u8.ToArray(), "signature" },
        { () => { var b = Convert.FromBase64String(Known); b[70] ^= 4; return b; }, "CRC" },
        { () => Convert.FromBase64String(Known)[..60], "ends inside" },
        { () => Convert.FromBase64String(Known)[..75], "past the end" },
        { () => Patched(24, 16), "16 bits" },
        { () => Patched(25, 3), "colour type 3" },
        { () => Patched(28, 1), "interlaced" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Files_it_cannot_read_are_refused_saying_why(Func<byte[]> file, string why)
    {
        var ex = Assert.Throws<InvalidDataException>(() => PngReader.Decode(file()));
        Assert.Contains(why, ex.Message);
    }

    // The known file with one header byte changed and the header's CRC made right again (the CRC is checked above).
    static byte[] Patched(int at, byte value)
    {
        var b = Convert.FromBase64String(Known);
        b[at] = value;
        // The CRC covers the 4 type bytes and the 13 data bytes, 17 from offset 12, but not the
        // length. It is stored with the highest byte first.
        uint crc = Crc32.Compute(b.AsSpan(12, 17));
        b[29] = (byte)(crc >> 24); b[30] = (byte)(crc >> 16); b[31] = (byte)(crc >> 8); b[32] = (byte)crc;
        return b;
    }

    /// <summary>
    /// Zero width matches its zero bytes, so the size itself must be refused. In the other case 2 x
    /// 2 pixels need 12 bytes and get 11.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 11)]
    public void Encode_refuses_sizes_that_do_not_match_the_pixels(int width, int height, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => PngWriter.Encode(width, height, new byte[bytes]));
    }
}
