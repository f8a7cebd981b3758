namespace Fryday.Desktop.Tests;

/// <summary>--monkey in the real executable, headless: its events and its exit status.</summary>
public class MonkeyHostTests
{
    [Fact]
    public void A_clean_monkey_run_writes_a_line_per_scene_and_an_end_and_exits_0()
    {
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];

        var r = Desktop.Run(new[] { "--headless", "--monkey", "20", "--seed", "2", "--start-scene", "SodaSelectionScene",
                                    "--events", events, "--data-dir", tmp.Path }, display: null);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = Desktop.Events(events);
        var monkey = log.OfType("monkey").ToList();
        Assert.Equal("takeover", monkey[0].Str("action"));
        var soda = Assert.Single(monkey, e => !e.TryGetProperty("action", out _) && e.Str("scene") == "SodaSelectionScene");
        Assert.True(soda.GetProperty("gestures").GetInt32() > 5);
        Assert.Equal("nothing", soda.Str("found"));
        Assert.Equal(("end", "nothing"), (monkey[^1].Str("action"), monkey[^1].Str("found")));
        Assert.Equal("quit", log[^1].Str("type"));
    }

    // The loading screen opened with nowhere to go logs an error (and goes to the menu): the watchdog must say so.
    [Fact]
    public void A_fault_is_named_on_standard_error_and_the_exit_status_is_3()
    {
        using var tmp = new TempDir();

        var r = Desktop.Run(new[] { "--headless", "--monkey", "5", "--start-scene", "LoadingScene", "--data-dir", tmp.Path }, display: null);

        Assert.Equal(3, r.ExitCode);
        Assert.Matches(@"fryday: monkey: the watchdog found 1 fault \(replay: --seed -?\d+\):", r.Stderr);
        Assert.Contains("logged in LoadingScene: error: loading screen: unknown scene ''", r.Stderr);
    }
}
