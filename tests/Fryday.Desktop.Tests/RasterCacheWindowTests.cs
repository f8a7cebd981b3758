using SkiaSharp;

namespace Fryday.Desktop.Tests;

/// <summary>The drawn-art cache in the real window: a returning player sees exactly what the first run drew.</summary>
[Collection(WindowCollection.Name)]
public class RasterCacheWindowTests(XDisplay x)
{
    [SkippableFact]
    public void AReturningPlayersFirstFrameMatchesTheFirstRunsEvenFromADamagedCache()
    {
        var display = x.Require();
        using var tmp = new TempDir();
        var cacheDir = Path.Combine(tmp.Path, "cache", "raster");

        string stderr = "";
        uint[] FirstFrame(string name)
        {
            var png = tmp[name];
            var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--seed", "7", "--start-scene", "MainMenuScene", "--capture", $"0:{png}", "--quit-after", "0" }, display,
                new Dictionary<string, string> { ["FRYDAY_FRAME_STATS"] = "1" });
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.DoesNotContain("could not be", r.Stderr);
            stderr = r.Stderr;
            using var shot = SKBitmap.Decode(png);
            return shot.Pixels.Select(c => (uint)c).ToArray();
        }

        var drawn = FirstFrame("first.png");
        var entries = Directory.GetFiles(cacheDir, "*.px");
        Assert.NotEmpty(entries);
        Assert.Equal(drawn, FirstFrame("cached.png"));
        // A returning start-up loads only what it uses: no compression, parallel-loop or SVG library (the process
        // library it does not load either, but the frame stats read the start time with it).
        var libraries = stderr.Split('\n').Single(l => l.Contains("libraries loaded before the first frame:")).Split(' ');
        Assert.Contains("MonoGame.Framework", libraries);
        foreach (var lib in new[] { "System.IO.Compression", "System.Threading.Tasks.Parallel", "Svg.Skia" })
            Assert.DoesNotContain(lib, libraries);

        foreach (var e in entries)
        {
            var bytes = File.ReadAllBytes(e);
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(e, bytes);
        }
        var damaged = entries.ToDictionary(e => e, File.ReadAllBytes);
        Assert.Equal(drawn, FirstFrame("damaged.png"));
        foreach (var (e, bytes) in damaged)
            Assert.NotEqual(bytes, File.ReadAllBytes(e)); // each written anew
    }
}
