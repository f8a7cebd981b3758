using Fryday.Desktop.Rendering;
using Fryday.Engine;

namespace Fryday.Desktop.Tests;

/// <summary>Toast widths: measured once with the fonts, then read back by later runs without opening them.</summary>
public class TextWidthsTests
{
    static readonly string Fonts = Path.Combine(AppOptions.DefaultAssetsDir(), "Fonts");

    [Fact]
    public void A_width_measured_in_an_earlier_run_comes_back_exactly_without_the_fonts()
    {
        using var tmp = new TempDir();
        var cache = new RasterCache(tmp["raster"]);
        const string toast = "Snapshot saved to gallery!";

        var first = new TextWidths(Fonts, cache: cache);
        float bold = first.Width(toast, 21.75f, true);
        float regular = first.Width(toast, 21.75f, false);
        Assert.True(first.FontsOpened);
        Assert.True(bold > regular && regular > 0, $"bold {bold}, regular {regular}");
        cache.Flush();
        first.Dispose();

        var later = new TextWidths(Fonts, cache: new RasterCache(tmp["raster"]));
        Assert.Equal(bold, later.Width(toast, 21.75f, true));
        Assert.Equal(regular, later.Width(toast, 21.75f, false));
        Assert.False(later.FontsOpened);

        // Another size is another width: measured, not read from the first size's entry.
        float larger = later.Width(toast, 30f, true);
        Assert.True(later.FontsOpened);
        Assert.True(larger > bold);
        later.Dispose();
    }
}
