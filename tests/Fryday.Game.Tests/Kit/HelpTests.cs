/*
 * Checks when and where the hand of Help is seen: in a glide that ends with a press, a back and
 * forth rub, a blink, after a stop in any of several phases, and on a node without a hand. Each
 * test builds its own Hand fixture, asks Help for a hint, then steps to chosen seconds after the
 * mark and reads the hand's visibility and the node's position. The checkpoints of a test run in
 * rising order, since the clock only steps on.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

public class HelpTests
{
    /// <summary>An empty 640 x 960 canvas holding a help node with its hand; times are counted from <see cref="Mark"/>.</summary>
    sealed class Hand : IDisposable
    {
        public readonly StationHarness St = StationHarness.Empty();
        public readonly Node Canvas, Node;
        public readonly Node? Image;
        public readonly Help Help;
        double t0;

        /// <summary>
        /// Without a hand, Image stays null and Shown must not be read, as it goes straight to the
        /// image.
        /// </summary>
        public Hand(bool withHand = true)
        {
            Canvas = G.App.CreateNode("Canvas", null, ui: true);
            Canvas.Rect!.Size = new(640, 960);
            Canvas.LocalScale = new(1 / 96f, 1 / 96f, 1);
            Node = G.App.CreateNode("Help", Canvas, ui: true);
            if (withHand)
            {
                Image = G.App.CreateNode("Hand", Node, ui: true);
                Image.AddComponent<Image>();
            }
            // Added after the hand, because Help looks for it on waking and logs at once when
            // there is none.
            Help = Node.AddComponent<Help>();
            Mark();
        }

        public GameHarness G => St.G;
        public bool Shown => Image!.ActiveSelf;

        public void Mark() => t0 = G.Time;

        /// <summary>Steps on to <paramref name="t"/> seconds after the mark.</summary>
        public void At(double t) => St.RunTo(t0, t);

        public void Dispose() => St.Dispose();
    }

    // A delayed step that starts a tween lets it take that whole frame, so a glide may run a frame ahead.
    const float OneFrameOfGlide = 5f * 96 / 60 + 0.1f;

    /// <summary>
    /// The tolerance is the straight distance between the two points, not a limit for each axis,
    /// and is in the units of the vectors passed in.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_help_of_five_world_units_glides_for_a_second_and_repeats_every_4_6_seconds(bool local)
    {
        using var h = new Hand();
        // The same path both ways: 96 canvas units are one world unit.
        if (local) h.Help.ShowHelp(Vector3.Zero, new Vector3(288, 384, 0), 0.5f, true);
        else h.Help.ShowHelp(Vector3.Zero, new Vector3(3, 4, 0), 0.5f);
        Assert.True(h.Help.isShowingHelp);
        Assert.False(h.Shown);

        h.At(0.45);
        Assert.False(h.Shown);
        h.At(0.55);
        Assert.True(h.Shown);
        Near(Vector3.Zero, h.Node.Position);
        Assert.True(h.Node.LocalScale.X > 1.19f, "pops in from 1.2");
        h.At(0.85); // the short rest before the glide
        Near(Vector3.Zero, h.Node.Position);
        Assert.Equal(1f, h.Node.LocalScale.X, 3);
        h.At(1.4);
        // The glide runs from about 0.9 s to 1.9 s, so 1.4 s is halfway: half of (3, 4) is (1.5,
        // 2). One frame covers 5 * 96 / 60 = 8 canvas units; with 0.1 to spare that is 8.1,
        // divided by 96 because these positions are in world units.
        Near(new Vector3(1.5f, 2f, 0), h.Node.Position, OneFrameOfGlide / 96);
        h.At(1.95);
        Near(new Vector3(3f, 4f, 0), h.Node.Position);
        Assert.InRange(h.Node.LocalScale.X, 0.8f, 0.99f); // pressing
        h.At(2.55);
        Assert.True(h.Shown);
        h.At(2.65);
        Assert.False(h.Shown);
        // The hand first came at 0.5 s, so a repeat of 4.6 s brings it back at 5.1 s; the checks
        // at 5.05 s and 5.15 s stand on either side of that moment.
        h.At(5.05);
        Assert.False(h.Shown);
        h.At(5.15);
        Assert.True(h.Shown);
        Near(Vector3.Zero, h.Node.Position);
    }

    [Theory]
    [InlineData(0.3)] // still waiting for its delay
    [InlineData(0.6)] // popping in
    [InlineData(0.8)] // resting before the glide
    [InlineData(1.5)] // gliding
    [InlineData(2.0)] // pressing
    public void StopHelp_leaves_nothing_behind_and_ShowHelp_1_then_replays_the_last_help(double stopAt)
    {
        using var h = new Hand();
        h.Help.StopHelp(); // on an idle hand: nothing to see
        Assert.False(h.Shown);
        Assert.Equal(Vector3.One, h.Node.LocalScale);

        var start = new Vector3(96, 0, 0);
        // From 0 to 480 canvas units is 5 world units, the length that takes one second to glide.
        h.Help.ShowHelp(start, new Vector3(96, 480, 0), 0.5f, true);
        h.At(stopAt);
        var at = h.Node.LocalPosition;
        h.Help.StopHelp();
        Assert.False(h.Shown);
        Assert.False(h.Help.isShowingHelp);
        Assert.Equal(Vector3.One, h.Node.LocalScale);
        // At 60 frames a second this is ten seconds, longer than two repeats of 4.6 s, so a
        // delayed step that outlived the stop would be caught in some frame.
        for (int f = 0; f < 600; f++)
        {
            h.G.Step();
            Assert.False(h.Shown);
            Assert.Equal(at, h.Node.LocalPosition); // stays where it was stopped
            Assert.Equal(Vector3.One, h.Node.LocalScale);
        }

        h.Mark();
        // Only the delay is given; both positions, and the choice of local space, come from the
        // last full request.
        h.Help.ShowHelp(1f);
        h.At(0.95);
        Assert.False(h.Shown);
        h.At(1.05);
        Assert.True(h.Shown);
        Near(start, h.Node.LocalPosition); // the old positions, still in the parent's space
        // With a delay of 0.5 s the halfway point came at 1.4 s. The delay is now 1 s, so
        // everything comes 0.5 s later.
        h.At(1.4 + 0.5); // halfway along its one-second glide
        Near(new Vector3(96, 240, 0), h.Node.LocalPosition, OneFrameOfGlide);
    }

    [Fact]
    public void A_back_and_forth_help_rubs_twice_then_rests_and_starts_again()
    {
        using var h = new Hand();
        // Each way takes 0.5 s for 100 units, which is 200 units a second. Two rubs there and back
        // end at 2.0 s, so at 1.9 s the hand is still 0.1 * 200 = 20 units out. It then rests at
        // the start and hides before 2.45 s.
        h.Help.ShowBackNForthHelp(new Vector3(100, 0, 0), 0f, 0.5f);
        (double t, float x, bool shown)[] timeline =
        {
            (0.25, 50, true), (0.5, 100, true), (0.75, 50, true), (1.25, 50, true), (1.9, 20, true),
            (2.1, 0, true), (2.35, 0, true), (2.45, 0, false), (4.35, 0, false),
        };
        foreach (var (t, x, shown) in timeline)
        {
            h.At(t);
            Assert.True(Math.Abs(h.Node.LocalPosition.X - x) < 0.5f, $"at {t} s: x {h.Node.LocalPosition.X}, expected {x}");
            Assert.True(shown == h.Shown, $"at {t} s the hand should be {(shown ? "shown" : "hidden")}");
        }
        h.At(4.5);
        Assert.True(h.Shown);
        Assert.True(h.Node.LocalPosition.X > 0);

        h.Help.StopHelp(); // mid-rub: the hand goes, the node stays
        var at = h.Node.LocalPosition;
        h.At(10);
        Assert.False(h.Shown);
        Assert.Equal(at, h.Node.LocalPosition);
    }

    [Fact]
    public void A_blink_help_blinks_twice_every_three_seconds_where_the_node_stands()
    {
        using var h = new Hand();
        // A place away from the origin, so that a blink which reset or moved the node would be
        // noticed.
        h.Node.LocalPosition = new Vector3(50, -70, 0);
        h.Help.ShowBlinkHelp(0f);
        (double t, bool shown)[] timeline =
        {
            (0.05, false), (0.2, true), (0.4, false), (0.6, true), (0.8, false),
            (2.9, false), (3.2, true), (3.4, false), (3.6, true), (3.8, false),
        };
        foreach (var (t, shown) in timeline)
        {
            h.At(t);
            Assert.True(shown == h.Shown, $"at {t} s the hand should be {(shown ? "shown" : "hidden")}");
            Assert.Equal(new Vector3(50, -70, 0), h.Node.LocalPosition);
        }
        h.Help.StopHelp();
        h.At(7);
        Assert.False(h.Shown);
    }

    [Fact]
    public void A_help_node_without_a_hand_says_so_on_wake_and_ignores_requests()
    {
        using var h = new Hand(withHand: false);
        // Read before any step has been taken, so the message must come from waking and not from a
        // later request.
        Assert.Contains(h.G.Events("log"), e => e.GetProperty("text").GetString()!.Contains("/Canvas/Help"));
        h.Help.ShowHelp(Vector3.Zero, Vector3.One, 0f);
        h.Help.ShowBlinkHelp(0f);
        h.Help.ShowBackNForthHelp(Vector3.One, 0f, 0.5f);
        h.At(5);
        h.Help.StopHelp();
        Assert.False(h.Help.isShowingHelp);
    }
}
