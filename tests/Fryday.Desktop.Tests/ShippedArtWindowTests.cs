/*
 * Bakes the art with the game itself, without a display, then takes the first frame of three runs:
 * one drawing from the SVGs, one reading the baked art, one reading it after damage. All three
 * frames must match pixel for pixel, and the frame stats on stderr tell which run loaded the SVG
 * library. Each run gets its own data directory, so no run can read what an earlier one cached.
 */
using SkiaSharp;

namespace Fryday.Desktop.Tests;

/// <summary>The first scenes' art baked with the game: a new player's first frame reads it instead of loading the SVG library.</summary>
[Collection(WindowCollection.Name)]
public class ShippedArtWindowTests(XDisplay x)
{
    [SkippableFact]
    public void AFirstRunOnShippedArtLoadsNoSvgLibraryAndDrawsWhatTheSvgsDraw()
    {
        var display = x.Require();
        Skip.IfNot(x.OwnScreen, "the baked sizes are those of the default window on a known screen");
        using var tmp = new TempDir();
        var art = tmp["drawn-art"];
        var bake = Desktop.Run(new[] { "--bake-art", art }, null, timeoutSeconds: 120);
        Assert.True(bake.ExitCode == 0, bake.Stderr);
        Assert.Contains("580x870", File.ReadAllLines(Path.Combine(art, "views.txt")));

        (uint[] Frame, string Stderr) FirstRun(string name, string shipped)
        {
            var png = tmp[name + ".png"];
            var r = Desktop.Run(new[] { "--data-dir", tmp[name], "--seed", "7", "--capture", $"0:{png}", "--quit-after", "0" }, display,
                new Dictionary<string, string> { ["FRYDAY_DRAWN_ART"] = shipped, ["FRYDAY_FRAME_STATS"] = "1" });
            Assert.True(r.ExitCode == 0, r.Stderr);
            using var shot = SKBitmap.Decode(png);
            return (shot.Pixels.Select(c => (uint)c).ToArray(), r.Stderr);
        }

        var drawn = FirstRun("drawn", "");
        Assert.Contains("SVG library loaded before the first frame: yes", drawn.Stderr);
        var shipped = FirstRun("shipped", art);
        Assert.Contains("SVG library loaded before the first frame: no", shipped.Stderr);
        Assert.Equal(drawn.Frame, shipped.Frame);

        foreach (var e in Directory.GetFiles(art, "*.px"))
        {
            var bytes = File.ReadAllBytes(e);
            // XOR with a non-zero value is sure to change the byte, and the length stays as it
            // was, so only the content gives the damage away.
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(e, bytes);
        }
        var damaged = FirstRun("damaged", art);
        Assert.Equal(drawn.Frame, damaged.Frame);
        // This directory began empty of art, so entries here show that the damaged run drew and
        // stored its own.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(tmp["damaged"], "cache", "raster"), "*.px"));
    }
}
