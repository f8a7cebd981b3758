using System.Numerics;
using Fryday.Engine.Input;
using Fryday.Engine.Tests.Core;

namespace Fryday.Engine.Tests.Ui;

public class ScrollSnapTests
{
    /// <summary>
    /// A 640 x 960 canvas, one view pixel per design unit: a 640-wide pager at the centre with four pages,
    /// and its two page buttons below it. Every page change the pager reports is kept in <see cref="Reports"/>.
    /// </summary>
    sealed class Pager : IDisposable
    {
        public readonly TestGame G = new();
        public readonly ScrollSnap Snap;
        public readonly Node Content, Prev, Next;
        public readonly List<int> Reports = new();

        public Pager()
        {
            var canvas = G.App.CreateNode("Canvas", null, ui: true);
            canvas.Rect!.SizeDelta = new Vector2(640, 960);
            canvas.LocalScale = new Vector3(1 / 96f);
            var view = G.App.CreateNode("View", canvas, ui: true);
            view.Rect!.SizeDelta = new Vector2(640, 400);
            view.AddComponent(new RaycastBlocker());
            Content = G.App.CreateNode("Content", view, ui: true);
            Content.Rect!.SizeDelta = new Vector2(640, 400);
            for (int i = 0; i < 4; i++)
            {
                var page = G.App.CreateNode("Page" + i, Content, ui: true);
                page.Rect!.SizeDelta = new Vector2(640, 400);
                page.AddComponent(new Image());
            }
            Prev = ButtonAt("Prev", -200);
            Next = ButtonAt("Next", 200);
            Snap = new ScrollSnap
            {
                Content = Content,
                PreviousButton = Prev.GetComponent<Button>(),
                NextButton = Next.GetComponent<Button>(),
            };
            view.AddComponent(Snap);
            Snap.OnPageChanged.Add(Reports.Add);
            G.Step();

            Node ButtonAt(string name, float x)
            {
                var n = G.App.CreateNode(name, canvas, ui: true);
                n.Rect!.SizeDelta = new Vector2(120, 120);
                n.Rect.AnchoredPosition = new Vector2(x, -300);
                n.AddComponent(new Image());
                n.AddComponent(new Button());
                return n;
            }
        }

        static Vector2 At(float x) => new(320 + x, 480);

        /// <summary>Down at x, an even move by <paramref name="by"/> over some frames, a rest of some frames still, up.</summary>
        public void Swipe(float from, float by, int frames, int restFrames = 0, bool lift = true)
        {
            G.App.Input.PointerDown(At(from));
            G.Step();
            for (int i = 1; i <= frames; i++)
            {
                G.App.Input.PointerMove(At(from + by * i / frames));
                G.Step();
            }
            G.Step(restFrames);
            if (lift) Up(from + by);
        }

        public void Up(float x)
        {
            G.App.Input.PointerUp(At(x));
            G.Step();
        }

        public void Tap(Node n)
        {
            var p = G.App.Camera.ScreenCentreOf(n);
            G.App.Input.PointerDown(p);
            G.Step();
            G.App.Input.PointerUp(p);
            G.Step();
        }

        public void Settle() => G.Step(60);

        public bool[] Shown() => Enumerable.Range(0, 4).Select(i => Content.GetChild(i).ActiveSelf).ToArray();

        public void Dispose() => G.Dispose();
    }

    // Leftwards is onwards. A swipe's speed is its length over its frames at 60 a second.
    [Theory]
    [InlineData("short and slow: back to the page", 0, -100, 30, 0, 0)]
    [InlineData("under half a page, then still: back", 0, -300, 40, 20, 0)]
    [InlineData("over half a page, then still: on", 0, -340, 40, 20, 1)]
    [InlineData("long and slow: the nearest page", 0, -400, 72, 0, 1)]
    [InlineData("a short fast flick turns one page", 0, -30, 3, 0, 1)]
    [InlineData("a short fast flick back", 2, 30, 3, 0, 1)]
    [InlineData("long and fast carries on over pages", 0, -600, 6, 0, 3)]
    [InlineData("past the last page stays on it", 3, -500, 5, 0, 3)]
    [InlineData("past the first page stays on it", 0, 500, 5, 0, 0)]
    [InlineData("a flick is not undone by a little give", 1, -40, 2, 0, 2)]
    public void A_swipe_settles_on_a_whole_page(string what, int startPage, float by, int frames, int restFrames, int expected)
    {
        using var p = new Pager();
        p.Snap.GoTo(startPage, animate: false);
        p.Reports.Clear();
        p.G.Step();

        p.Swipe(from: by < 0 ? 250 : -250, by, frames, restFrames);
        p.Settle();

        Assert.True(expected == p.Snap.Page, $"{what}: settled on {p.Snap.Page}, not {expected}");
        Assert.False(p.Snap.IsMoving, what);
        Assert.Equal(-expected * 640f, p.Snap.Offset, 3);
        Assert.Equal(-expected * 640f, p.Content.LocalPosition.X, 3);
        Assert.Equal(expected == startPage ? Array.Empty<int>() : new[] { expected }, p.Reports);
        // Only the page on show is drawn and hit.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == expected).ToArray(), p.Shown());
    }

    [Fact]
    public void The_content_follows_the_finger_and_gives_only_a_little_past_the_ends()
    {
        using var p = new Pager();
        p.Swipe(from: 200, by: -300, frames: 40, restFrames: 10, lift: false);
        // The router takes 8 units before a drag begins; the content then keeps to where the finger went down.
        Assert.Equal(-300f, p.Snap.Offset, 1);
        Assert.Equal(new[] { true, true, false, false }, p.Shown());
        p.Up(-100);
        p.Settle();

        p.Swipe(from: -200, by: 400, frames: 20, lift: false);
        Assert.InRange(p.Snap.Offset, 100f, 140f); // 400 past the first page, given 0.3 of it
        p.Up(200);
        p.Settle();
        Assert.Equal(0, p.Snap.Page);
        Assert.Empty(p.Reports); // it never left the first page

    }

    [Fact]
    public void A_press_mid_fling_catches_the_pages_where_they_are()
    {
        using var p = new Pager();
        p.Swipe(from: 250, by: -600, frames: 6); // a fling bound for the last page
        Assert.Equal(3, p.Snap.Page);
        p.G.Step(3);
        float caught = p.Snap.Offset;
        Assert.InRange(caught, -1100f, -700f);

        p.G.App.Input.PointerDown(new Vector2(320, 480));
        p.G.Step(5);
        Assert.Equal(caught, p.Snap.Offset, 3); // held still under the finger
        p.Up(0);
        p.Settle();

        int nearest = (int)MathF.Round(-caught / 640f);
        Assert.Equal(nearest, p.Snap.Page);
        Assert.Equal(-nearest * 640f, p.Snap.Offset, 3);
        Assert.Equal(new[] { nearest }, p.Reports);

        // Caught again mid-fling and swiped on: the new swipe decides.
        p.Swipe(from: 250, by: -600, frames: 6);
        p.G.Step(2);
        p.Swipe(from: -250, by: 600, frames: 6);
        p.Settle();
        Assert.Equal(0, p.Snap.Page);
    }

    [Fact]
    public void The_page_buttons_move_one_page_and_are_dimmed_where_there_is_none_left()
    {
        using var p = new Pager();
        Assert.Equal((false, true), Usable());
        p.Tap(p.Prev);
        p.Settle();
        Assert.Equal(0, p.Snap.Page);
        Assert.Empty(p.Reports);

        // Two presses during one ease go two pages on, reported once where it comes to rest.
        p.Tap(p.Next);
        p.Tap(p.Next);
        p.Settle();
        Assert.Equal(2, p.Snap.Page);
        Assert.Equal(new[] { 2 }, p.Reports);

        for (int i = 0; i < 3; i++) { p.Tap(p.Next); p.Settle(); }
        Assert.Equal(3, p.Snap.Page);
        Assert.Equal(new[] { 2, 3 }, p.Reports);
        Assert.Equal(-3 * 640f, p.Snap.Offset, 3);
        Assert.Equal((true, false), Usable());
        Assert.Equal(ScrollSnap.DimAlpha, p.Next.GetComponent<Image>()!.Alpha);

        // A swipe back lights the next button again.
        p.Swipe(from: -250, by: 400, frames: 40, restFrames: 10);
        p.Settle();
        Assert.Equal(2, p.Snap.Page);
        Assert.Equal((true, true), Usable());
        Assert.Equal(1f, p.Next.GetComponent<Image>()!.Alpha);

        (bool, bool) Usable() => (p.Prev.GetComponent<Button>()!.Interactable, p.Next.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_finger_lost_mid_drag_or_a_pager_switched_off_under_it_still_lands_on_a_page()
    {
        using var p = new Pager();
        p.Swipe(from: 200, by: -400, frames: 40, restFrames: 10, lift: false);
        p.G.App.Input.PointerCancel();
        p.Settle();
        Assert.Equal(1, p.Snap.Page);
        Assert.Equal(-640f, p.Snap.Offset, 3);

        // Switched off mid-drag, the lift never reaches it; back on, it does not wait for a finger that is gone.
        p.Swipe(from: 200, by: -400, frames: 40, restFrames: 10, lift: false);
        p.Snap.Node.SetActive(false);
        p.Up(-200);
        p.Snap.Node.SetActive(true);
        p.Settle();
        Assert.False(p.Snap.IsMoving);
        Assert.Equal(2, p.Snap.Page);
        Assert.Equal(new[] { 1, 2 }, p.Reports);
    }

    [Fact]
    public void Dragging_and_easing_allocate_nothing()
    {
        using var p = new Pager();
        // Warm up every path once.
        p.Swipe(from: 250, by: -500, frames: 30);
        p.Settle();
        p.Swipe(from: -250, by: 500, frames: 30);
        p.Settle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Swipe(from: 250, by: -500, frames: 60);
        p.G.Step(10);
        p.Swipe(from: -250, by: 500, frames: 60);
        p.Settle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, p.Snap.Page);
        Assert.Equal(0, allocated);
    }
}
