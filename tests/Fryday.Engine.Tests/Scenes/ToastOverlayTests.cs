/*
 * Checks how toasts are stacked, sized, faded and layered, and how an image with a border is cut
 * into quads. Game writes a config, a toast template and two scenes through the fixture, then
 * starts an app that the test drives by hand. Run moves the app on in fixed steps, so each alpha
 * and position is read at a known moment. Colours and Pills read the result back, one from the
 * draw list and the other from the overlay's nodes.
 */
using System.Numerics;
using System.Text.Json;
using Fryday.Engine.Platform;

namespace Fryday.Engine.Tests.Scenes;

public class ToastOverlayTests : IDisposable
{
    const float Step = 0.05f;
    readonly SceneFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A scene of a floor (red) under a dialog root (green, taking taps), and the toast template (cyan pills)
    /// named by the config. Text measures 10 design units a letter.
    /// </summary>
    App Game(string? overlayPath = "Prefabs/Toasts")
    {
        if (overlayPath != null) fx.Write("config.json", $"{{ \"toastOverlay\": \"{overlayPath}\" }}");
        fx.Write("Resources/Prefabs/Toasts.yaml", """
            node:
              name: Toasts
              canvas: true
              layer: Toast
              behaviours:
                - ToastOverlay: { slot: Slot, gap: 14, maxWidth: 576 }
              children:
                - name: Slot
                  ui: { anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 96], size: [76, 76] }
                  image: { color: "#00FFFF", raycastTarget: false }
                  children:
                    - { name: Label, ui: { stretch: true, sizeDelta: [-60, 0] }, text: { fontSize: 30, bold: true, color: "#FFFFFF" } }
            """);
        fx.Scene("Test", """
            nodes:
              - name: Floor
                canvas: true
                children: [ { name: Face, ui: { stretch: true }, image: { color: "#FF0000" } } ]
              - name: Dialog
                canvas: true
                layer: Dialog
                children: [ { name: Face, ui: { stretch: true }, image: { color: "#00FF00" } } ]
            """);
        fx.Scene("Other", "nodes: [ { name: Empty } ]\n");
        var app = fx.NewApp();
        app.Events.KeepInMemory = true;
        app.Platform.TextWidth = (text, size, bold) => text.Length * 10f;
        app.Scenes.LoadNow("Test");
        app.Step(Step);
        return app;
    }

    static void Run(App app, float seconds)
    {
        // Rounds because the float quotient can land just under a whole number, and a plain cast
        // would then drop a step.
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++) app.Step(Step);
    }

    /// <summary>
    /// Builds the draw list up to the given layer and names its colours in draw order, bottom
    /// first. Neighbours of one colour count once, so the result tells what was drawn over what,
    /// not how many quads each took.
    /// </summary>
    static List<string> Colours(App app, ScreenLayer max = ScreenLayer.Toast)
    {
        app.Draw.Build(max);
        var seen = new List<string>();
        for (int i = 0; i < app.Draw.Count; i++)
        {
            var it = app.Draw.Items[i];
            // The label's text is white, so its red channel would have it taken for the floor.
            if (it.Kind == Rendering.DrawKind.Text) continue;
            var c = it.Color;
            var name = c.R > 0.5f ? "red" : c.B > 0.5f ? "cyan" : "green";
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        return seen;
    }

    static Node Overlay(App app) => app.Scenes.Roots.Single(r => r.Name == "Toasts");

    /// <summary>The shown pills, bottom first: (text, y, width, alpha).</summary>
    static List<(string Text, float Y, float W, float A)> Pills(App app) =>
        Overlay(app).Children.Where(p => p.ActiveSelf).Select(p => (p.GetComponentInChildren<Text>(true)!.Value,
            p.Rect!.AnchoredPosition.Y, p.Rect.Size.X, p.GetComponent<Image>()!.Alpha)).OrderBy(p => p.Y).ToList();

    [Fact]
    public void A_toast_shows_above_a_dialog_lets_taps_through_to_it_and_stays_out_of_a_photo()
    {
        var app = Game();
        var dialogFace = SceneFixture.At(app, "/Dialog/Face");
        var taps = new List<string>();
        dialogFace.AddComponent(new Taps { Log = taps });

        app.Platform.ShowToast("Snapshot saved to gallery!");
        Run(app, 0.5f);
        Assert.Equal(ScreenLayer.Toast, Overlay(app).Layer);
        Assert.True(Overlay(app).Persistent);
        Assert.Equal(new[] { "red", "green", "cyan" }, Colours(app));
        Assert.Equal(new[] { "red", "green" }, Colours(app, ScreenLayer.Dialog));
        Assert.Equal(new[] { "red" }, Colours(app, Rendering.DrawList.PhotoLayer));

        // The dialog's face stretches over its canvas and so lies under the pill's centre too.
        // Only that face carries Taps, so a single "Face" in the log means the pill let the tap
        // through.
        var pill = app.Camera.ScreenCentreOf(Overlay(app).GetChild(0));
        app.Input.PointerDown(pill);
        app.Step(Step);
        app.Input.PointerUp(pill);
        app.Step(Step);
        Assert.Equal(new[] { "Face" }, taps);
    }

    [Fact]
    public void Toasts_stack_newest_at_the_bottom_hug_their_text_fade_in_and_out_and_hide_when_none_is_left()
    {
        var app = Game();
        app.Platform.ShowToast(new string('w', 80)); // wider than the widest pill
        Run(app, 0.5f);
        app.Platform.ShowToast("Hey!");
        app.Platform.ShowToast("a");                 // narrower than a round pill
        Run(app, 0.1f);
        // Places start at the slot's 96 and rise by its height plus the gap, 76 + 14 = 90: 96,
        // 186, 276. Widths are the text plus the label's 60, held between the height and maxWidth:
        // 70 becomes 76, 100 stays, 860 becomes 576. The two new toasts are 0.1 s old and half
        // faded in.
        Assert.Equal(new[] { ("a", 96f, 76f, 0.5f), ("Hey!", 186f, 100f, 0.5f), (new string('w', 80), 276f, 576f, 1f) },
            Pills(app).Select(p => (p.Text, p.Y, p.W, MathF.Round(p.A, 2))));

        // The oldest, on top, fades out over its last 0.3 s and goes; the others keep their places.
        Run(app, 1.25f);
        // The oldest is now 0.5 + 0.1 + 1.25 = 1.85 s old and half faded out, so 0.15 s is left of
        // its 2 s. The next 0.2 s takes it past its end.
        Assert.Equal(0.5f, MathF.Round(Pills(app)[2].A, 2));
        Run(app, 0.2f);
        Assert.Equal(new[] { ("a", 96f), ("Hey!", 186f) }, Pills(app).Select(p => (p.Text, p.Y)));

        // Toasts outlive a scene load, and the overlay hides once the last is gone.
        app.Scenes.LoadNow("Other");
        // The two that are left are 1.55 s old here, so 0.6 s more carries both past their 2 s.
        Run(app, 0.6f);
        Assert.False(Overlay(app).ActiveSelf);
        Assert.Single(app.Scenes.Roots, r => r.Name == "Toasts");
        Assert.Empty(Colours(app));

        // The next toast brings it back with the pills it has.
        app.Platform.ShowToast("Again");
        Run(app, 0.3f);
        Assert.True(Overlay(app).ActiveSelf);
        Assert.Equal(new[] { ("Again", 96f) }, Pills(app).Select(p => (p.Text, p.Y)));
        // At most three toasts were up at once, so a count of 3 means the new one reused a hidden
        // pill instead of adding a fourth.
        Assert.Equal(3, Overlay(app).ChildCount);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("Prefabs/Missing", "toasts are not shown on screen")]
    public void Without_its_template_a_toast_is_still_recorded_and_nothing_breaks(string? path, string warning)
    {
        var app = Game(path);
        app.Platform.ShowToast("one");
        app.Platform.ShowToast("two");
        Run(app, 0.5f);
        Assert.Equal(2, app.Platform.Toasts.Count);
        Assert.DoesNotContain(app.Scenes.Roots, r => r.Name == "Toasts");
        var logs = app.Events.Lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("type").GetString() == "log").Select(e => e.GetProperty("text").GetString()!).ToList();
        // Two toasts were asked for, yet a missing template is warned of once; with no overlay
        // configured there is no warning at all.
        Assert.Equal(warning.Length == 0 ? 0 : 1, logs.Count(l => l.Contains("toasts are not shown on screen")));
        Assert.Equal(2, app.Events.Lines.Count(l => l.Contains("\"type\":\"toast\"")));
    }

    [Theory]
    [InlineData(300f, 80f, new[] { 40f, 220f, 40f })] // ends as wide as half the height
    [InlineData(60f, 80f, new[] { 30f, 30f })]        // narrower than two ends: two halves
    public void A_bordered_image_keeps_its_ends_unstretched(float width, float height, float[] widths)
    {
        // The art is 400 wide with a border of 40, so its ends are the outer tenths, U 0 to 0.1
        // and 0.9 to 1. At 300 by 80 each end is 40 wide, which leaves 220 between them; at a
        // width of 60 the ends meet at 30 each and there is no middle quad.
        fx.Write("Resources/Images/pill.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"400\" height=\"80\"><rect width=\"400\" height=\"80\" rx=\"40\"/></svg>");
        fx.Scene("Test", $$"""
            nodes:
              - name: Canvas
                canvas: true
                children: [ { name: Pill, ui: { size: [{{width}}, {{height}}] }, image: { sprite: Images/pill, border: 40 } } ]
            """);
        var app = fx.Load("Test");
        app.Draw.Build();
        var ppdu = app.Camera.PixelsPerDesignUnit;
        var quads = app.Draw.Items.Take(app.Draw.Count).ToList();
        Assert.Equal(widths, quads.Select(q => MathF.Round(q.PixelWidth / ppdu, 2)));
        Assert.All(quads, q => Assert.Equal(height, MathF.Round(q.PixelHeight / ppdu, 2)));
        // The ends show the art's ends, the middle its middle.
        Assert.Equal((0f, 0.1f), (quads[0].U0, quads[0].U1));
        Assert.Equal((0.9f, 1f), (quads[^1].U0, quads[^1].U1));
        if (quads.Count == 3) Assert.Equal((0.1f, 0.9f), (quads[1].U0, quads[1].U1));
    }
}
