/*
 * Drives a ParticleSystem in a seeded temporary app and checks it through its live count, its
 * playing and emitting flags and the quads it adds to the app's draw list. Play and the steps
 * change the particles; Draw.Build must then run before the draw list is read, as it rebuilds the
 * list from the current state. The seed makes the random choices repeatable, and the expected
 * counts come from rate, burst and elapsed time.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Animation;
using Fryday.Engine.Particles;
using Fryday.Engine.Rendering;

namespace Fryday.Engine.Tests.Animation;

public class ParticleSystemTests
{
    const float Frame = 1 / 60f;

    /// <summary>
    /// With a parent the emitter is a UI node under it, otherwise a plain node at the root of the
    /// scene.
    /// </summary>
    static ParticleSystem Emitter(App app, Node? parent = null)
    {
        var n = app.CreateNode("Fx", parent, ui: parent != null);
        return n.AddComponent<ParticleSystem>();
    }

    /// <summary>
    /// AliveCount is checked before any step, so the burst must come from Play itself. The draw
    /// list must hold one item for each live particle and be empty once they have died.
    /// </summary>
    [Theory]
    [InlineData(30, 200, 30)]
    [InlineData(30, 10, 10)]  // the pool is the cap
    [InlineData(0, 200, 0)]
    public void A_burst_emits_at_once_and_every_particle_dies_by_the_longest_lifetime(int burst, int max, int expected)
    {
        using var t = new TempApp(seed: 1);
        var ps = Emitter(t.App);
        ps.Burst = burst;
        ps.MaxParticles = max;
        ps.Duration = 0; // the burst only
        ps.Lifetime = new Vector2(0.2f, 0.5f);

        ps.Play();
        Assert.Equal(expected, ps.AliveCount);
        t.App.Draw.Build();
        Assert.Equal(expected, t.App.Draw.Count);

        t.Run(30, Frame); // 0.5 s
        // Thirty float steps of 1/60 s may add up to slightly less than 0.5 s, so one more step
        // makes sure the longest lifetime has passed.
        t.App.Step(Frame);
        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsPlaying);
        t.App.Draw.Build();
        Assert.Equal(0, t.App.Draw.Count);
    }

    [Fact]
    public void Rate_emits_over_the_duration_and_then_ends_unless_it_loops()
    {
        using var t = new TempApp(seed: 1);
        var ps = Emitter(t.App);
        ps.Burst = 0;
        ps.Rate = 20;
        ps.Duration = 1;
        ps.Lifetime = new Vector2(10, 10);

        ps.Play();
        t.Run(12, 0.125f); // 1.5 s, frames exact in binary
        // The rate counts only during the 1 s duration: 20 x 1 = 20, not 30 for the 1.5 s that
        // ran. Lifetimes of 10 s keep all of them alive, so the system is still playing although
        // it no longer emits.
        Assert.Equal(20, ps.AliveCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);

        // Clearing removes the 20 live particles, which would otherwise be added to the next
        // count.
        ps.Clear();
        ps.Loop = true;
        ps.Burst = 5;
        ps.Play();
        t.Run(12, 0.125f); // burst, a full cycle, a second burst and half a cycle
        // The burst repeats at the start of each cycle: 5 + 20 in the first second, then 5 + 10 in
        // the half cycle after it, 40 in all.
        Assert.Equal(5 + 20 + 5 + 10, ps.AliveCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Stop_ends_emission_while_live_particles_finish()
    {
        using var t = new TempApp(seed: 1);
        var ps = Emitter(t.App);
        ps.Loop = true;
        ps.Rate = 60;
        ps.Lifetime = new Vector2(0.3f, 0.6f);
        ps.Play();
        t.Run(30, Frame);

        ps.Stop();
        int before = ps.AliveCount;
        Assert.True(before > 0);
        // 36 frames are 0.6 s, the longest lifetime. A count that never rises shows that nothing
        // is emitted after Stop, and the extra step after the loop allows for rounding.
        for (int i = 0; i < 36; i++)
        {
            t.App.Step(Frame);
            Assert.True(ps.AliveCount <= before);
            before = ps.AliveCount;
        }
        t.App.Step(Frame);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Hiding_the_node_clears_it_and_play_on_awake_replays_when_shown()
    {
        using var t = new TempApp(seed: 1);
        var ps = Emitter(t.App);
        ps.PlayOnAwake = true;
        ps.Burst = 12;
        ps.Lifetime = new Vector2(5, 5);

        ps.Node.SetActive(false);
        ps.Play(); // hidden: nothing
        Assert.Equal(0, ps.AliveCount);

        // Showing the node starts the burst within SetActive, with no step between. The 12 come
        // from PlayOnAwake and not from the Play above, which had no effect while the node was
        // hidden.
        ps.Node.SetActive(true);
        Assert.Equal(12, ps.AliveCount);
        ps.Node.SetActive(false);
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// Returns two opposite corners and the colour of each drawn quad, so a difference in position,
    /// size, turn or colour shows up. The list holds copied values and outlives the app, which is
    /// disposed on return.
    /// </summary>
    static List<(Vector2, Vector2, Color)> Snapshot(int seed)
    {
        using var t = new TempApp(seed);
        var ps = Emitter(t.App);
        ps.Colors = new List<Color> { Color.White, new(1, 0.8f, 0.2f), new(0.9f, 0.3f, 0.2f) };
        ps.ShapeRadius = 40;
        ps.Gravity = 300;
        ps.Spin = new Vector2(-90, 90);
        ps.Rate = 30;
        ps.Play();
        t.Run(20, Frame);
        t.App.Draw.Build();
        var list = new List<(Vector2, Vector2, Color)>();
        for (int i = 0; i < t.App.Draw.Count; i++)
        {
            var it = t.App.Draw.Items[i];
            list.Add((it.P0, it.P2, it.Color));
        }
        return list;
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        var a = Snapshot(42);
        // Guards against comparing lists that are nearly empty. The rate gives only about 10 in 20
        // frames, 30 x 1/3 s, so the default burst must supply the rest.
        Assert.True(a.Count > 30);
        // The values are compared exactly, without tolerance, so the order in which random numbers
        // are drawn has to repeat as well.
        Assert.Equal(a, Snapshot(42));
        Assert.NotEqual(a, Snapshot(43));
    }

    /// <summary>
    /// The particle flies along x for 4 x 0.25 = 1 s at 96 units a second, which is 1 world unit. A
    /// panel scaled by 2 doubles both the distance and the size, to 2 units and 96 pixels, while an
    /// emitter without a canvas must match one directly on it.
    /// </summary>
    [Theory]
    [InlineData("canvas", 1f, 48f)]
    [InlineData("panel scaled 2 under the canvas", 2f, 96f)]
    [InlineData("no canvas", 1f, 48f)]
    public void Speeds_and_sizes_are_design_units_turned_into_world_units(string where, float worldX, float pixels)
    {
        using var t = new TempApp(seed: 1);
        Node? parent = null;
        if (where != "no canvas")
        {
            parent = t.App.CreateNode("Canvas", null, ui: true);
            // Undoes the design units: this scale turns UnitsPerWorld canvas units into one world
            // unit.
            parent.LocalScale = new Vector3(1 / Camera.UnitsPerWorld);
            if (where.StartsWith("panel"))
            {
                parent = t.App.CreateNode("Panel", parent, ui: true);
                parent.LocalScale = new Vector3(2);
            }
        }
        var ps = Emitter(t.App, parent);
        ps.Burst = 1;
        ps.Angle = 0;
        ps.Spread = 0;
        ps.Speed = new Vector2(96, 96);
        ps.Size = new Vector2(48, 48);
        ps.Lifetime = new Vector2(5, 5);
        ps.FadeOut = false;

        ps.Play();
        t.Run(4, 0.25f);
        t.App.Draw.Build();

        var it = Assert.Single(t.App.Draw.Items.AsSpan(0, t.App.Draw.Count).ToArray());
        // Corners 0 and 2 lie opposite each other, so their mean is the quad's centre.
        var centre = (it.P0 + it.P2) / 2;
        var expected = t.App.Camera.WorldToScreenPoint(new Vector3(worldX, 0, 0));
        Assert.Equal(expected.X, centre.X, 2);
        Assert.Equal(expected.Y, centre.Y, 2);
        Assert.Equal(pixels, it.PixelHeight, 2);
    }

    /// <summary>
    /// Colours, spin, gravity, shrinking and a looping emission all run together with an animator
    /// on the same node, so an allocation in any of these paths would show.
    /// </summary>
    [Fact]
    public void Steady_ticking_and_drawing_allocate_nothing()
    {
        using var t = new TempApp(seed: 3);
        var ps = Emitter(t.App);
        ps.Loop = true;
        ps.Rate = 90;
        ps.Colors = new List<Color> { Color.White, Color.Black };
        ps.ShapeRadius = 20;
        ps.Spin = new Vector2(-45, 45);
        ps.Gravity = 200;
        ps.Shrink = true;
        var a = ps.Node.AddComponent<Animator>();
        a.Tracks.Add(new AnimationTrack { Property = AnimatedProperty.Rotation, Interpolation = Interpolation.Smooth,
            Keys = { new(0, 0), new(0.5f, 30), new(1, 0) } });
        ps.Play();

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                t.App.Step(Frame);
                t.App.Draw.Build();
            }
        }
        // Three seconds of warm-up come first, so one-time costs such as compiling methods and
        // growing buffers are not counted.
        Frames(180);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the zero was measured with many particles alive and not on an idle system.
        // The counter covers only the current thread.
        Assert.True(ps.AliveCount > 50);
        Assert.Equal(0, allocated);
    }
}
