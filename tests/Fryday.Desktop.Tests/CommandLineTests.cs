/*
 * Checks how command lines become launch options, which ones are refused and with what words, and
 * that the help covers the flags. Accepted lines are compared as text: Describe flattens the
 * parsed options into one string, so a test case is just a line and its expected description. The
 * last test follows parsed captures on into the window host, which splits them into timed ones and
 * those that wait for the bot.
 */
using System.Globalization;
using Fryday.Desktop;

namespace Fryday.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Writes only what differs from the defaults, in the fixed order below and not that of the
    /// command line: "--seed -42 --start-scene PepperScene" gives "start=PepperScene seed=-42". An
    /// option set by mistake therefore shows up in the comparison. A new option needs a line here,
    /// or the tests cannot see it.
    /// </summary>
    static string Describe(LaunchOptions o)
    {
        var parts = new List<string>();
        if (o.DataDir != null) parts.Add($"data={o.DataDir}");
        if (o.EventsFile != null) parts.Add($"events={o.EventsFile}");
        // The invariant culture keeps 2.5 from turning into 2,5 on a machine with a decimal comma.
        if (o.Speed != 1f) parts.Add(string.Create(CultureInfo.InvariantCulture, $"speed={o.Speed}"));
        // Tests for presence, not for a value above zero, so "--quit-after 0" gives "quit=0" and
        // differs from no flag at all.
        if (o.QuitAfter is { } q) parts.Add(string.Create(CultureInfo.InvariantCulture, $"quit={q}"));
        if (o.QuitWhenDone) parts.Add("quit=done");
        if (o.StartScene != null) parts.Add($"start={o.StartScene}");
        // A capture without a time is one that waits for the bot, written as "done".
        foreach (var c in o.Captures) parts.Add(string.Create(CultureInfo.InvariantCulture, $"capture={c.Time?.ToString(CultureInfo.InvariantCulture) ?? "done"}:{c.File}"));
        if (o.Seed is { } s) parts.Add($"seed={s}");
        if (o.Autoplay) parts.Add("autoplay");
        if (o.TapToMove) parts.Add("taps");
        if (o.Monkey is { } m) parts.Add(string.Create(CultureInfo.InvariantCulture, $"monkey={m}"));
        if (o.Meals is { } n) parts.Add($"meals={n}");
        if (o.AdTestPanel) parts.Add("adtest");
        if (o.Headless) parts.Add("headless");
        if (o.Fullscreen) parts.Add("fullscreen");
        if (o.ShowVersion) parts.Add("version");
        if (o.ShowHelp) parts.Add("help");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// A repeated --speed keeps the last value, while repeated captures add up in the order given.
    /// A capture is cut at its first colon, so "1:C:/shots/a.png" is time 1 and file
    /// "C:/shots/a.png".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--data-dir tmp --events tmp/e.jsonl", "data=tmp events=tmp/e.jsonl")]
    [InlineData("--speed 2.5 --quit-after 0", "speed=2.5 quit=0")]
    [InlineData("--speed=4 --quit-after=6.5", "speed=4 quit=6.5")]
    [InlineData("--capture 6:tmp/menu.png --capture 0.5:a.png", "capture=6:tmp/menu.png capture=0.5:a.png")]
    [InlineData("--capture 1:C:/shots/a.png", "capture=1:C:/shots/a.png")]
    [InlineData("--seed -42 --start-scene PepperScene", "start=PepperScene seed=-42")]
    [InlineData("--headless --fullscreen --version -h", "headless fullscreen version help")]
    [InlineData("--ad-test-panel", "adtest")]
    [InlineData("--autoplay --tap-to-move", "autoplay taps")]
    [InlineData("--speed 2 --speed 3", "speed=3")]
    [InlineData("--autoplay --capture done:a.png --quit-after done", "quit=done capture=done:a.png autoplay")]
    [InlineData("--monkey 1800 --seed 3", "seed=3 monkey=1800")]
    [InlineData("--autoplay --meals 1000", "autoplay meals=1000")]
    public void AcceptedArgumentsSetTheirOptions(string line, string expected)
    {
        // Dropping empty entries makes the empty line no arguments at all instead of a single
        // empty one.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, Describe(CommandLine.Parse(args)));
    }

    /// <summary>
    /// Infinity and NaN are here because .NET can parse both as floating-point numbers, so a parse
    /// that succeeds is not enough. Other cases pair flags: each is well formed alone, but clashes
    /// with another flag or needs one that is absent.
    /// </summary>
    [Theory]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("menu", "unexpected argument 'menu'")]
    [InlineData("--events", "--events needs a value FILE")]
    [InlineData("--speed 0", "--speed needs a number greater than 0")]
    [InlineData("--speed -1", "--speed needs a number greater than 0")]
    [InlineData("--speed fast", "--speed needs a number greater than 0, not 'fast'")]
    [InlineData("--speed Infinity", "--speed needs a number greater than 0")]
    [InlineData("--quit-after -1", "--quit-after needs a number of seconds")]
    [InlineData("--quit-after NaN", "--quit-after needs a number of seconds")]
    [InlineData("--capture 6", "--capture needs T:FILE")]
    [InlineData("--capture :a.png", "--capture needs T:FILE")]
    [InlineData("--capture 6:", "--capture needs T:FILE")]
    [InlineData("--capture soon:a.png", "--capture needs a number of seconds")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--quit-after done", "'done' is when the bot is done: it needs --autoplay")]
    [InlineData("--capture done:a.png", "'done' is when the bot is done: it needs --autoplay")]
    [InlineData("--monkey 0", "--monkey needs a number greater than 0")]
    [InlineData("--monkey 30 --autoplay", "--monkey and --autoplay both want the finger")]
    [InlineData("--autoplay --meals 0", "--meals needs a whole number, 1 or more, not '0'")]
    [InlineData("--autoplay --meals -3", "--meals needs a whole number, 1 or more")]
    [InlineData("--autoplay --meals 2.5", "--meals needs a whole number, 1 or more")]
    [InlineData("--meals 20", "--meals is how many meals the bot makes: it needs --autoplay")]
    public void RefusedArgumentsSayWhy(string line, string message)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        // Looks for a part of the message, so a case may give just its beginning and leave out the
        // rejected value.
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void HelpHasOneLinePerFlag()
    {
        // Both lists are sorted before comparing, so the order of the flags is free, but a new
        // flag must be added here.
        string[] expected = { "--data-dir", "--events", "--speed", "--quit-after", "--start-scene", "--capture", "--seed", "--autoplay", "--tap-to-move", "--monkey", "--meals", "--ad-test-panel", "--headless", "--fullscreen", "--version", "--help" };
        Assert.Equal(expected.Order(), CommandLine.Flags.Select(f => f.Name).Order());
        var lines = CommandLine.HelpText().Split('\n');
        // The space after the name stops a flag from matching the line of a longer one that begins
        // the same way.
        foreach (var f in CommandLine.Flags)
            Assert.Single(lines, l => l.TrimStart().StartsWith(f.Name + " ", StringComparison.Ordinal) && l.TrimEnd().EndsWith(f.Help, StringComparison.Ordinal));
    }

    [Fact]
    public void TimedCapturesRunInTimeOrderTiesAsGivenAndTheRestWaitForTheBot()
    {
        // The capture at 0 is given last yet must come first, and b.png and c.png share time 5, so
        // a sort that shuffles equal times could fail here.
        var o = CommandLine.Parse(["--autoplay", "--capture", "5:b.png", "--capture", "done:d1.png", "--capture", "1:a.png",
                                   "--capture", "5:c.png", "--capture", "done:d2.png", "--capture", "0:z.png"]);
        var (timed, whenDone) = WindowHost.SplitCaptures(o.Captures);
        Assert.Equal(new[] { "z.png", "a.png", "b.png", "c.png" }, timed.Select(c => c.File));
        Assert.Equal(new[] { "d1.png", "d2.png" }, whenDone);
    }
}
