/*
 * Runs the game as a separate process on an X display and judges it from outside: by its exit
 * code, its event log, a captured picture, its log file or the sound it recorded. Each test first
 * asks the shared XDisplay for a display, which skips or fails the test if there is none, and then
 * keeps the game's files in a temporary directory of its own. Desktop.Run comes back with the
 * result, so the files are read after the run, except where a test has to act on the live window.
 */
using System.Diagnostics;
using Fryday.Desktop.Rendering;
using SkiaSharp;

namespace Fryday.Desktop.Tests;

/// <summary>The real executable in a real window (a virtual X display when there is no other).</summary>
[Collection(WindowCollection.Name)]
public class WindowTests(XDisplay x)
{
    [SkippableFact]
    public void TheSplashBouncesInTimeAndTheMainMenuIsDrawnInTheWindow()
    {
        var display = x.Require();
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];
        var png = tmp["menu.png"];

        // The picture is taken at 6 s and the quit follows at 6.5 s, which leaves half a second
        // for the capture.
        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--capture", $"6:{png}", "--quit-after", "6.5" }, display);

        Assert.True(r.ExitCode == 0, r.Stderr);
        using var shot = SKBitmap.Decode(png);
        Assert.NotNull(shot);
        // Only a display made by the tests has a known screen size, so the window size cannot be
        // foretold on a DISPLAY that was already there.
        if (x.OwnScreen)
            Assert.Equal(Letterbox.DefaultWindowSize(XDisplay.ScreenWidth, XDisplay.ScreenHeight), (shot.Width, shot.Height));
        var colours = new HashSet<uint>();
        // The mask drops the alpha byte, so pixels differing only in alpha count as one colour.
        foreach (var c in shot.Pixels) colours.Add((uint)c & 0xFFFFFFu);
        Assert.True(colours.Count > 1000, $"the picture looks blank: {colours.Count} colours");

        var log = Desktop.Events(events);
        Assert.Contains(log.OfType("scene"), e => e.Str("name") == "MainMenuScene");
        // Later bounces are ignored, but fewer than three fail the count below before the times
        // are compared. Each may be 0.05 s early or late.
        var bounces = log.OfType("sound").Where(e => e.Str("clip") == "Sounds/bounce").Select(e => e.T()).Take(3).ToArray();
        Assert.Equal(3, bounces.Length);
        double[] expected = { 0.14, 1.07, 2.13 };
        for (int i = 0; i < 3; i++) Assert.InRange(bounces[i], expected[i] - 0.05, expected[i] + 0.05);
        Assert.Equal("quit", log[^1].Str("type"));
    }

    [SkippableFact]
    public void TheCloseButtonAsksTheGameWhichShowsItsExitDialogAndQuitsWhenAskedAgain()
    {
        var display = x.Require();
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];
        bool aliveAfterFirstClose = false;
        // A returning player: over the first start's privacy question a close quits at once.
        File.WriteAllText(tmp["settings.json"], "{\"PP Accepted\": 1}");

        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--start-scene", "MainMenuScene" }, display, timeoutSeconds: 40,
            whileRunning: p =>
            {
                // Waits for the menu to be logged, for at most 20 s, and gives up early if the
                // game exits. The search is on raw text, so it relies on the log having no space
                // after the colon. With the later pauses the waits reach 22.5 s, within the 40 s
                // timeout.
                var sw = Stopwatch.StartNew();
                while (!p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(20)
                       && !(File.Exists(events) && File.ReadAllText(events).Contains("\"name\":\"MainMenuScene\""))) Thread.Sleep(50);
                Thread.Sleep(1000);
                Assert.True(X11.Close(display, "Fryday"), "no window titled Fryday");
                // X11.Close returns once the request is sent, not when the game has acted on it,
                // so staying alive for 1.5 s is what shows that the first close did not quit.
                aliveAfterFirstClose = !p.WaitForExit(1500);
                X11.Close(display, "Fryday");
            });

        Assert.True(aliveAfterFirstClose, "the first close quit at once instead of asking");
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The quit is the game's own: the window framework quitting by itself writes no quit event.
        Assert.Equal("quit", Desktop.Events(events)[^1].Str("type"));
    }

    [SkippableFact]
    public void WithoutASoundDeviceTheGameRunsSilentlyAndSaysSoOnce()
    {
        var display = x.Require();
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];

        // An unknown driver name leaves OpenAL Soft with no backend to open, which imitates a
        // machine without sound.
        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--quit-after", "1" }, display,
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" });

        Assert.True(r.ExitCode == 0, r.Stderr);
        var warnings = Desktop.Events(events).OfType("log").Where(e => e.Str("text").Contains("plays silently")).ToList();
        // One warning in the event log, and the same words in the log file: silence must be
        // reported, but not again for each sound.
        Assert.Single(warnings);
        Assert.Contains("plays silently", File.ReadAllText(Path.Combine(tmp.Path, "logs", "fryday.log")));
    }

    [SkippableFact]
    public void TheSplashIsHeardOnTheSoundDevice()
    {
        var display = x.Require();
        using var tmp = new TempDir();
        var wav = tmp["out.wav"];
        var conf = tmp["alsoft.conf"];
        // OpenAL Soft's wave backend writes the mixed sound to a file instead of a device, so the
        // test can hear it without any hardware.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");

        // At 2.5 s the run is just long enough for the three splash bounces, the last of which is
        // due at about 2.13 s.
        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--quit-after", "2.5" }, display,
            new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" });

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(Wav.Peak(wav) > 0.05, "the recorded sound is silent");
    }
}
