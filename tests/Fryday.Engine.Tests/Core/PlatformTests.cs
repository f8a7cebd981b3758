/*
 * Checks the app's platform services: opening addresses and files, toasts, and steps posted to the
 * UI thread. OpenUrl decides whether a request goes on to the host, here a RecordingHostPlatform
 * that lists what it was asked to open, and the tests compare that list with the return value, the
 * events and the log. Toasts and posted steps move on as frames pass, so those tests advance the
 * game with Step before they look.
 */
using Fryday.Engine.Platform;

namespace Fryday.Engine.Tests.Core;

public class PlatformTests
{
    /// <summary>
    /// The scheme is matched without regard to case, and the address reaches the host exactly as
    /// given. A scheme with nothing after it is refused like a foreign one.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/store?id=1", true)]
    [InlineData("https://", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("not an address", false)]
    [InlineData("", false)]
    public void Only_web_pages_are_opened_and_everything_else_is_refused_with_a_log_line(string address, bool opened)
    {
        using var g = new TestGame();
        var host = (RecordingHostPlatform)g.App.Platform.Host;
        Assert.Equal(opened, g.App.Platform.OpenUrl(address));
        Assert.Equal(opened ? new[] { address } : Array.Empty<string>(), host.Opened);
        Assert.Equal(opened ? 1 : 0, g.Events("url").Count());
        Assert.Equal(opened ? 0 : 1, g.LogLines().Count(l => l.Contains("refused")));
    }

    [Fact]
    public void A_file_is_opened_only_once_the_game_has_registered_writing_it()
    {
        using var g = new TestGame();
        var host = (RecordingHostPlatform)g.App.Platform.Host;
        var picture = Path.Combine(g.DataDir, "Pictures", "Kettlebay", "meal.jpg");
        var neighbour = Path.Combine(g.DataDir, "Pictures", "Kettlebay", "other.jpg");
        Assert.False(g.App.Platform.OpenUrl(picture));

        // The file is never created here, so it is the registration that opens it; the size given
        // comes back in the event's bytes.
        g.App.Platform.RegisterWrittenFile(picture, 1234);
        Assert.True(g.App.Platform.OpenUrl(picture));
        Assert.True(g.App.Platform.OpenUrl(new Uri(picture).AbsoluteUri));
        // Permission belongs to the single file, not to its folder.
        Assert.False(g.App.Platform.OpenUrl(neighbour));
        Assert.Equal(2, host.Opened.Count);
        Assert.Equal(1234, g.Events("file").Single().GetProperty("bytes").GetInt64());
    }

    [Fact]
    public void A_toast_lasts_two_seconds_of_real_time_even_with_game_time_frozen()
    {
        using var g = new TestGame();
        g.App.Clock.TimeScale = 0;
        g.App.Platform.ShowToast("Copied");
        // 19 steps of 0.1 make 1.9 seconds and two more make 2.1, so neither check falls on the
        // exact 2.0 where float rounding could decide.
        g.Step(19, 0.1f);
        Assert.Equal("Copied", Assert.Single(g.App.Platform.Toasts).Text);
        g.Step(2, 0.1f);
        Assert.Empty(g.App.Platform.Toasts);
        Assert.Equal("Copied", g.Events("toast").Single().GetProperty("text").GetString());
    }

    /// <summary>Posts a step to the UI thread from its every-frame hook, once.</summary>
    sealed class Poster : Behaviour
    {
        public readonly List<string> Ran = new();
        /// <summary>
        /// Update runs each frame, so without this flag every frame would post another step and Ran
        /// would keep growing.
        /// </summary>
        bool posted;

        protected internal override void Update()
        {
            if (posted) return;
            posted = true;
            // Copied at posting time, because the lambda reads FrameCount only when it runs.
            long at = App.Clock.FrameCount;
            App.Platform.RunOnUiThread(() =>
            {
                Ran.Add($"posted@{at} ran@{App.Clock.FrameCount}");
                // Posted while a step is running, and expected one frame later rather than in the
                // same pass.
                App.Platform.RunOnUiThread(() => Ran.Add($"again ran@{App.Clock.FrameCount}"));
            });
        }
    }

    [Fact]
    public void A_ui_thread_step_runs_in_the_next_frame_and_so_does_one_it_posts()
    {
        using var g = new TestGame();
        var p = g.App.CreateNode("Toast").AddComponent<Poster>();
        // The last entry is due in frame 3; the fourth frame would show a step that ran twice.
        g.Step(4);
        Assert.Equal(new[] { "posted@1 ran@2", "again ran@3" }, p.Ran);
    }

    [Fact]
    public void A_failing_ui_thread_step_is_reported_and_later_steps_still_run()
    {
        // With this off, the failure is collected in Failures for the test to read.
        using var g = new TestGame(hookFailuresAreFatal: false);
        bool ran = false;
        g.App.Platform.RunOnUiThread(() => throw new InvalidOperationException("no activity"));
        g.App.Platform.RunOnUiThread(() => ran = true);
        g.Step();
        Assert.True(ran);
        Assert.Contains("no activity", Assert.Single(g.Failures));
    }
}
