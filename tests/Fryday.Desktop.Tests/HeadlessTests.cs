/*
 * Starts the built executable with no display and checks it from outside, by exit status, printed
 * text and the events file it leaves. Each test calls Desktop.Run with its own flags, and those
 * that play the game keep their data in a fresh TempDir, so no settings carry over between them.
 * The statuses form a contract: 0 for a finished run, 1 for a fatal error, 2 for a bad command
 * line.
 */
using System.Text.RegularExpressions;

namespace Fryday.Desktop.Tests;

/// <summary>The real executable without a window: no display, no graphics, no sound.</summary>
public class HeadlessTests
{
    [Fact]
    public void HeadlessRunsWithNoDisplayToTheMainMenuAndQuitsOnTime()
    {
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];
        var png = tmp["never.png"];

        // Asks for a capture as well, which needs a window: the run must warn, write no picture
        // and still finish with status 0.
        var r = Desktop.Run(new[] { "--headless", "--quit-after", "5", "--events", events, "--data-dir", tmp.Path, "--capture", $"1:{png}" }, display: null);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("--capture needs the window", r.Stderr);
        Assert.False(File.Exists(png));
        var log = Desktop.Events(events);
        Assert.Equal(0, log.OfType("scene").First().GetProperty("index").GetInt32());
        Assert.Contains(log.OfType("scene"), e => e.Str("name") == "MainMenuScene");
        Assert.Equal("quit", log[^1].Str("type"));
        // The slack of 0.02 is a little more than one frame of a sixtieth of a second, so quitting
        // two frames late fails.
        Assert.InRange(log[^1].T(), 5.0, 5.02);
    }

    [Fact]
    public void WithAutoplayQuitAfterDoneEndsTheRunOnTheFrameTheBotIsDone()
    {
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];

        var r = Desktop.Run(new[] { "--headless", "--autoplay", "--speed", "4", "--quit-after", "done", "--events", events, "--data-dir", tmp.Path }, display: null);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = Desktop.Events(events);
        var done = Assert.Single(log.OfType("bot"), e => e.Str("action") == "done");
        // Equal times mean that the run quit on the very frame of the bot's "done" event, not one
        // later.
        Assert.Equal(("quit", done.T()), (log[^1].Str("type"), log[^1].T()));
    }

    [Fact]
    public void AnUnknownStartSceneIsNamedAndTheSplashLoadsInstead()
    {
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];

        var r = Desktop.Run(new[] { "--headless", "--start-scene", "Nope", "--quit-after", "0.5", "--events", events, "--data-dir", tmp.Path }, display: null);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("unknown scene 'Nope'", r.Stderr);
        Assert.Contains(Desktop.Events(events).OfType("log"), e => e.Str("text").Contains("unknown scene 'Nope'"));
        // Single also rules out a second scene load within the half second, such as a first try at
        // the unknown one.
        Assert.Equal(0, Desktop.Events(events).OfType("scene").Single().GetProperty("index").GetInt32());
    }

    [Fact]
    public void AFatalErrorIsAMessageAndAFailingExitStatus()
    {
        using var tmp = new TempDir();
        var notADir = tmp["file"];
        File.WriteAllText(notADir, "");

        // The events path leads through an ordinary file, so it cannot be opened and the start
        // fails.
        var r = Desktop.Run(new[] { "--headless", "--quit-after", "1", "--data-dir", tmp.Path, "--events", Path.Combine(notADir, "e.jsonl") }, display: null);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("fryday: fatal error:", r.Stderr);
        Assert.Contains(notADir, r.Stderr);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--speed 0", "--speed needs a number greater than 0")]
    [InlineData("--capture soon", "--capture needs T:FILE")]
    public void ABadFlagIsAMessageAndExitStatusTwo(string line, string message)
    {
        // Splitting at spaces turns "--speed 0" into two arguments, so a case cannot hold a value
        // with a space in it.
        var r = Desktop.Run(line.Split(' '), display: null);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void HelpListsEveryFlagAndVersionNamesTheGame()
    {
        var help = Desktop.Run(new[] { "--help" }, display: null);
        Assert.Equal(0, help.ExitCode);
        // Reads the program's own flag list, so a flag added there but left out of the help text
        // fails here.
        foreach (var flag in CommandLine.Flags) Assert.Contains(flag.Name, help.Stdout);

        var version = Desktop.Run(new[] { "--version" }, display: null);
        Assert.Equal(0, version.ExitCode);
        // Allows a suffix after the three numbers, as in "Fryday 1.2.3-beta", and the line break
        // at the end, but no further text.
        Assert.Matches(new Regex(@"^Fryday \d+\.\d+\.\d+\S*\s*$"), version.Stdout);
    }
}
