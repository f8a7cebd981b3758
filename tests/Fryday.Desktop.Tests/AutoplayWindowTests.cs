using Fryday.Engine.Imaging;

namespace Fryday.Desktop.Tests;

/// <summary>--autoplay in the real window: the bot's pointer events go through the same router as the mouse.</summary>
[Collection(AutoplayWindowCollection.Name)]
public class AutoplayWindowTests(XDisplay x)
{
    [SkippableFact]
    public void At_eight_times_speed_the_bot_makes_every_dish_it_can_in_the_window_and_the_hub_is_captured_with_them()
    {
        var display = x.Require();
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];
        var png = tmp["hub.png"];

        // The picture is taken, and the game quits, on the frame the bot says it is done back at the hub.
        var r = Desktop.Run(new[] { "--autoplay", "--speed", "8", "--data-dir", tmp.Path, "--events", events,
            "--capture", $"done:{png}", "--quit-after", "done" }, display, timeoutSeconds: 150);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = Desktop.Events(events);
        var bot = log.OfType("bot").ToList();
        var done = Assert.Single(bot, e => e.Str("action") == "done");
        Assert.Equal("SelectionScene", done.Str("scene"));
        Assert.Equal(("quit", done.T()), (log[^1].Str("type"), log[^1].T()));
        Assert.Contains(log.OfType("log"), e => e.Str("text").StartsWith("capture at") && e.T() == done.T());
        Assert.Contains(bot, e => e.Str("action") == "drag" && e.Str("scene") == "FishFryScene");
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
