using Fryday.Engine.Imaging;

namespace Fryday.Desktop.Tests;

/// <summary>--autoplay in the real window: the bot's pointer events go through the same router as the mouse.</summary>
[Collection(WindowCollection.Name)]
public class AutoplayWindowTests(XDisplay x)
{
    // The bot is done about 100 s of game time after the splash at --speed 4, headless and in the window alike;
    // the picture is taken well after that, so a slow machine (longer frames, longer gestures) still makes it.
    const double CaptureAt = 140, QuitAt = 141;

    [SkippableFact]
    public void At_four_times_speed_the_bot_makes_the_fries_in_the_window_and_the_hub_is_captured_with_them()
    {
        var display = x.Require();
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];
        var png = tmp["hub.png"];

        var r = Desktop.Run(new[] { "--autoplay", "--speed", "4", "--data-dir", tmp.Path, "--events", events,
            "--capture", $"{CaptureAt}:{png}", "--quit-after", $"{QuitAt}" }, display, timeoutSeconds: 150);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = Desktop.Events(events);
        var bot = log.OfType("bot").ToList();
        var done = Assert.Single(bot, e => e.Str("action") == "done");
        Assert.True(done.T() < CaptureAt, $"the bot was done only at {done.T()} s");
        Assert.Equal("SelectionScene", done.Str("scene"));
        Assert.Contains(bot, e => e.Str("action") == "drag" && e.Str("scene") == "FriesFryScene");
        Assert.DoesNotContain(bot, e => e.Str("action") == "cancel");
        Assert.DoesNotContain(log.OfType("log"), e => e.Str("text").StartsWith("error:"));

        var (w, h, rgb) = PngReader.Decode(File.ReadAllBytes(png));
        Assert.True(w > 0 && h > 0);
        var colours = new HashSet<int>();
        for (int i = 0; i + 2 < rgb.Length; i += 3) colours.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        Assert.True(colours.Count > 1000, $"the picture looks blank: {colours.Count} colours");
    }
}
