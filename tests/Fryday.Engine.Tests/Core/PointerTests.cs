/*
 * Checks how PointerRouter turns finger calls into enter, down, drag, up, click and exit events on
 * UI nodes. Board builds a fixed canvas of overlapping boxes whose Tapper and Dragger behaviours
 * write each event to the game's log. A test makes pointer calls at points given by Board.At,
 * steps the game, and compares the log. Where the Step calls stand matters: a press, moves and a
 * release made before one Step belong to the same frame, and some tests depend on that.
 */
using System.Numerics;
using Fryday.Engine.Input;

namespace Fryday.Engine.Tests.Core;

public class PointerTests
{
    /// <summary>Takes presses and clicks, not drags.</summary>
    class Tapper : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = null!;
        /// <summary>
        /// Prefixes the node's name, so an entry such as "Front.Down" shows who was reached as well
        /// as what happened.
        /// </summary>
        protected void Rec(string what) => Log.Add($"{Name}.{what}");
        public void OnPointerDown(PointerEvent e) => Rec("Down");
        public void OnPointerUp(PointerEvent e) => Rec("Up");
        public void OnPointerClick(PointerEvent e) => Rec("Click");
        public void OnPointerEnter(PointerEvent e) => Rec("Enter");
        public void OnPointerExit(PointerEvent e) => Rec("Exit");
    }

    /// <summary>Also takes drags.</summary>
    sealed class Dragger : Tapper, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEvent e) => Rec("BeginDrag");
        /// <summary>
        /// Positions in the order they arrived, since the log tells that a drag happened but not
        /// where.
        /// </summary>
        public readonly List<Vector2> Drags = new();
        public void OnDrag(PointerEvent e) { Rec("Drag"); Drags.Add(e.Position); }
        public void OnEndDrag(PointerEvent e) => Rec("EndDrag");
    }

    /// <summary>
    /// A 640 x 960 canvas (one view pixel per design unit) holding, back to front: Back (400 x 400 at the
    /// centre, taps), Ghost (an image that lets the pointer through, over Back's lower part), Front
    /// (100 x 100 at x 100, drags) with an inert image child, and Glass (a blocker at x -100).
    /// </summary>
    sealed class Board : IDisposable
    {
        public readonly TestGame G = new();
        public readonly Node Canvas, Back, Front, Glass;

        public Board(bool flatCanvas = false)
        {
            Canvas = G.App.CreateNode("Canvas", null, ui: true);
            Canvas.Rect!.SizeDelta = new Vector2(640, 960);
            // Flat sets the z scale to 0, which leaves the canvas's world matrix without an
            // inverse, so a hit test that simply inverted it would find nothing.
            Canvas.LocalScale = new Vector3(1 / 96f, 1 / 96f, flatCanvas ? 0 : 1 / 96f);
            Back = Box("Back", 0, 0, 400, image: true);
            Back.AddComponent(new Tapper { Log = G.Log });
            Box("Ghost", 0, -150, 100, image: true).GetComponent<Image>()!.RaycastTarget = false;
            Front = Box("Front", 100, 0, 100, image: true);
            Front.AddComponent(new Dragger { Log = G.Log });
            // Covers the middle of Front with an image that has no handler, so a press at (100, 0)
            // meets it first and has to be passed up to its parent.
            var inert = G.App.CreateNode("Inert", Front, ui: true);
            inert.Rect!.SizeDelta = new Vector2(20, 20);
            inert.AddComponent(new Image());
            Glass = Box("Glass", -100, 0, 100, image: false);
            Glass.AddComponent(new RaycastBlocker());
            G.Step();
        }

        /// <summary>
        /// Boxes become siblings under the canvas, and one made later lies in front of those made
        /// before, so the order of calls in the constructor sets the layering.
        /// </summary>
        Node Box(string name, float x, float y, float size, bool image)
        {
            var n = G.App.CreateNode(name, Canvas, ui: true);
            n.Rect!.SizeDelta = new Vector2(size, size);
            n.Rect.AnchoredPosition = new Vector2(x, y);
            if (image) n.AddComponent(new Image());
            return n;
        }

        /// <summary>
        /// Turns an offset from the canvas centre into view pixels: At(100, 0) gives (420, 480),
        /// the middle of Front.
        /// </summary>
        public static Vector2 At(float x, float y) => new(320 + x, 480 + y);
        public PointerRouter Input => G.App.Input;
        public List<string> Log => G.Log;

        /// <summary>
        /// Presses and lifts at one point within a single frame.
        /// </summary>
        public void Tap(float x, float y)
        {
            Input.PointerDown(At(x, y));
            Input.PointerUp(At(x, y));
            G.Step();
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Back reaches 200 from the centre each way, so (300, 400) is on the canvas but over no box.
    /// </summary>
    [Theory]
    [InlineData(100, 0, "Front")]    // through the inert child to the nearest handler above it
    [InlineData(0, 150, "Back")]
    [InlineData(0, -150, "Back")]    // the ghost image lets the pointer through
    [InlineData(-100, 0, null)]      // the blocker stops it reaching Back below
    [InlineData(300, 400, null)]
    public void A_tap_goes_to_the_topmost_target_under_the_finger(float x, float y, string? who)
    {
        using var b = new Board();
        b.Tap(x, y);
        var expected = who == null ? Array.Empty<string>() : new[] { "Enter", "Down", "Up", "Click", "Exit" }.Select(e => $"{who}.{e}");
        Assert.Equal(expected, b.Log);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_follows_the_finger_and_ends_without_a_click()
    {
        using var b = new Board();
        b.Input.PointerDown(Board.At(100, 0));
        b.Input.PointerMove(Board.At(104, 0));  // under the threshold: still a press
        b.G.Step();
        Assert.Equal(new[] { "Front.Enter", "Front.Down" }, b.Log);

        b.Input.PointerMove(Board.At(120, 0));
        b.Input.PointerMove(Board.At(260, 0));  // off Front and off Back: left, but still dragged
        b.Input.PointerUp(Board.At(260, 0));
        b.G.Step();
        // The first move past the threshold gives both BeginDrag and Drag. Front ends at x 150, so
        // the move to 260 gives Exit and then another Drag. The release at that same point adds no
        // third Drag.
        Assert.Equal(new[] { "Front.Enter", "Front.Down", "Front.BeginDrag", "Front.Drag", "Front.Exit", "Front.Drag", "Front.Up", "Front.EndDrag" }, b.Log);
    }

    [Theory]
    [InlineData(false)] // moved past the threshold, then lifted further on before the next motion
    [InlineData(true)]  // pressed and lifted far away in one frame, with no motion between
    public void A_stroke_lifted_while_moving_is_dragged_to_where_it_was_lifted_before_it_ends(bool flick)
    {
        using var b = new Board();
        b.Input.PointerDown(Board.At(100, 0));
        if (!flick) b.Input.PointerMove(Board.At(120, 0));
        b.Input.PointerUp(Board.At(200, 0));
        b.G.Step();
        var front = b.Front.GetComponent<Dragger>()!;
        Assert.Equal(Board.At(200, 0), front.Drags[^1]);
        // Enter and Exit are left out, and only the first two and last three entries are compared,
        // because the number of Drags between them may differ between a flick and a stroke with
        // motion.
        var own = b.Log.Where(l => l.StartsWith("Front.") && l != "Front.Enter" && l != "Front.Exit").ToList();
        Assert.Equal(new[] { "Front.Down", "Front.BeginDrag" }, own.Take(2));
        Assert.Equal(new[] { "Front.Drag", "Front.Up", "Front.EndDrag" }, own.TakeLast(3));
        Assert.DoesNotContain("Front.Click", b.Log);
    }

    [Fact]
    public void A_cancel_or_a_lift_while_input_is_off_drags_nothing_further()
    {
        using var b = new Board();
        var front = b.Front.GetComponent<Dragger>()!;
        b.Input.PointerDown(Board.At(100, 0));
        b.Input.PointerMove(Board.At(120, 0));
        b.G.Step();
        b.Input.Enabled = false;
        b.Input.PointerUp(Board.At(200, 0));
        b.G.Step();
        // The lift at 200 adds no position while input is off, yet the drag is still ended.
        Assert.Equal(new[] { Board.At(120, 0) }, front.Drags);
        Assert.Contains("Front.EndDrag", b.Log);
    }

    /// <summary>
    /// Back was pressed. (130, 0) lies on Front, which spans x 50 to 150, while (0, 100) is on Back
    /// with nothing over it.
    /// </summary>
    [Theory]
    [InlineData(130, 0, false)] // released over another handler
    [InlineData(0, 100, true)]  // wandered but came back: no drag handler, so still a click
    public void A_click_needs_the_release_over_the_pressed_handler(float releaseX, float releaseY, bool clicked)
    {
        using var b = new Board();
        b.Input.PointerDown(Board.At(0, 150));
        // Passes over Front with the finger down; the press stays with Back, so Front gets no
        // Down.
        b.Input.PointerMove(Board.At(140, 0));
        b.Input.PointerMove(Board.At(releaseX, releaseY));
        b.Input.PointerUp(Board.At(releaseX, releaseY));
        b.G.Step();
        Assert.Equal(clicked, b.Log.Contains("Back.Click"));
        Assert.Contains("Back.Up", b.Log);
        Assert.DoesNotContain("Front.Click", b.Log);
        Assert.DoesNotContain("Front.Down", b.Log);
    }

    [Fact]
    public void A_second_press_while_down_is_ignored()
    {
        using var b = new Board();
        b.Input.PointerDown(Board.At(0, 150));
        // Lands on Front, so any Front entry in the log would mean the second press was taken.
        b.Input.PointerDown(Board.At(100, 0));
        b.Input.PointerUp(Board.At(0, 150));
        b.G.Step();
        Assert.Equal(new[] { "Back.Enter", "Back.Down", "Back.Up", "Back.Click", "Back.Exit" }, b.Log);
    }

    [Fact]
    public void A_cancelled_drag_gets_its_release_and_end_but_no_click()
    {
        using var b = new Board();
        b.Input.PointerDown(Board.At(100, 0));
        b.Input.PointerMove(Board.At(130, 0));
        b.Input.PointerCancel();
        b.G.Step();
        // Exit comes last here because the finger was still over Front, at x 130, when the press
        // was cancelled.
        Assert.Equal(new[] { "Front.Enter", "Front.Down", "Front.BeginDrag", "Front.Drag", "Front.Up", "Front.EndDrag", "Front.Exit" }, b.Log);
        Assert.False(b.Input.IsDown);
    }

    [Fact]
    public void A_finger_lifted_while_input_is_off_still_ends_the_press()
    {
        using var b = new Board();
        b.Input.PointerDown(Board.At(100, 0));
        b.G.Step();
        b.Input.Enabled = false;
        b.Input.PointerUp(Board.At(100, 0));
        b.G.Step();
        b.Input.Enabled = true;
        b.Log.Clear();
        b.Tap(0, 150); // would be ignored as a second finger if the first were still down
        Assert.Contains("Back.Click", b.Log);
    }

    [Fact]
    public void Hidden_nodes_and_switched_off_handlers_take_nothing()
    {
        using var b = new Board();
        b.Front.SetActive(false);
        b.Tap(100, 0);                                 // Back lies below Front
        // The second tap now finds no enabled handler on Back, so the log holds just the five
        // entries of the first tap.
        b.Back.GetComponent<Tapper>()!.Enabled = false;
        b.Tap(0, 150);
        Assert.Equal(new[] { "Back.Enter", "Back.Down", "Back.Up", "Back.Click", "Back.Exit" }, b.Log);
    }

    [Fact]
    public void A_node_under_a_flat_canvas_still_takes_the_press()
    {
        using var b = new Board(flatCanvas: true);
        b.Tap(100, 0);
        Assert.Contains("Front.Click", b.Log);
    }

    [Fact]
    public void A_button_squeezes_while_pressed_and_calls_its_listeners_on_a_click_only_when_interactable()
    {
        using var b = new Board();
        var button = b.Back.AddComponent(new Button()) as Button;
        int clicks = 0;
        button!.OnClick.Add(() => clicks++);
        b.Input.PointerDown(Board.At(0, 150));
        b.G.Step();
        // The squeeze is checked with the finger still down and after a step; lifting it brings
        // the scale back to one.
        Assert.Equal(new Vector3(0.92f), b.Back.LocalScale);
        b.Input.PointerUp(Board.At(0, 150));
        b.G.Step();
        Assert.Equal(Vector3.One, b.Back.LocalScale);
        button.Interactable = false;
        b.Tap(0, 150);
        // Counts the first press and release; the tap made with Interactable off adds nothing.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_still_finger_on_a_cover_that_goes_presses_what_lies_beneath_and_listeners_hear_each_press_and_release()
    {
        using var b = new Board();
        // Made after the board's own boxes and as large as the canvas, so it lies in front of all
        // of them.
        var cover = b.G.App.CreateNode("Cover", b.Canvas, ui: true);
        cover.Rect!.SizeDelta = new Vector2(640, 960);
        cover.AddComponent(new Image());
        cover.AddComponent(new Tapper { Log = b.Log });
        // Listeners write to the same log as the handlers, so the order between the two can be
        // checked.
        b.Input.Pressed.Add(e => b.Log.Add($"pressed {e.PointerPress?.Name}"));
        b.Input.Released.Add(e => b.Log.Add($"released {e.PointerPress?.Name}{(e.Cancelled ? " cancelled" : "")}{(e.Dragging ? " dragged" : "")}"));
        b.G.Step();

        b.Input.PointerDown(Board.At(100, 0));
        b.G.Step();
        b.G.Step(); // the cover stays: nothing changes
        // The finger does not move here, so the next step has to notice by itself that the pressed
        // node has gone.
        cover.SetActive(false);
        b.G.Step();
        // 20 pixels is past the drag threshold, so the new press on Front ends as a drag without a
        // click, although it is lifted over Front.
        b.Input.PointerMove(Board.At(100, 20));
        b.Input.PointerUp(Board.At(100, 20));
        b.G.Step();

        // Listeners hear a press before the handler's Down, and a release after Up and EndDrag.
        Assert.Equal(new[]
        {
            // The hidden cover hears nothing more, and nothing is clicked.
            "pressed Cover", "Cover.Down", "released Cover cancelled",
            "pressed Front", "Front.Down", "Front.BeginDrag", "Front.Drag", "Front.Up", "Front.EndDrag", "released Front dragged",
        }, b.Log.Where(l => !l.EndsWith("Enter") && !l.EndsWith("Exit")));
    }

    /// <summary>
    /// The interface is named again so that calls through it reach the new method below. Without
    /// that they would still go to Tapper's OnPointerDown, which is not virtual, and the node would
    /// stay active.
    /// </summary>
    sealed class Dim : Tapper, IPointerDownHandler
    {
        public new void OnPointerDown(PointerEvent e) { Rec("Down"); Node.SetActive(false); }
    }

    [Fact]
    public void A_dim_that_its_own_press_puts_away_keeps_that_press_from_what_lies_beneath()
    {
        using var b = new Board();
        var dim = b.G.App.CreateNode("Dim", b.Canvas, ui: true);
        dim.Rect!.SizeDelta = new Vector2(640, 960);
        dim.AddComponent(new Image());
        dim.AddComponent(new Dim { Log = b.Log });
        b.G.Step();

        b.Input.PointerDown(Board.At(100, 0));
        // Two frames with a still finger, in which a cover hidden from outside would hand the
        // press on to Front; here the node went during its own Down.
        b.G.Step();
        b.G.Step();
        b.Input.PointerMove(Board.At(100, 20));
        b.Input.PointerUp(Board.At(100, 20));
        b.G.Step();

        // The hidden node gets no Up, and neither the move nor the lift reaches Front.
        Assert.Equal(new[] { "Dim.Down" }, b.Log.Where(l => !l.EndsWith("Enter") && !l.EndsWith("Exit")));
    }
}
