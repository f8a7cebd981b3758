/*
 * Feeds hand-made window events to a WindowInput attached to a headless App, and checks what a
 * component on the canvas, the back and fullscreen callbacks and the pause state then show. xUnit
 * builds a new instance for each test case, so the app, the log and the counters start fresh.
 * Events go through Feed, which handles them in order and then steps the app once. The last test
 * needs no App behaviour: it writes raw SDL event bytes and checks which of them SdlEventWatch
 * accepts.
 */
using System.Numerics;
using Fryday.Desktop.Platform;
using Fryday.Desktop.Rendering;
using Fryday.Engine;
using Fryday.Engine.Input;
using K = Fryday.Desktop.Platform.WindowEventKind;

namespace Fryday.Desktop.Tests;

/// <summary>The window's events as the game gets them, without a window: what a touch screen or a lost release does.</summary>
public sealed class WindowInputTests : IDisposable
{
    /// <summary>
    /// Writes the pointer callbacks down as text in the order they arrive, so a gesture can be
    /// compared as a sequence. Log must be set before the first event, since it starts as null.
    /// </summary>
    sealed class Pad : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public List<string> Log = null!;
        public void OnPointerDown(PointerEvent e) => Log.Add($"Down {e.Position.X},{e.Position.Y}");
        public void OnPointerUp(PointerEvent e) => Log.Add($"Up {e.Position.X},{e.Position.Y}");
        public void OnPointerClick(PointerEvent e) => Log.Add("Click");
        public void OnDrag(PointerEvent e) => Log.Add($"Drag {e.Position.X},{e.Position.Y}");
    }

    /// <summary>
    /// Each instance has its own data directory, which Dispose removes, so test cases share no
    /// saved state.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("fryday-input-").FullName;
    readonly App app;
    readonly WindowInput input;
    readonly List<string> log = new();
    int fullscreens, backs;
    // A square back buffer of 600 with the 400 x 600 view in its middle; the window's client area is half
    // that in its own units, as on a display scaled 2x.
    static readonly Letterbox Box = Letterbox.Fit(600, 600);
    /// <summary>
    /// Client width and height in window units: 600 back-buffer pixels at a scale of 2.
    /// </summary>
    const int Client = 300;

    /// <summary>
    /// The camera takes the letterboxed view's size, not the whole back buffer's, because positions
    /// reach the game in view pixels. The canvas is 640 x 960, the same 2:3 shape as the 400 x 600
    /// view. The step at the end gives the scene a frame before any input comes.
    /// </summary>
    public WindowInputTests()
    {
        app = new App(new AppOptions { DataDir = dir, Headless = true });
        app.Camera.PixelWidth = Box.Width;
        app.Camera.PixelHeight = Box.Height;
        var canvas = app.CreateNode("Canvas", null, ui: true);
        canvas.Rect!.SizeDelta = new Vector2(640, 960);
        canvas.LocalScale = new Vector3(1 / 96f, 1 / 96f, 1 / 96f);
        canvas.AddComponent(new Image());
        canvas.AddComponent(new Pad { Log = log });
        app.BackPressed.Add(() => backs++);
        input = new WindowInput(app, () => fullscreens++);
        app.Step(1 / 60f);
    }

    public void Dispose()
    {
        app.Events.Dispose();
        // A failed delete raising IOException is ignored, so that cleaning up does not turn a
        // passed test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The whole array is handled before the single step, so a press and its release fall within
    /// one frame and must both still reach the game.
    /// </summary>
    void Feed(params WindowEvent[] events)
    {
        foreach (var e in events) input.Handle(e, Box, Client, Client);
        app.Step(1 / 60f);
    }

    static WindowEvent Mouse(K kind, float x, float y, int button = WindowEvent.LeftButton) => new(kind, x, y, Code: button);
    /// <summary>
    /// Finger positions are fractions of the window, from 0 to 1, unlike the mouse's window units.
    /// </summary>
    static WindowEvent Finger(K kind, float x, float y, long id = 7) => new(kind, x, y, Finger: id);

    /// <summary>
    /// Expected positions are view pixels with y growing upwards. Mouse x 150 becomes 300 in the
    /// back buffer, less the 100 pixel margin gives 200; a finger at y 0.25 is 150 from the top, so
    /// 600 - 150 = 450. Mouse x 20 becomes 40, which lies in the margin, so that press never starts
    /// a gesture.
    /// </summary>
    static readonly (string What, WindowEvent[] Events, string[] Expected)[] Cases =
    {
        (
            "a click within one frame, through the 2x scale and the letterbox",
            new[] { Mouse(K.Motion, 150, 150), Mouse(K.ButtonDown, 150, 150), Mouse(K.ButtonUp, 150, 150) },
            new[] { "Down 200,300", "Up 200,300", "Click" }
        ),
        (
            "a press on the backdrop, its motion and its release",
            new[] { Mouse(K.ButtonDown, 20, 150), Mouse(K.Motion, 150, 150), Mouse(K.ButtonUp, 150, 150) },
            Array.Empty<string>()
        ),
        (
            "the right button",
            new[] { Mouse(K.ButtonDown, 150, 150, button: 3), Mouse(K.ButtonUp, 150, 150, button: 3) },
            Array.Empty<string>()
        ),
        (
            "a finger's stroke, and a second finger and the mouse meanwhile",
            new[]
            {
                Finger(K.FingerDown, 0.5f, 0.5f), Finger(K.FingerDown, 0.6f, 0.6f, id: 8), Mouse(K.ButtonDown, 100, 100),
                Finger(K.FingerMotion, 0.5f, 0.25f), Finger(K.FingerUp, 0.6f, 0.6f, id: 8), Finger(K.FingerUp, 0.5f, 0.25f),
            },
            new[] { "Down 200,300", "Drag 200,450", "Up 200,450" }
        ),
        (
            "a press whose release went elsewhere, then the next press",
            new[] { Mouse(K.ButtonDown, 150, 150), Mouse(K.ButtonDown, 160, 150), Mouse(K.ButtonUp, 160, 150) },
            new[] { "Down 200,300", "Up 200,300", "Click", "Down 220,300", "Up 220,300", "Click" }
        ),
        (
            "the focus lost mid-press: its release is no tap, the next press is",
            new[]
            {
                Mouse(K.ButtonDown, 150, 150), new WindowEvent(K.FocusLost), Mouse(K.ButtonUp, 150, 150),
                new WindowEvent(K.FocusGained), Mouse(K.ButtonDown, 150, 150), Mouse(K.ButtonUp, 150, 150),
            },
            new[] { "Down 200,300", "Up 200,300", "Down 200,300", "Up 200,300", "Click" }
        ),
    };

    /// <summary>
    /// The data is an index rather than the events themselves, which keeps it simple for xUnit to
    /// list every gesture as a test of its own.
    /// </summary>
    public static TheoryData<int> Gestures => new(Enumerable.Range(0, Cases.Length));

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gestures_reach_the_game_as_one_finger(int gesture)
    {
        var (what, events, expected) = Cases[gesture];
        Feed(events);
        // The order counts as well as the content: with a lost release, the old press must end at
        // its old position before the new one begins.
        Assert.True(expected.SequenceEqual(log), $"{what}: {string.Join(" | ", log)}");
        // No gesture may leave the pointer held, even one cut short by the loss of focus.
        Assert.False(app.Input.IsDown);
    }

    [Fact]
    public void Escape_is_back_F11_and_alt_enter_are_fullscreen_and_held_keys_repeat_nothing()
    {
        Feed(new WindowEvent(K.KeyDown, Code: WindowEvent.ScanEscape),
            new WindowEvent(K.KeyDown, Code: WindowEvent.ScanEscape, Repeat: true),
            new WindowEvent(K.KeyDown, Code: WindowEvent.ScanEnter),
            new WindowEvent(K.KeyDown, Code: WindowEvent.ScanEnter, Mods: 0x0200),
            new WindowEvent(K.KeyDown, Code: WindowEvent.ScanF11),
            new WindowEvent(K.KeyDown, Code: WindowEvent.ScanF11, Repeat: true));
        // Of the two Escapes only the first counts, as the second is a repeat. Plain Enter does
        // nothing, so the two fullscreens come from Enter with the modifier and the first F11.
        Assert.Equal((1, 2), (backs, fullscreens));
    }

    [Fact]
    public void Hidden_freezes_the_game_and_its_sound_until_shown_and_focus_pauses_without_freezing()
    {
        Feed(new WindowEvent(K.Hidden));
        Assert.True(app.Pause.IsHeld(PauseReason.Hidden));
        Assert.Equal((0f, true), (app.Clock.TimeScale, app.Audio.Paused));
        // Showing the window lifts the freeze, while losing the focus still leaves the app paused:
        // time scale 1 and sound on, yet Paused is true.
        Feed(new WindowEvent(K.Shown), new WindowEvent(K.FocusLost));
        Assert.Equal((1f, false, true), (app.Clock.TimeScale, app.Audio.Paused, app.Paused));
        Feed(new WindowEvent(K.FocusGained));
        Assert.False(app.Paused);
    }

    [Fact]
    public unsafe void Mouse_events_made_from_a_touch_and_touches_made_from_the_mouse_are_dropped()
    {
        // One buffer serves both event layouts. The button event has a 32-bit device id at offset
        // 12 and integer coordinates from 20; the finger event has a 64-bit touch id at 8, the
        // finger id at 16 and float coordinates from 24. Clearing between them keeps bytes of the
        // first out of the second.
        var e = stackalloc byte[56];
        void Clear() => new Span<byte>(e, 56).Clear();

        Clear();
        *(uint*)e = 0x401; // a button press
        *(uint*)(e + 12) = 3; // from mouse 3
        e[16] = 1;
        *(int*)(e + 20) = 40;
        *(int*)(e + 24) = 50;
        Assert.True(SdlEventWatch.TryRead(e, out var ev));
        Assert.Equal(Mouse(K.ButtonDown, 40, 50), ev);
        *(uint*)(e + 12) = uint.MaxValue; // made from a touch
        // SDL marks a synthetic event by a device id of all ones, and only that field changed
        // since the accepted read. Letting it through would report one touch twice, as finger and
        // as mouse.
        Assert.False(SdlEventWatch.TryRead(e, out _));

        Clear();
        *(uint*)e = 0x700; // a finger down
        *(long*)(e + 8) = 5;
        *(long*)(e + 16) = 9;
        *(float*)(e + 24) = 0.25f;
        *(float*)(e + 28) = 0.75f;
        Assert.True(SdlEventWatch.TryRead(e, out ev));
        Assert.Equal(Finger(K.FingerDown, 0.25f, 0.75f, id: 9), ev);
        *(long*)(e + 8) = -1; // made from the mouse
        Assert.False(SdlEventWatch.TryRead(e, out _));
    }
}
