/*
 * Tests the privacy dialog, the two components that fit nodes to the screen, the tablet check and
 * the scroll button. Each test starts its own GameHarness on the selection scene and hangs its
 * nodes on a canvas of 640 x 960 units. Tests about the screen set the camera's pixel size before
 * they add the component, since its result depends on that size. Only the dialog test uses two
 * harnesses, the second on the first one's stored data, to act out a later start of the game.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Ads;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

public class PrivacyAndResolutionTests
{
    static Node Canvas(GameHarness g)
    {
        var c = g.App.CreateNode("Canvas2", null, ui: true);
        c.Rect!.Size = new(640, 960);
        c.LocalScale = new(1 / 96f, 1 / 96f, 1);
        return c;
    }

    /// <summary>
    /// The centre is worked out once, before the press, so that down and up hit the same point even
    /// if the node changes in between. Each event gets its own frame.
    /// </summary>
    static void Tap(GameHarness g, Node n)
    {
        var p = g.ScreenCentre(n);
        g.App.Input.PointerDown(p);
        g.Step();
        g.App.Input.PointerUp(p);
        g.Step();
    }

    // ---- privacy consent ----

    [Fact]
    public void The_privacy_buttons_stand_inside_the_panels_inner_frame_24_units_apart()
    {
        using var g = new GameHarness("SelectionScene", consented: false);
        var dialog = g.App.Instantiate("Prefabs/PrivacyDialog", Canvas(g));
        g.Step();
        var panel = dialog.FindChild("Panel")!;
        // The cream inner frame of the panel's art (560 x 600): x 36 to 524, y 36 to 550 from its top left.
        var inner = (Min: new Vector2(36 - 280, 300 - 550), Max: new Vector2(524 - 280, 300 - 36));
        // Measured from the panel's centre with y upwards, the frame above runs from x -244 to 244
        // and y -250 to 264. Each button's box is its local position plus and minus half its size,
        // in the same terms, so the two can be compared directly. The order matters: Policy is
        // boxes[0], Accept boxes[1].
        var boxes = new[] { "Policy", "Accept" }.Select(n =>
        {
            var b = panel.FindChild(n)!;
            var half = b.Rect!.Size / 2;
            var at = new Vector2(b.LocalPosition.X, b.LocalPosition.Y);
            return (Name: n, Min: at - half, Max: at + half);
        }).ToArray();
        foreach (var b in boxes)
            Assert.True(b.Min.X >= inner.Min.X + 5 && b.Max.X <= inner.Max.X - 5 && b.Min.Y >= inner.Min.Y + 5 && b.Max.Y <= inner.Max.Y - 5,
                $"{b.Name} ({b.Min}..{b.Max}) runs over the inner frame ({inner.Min}..{inner.Max})");
        // The gap has a sign, so buttons that overlap or have changed sides give a negative number
        // and fail too.
        Assert.True(boxes[1].Min.X - boxes[0].Max.X >= 24f, "the buttons stand too close");
    }

    [Fact]
    public void The_privacy_dialog_stays_until_accepted_and_from_then_on_hides_as_it_wakes()
    {
        using var first = new GameHarness("SelectionScene", consented: false);
        var dialog = first.App.Instantiate("Prefabs/PrivacyDialog", Canvas(first));
        first.Step();
        Assert.True(dialog.ActiveInHierarchy);

        Tap(first, dialog.FindPath("Panel/Policy")!);
        // The policy page lies behind the grown-up check. The address is opened only once that is
        // passed, and the dialog must still be there afterwards.
        GrownUpCheckTests.PassCheck(first);
        Assert.True(dialog.ActiveSelf);
        Assert.Contains(first.Events("url"), e => e.GetProperty("url").GetString() == first.App.Config.Get("privacyPolicyUrl", "?"));

        first.App.Pause.FreezeTime(PauseReason.Consent); // a scene may pause the game behind the dialog
        Tap(first, dialog.FindPath("Panel/Accept")!);
        Assert.False(dialog.ActiveSelf);
        // Accepting also lifts the consent pause set above, so time runs at its normal rate again.
        Assert.Equal(1f, first.App.Clock.TimeScale);
        Assert.Equal(1, first.App.Settings.GetInt(PrivacyPolicyDialog.AcceptedKey));

        // The next start of the game, on the same stored settings.
        using var later = new GameHarness("SelectionScene", dataDir: first.DataDir, consented: false);
        // This harness also starts with consented: false, so only the acceptance stored by the
        // first one can hide the dialog. The first is not yet disposed, so the value must have
        // been saved without waiting for it to close.
        var again = later.App.Instantiate("Prefabs/PrivacyDialog", Canvas(later));
        Assert.False(again.ActiveSelf); // before the first frame
    }

    // ---- resolution adaptation ----

    [Theory]
    [InlineData(640, 960, MultiRes.Type.Min, 1f, 1f)]
    [InlineData(640, 960, MultiRes.Type.Stretch, 1f, 1f)]
    [InlineData(1080, 1920, MultiRes.Type.Min, 1.6875f, 1.6875f)]
    [InlineData(1080, 1920, MultiRes.Type.Max, 2f, 2f)]
    [InlineData(1080, 1920, MultiRes.Type.Average, 1.84375f, 1.84375f)]
    [InlineData(1080, 1920, MultiRes.Type.Stretch, 1.6875f, 2f)]
    public void MultiRes_scales_a_node_or_its_rectangle_by_the_screen_over_640_by_960(int w, int h, MultiRes.Type type, float sx, float sy)
    {
        using var g = new GameHarness("SelectionScene");
        // Set before the component is added, because the scale is checked straight after
        // AddComponent, without a frame in between. At 1080 x 1920 the two ratios are 1080 / 640 =
        // 1.6875 and 1920 / 960 = 2. Min and Max pick one, Average gives 1.84375, and Stretch uses
        // one per axis.
        g.App.Camera.PixelWidth = w;
        g.App.Camera.PixelHeight = h;
        var c = Canvas(g);

        var scaled = g.App.CreateNode("Scaled", c, ui: true);
        scaled.AddComponent(new MultiRes { type = type, mrComponent = MultiRes.MultiResComponent.Scale });
        Assert.Equal(new Vector3(sx, sy, 0f), scaled.LocalScale);

        var sized = g.App.CreateNode("Sized", c, ui: true);
        sized.Rect!.Size = new Vector2(100, 50);
        // In Rect mode the node's own scale goes into the size but is itself left alone: 100 x 0.5
        // x 1.6875 gives a width of 84.375 for Stretch at 1080 x 1920.
        sized.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        sized.AddComponent(new MultiRes { type = type, mrComponent = MultiRes.MultiResComponent.Rect });
        Assert.Equal(new Vector2(50 * sx, 25 * sy), sized.Rect.Size);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), sized.LocalScale);
    }

    /// <summary>
    /// R is the screen's aspect over that of 768 by 1024. For 1536 x 1024 it is 1.5 / 0.75 = 2, so
    /// x is multiplied by 2 and y by 1/2: (120, -80) becomes (240, -40). In the last row scaling is
    /// off, and the position then stays put although multiResPosition is on.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, true, 1f, 1f, 120f, -80f)]   // R = 1: nothing moves, z scale 0
    [InlineData(1536, 1024, true, 2f, 0.5f, 240f, -40f)] // R = 2 stretched
    [InlineData(1536, 1024, false, 1f, 1f, 120f, -80f)]  // scene's own terms (1 : 1) for the position
    public void MultiResolutionScript_adapts_scale_and_position_to_the_aspect_over_768_by_1024(
        int w, int h, bool scale, float sx, float sy, float x, float y)
    {
        using var g = new GameHarness("SelectionScene");
        g.App.Camera.PixelWidth = w;
        g.App.Camera.PixelHeight = h;
        var n = g.App.CreateNode("Adapted", Canvas(g), ui: true);
        n.LocalPosition = new Vector3(120, -80, 3);
        n.AddComponent(new MultiResolutionScript { multiResScale = scale, multiResStretch = true, multiResPosition = true });
        g.Step();
        Assert.Equal(scale ? new Vector3(sx, sy, 0f) : Vector3.One, n.LocalScale);
        Assert.Equal(x, n.LocalPosition.X, 3);
        Assert.Equal(y, n.LocalPosition.Y, 3);
        Assert.Equal(3f, n.LocalPosition.Z);
    }

    [Theory]
    [InlineData(1080, 2340, 7f, false)]  // a tall phone: 2340 / 1080 is 2 in whole numbers
    [InlineData(1200, 1920, 10f, true)]
    [InlineData(1920, 1200, 10f, true)]  // either way up
    [InlineData(1200, 1920, 6f, false)]  // squarish but small
    public void A_tablet_is_squarish_and_over_six_and_a_half_inches(int w, int h, float inches, bool tablet)
    {
        using var g = new GameHarness("SelectionScene");
        g.App.Camera.PixelWidth = w;
        g.App.Camera.PixelHeight = h;
        // Works back from the wanted diagonal: 1200 x 1920 has one of about 2264 pixels, so 10
        // inches needs about 226 dots per inch. The next check confirms that the device code gets
        // the same inches back.
        g.App.Platform.ScreenDpi = MathF.Sqrt(w * w + h * h) / inches;
        Assert.Equal(inches, DeviceCheck.DeviceDiagonalSizeInInches(g.App), 3);
        Assert.Equal(tablet, DeviceCheck.isTablet(g.App));
    }

    [Fact]
    public void A_scroll_button_shows_no_pressed_state_and_a_click_squeezes_it_and_fires_once()
    {
        using var g = new GameHarness("SelectionScene");
        var n = g.App.CreateNode("Page", Canvas(g), ui: true);
        n.Rect!.Size = new Vector2(200, 200);
        n.AddComponent<Image>();
        var button = n.AddComponent<ScrollButton>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        g.Step();

        var p = g.ScreenCentre(n);
        g.App.Input.PointerDown(p);
        // Held for several frames, so a pressed look that came in gradually would show as well.
        g.Step(3);
        Assert.Equal(Vector3.One, n.LocalScale);
        g.App.Input.PointerUp(p);
        g.Step();
        Assert.Equal(1, clicks);
        // The squeeze follows the click and is caught here at its 0.85. By 0.4 s after the click
        // the button is back at full size.
        g.Run(0.1f);
        Assert.Equal(0.85f, n.LocalScale.X, 2);
        g.Run(0.3f);
        Assert.Equal(1f, n.LocalScale.X, 3);

        // Calling the click directly must do the same as a tap. The handler runs within the call,
        // so the count is checked before any frame.
        button.ItemClick();
        Assert.Equal(2, clicks);
        g.Run(0.1f);
        Assert.Equal(0.85f, n.LocalScale.X, 2);
    }
}
