/*
 * Checks the gesture helpers of the station harness from the receiving end: a pad in the middle of
 * a bare canvas logs each press, drag and release with its position. Each test builds that
 * fixture, moves the finger through the harness, then compares the log with the path asked for.
 * The log keeps arrival order, so its first and last entries are where the finger went down and
 * lifted.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Input;

namespace Fryday.Game.Tests.Bot;

public class GesturePlayerTests
{
    /// <summary>A pad that writes down what the finger does to it, in view pixels.</summary>
    sealed class Pad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<(string What, Vector2 At)> Heard = new();
        public void OnPointerDown(PointerEvent e) => Heard.Add(("down", e.Position));
        public void OnDrag(PointerEvent e) => Heard.Add(("drag", e.Position));
        public void OnPointerUp(PointerEvent e) => Heard.Add(("up", e.Position));
        public int Count(string what) => Heard.Count(h => h.What == what);
        public IEnumerable<Vector2> Drags => Heard.Where(h => h.What == "drag").Select(h => h.At);
    }

    // A 640 x 960 canvas (one design unit is one pixel here) with a 400 x 400 pad in its middle.
    static (StationHarness St, Node Node, Pad Pad) Fixture()
    {
        var st = StationHarness.Empty();
        var canvas = st.App.CreateNode("Canvas", null, ui: true);
        canvas.Rect!.Size = new(640, 960);
        canvas.LocalScale = new(1 / 96f, 1 / 96f, 1);
        var node = st.App.CreateNode("Pad", canvas, ui: true);
        node.Rect!.Size = new(400, 400);
        node.AddComponent<Image>();
        var pad = node.AddComponent<Pad>();
        st.Step();
        return (st, node, pad);
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_rub_goes_out_and_back_as_many_times_as_asked_and_lifts_where_it_began()
    {
        var (st, node, pad) = Fixture();
        // The harness arrives in a tuple, which a using declaration cannot unpack, so this second
        // name is what disposes it when the test ends.
        using var _ = st;
        var centre = st.ScreenCentre(node);
        double t0 = st.Time;
        st.Rub(node, new Vector2(120, 30), times: 3, seconds: 1f);

        Assert.InRange(st.Time - t0, 1.0, 1.1);
        Assert.Equal((1, 1), (pad.Count("down"), pad.Count("up")));
        Near(centre, pad.Heard[0].At);
        Near(centre, pad.Heard[^1].At);
        // Out to the right and up the screen (its y runs down), three turns there and two back here.
        var xs = pad.Drags.Select(p => p.X - centre.X).ToList();
        // The offset (120, 30) rises 1 for every 4 across, and screen y runs down: at x +120 the
        // pad must hear y -30.
        Assert.All(pad.Drags, p => Assert.Equal(-(p.X - centre.X) / 4, p.Y - centre.Y, 2));
        int turnsOut = 0, turnsBack = 0;
        for (int i = 1; i < xs.Count - 1; i++)
        {
            // Strict on one side only, so a turn where the finger rests for two frames at the same
            // x counts once.
            if (xs[i] > xs[i - 1] && xs[i] >= xs[i + 1]) turnsOut++;
            if (xs[i] < xs[i - 1] && xs[i] <= xs[i + 1]) turnsBack++;
        }
        // The third return ends at the centre with the lift, not in a turn, so three rubs give
        // only two turns back.
        Assert.Equal((3, 2), (turnsOut, turnsBack));
        Assert.Equal(120f, xs.Max(), 2);
    }

    [Fact]
    public void A_trace_left_down_goes_on_from_where_it_rests_without_a_new_press_and_a_zero_time_trace_jumps_a_point_a_frame()
    {
        var (st, node, pad) = Fixture();
        using var _ = st;
        var c = st.ScreenCentre(node);
        Vector2[] jumps = { c + new Vector2(100, 0), c + new Vector2(-100, 50), c + new Vector2(0, -150) };

        st.DragAlong(new[] { c, jumps[0] }, lift: false);
        Assert.True(st.Finger.Held);
        Assert.Throws<InvalidOperationException>(() => st.Finger.Tap(node)); // a second finger would press again
        int frames = 0;
        st.EachFrame = () => frames++;
        st.DragAlong(jumps[1..], lift: false, seconds: 0f);
        Assert.Equal(2, frames);
        // The first of the three is where the earlier trace came to rest; the other two are the
        // jumps, with no points filled in between.
        Assert.Equal(jumps, pad.Drags.TakeLast(3));

        st.MoveTo(c, lift: true);
        Assert.False(st.Finger.Held);
        // One press and one release across all three calls: neither later call pressed again.
        Assert.Equal((1, 1), (pad.Count("down"), pad.Count("up")));
        Near(c, pad.Heard[^1].At);
    }
}
