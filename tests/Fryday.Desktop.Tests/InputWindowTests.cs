/*
 * Drives the real game in a window on an X display and judges it by the events file it writes, one
 * JSON object per line. Each test starts the game through Desktop.Run with a fresh data directory;
 * the whileRunning callback first waits for an event that shows the game is ready, then acts
 * through X11. What the callback learns goes into locals of the test, which are asserted once the
 * run is over. Positions are given in design units and turned into pixels by At, so the tests that
 * click or drag skip unless the screen is the tests' own.
 */
using System.Diagnostics;
using System.Text.Json;
using Fryday.Desktop.Rendering;
using SkiaSharp;

namespace Fryday.Desktop.Tests;

/// <summary>The mouse, the keys and the window itself, used on the real game as a person or a tool uses them.</summary>
[Collection(WindowCollection.Name)]
public class InputWindowTests(XDisplay x)
{
    /// <summary>A returning player's data, so that no consent dialog covers the menu.</summary>
    static TempDir ReturningPlayer()
    {
        // The caller owns the directory and disposes of it, so the settings file must be written
        // before the game is started on it.
        var tmp = new TempDir();
        File.WriteAllText(tmp["settings.json"], "{\"PP Accepted\": 1}");
        return tmp;
    }

    /// <summary>Design units (640 x 960, from the top-left) to pixels of the default window, which is the view.</summary>
    static (int X, int Y) At(float dx, float dy)
    {
        // Holds only while the window keeps its default size. On a 1280 x 1024 display that size
        // is 580 x 870, so the design's middle (320, 480) becomes (290, 435); fractions are cut
        // off, not rounded.
        var (w, h) = Letterbox.DefaultWindowSize(XDisplay.ScreenWidth, XDisplay.ScreenHeight);
        return ((int)(dx * w / 640f), (int)(dy * h / 960f));
    }

    /// <summary>
    /// Polls the events file every 50 ms, reading it whole each time, until the predicate holds.
    /// False means the time ran out or the game has exited; after an exit the log is not looked at
    /// again.
    /// </summary>
    static bool WaitFor(Process p, string events, Func<List<JsonElement>, bool> seen, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (!p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            // The game may not have created the file yet, which counts as not seen rather than as
            // an error.
            if (File.Exists(events) && seen(Read(events))) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    // The game may be writing a line as it is read: a torn last line is left for the next look.
    static List<JsonElement> Read(string events)
    {
        var list = new List<JsonElement>();
        // Sharing for writing lets the file be opened while the game still holds it open; a
        // stricter share could be refused.
        using var f = new FileStream(events, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(f);
        while (r.ReadLine() is { } line)
        {
            // Clone cuts the element loose from its JsonDocument, so the list can outlive the
            // document. The first line that does not parse ends the read, and the lines before it
            // are still returned.
            try { list.Add(JsonDocument.Parse(line).RootElement.Clone()); }
            catch (JsonException) { break; }
        }
        return list;
    }

    /// <summary>
    /// True once the scene has been opened at any time in the log, which need not mean it is the
    /// scene showing now.
    /// </summary>
    static Func<List<JsonElement>, bool> Scene(string name) => log => log.OfType("scene").Any(e => e.Str("name") == name);

    /// <summary>
    /// The click sound is the evidence that the game took a click, so a press it missed leaves the
    /// count short.
    /// </summary>
    static int Clicks(List<JsonElement> log) => log.OfType("sound").Count(e => e.Str("clip") == "Sounds/click");

    /// <summary>
    /// Each counted click flips the Mfx setting, so three of them log 1, 0, 1, and a lost one
    /// breaks that list. The 40 s limit is only a backstop: the escape key and the yes button are
    /// meant to end the game sooner.
    /// </summary>
    [SkippableFact]
    public void Clicks_held_0_5_and_20_ms_and_an_escape_tap_of_0_ms_all_count()
    {
        var display = x.Require();
        Skip.IfNot(x.OwnScreen, "the clicks need the known screen of the tests' own display");
        using var tmp = ReturningPlayer();
        var events = tmp["e.jsonl"];
        // No real count is -1, so a callback that never reached the counting cannot look like a
        // result.
        int clicks = -1;

        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--start-scene", "MainMenuScene", "--quit-after", "40" },
            display, timeoutSeconds: 60, whileRunning: p =>
            {
                Assert.True(WaitFor(p, events, Scene("MainMenuScene")), "the menu never opened");
                Thread.Sleep(1000);
                using var w = X11.Open(display, "Fryday");
                Assert.NotNull(w);
                var (mx, my) = At(230, 858); // the music toggle
                foreach (int hold in new[] { 0, 5, 20 })
                {
                    w.Click(mx, my, hold);
                    Thread.Sleep(300);
                }
                // The answer is not used: this only gives the last sound time to reach the log,
                // and the count itself is asserted after the run.
                WaitFor(p, events, log => Clicks(log) >= 3, 3);
                // Counted before the exit question is answered, so a sound from its yes button
                // cannot be added to the three.
                clicks = Clicks(Read(events));
                w.Key(X11.KeyEscape, 0); // the back key: the exit question
                Thread.Sleep(600);
                var (yx, yy) = At(190, 675); // its yes
                w.Click(yx, yy, 0);
                p.WaitForExit(10_000);
            });

        Assert.Equal(3, clicks);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = Desktop.Events(events);
        Assert.Equal(new[] { 1L, 0L, 1L }, log.OfType("setting").Where(e => e.Str("key") == "Mfx").Select(e => e.GetProperty("value").GetInt64()));
        var quit = log[^1];
        Assert.Equal("quit", quit.Str("type"));
        // Tells the two ways of quitting apart: a game ended by --quit-after would log its quit at
        // about 40 s, well past the 30 allowed here.
        Assert.True(quit.T() < 30, $"the exit question never came: the game ran out its time ({quit.T()} s)");
    }

    /// <summary>
    /// Nothing is clicked by position, so this test does not ask for the tests' own screen. The
    /// data directory starts empty and no start scene is given, so the game opens on its splash.
    /// </summary>
    [SkippableFact]
    public void The_close_button_on_the_splash_asks_and_holds_the_splash_and_a_second_close_quits()
    {
        var display = x.Require();
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];
        var png = tmp["asked.png"];
        // Both start at the value that fails, so the assertions below cannot pass unless the
        // callback has set them.
        bool aliveWhileAsked = false, menuWhileAsked = true;

        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--capture", $"3:{png}" }, display, timeoutSeconds: 60,
            whileRunning: p =>
            {
                Assert.True(WaitFor(p, events, Scene("SplashScene")), "the splash never opened");
                Thread.Sleep(300);
                Assert.True(X11.Close(display, "Fryday"), "no window titled Fryday");
                // The splash would open the menu 3.85 s after its start: the question holds it.
                aliveWhileAsked = !p.WaitForExit(5000);
                // The five seconds waited are longer than the 3.85 s the splash would need, so a
                // splash that was not held would have its menu event in the log by now.
                menuWhileAsked = Scene("MainMenuScene")(Read(events));
                X11.Close(display, "Fryday");
            });

        Assert.True(aliveWhileAsked, "the first close quit at once instead of asking");
        Assert.False(menuWhileAsked, "the splash went on to the menu under the question");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal("quit", Desktop.Events(events)[^1].Str("type"));
        // Drawn over the splash: the question's light panel at the window's centre.
        using var shot = SKBitmap.Decode(png);
        // Decode returns null when the picture is missing or unreadable, so this fails clearly
        // where the next line would throw.
        Assert.NotNull(shot);
        var c = shot.GetPixel(shot.Width / 2, shot.Height / 2);
        Assert.True(c.Red > 220 && c.Green > 210 && c.Blue > 180, $"no question on screen: {c} at the centre");
    }

    /// <summary>
    /// The music must have started before the window is hidden, or there would be nothing to pause.
    /// The game then ends by its own time limit, which is why its exit status can be checked.
    /// </summary>
    [SkippableFact]
    public void A_hidden_window_pauses_the_music_and_showing_it_again_resumes_it()
    {
        var display = x.Require();
        using var tmp = ReturningPlayer();
        var events = tmp["e.jsonl"];
        bool paused = false, resumed = false;

        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--start-scene", "MainMenuScene", "--quit-after", "12" },
            display, timeoutSeconds: 60, whileRunning: p =>
            {
                Assert.True(WaitFor(p, events, log => log.OfType("music").Any(e => e.Str("state") == "start")), "the music never started");
                Thread.Sleep(500);
                using var w = X11.Open(display, "Fryday");
                Assert.NotNull(w);
                w.Show(false);
                paused = WaitFor(p, events, log => log.OfType("music").Any(e => e.Str("state") == "pause"), 5);
                w.Show(true);
                resumed = WaitFor(p, events, log => log.OfType("music").Any(e => e.Str("state") == "resume"), 5);
            });

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(paused, "hidden, the music played on");
        Assert.True(resumed, "shown again, the music stayed paused");
    }

    /// <summary>
    /// Repeats one click six times, since a click lost around a focus change may be lost only now
    /// and then; all six have to be heard.
    /// </summary>
    [SkippableFact]
    public void The_first_click_after_the_window_gets_its_focus_back_counts_every_time()
    {
        var display = x.Require();
        Skip.IfNot(x.OwnScreen, "the clicks need the known screen of the tests' own display");
        using var tmp = ReturningPlayer();
        var events = tmp["e.jsonl"];
        int clicks = -1;
        const int tries = 6;

        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--start-scene", "MainMenuScene", "--quit-after", "40" },
            display, timeoutSeconds: 60, whileRunning: p =>
            {
                Assert.True(WaitFor(p, events, Scene("MainMenuScene")), "the menu never opened");
                Thread.Sleep(1000);
                using var w = X11.Open(display, "Fryday");
                Assert.NotNull(w);
                var (mx, my) = At(230, 858);
                for (int i = 0; i < tries; i++)
                {
                    // The pointer is put on the toggle beforehand, so that no movement comes
                    // between the focus change and the press.
                    w.MoveTo(mx, my);
                    Thread.Sleep(150);
                    // A plain click as the window gets its focus back, the focus having gone a moment before,
                    // as a desktop's click-to-focus may do it.
                    w.Focus(false);
                    w.Focus(true);
                    // The press follows the focus at once. A pause here would give the game time
                    // to settle and the case would no longer be tested.
                    w.Button(true);
                    Thread.Sleep(80);
                    w.Button(false);
                    Thread.Sleep(250);
                }
                WaitFor(p, events, log => Clicks(log) >= tries, 3);
                clicks = Clicks(Read(events));
                // The game is killed rather than asked to quit, so this test makes no claim about
                // its exit status.
                p.Kill();
            });

        Assert.Equal(tries, clicks);
    }

    [SkippableFact]
    public void A_potato_dragged_by_warping_the_pointer_reaches_the_table()
    {
        var display = x.Require();
        Skip.IfNot(x.OwnScreen, "the drag needs the known screen of the tests' own display");
        using var tmp = ReturningPlayer();
        var events = tmp["e.jsonl"];
        bool placed = false;

        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--start-scene", "PotatoPeelingScene", "--quit-after", "40" },
            display, timeoutSeconds: 60, whileRunning: p =>
            {
                Assert.True(WaitFor(p, events, Scene("PotatoPeelingScene")), "the peeling station never opened");
                Thread.Sleep(1500);
                using var w = X11.Open(display, "Fryday");
                Assert.NotNull(w);
                // From the front potato of the basket to the mark on the table, in short hops.
                (float X, float Y) from = (188, 794), to = (320, 705);
                var (sx, sy) = At(from.X, from.Y);
                w.WarpTo(sx, sy);
                Thread.Sleep(100);
                w.Button(true);
                // Twelve equal hops of 11 units right and about 7.4 up. The sums are in floats, so
                // i / 12 does not drop to zero: hop 6 lands at (254, 749.5), and hop 12 exactly on
                // the mark.
                for (int i = 1; i <= 12; i++)
                {
                    var (hx, hy) = At(from.X + (to.X - from.X) * i / 12, from.Y + (to.Y - from.Y) * i / 12);
                    w.WarpTo(hx, hy);
                    Thread.Sleep(30);
                }
                // The last hop gets time to be handled before the release, so the potato is let go
                // at the mark and not at an earlier hop.
                Thread.Sleep(200);
                w.Button(false);
                placed = WaitFor(p, events, log => log.OfType("sound").Any(e => e.Str("clip") == "Sounds/place"), 3);
                p.Kill();
            });

        Assert.True(placed, "the potato did not follow the warped pointer onto the table");
    }
}
