/*
 * Drives the menu's dialogs through their buttons, the back key and close requests, and checks how
 * they affect audio, time and scene changes. Menu starts the scene and hands over the harness with
 * its DialogsScript, and each test disposes of that harness. The watch-video tests point the
 * game's internet check at a small local TCP server that answers with a chosen status or stays
 * silent, so they need no outside network. Check sets the address and the timeout in the config
 * before it opens the offer, because the offer starts the check.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Fryday.Engine;
using Fryday.Engine.Platform;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class DialogTests
{
    /// <summary>
    /// The caller takes over the harness and must dispose of it, which is why the tests follow this
    /// call with a using declaration.
    /// </summary>
    static (GameHarness g, DialogsScript d) Menu()
    {
        var g = new GameHarness(MainMenuScene.SceneName);
        g.Step();
        return (g, g.Node("Dialogs").GetComponent<DialogsScript>()!);
    }

    /// <summary>
    /// Starts from the Dialogs node and finds hidden dialogs too, which lets tests assert that one
    /// is closed.
    /// </summary>
    static Node Dialog(GameHarness g, string name) => g.App.Scenes.Find("Dialogs")!.FindChild(name)!;

    [Fact]
    public void A_second_dialog_replaces_the_first_and_no_resumes_audio_and_time()
    {
        var (g, d) = Menu();
        using var _g = g;
        d.ShowRestartDialog();
        d.ShowMainMenuDialog();
        // Pausing while a dialog is open must be undone completely by the No button, which is what
        // the second half checks.
        d.Pause();
        Assert.False(Dialog(g, "RestartDialog").ActiveSelf);
        Assert.True(Dialog(g, "MainMenuDialog").ActiveSelf);
        Assert.True(g.App.Audio.Paused);
        Assert.Equal(0f, g.App.Clock.TimeScale);
        g.Run(0.5f); // the panel still springs in while the clock is frozen
        Assert.Equal(1f, Dialog(g, "MainMenuDialog").FindChild("Panel")!.LocalScale.X, 2);

        g.Tap("No");
        Assert.False(Dialog(g, "MainMenuDialog").ActiveSelf);
        Assert.False(g.App.Audio.Paused);
        Assert.Equal(1f, g.App.Clock.TimeScale);
        Assert.Contains(g.Events("music"), e => e.GetProperty("state").GetString() == "pause");
        Assert.Contains(g.Events("music"), e => e.GetProperty("state").GetString() == "resume");
    }

    [Fact]
    public void The_cover_blocks_the_menu_below_an_open_dialog()
    {
        var (g, d) = Menu();
        using var _g = g;
        d.ShowExitDialog();
        g.Step();
        var play = g.App.Scenes.Find("Play")!;
        // Presses at the button's place on screen rather than on the button itself, so whatever
        // lies on top, here the dialog's cover, receives the press.
        g.App.Input.PointerDown(g.ScreenCentre(play));
        g.Step();
        g.App.Input.PointerUp(g.ScreenCentre(play));
        g.Step();
        Assert.Equal(MainMenuScene.SceneName, g.Scene);
        Assert.False(g.App.Scenes.LoadPending);
    }

    [Fact]
    public void Home_asks_for_an_interstitial_and_passes_the_loading_screen_to_the_menu()
    {
        var (g, d) = Menu();
        using var _g = g;
        d.ShowMainMenuDialog();
        g.Step();
        g.Tap("Yes");
        Assert.Equal(LoadingScene.SceneName, g.Scene);
        Assert.True(Constants.Of(g.App).showAdOnLoad);
        Assert.Equal(MainMenuScene.SceneName, Constants.Of(g.App).sceneToLoad);
        // Long enough for the loading screen to have gone on by itself if no ad were waiting.
        g.Run(4.2f);
        // The interstitial holds the loading screen until its cross is pressed.
        Assert.Equal(LoadingScene.SceneName, g.Scene);
        // The request is used up once the ad is shown, so the next loading screen does not inherit
        // it.
        Assert.False(Constants.Of(g.App).showAdOnLoad);
        g.Tap("Close");
        g.Run(0.1f);
        Assert.Equal(MainMenuScene.SceneName, g.Scene);
    }

    [Fact]
    public void Restart_reloads_the_scene_by_its_build_index_and_exit_quits()
    {
        var (g, d) = Menu();
        using var _g = g;
        d.ShowRestartDialog();
        g.Step();
        g.Tap("Yes");
        Assert.Equal(MainMenuScene.SceneName, g.Scene);
        // One load from the start of the test and one from the restart. The scene's name alone
        // could not tell a reload from nothing happening.
        Assert.Equal(2, g.SceneLoads().Count(s => s.Name == MainMenuScene.SceneName));
        Assert.Equal(1f, g.App.Clock.TimeScale);

        g.Step();
        // The reload builds new nodes, so the component is looked up again; the d from before
        // belongs to the scene that is gone.
        g.Node("Dialogs").GetComponent<DialogsScript>()!.ShowExitDialog();
        g.Step();
        g.Tap("Yes");
        Assert.True(g.App.QuitRequested);
    }

    [Fact]
    public void The_rate_dialog_and_the_menu_rate_button_open_the_same_store_page()
    {
        var (g, d) = Menu();
        using var _g = g;
        g.Tap("Rate");
        // Both ways to the store pass through the grown-up check, and the address is opened only
        // after it has been passed.
        GrownUpCheckTests.PassCheck(g);
        d.ShowRateDialog();
        g.Step();
        g.Tap("Yes");
        GrownUpCheckTests.PassCheck(g);
        var host = (RecordingHostPlatform)g.App.Platform.Host;
        Assert.Equal(2, host.Opened.Count);
        Assert.Equal(host.Opened[0], host.Opened[1]);
        Assert.StartsWith("https://", host.Opened[0]);
    }

    /// <summary>
    /// The back key toggles the exit dialog: the first press opens it and the second closes it. A
    /// close request opens it as well, but a second request while it is open quits, so the window
    /// can still be closed without an answer.
    /// </summary>
    [Fact]
    public void Escape_and_the_close_button_ask_before_leaving_and_a_second_close_leaves()
    {
        var (g, _) = Menu();
        using var _g = g;
        g.App.PressBack();
        Assert.True(Dialog(g, "ExitDialog").ActiveSelf);
        g.App.PressBack();
        Assert.False(Dialog(g, "ExitDialog").ActiveSelf);

        g.App.RequestClose();
        Assert.True(Dialog(g, "ExitDialog").ActiveSelf);
        Assert.False(g.App.QuitRequested);
        g.App.RequestClose();
        Assert.True(g.App.QuitRequested);
    }

    // ---- the internet check, against servers on this machine ----

    // A generous timeout: an answer ends the wait at once, and tests running side by side may answer late.
    static void Check(GameHarness g, string url, float timeout = 5f)
    {
        g.App.Config.Set("internetCheckUrl", url);
        // The invariant culture writes 0.3 with a point; on a machine set to a decimal comma it
        // would otherwise become "0,3".
        g.App.Config.Set("internetCheckTimeoutSeconds", timeout.ToString(System.Globalization.CultureInfo.InvariantCulture));
        g.Node("Dialogs").GetComponent<DialogsScript>()!.ShowWatchVideoDialog(() => { });
        g.Step(2);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so parallel tests do not collide. The loop accepts
    /// clients until Stop makes the accept throw, which the catch treats as the normal end. With a
    /// null answer the connection is accepted but nothing is ever sent.
    /// </summary>
    static TcpListener Listen(Func<TcpClient, Task>? answer)
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var c = await l.AcceptTcpClientAsync();
                    if (answer != null) _ = answer(c);
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        });
        return l;
    }

    /// <summary>
    /// Reads once, ignores what was asked, and sends a full reply whose Content-Length of 2 matches
    /// the body "ok". Disposing of the client then closes the connection, as the header announces.
    /// </summary>
    static Func<TcpClient, Task> Status(int code) => async c =>
    {
        using var _ = c;
        var s = c.GetStream();
        var buf = new byte[4096];
        await s.ReadAsync(buf);
        var body = $"HTTP/1.1 {code} X\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok";
        await s.WriteAsync(Encoding.ASCII.GetBytes(body));
    };

    static string Url(TcpListener l) => $"http://127.0.0.1:{((IPEndPoint)l.LocalEndpoint).Port}/";

    [Theory]
    [InlineData(200, true)]
    [InlineData(503, false)]
    public void The_watch_video_offer_opens_only_with_a_connection(int status, bool opens)
    {
        var (g, _) = Menu();
        using var _g = g;
        var server = Listen(Status(status));
        // The server must stay up until Check returns, and the finally stops it even when Check
        // throws.
        try { Check(g, Url(server)); }
        finally { server.Stop(); }
        Assert.Equal(opens, Dialog(g, "WatchVideoDialog").ActiveSelf);
        Assert.Equal(opens ? 0 : 1, g.Toasts().Count(t => t == DialogsScript.NoInternetToast));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_with_the_toast()
    {
        var (g, _) = Menu();
        using var _g = g;
        var silent = Listen(null);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        try { Check(g, Url(silent), 0.3f); }
        finally { silent.Stop(); }
        // The timeout is 0.3 s, and the limit is ten times that to allow for a busy machine.
        // Without a working timeout the silent server would keep the check waiting.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(3), $"the check blocked for {sw.Elapsed}");
        Assert.False(Dialog(g, "WatchVideoDialog").ActiveSelf);
        Assert.Contains(DialogsScript.NoInternetToast, g.Toasts());
    }

    /// <summary>
    /// An address that cannot be parsed is not the same as being offline: the offer stays shut, but
    /// the no-internet toast must not appear either.
    /// </summary>
    [Fact]
    public void A_check_that_cannot_run_shows_neither_toast_nor_dialog()
    {
        var (g, _) = Menu();
        using var _g = g;
        Check(g, "not a url");
        Assert.False(Dialog(g, "WatchVideoDialog").ActiveSelf);
        Assert.Empty(g.Toasts());
        Assert.False(g.App.Audio.Paused);
    }
}
