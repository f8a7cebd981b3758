/*
 * Checks how sprites become textures, from the size arithmetic up to the per-frame bookkeeping.
 * The theories call the pure rules directly: texture size, when to draw again, and the scale a
 * sprite is seen at. The later tests render real SVG files from temporary paths, and those on
 * SpriteTextures follow the frame's order: nodes are created, Draw.Build lists what is visible,
 * Prepare makes pixels for that list, and Of looks up the result by sprite. No window is needed,
 * because the pixels are read from Pending.
 */
using System.Numerics;
using Fryday.Desktop.Rendering;
using Fryday.Engine;
using Fryday.Engine.Rendering;

namespace Fryday.Desktop.Tests;

public class SpriteRasterTests
{
    /// <summary>
    /// In the clamped row 3000 x 2 = 6000 is cut to 4096, so the height 2000 shrinks by the same
    /// 4096/6000 to 1365.3 and is rounded up to 1366. The last row shows that a size under one
    /// pixel still gives a 1 by 1 texture.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 2f, 200, 100, false)]
    [InlineData(3000f, 1000f, 2f, 4096, 1366, true)]   // clamped, keeping the aspect
    [InlineData(0.1f, 0.1f, 1f, 1, 1, false)]
    public void TexturesAreTheSeenSizeUpToTheLimit(float w, float h, float scale, int pw, int ph, bool atLimit)
    {
        var size = SvgRasterizer.Size(w, h, scale);
        Assert.Equal((pw, ph, atLimit), (size.W, size.H, size.AtLimit));
    }

    /// <summary>
    /// A texture made at scale 1.25 serves every need up to that scale: 1.2 reuses it, 1.3 draws
    /// again. Two states stop a redraw whatever the need: a texture already at the size limit,
    /// which could not get larger, and a file that failed, which would otherwise be parsed again
    /// each frame.
    /// </summary>
    [Theory]
    [InlineData("never drawn", false, false, 0f, false, false, 1f, true)]
    [InlineData("within the headroom", true, true, 1.25f, false, false, 1.2f, false)]
    [InlineData("past the headroom", true, true, 1.25f, false, false, 1.3f, true)]
    [InlineData("as large as textures go", true, true, 1.25f, true, false, 10f, false)]
    [InlineData("a broken file", true, false, 0f, false, true, 1f, false)]
    [InlineData("let go after disuse", true, false, 0f, false, false, 1f, true)]
    public void ASpriteIsDrawnAgainOnlyWhenSeenLargerThanItsTexture(string why, bool exists, bool hasPixels, float scale,
        bool atLimit, bool failed, float needed, bool again)
    {
        // A null texture stands for a sprite with no entry yet; four bytes are enough to count as
        // having pixels.
        var t = exists ? new SpriteTexture { Pending = hasPixels ? new byte[4] : null, Scale = scale, AtLimit = atLimit, Failed = failed } : null;
        Assert.True(SpriteTexture.NeedsRaster(t, needed) == again, why);
    }

    /// <summary>
    /// U0 and V0 are zero, so u1 and v1 are directly the fractions of the sprite's width and height
    /// that are shown.
    /// </summary>
    static DrawItem Item(float pixelW, float pixelH, float u1 = 1, float v1 = 1) =>
        new() { Kind = DrawKind.Sprite, PixelWidth = pixelW, PixelHeight = pixelH, U0 = 0, V0 = 0, U1 = u1, V1 = v1 };

    /// <summary>
    /// The sprite is 100 by 50 and the view's scale is 1. In the half bar, 100 pixels cover only
    /// 100 x 0.5 = 50 units, which gives 2; ignoring the shown part would give 1 and a blurred bar.
    /// The third row works out at 0.1 and is raised to 1, the last at 20 and is held at 4.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 1f, 1f, 2f)]    // drawn at twice its size
    [InlineData(100f, 100f, 0.5f, 1f, 2f)]  // half a progress bar shows at full scale
    [InlineData(10f, 5f, 1f, 1f, 1f)]       // shrunk: still the view's scale
    [InlineData(2000f, 1000f, 1f, 1f, 4f)]  // zoomed far in: at most four times the view's
    public void TheScaleASpriteIsSeenAtCountsItsShownPart(float pw, float ph, float u1, float v1, float expected)
    {
        var sprite = new Sprite("t", 100, 50);
        Assert.Equal(expected, SpriteTextures.NeededScale(Item(pw, ph, u1, v1), sprite, 1f), 3);
    }

    [Fact]
    public void PixelsArePremultipliedWithTheTopRowFirst()
    {
        var file = Path.Combine(Path.GetTempPath(), $"fryday-{Guid.NewGuid():N}.svg");
        File.WriteAllText(file, """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="40">
              <rect x="0" y="0" width="20" height="20" fill="#FF0000"/>
              <rect x="0" y="20" width="20" height="20" fill="#0000FF" fill-opacity="0.5"/>
            </svg>
            """);
        try
        {
            using var picture = SvgRasterizer.Parse(file);
            var px = new byte[10 * 20 * 4];
            // The 20 by 40 picture is drawn at half size, so the red half fills rows 0 to 9 and
            // the blue half rows 10 to 19. The first and last four bytes therefore each lie well
            // inside one colour.
            SvgRasterizer.Render(picture, 20, 40, 10, 20, px);
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[..4]);
            var bottom = px[^4..];
            // Half opacity gives an alpha near 127, and premultiplied blue must be about the same;
            // unmultiplied it would be 255. The range leaves room for rounding.
            Assert.InRange(bottom[2], 126, 129);
            Assert.InRange(bottom[3], 126, 129);
            Assert.Equal(0, bottom[0]);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void ABrokenSvgIsAWarningNamingItAndTheRestStillDraw()
    {
        var dir = Directory.CreateTempSubdirectory("fryday-raster-").FullName;
        try
        {
            var good = Path.Combine(dir, "good.svg");
            var bad = Path.Combine(dir, "bad.svg");
            File.WriteAllText(good, """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#FFC93C"/></svg>""");
            // The tag is never closed, so the file is not well-formed XML and parsing fails.
            File.WriteAllText(bad, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\"");
            var app = new App(new AppOptions { DataDir = dir });
            // Must be set before Prepare, since the warning is looked for among the lines kept in
            // memory.
            app.Events.KeepInMemory = true;
            foreach (var (name, file) in new[] { ("good", good), ("bad", bad) })
            {
                var n = app.CreateNode(name, null, ui: true);
                n.Rect!.Size = new Vector2(1, 1);
                n.AddComponent<Image>().Sprite = new Sprite(name, 10, 10, file);
            }
            app.Draw.Build();
            var sprites = new SpriteTextures(app.Log);
            sprites.Prepare(app.Draw, app.Camera.PixelsPerDesignUnit);

            // Items come in the order the nodes were created: good first, bad second.
            var goodTex = sprites.Of(app.Draw.Items[0].Sprite!)!;
            var badTex = sprites.Of(app.Draw.Items[1].Sprite!)!;
            Assert.NotNull(goodTex.Pending);
            Assert.True(badTex.Failed);
            Assert.Contains(app.Events.Lines, l => l.Contains("warning: sprite 'bad'") && l.Contains("bad.svg"));
            Assert.DoesNotContain(app.Events.Lines, l => l.Contains("'good'"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheFirstFrameOfANewSceneLetsGoOfArtItDoesNotShow()
    {
        var dir = Directory.CreateTempSubdirectory("fryday-raster-").FullName;
        try
        {
            var file = Path.Combine(dir, "a.svg");
            File.WriteAllText(file, """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#4FB3E8"/></svg>""");
            var app = new App(new AppOptions { DataDir = dir });
            Node Show(string name)
            {
                var n = app.CreateNode(name, null, ui: true);
                n.Rect!.Size = new Vector2(1, 1);
                n.AddComponent<Image>().Sprite = new Sprite(name, 10, 10, file);
                return n;
            }
            var old = Show("old");
            var sprites = new SpriteTextures(app.Log);
            app.Draw.Build();
            sprites.Prepare(app.Draw, 1f);
            var oldSprite = old.GetComponent<Image>()!.Sprite!;
            Assert.NotNull(sprites.Of(oldSprite)!.Pending);

            // An inactive node drops out of the list at the next Build, so from there on only the
            // new sprite counts as shown.
            old.SetActive(false);
            var next = Show("new");
            app.Draw.Build();
            sprites.Prepare(app.Draw, 1f);
            Assert.NotNull(sprites.Of(oldSprite)!.Pending);   // an ordinary frame keeps it a while
            // The same draw list is prepared again, so dropOthers alone makes the difference. The
            // old sprite keeps its entry but loses its pixels.
            sprites.Prepare(app.Draw, 1f, dropOthers: true);
            Assert.Null(sprites.Of(oldSprite)!.Pending);
            Assert.NotNull(sprites.Of(next.GetComponent<Image>()!.Sprite!)!.Pending);
        }
        finally { Directory.Delete(dir, true); }
    }
}
