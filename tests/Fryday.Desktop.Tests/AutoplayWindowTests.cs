/*
 * Starts the built game in a real window with the bot at play, then judges the run by what it
 * leaves behind: the exit code, the events file and, in one test, a captured picture. Each run
 * writes into its own temporary folder, which is removed when the test ends.
 */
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

        // The game's error output becomes the failure message, since the process is gone by the
        // time the test looks.
        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = Desktop.Events(events);
        var bot = log.OfType("bot").ToList();
        var done = Assert.Single(bot, e => e.Str("action") == "done");
        Assert.Equal("SelectionScene", done.Str("scene"));
        // The last record must be the quit, at exactly the time of the bot's done. Comparing the
        // times without a tolerance shows that no later frame came between them.
        Assert.Equal(("quit", done.T()), (log[^1].Str("type"), log[^1].T()));
        Assert.Contains(log.OfType("log"), e => e.Str("text").StartsWith("capture at") && e.T() == done.T());
        Assert.Contains(bot, e => e.Str("action") == "drag" && e.Str("scene") == "FishFryScene");
        Assert.Contains(bot, e => e.Str("action") == "drag" && e.Str("scene") == "FriesFryScene");
        Assert.DoesNotContain(bot, e => e.Str("action") == "cancel");
        Assert.DoesNotContain(log.OfType("log"), e => e.Str("text").StartsWith("error:"));

        var (w, h, rgb) = PngReader.Decode(File.ReadAllBytes(png));
        Assert.True(w > 0 && h > 0);
        var colours = new HashSet<int>();
        // Packs the three bytes of a pixel into one number, so 255, 128, 0 becomes 0xFF8000, and
        // the set counts distinct colours. A picture of one flat colour would give a count of 1.
        for (int i = 0; i + 2 < rgb.Length; i += 3) colours.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        Assert.True(colours.Count > 1000, $"the picture looks blank: {colours.Count} colours");
    }

    [SkippableFact]
    public void With_tap_to_move_the_bot_carries_the_fish_pan_items_with_taps_in_the_window()
    {
        var display = x.Require();
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];
        // The fish pan's carries, the spatula's two among them, are over by 22 s of game time.
        var r = Desktop.Run(new[] { "--start-scene", "FishFryScene", "--autoplay", "--tap-to-move", "--speed", "8",
            "--data-dir", tmp.Path, "--events", events, "--quit-after", "24" }, display, timeoutSeconds: 60);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = Desktop.Events(events);
        // Drags and traces are kept beside the carries so that a move made without taps spoils the
        // exact list below. A record without a target ends in a bare ">".
        var moves = log.OfType("bot").Where(e => e.Str("action") is "carry" or "drag" or "trace")
            .Select(e => $"{e.Str("action")} {e.Str("what")}>{(e.TryGetProperty("to", out var to) ? to.GetString() : "")}").ToList();
        Assert.Equal(new[] { "carry Oil>Pan", "carry Fish>Pan", "carry Spatula>FishInPan", "carry Spatula>Plate" }, moves);
        Assert.DoesNotContain(log.OfType("log"), e => e.Str("text").StartsWith("error:"));
    }
}
