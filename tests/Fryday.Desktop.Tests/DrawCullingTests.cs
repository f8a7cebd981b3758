using System.Numerics;
using Fryday.Desktop.Rendering;

namespace Fryday.Desktop.Tests;

/// <summary>The renderer's proofs that a pixel is unseen: what an image's alpha shows, and quads cut to it.</summary>
public class DrawCullingTests
{
    static Vector2 V(float x, float y) => new(x, y);

    [Theory]
    // a 100 x 100 quad whose texture shows only in u 0.25..0.75, v 0..0.5
    [InlineData("upright", 0f, 1f, 25f, 0f, 75f, 50f)]
    [InlineData("u runs backwards", 1f, 0f, 25f, 0f, 75f, 50f)]
    public void ASpriteIsCutToThePartOfItsTextureThatShows(string what, float u0, float u1, float x0, float y0, float x1, float y1)
    {
        Vector2 p0 = V(0, 0), p1 = V(0, 100), p2 = V(100, 100), p3 = V(100, 0);
        float v0 = 0, v1 = 1;
        Assert.True(DrawCulling.Trim(ref p0, ref p1, ref p2, ref p3, ref u0, ref v0, ref u1, ref v1, 0.25f, 0f, 0.75f, 0.5f), what);
        Assert.Equal((x0, y0, x1, y1), DrawCulling.Box(p0, p1, p2, p3));
        Assert.Equal((0.25f, 0.75f), (MathF.Min(u0, u1), MathF.Max(u0, u1)));
        Assert.Equal((0f, 0.5f), (v0, v1));
    }

    [Fact]
    public void ATurnedQuadIsCutAlongItsOwnSides()
    {
        // Turned a quarter: the texture's right runs up the screen, its up runs left.
        Vector2 p0 = V(100, 0), p1 = V(0, 0), p2 = V(0, 100), p3 = V(100, 100);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        Assert.True(DrawCulling.Trim(ref p0, ref p1, ref p2, ref p3, ref u0, ref v0, ref u1, ref v1, 0.5f, 0f, 1f, 0.25f));
        Assert.Equal((75f, 50f, 100f, 100f), DrawCulling.Box(p0, p1, p2, p3));
        Assert.False(DrawCulling.IsAxisAligned(V(0, 0), V(10, 10), V(10, -10)));
        Assert.True(DrawCulling.IsAxisAligned(p0, p1, p3));
    }

    [Fact]
    public void AQuadShowingNoneOfTheContentIsNotDrawn()
    {
        Vector2 p0 = V(0, 0), p1 = V(0, 10), p2 = V(10, 10), p3 = V(10, 0);
        float u0 = 0, v0 = 0, u1 = 0.5f, v1 = 1;
        Assert.False(DrawCulling.Trim(ref p0, ref p1, ref p2, ref p3, ref u0, ref v0, ref u1, ref v1, 0.6f, 0f, 1f, 1f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true)]       // texels on pixels
    [InlineData(0.5f, 0f, 1f, false)]    // half a pixel off: filtering blends two texels
    [InlineData(0f, 0f, 1.25f, false)]   // scaled up
    public void NearestSamplingOnlyWhereTexelsLieOnPixels(float x, float y, float scale, bool exact)
    {
        var p0 = V(x, y);
        Assert.Equal(exact, DrawCulling.PixelExact(p0, p0 + V(0, 20 * scale), p0 + V(40 * scale, 0), 0, 0, 1, 1, 40, 20));
    }

    static byte[] Image(int w, int h, byte alpha, params (int X, int Y, byte A)[] pixels)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) px[4 * i + 3] = alpha;
        foreach (var (x, y, a) in pixels) px[4 * (y * w + x) + 3] = a;
        return px;
    }

    [Fact]
    public void AnImagesAlphaGivesTheBoxThatShowsAndWhetherItHidesWhatIsUnder()
    {
        // Read in two strips, as uploads do.
        var px = Image(5, 4, 0, (1, 1, 10), (3, 2, 255));
        var b = PixelBounds.Start(5);
        b.Add(px.AsSpan(0, 2 * 5 * 4), 2);
        b.Add(px.AsSpan(2 * 5 * 4), 2);
        Assert.Equal((1, 1, 4, 3, false), (b.X0, b.Y0, b.X1, b.Y1, b.Opaque));

        var full = PixelBounds.Start(5);
        full.Add(Image(5, 4, 255), 4);
        Assert.True(full.Opaque);
        var nearly = PixelBounds.Start(5);
        nearly.Add(Image(5, 4, 255, (4, 3, 254)), 4);
        Assert.False(nearly.Opaque);

        var none = PixelBounds.Start(5);
        none.Add(Image(5, 4, 0), 4);
        Assert.True(none.Empty);

        // A texel of margin, for filtering; v counts up from the bottom row.
        var t = new SpriteTexture();
        t.SetBounds(b, 5, 4);
        Assert.Equal((0f, 0f, 1f, 1f), (t.ContentU0, t.ContentV0, t.ContentU1, t.ContentV1));
        t.SetBounds(b with { X0 = 2, X1 = 3, Y0 = 2, Y1 = 3 }, 5, 4);
        Assert.Equal((0.2f, 0f, 0.8f, 0.75f), (t.ContentU0, t.ContentV0, t.ContentU1, t.ContentV1));
    }
}
