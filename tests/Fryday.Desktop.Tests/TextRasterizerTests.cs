/*
 * Renders text into plain byte buffers and judges the result by where the ink lies and what colour
 * it has. Most tests go through Ink, which asks the rasterizer for margins, renders into an image
 * of the box plus those margins, and measures in box coordinates. Ink outside the box therefore
 * shows as negative values or values past its size.
 */
using Fryday.Desktop.Rendering;
using Fryday.Engine;

namespace Fryday.Desktop.Tests;

public class TextRasterizerTests : IDisposable
{
    const int BoxW = 300, BoxH = 120;
    const float FontPx = 40f;
    /// <summary>
    /// The test framework creates the class anew for each test case, so each has its own
    /// rasterizer, released in Dispose.
    /// </summary>
    readonly TextRasterizer raster = new(Path.Combine(AppOptions.DefaultAssetsDir(), "Fonts"));

    public void Dispose() => raster.Dispose();

    /// <summary>The inked area of the box (minX, maxX, minY, maxY), in box pixels, rows from the top.</summary>
    (int MinX, int MaxX, int MinY, int MaxY, byte[] Px, int W) Ink(string text, TextAlign align, Color outline = default, float fontPx = FontPx, int boxW = BoxW, int boxH = BoxH)
    {
        var (mx, my) = raster.Margins(text, boxW, boxH, fontPx, false, outline.A > 0);
        int w = boxW + 2 * mx, h = boxH + 2 * my;
        var px = new byte[w * h * 4];
        raster.Render(text, boxW, boxH, fontPx, false, Color.White, outline, align, w, h, px);
        // With no ink at all the minima stay at int.MaxValue and the maxima at -1.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (px[(y * w + x) * 4 + 3] > 64)
                {
                    minX = Math.Min(minX, x - mx); maxX = Math.Max(maxX, x - mx);
                    minY = Math.Min(minY, y - my); maxY = Math.Max(maxY, y - my);
                }
        return (minX, maxX, minY, maxY, px, w);
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, -1, -1)]
    [InlineData(TextAlign.Center, 0, 0)]
    [InlineData(TextAlign.Right, 1, 0)]
    [InlineData(TextAlign.Bottom, 0, 1)]
    [InlineData(TextAlign.BottomRight, 1, 1)]
    public void TextSitsInItsBoxWhereItsAlignmentSays(TextAlign align, int horizontal, int vertical)
    {
        var (minX, maxX, minY, maxY, _, _) = Ink("Fish", align);
        // maxX and maxY are themselves inked pixels, hence the -1: ink reaching column 299 of a
        // 300 wide box leaves a gap of 0.
        float left = minX, right = BoxW - 1 - maxX, top = minY, bottom = BoxH - 1 - maxY;
        Assert.Equal(horizontal, Side(left, right));
        Assert.Equal(vertical, Side(top, bottom));
    }

    // -1 hugs the first edge, 1 the second, 0 centred (within a few pixels).
    static int Side(float before, float after) => Math.Abs(before - after) <= 8 ? 0 : before < after ? -1 : 1;

    [Fact]
    public void TextTooWideForItsBoxShrinksToFitInsteadOfBeingCut()
    {
        var (minX, maxX, _, _, _, _) = Ink("Currently no videos are available! Please try later", TextAlign.Center);
        // Ink must come within about ten pixels of both sides: cut text would run past them, and
        // text shrunk too far would stop short.
        Assert.InRange(minX, 0, 10);
        Assert.InRange(maxX, BoxW - 11, BoxW - 1);
    }

    [Fact]
    public void AnOutlineDrawsAroundTheLettersInItsOwnColour()
    {
        var (_, _, _, _, px, _) = Ink("Yes", TextAlign.Center, Color.Black);
        bool white = false, dark = false;
        for (int i = 0; i < px.Length; i += 4)
        {
            // Half-transparent edge pixels are skipped, as their premultiplied colour is darkened
            // and would pass for outline. Fill and outline are both grey tones, so red alone tells
            // them apart.
            if (px[i + 3] < 250) continue;
            if (px[i] > 240) white = true;
            if (px[i] < 20) dark = true;
        }
        Assert.True(white && dark);
        var (_, _, _, _, plain, _) = Ink("Yes", TextAlign.Center);
        for (int i = 0; i < plain.Length; i += 4)
            Assert.False(plain[i + 3] > 250 && plain[i] < 20, "no outline, no dark pixels");
    }

    [Fact]
    public void LinesBreakAtNewlinesAndMayOverflowTheBoxWithoutBeingCut()
    {
        var one = Ink("Fish", TextAlign.Top);
        var two = Ink("Fish\nChips", TextAlign.Top);
        Assert.True(two.MaxY - two.MinY > 1.6 * (one.MaxY - one.MinY));

        // Three lines in a box one line high, centred: ink above and below the box, none at the image's edges.
        var (mx, my) = raster.Margins("Fish\nand\nChips", BoxW, 40, FontPx, false, false);
        var three = Ink("Fish\nand\nChips", TextAlign.Center, boxH: 40);
        Assert.True(three.MinY < 0 && three.MaxY > 39);
        // The image's rows run from -my to 40 + my - 1 in box coordinates. Ink on either of those
        // rows could mean that a letter was cut there.
        Assert.True(three.MinY > -my && three.MaxY < 40 + my - 1);
    }
}
