/*
 * Checks the small device services on the menu scene: toasts, the clipboard and the plug-in call
 * at start. A request made through ShowToast takes effect only when the harness steps, so tests
 * step before they read the recorded events.
 */
using Fryday.Engine;
using Fryday.Engine.Platform;
using Fryday.Game.Device;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class DeviceTests
{
    [Fact]
    public void A_toast_runs_on_the_ui_thread_next_frame_and_lasts_the_short_time()
    {
        using var g = new GameHarness(MainMenuScene.SceneName);
        g.Step();
        g.Node("Toast").GetComponent<ShowToast>()!.showToastOnUiThread("hello");
        // Nothing may appear within the call itself, as the toast is queued for the next frame.
        Assert.Empty(g.Toasts());
        g.Step();
        Assert.Equal(new[] { "hello" }, g.Toasts());
        Assert.Contains(g.Events("log"), e => e.GetProperty("text").GetString() == "Toast (ShowToast): Running on UI thread");
        Assert.Single(g.App.Platform.Toasts);
        // Runs just past the toast's lifetime. The platform's live list empties, while the event
        // log still holds the toast.
        g.Run(PlatformServices.ShortToastSeconds + 0.1f);
        Assert.Empty(g.App.Platform.Toasts);
    }

    [Theory]
    [InlineData("")]
    [InlineData("fish & chips")]
    public void Copying_a_field_writes_the_clipboard_and_says_so(string value)
    {
        using var g = new GameHarness(MainMenuScene.SceneName);
        g.Step();
        var field = g.App.CreateNode("Field", null, ui: true).AddComponent<Text>();
        field.Value = value;
        g.Node("Toast").GetComponent<ShowToast>()!.ToAndroidClipBoard(field);
        g.Step(3);
        // The harness runs on a recording host, so the copied text can be read back without
        // touching the machine's clipboard.
        Assert.Equal(value, ((RecordingHostPlatform)g.App.Platform.Host).Clipboard);
        Assert.Contains(ShowToast.CopiedPrefix + value, g.Toasts());
    }

    [Fact]
    public void The_menu_calls_the_plug_in_once_per_start_and_the_ad_node_carries_its_toast()
    {
        using var g = new GameHarness(MainMenuScene.SceneName);
        g.Step(2);
        Assert.Single(g.Events("log"), e => e.GetProperty("text").GetString() == "native plug-in ready");
        Assert.NotNull(g.App.Scenes.Roots.Single(r => r.Name == "AdsManager").GetComponent<ShowToast>());
    }
}
