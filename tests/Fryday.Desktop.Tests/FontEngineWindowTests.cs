using System.Diagnostics;

namespace Fryday.Desktop.Tests;

/// <summary>A returning player's text comes from the drawn-art cache: the font engine stays out of the process.</summary>
[Collection(WindowCollection.Name)]
public class FontEngineWindowTests(XDisplay x)
{
    [SkippableFact]
    public void AReturningPlayersHubDrawsItsTextFromTheCacheWithoutEverLoadingTheFontEngine()
    {
        var display = x.Require();
        using var tmp = new TempDir();

        // No --capture: the capture's own encoder is the font engine's library.
        bool LoadsFontEngine()
        {
            bool loaded = false;
            // Long enough for anything started after the first frame (a warm-up, the cache's upkeep) to have run.
            var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--seed", "7", "--start-scene", "SelectionScene", "--quit-after", "3" },
                display, timeoutSeconds: 60, whileRunning: p =>
                {
                    var sw = Stopwatch.StartNew();
                    while (!p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(50))
                    {
                        loaded |= MapsFontEngine(p.Id);
                        Thread.Sleep(20);
                    }
                });
            Assert.True(r.ExitCode == 0, r.Stderr);
            return loaded;
        }

        Assert.True(LoadsFontEngine(), "the first run draws its text with the fonts: the check must see the library");
        Assert.False(LoadsFontEngine(), "a returning player's run loaded the font engine");
    }

    static bool MapsFontEngine(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/maps").Contains("libSkiaSharp", StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }
}
