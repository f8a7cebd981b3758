/*
 * Checks smoke puffs, animation curves and wiggling food by stepping a headless game and sampling
 * node state after each frame. Nothing here reads the scripts' inner timers where a visible effect
 * will do: puffs are recognised by their scale, fading by the image's alpha, wiggling by the
 * node's position. The wiggle tests share a builder that hands back a running game, which the
 * calling test must dispose. StartWiggle has to come before positions are sampled, as the rest
 * position is read right after it.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Frying;

namespace Fryday.Game.Tests.Frying;

public class SmokeAndWiggleTests
{
    [Fact]
    public void With_delays_0_to_3_puffs_start_5_6_or_7_s_apart_from_the_nodes_own_height_and_fade_in_and_out()
    {
        using var g = new GameHarness("SelectionScene");
        var puff = g.App.CreateNode("Puff");
        puff.LocalPosition = new Vector3(0, -80, 0);
        var image = puff.AddComponent<Image>();
        image.Alpha = 0;
        puff.AddComponent(new SmokeAnimationScript { yPosTo = 100, startDelay = 0.5f, delayMin = 0, delayMax = 3 });

        var starts = new List<double>();
        float lastScale = puff.LocalScale.X;
        // -1 marks a sample not yet taken; if one never is, the alpha checks at the end fail.
        double alphaAt1_5 = -1, alphaAt3_8 = -1;
        // With gaps of at most 7 s, the 79.5 s after the first puff hold at least 11 of them,
        // enough to see the pauses vary. The harness's fixed seed keeps the draws the same from
        // run to run.
        while (g.Time < 80)
        {
            g.Step();
            float s = puff.LocalScale.X;
            // A puff's scale falls back when it starts over, so a drop of more than 0.1 within one
            // frame marks a start. The first start is seen the same way, as a drop from the scale
            // the node had before.
            if (s < lastScale - 0.1f)
            {
                starts.Add(g.Time);
                Assert.InRange(puff.LocalPosition.Y, -80f, -78.5f); // from where the node stood at scene start
            }
            lastScale = s;
            // Alpha is sampled in the first puff only. The shortest gap is 5 s, so both 1.5 s and
            // 3.8 s come before the second start.
            if (starts.Count == 1)
            {
                double since = g.Time - starts[0];
                if (alphaAt1_5 < 0 && since >= 1.5) alphaAt1_5 = image.Alpha;
                if (alphaAt3_8 < 0 && since >= 3.8) alphaAt3_8 = image.Alpha;
            }
        }

        Assert.Equal(0.5, starts[0], 1);
        // Starts are only seen on frame ends, so a gap can be a sixtieth of a second off; rounding
        // to one decimal turns 5.017 into 5.0.
        var gaps = starts.Zip(starts.Skip(1), (a, b) => Math.Round(b - a, 1)).ToList();
        Assert.All(gaps, gap => Assert.Contains(gap, new[] { 5.0, 6.0, 7.0 }));
        Assert.True(gaps.Distinct().Count() > 1, "the pauses vary");
        Assert.Equal(1.0, alphaAt1_5, 1);
        Assert.Equal(0.0, alphaAt3_8, 2);
    }

    [Fact]
    public void A_curve_passes_through_its_keys_holds_its_end_values_and_eases_in_and_out_between()
    {
        var c = new Curve { keys = new() { new(0, 0), new(0.5f, 0.5f), new(1, 1) } };
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(0.5f, c.Evaluate(0.5f));
        Assert.Equal(1f, c.Evaluate(2f));
        // A straight line gives 0.25 here, and so would an ease that comes to rest at every key.
        // Both fall outside the range, so the curve must be flat at its ends yet keep moving
        // through the middle key.
        Assert.InRange(c.Evaluate(0.25f), 0.1f, 0.24f); // flat at the start
        Assert.InRange(c.Evaluate(0.75f), 0.76f, 0.9f); // and at the end

        // Two keys at the same time make a step: just before 0.5 the earlier key's value holds,
        // and at exactly 0.5 the later key's.
        var jump = new Curve { keys = new() { new(0, 0), new(0.5f, 0), new(0.5f, 1), new(1, 1) } };
        Assert.Equal(0f, jump.Evaluate(0.49f), 3);
        Assert.Equal(1f, jump.Evaluate(0.5f));
        Assert.Equal(0f, new Curve { keys = new() }.Evaluate(0.5f));
    }

    /// <summary>
    /// Builds a node at (10, 20, 0) whose wiggle has had one frame but has not been started. The
    /// caller owns the returned game and disposes it.
    /// </summary>
    static (GameHarness G, Node Node, Wiggle Wiggle) Wiggler()
    {
        var g = new GameHarness("SelectionScene");
        var n = g.App.CreateNode("Portion");
        n.LocalPosition = new Vector3(10, 20, 0);
        var w = new Wiggle
        {
            distance = new Vector3(6, 4, 0),
            speed = 0.5f,
            curve = new Curve { keys = new() { new(0, 0), new(0.5f, 0.5f), new(1, 1) } },
        };
        n.AddComponent(w);
        g.Step();
        return (g, n, w);
    }

    [Fact]
    public void A_wiggle_goes_out_and_back_to_its_rest_within_its_distance_again_and_again()
    {
        var (g, n, w) = Wiggler();
        using var _ = g;
        w.StartWiggle();
        var rest = n.LocalPosition;
        int nearRest = 0;
        float furthest = 0;
        var previous = rest;
        // 180 frames are 3 s, about six movements of 0.5 s, so one trip out and back is not enough
        // to pass.
        for (int i = 0; i < 180; i++)
        {
            g.Step();
            Assert.True(Vector3.Distance(previous, n.LocalPosition) < 1.2f, "it glides, never jumps");
            previous = n.LocalPosition;
            var d = n.LocalPosition - rest;
            Assert.InRange(MathF.Abs(d.X), 0, 6f);
            Assert.InRange(MathF.Abs(d.Y), 0, 4f);
            Assert.Equal(0f, d.Z);
            if (d.Length() < 0.2f) nearRest++;
            furthest = MathF.Max(furthest, d.Length());
        }
        Assert.True(nearRest >= 5, $"each movement comes back to rest ({nearRest} frames near it)");
        Assert.True(furthest > 2f, $"and goes out first (furthest {furthest})");
    }

    [Fact]
    public void StopWiggle_stretches_each_movement_to_4_s_and_leaves_the_node_where_it_then_is()
    {
        var (g, n, w) = Wiggler();
        using var _ = g;
        w.StartWiggle();
        var rest = n.LocalPosition;
        g.Run(0.6f);

        // This only begins the slowing down: canWiggle stays true while the movements lengthen,
        // hence the wait that follows.
        w.StopWiggle();
        double asked = g.Time;
        g.RunUntil(() => !w.canWiggle, 2f, "the wiggle to stop");
        // 0.1 s longer every 0.035 s from 0.5 s: 35 steps (36 as the sum rounds), then the tick that stops it
        Assert.InRange(g.Time - asked, 1.25, 1.31);
        Assert.Equal(Wiggle.StopSpeed, w.speed);
        var stoppedAt = n.LocalPosition;
        Assert.NotEqual(rest, stoppedAt);
        g.Run(1f);
        Assert.Equal(stoppedAt, n.LocalPosition);

        w.StartWiggle(); // again after a stop: slow, 4 s movements
        g.Run(0.2f);
        Assert.True(w.canWiggle);
        Assert.Equal(Wiggle.StopSpeed, w.speed);
        // The place where the node stopped is the new rest, so a restart does not pull it back to
        // where it first stood.
        Assert.Equal(stoppedAt, w.RestPosition);
    }
}
