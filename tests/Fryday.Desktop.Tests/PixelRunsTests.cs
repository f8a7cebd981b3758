using Fryday.Desktop.Rendering;

namespace Fryday.Desktop.Tests;

/// <summary>Drawn art packed in runs of pixels: what goes in comes out, however it is read back, and damage is never pixels.</summary>
public class PixelRunsTests
{
    const uint Clear = 0, Red = 0xFF3D55E8, Edge = 0x80102030;

    // Each image as pixels; every shape a pack can take: runs at either end, literals of one and two, runs of
    // two (kept literal) and three (the shortest run), and a long run between literals.
    public static TheoryData<string, uint[]> Images => new()
    {
        { "one pixel", [Red] },
        { "all one colour", Enumerable.Repeat(Red, 1000).ToArray() },
        { "no two alike", Enumerable.Range(0, 300).Select(i => (uint)i * 2654435761u).ToArray() },
        { "runs of two and three", [Red, Red, Edge, Edge, Edge, Clear, Red, Red, Red] },
        { "literal, long run, literal", [Edge, Red, ..Enumerable.Repeat(Clear, 5000), Red, Edge] },
        { "sprite rows", Sprite(37, 23) },
    };

    // A disc on clear ground with a soft edge, as a sprite draws.
    static uint[] Sprite(int w, int h)
    {
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Sqrt((x - w / 2f) * (x - w / 2f) + (y - h / 2f) * (y - h / 2f));
                px[y * w + x] = d < 8 ? Red : d < 10 ? Edge + (uint)(d * 7) : Clear;
            }
        return px;
    }

    static byte[] Bytes(uint[] px)
    {
        var b = new byte[px.Length * 4];
        Buffer.BlockCopy(px, 0, b, 0, b.Length);
        return b;
    }

    static byte[] Pack(byte[] pixels)
    {
        var packed = new byte[PixelRuns.MaxPacked(pixels.Length)];
        return packed[..PixelRuns.Encode(pixels, packed)];
    }

    [Theory]
    [MemberData(nameof(Images))]
    public void PixelsComeBackExactlyWhateverSizeTheReadsAre(string image, uint[] px)
    {
        var pixels = Bytes(px);
        var packed = Pack(pixels);
        // Strips of whole rows as the uploader reads, and odd sizes that stop inside a pixel and inside an op.
        foreach (int chunk in new[] { pixels.Length, 4 * 37, 7, 1 })
        {
            using var r = PixelRuns.Decode(packed, packed.Length, pixels.Length);
            var back = new byte[pixels.Length];
            for (int at = 0; at < back.Length; at += chunk) r.ReadExactly(back, at, Math.Min(chunk, back.Length - at));
            Assert.True(pixels.AsSpan().SequenceEqual(back), $"{image}, read {chunk} bytes at a time");
            Assert.Equal(-1, r.ReadByte());
            Assert.True(r.EndsCleanly, image);
        }
    }

    [Fact]
    public void FlatArtPacksSmall()
    {
        var pixels = Bytes(Sprite(200, 200));
        Assert.True(Pack(pixels).Length < pixels.Length / 10);
    }

    [Theory]
    [InlineData("cut inside the pixels")]
    [InlineData("cut inside a tag")]
    [InlineData("a run longer than the image")]
    [InlineData("a tag that never ends")]
    public void DamageIsInvalidDataNotPixels(string damage)
    {
        var pixels = Bytes([Edge, Red, ..Enumerable.Repeat(Clear, 200), Red, Edge]);
        var packed = Pack(pixels);
        byte[] bad = damage switch
        {
            "cut inside the pixels" => packed[..^3],
            "cut inside a tag" => [0xFF],
            // One run op of 300 clear pixels for an image of 204.
            "a run longer than the image" => [0xD7, 0x04, 0, 0, 0, 0],
            _ => [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01],
        };
        using var r = PixelRuns.Decode(bad, bad.Length, pixels.Length);
        Assert.Throws<InvalidDataException>(() => r.ReadExactly(new byte[pixels.Length]));
    }

    [Fact]
    public void PackedBytesLeftAfterTheLastPixelAreNotACleanEnd()
    {
        var pixels = Bytes([Red, Edge]);
        var packed = Pack(pixels);
        var longer = packed.Concat(packed).ToArray();
        using var r = PixelRuns.Decode(longer, longer.Length, pixels.Length);
        r.ReadExactly(new byte[pixels.Length]);
        Assert.Equal(-1, r.ReadByte());
        Assert.False(r.EndsCleanly);
    }
}
