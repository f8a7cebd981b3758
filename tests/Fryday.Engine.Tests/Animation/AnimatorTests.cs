/*
 * Checks the Animator by building a small node tree, giving it keyed tracks, stepping a temporary
 * app by fixed frames and reading the node values back. A track names its node by a path from the
 * animator's own node, and an empty path means that node itself. Where a clip plays on start, a
 * step of zero length comes first: it starts the component and poses the clip at time 0, so the
 * frames that follow add up to the clip time.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Animation;

namespace Fryday.Engine.Tests.Animation;

/// <summary>
/// Expected values follow from frames x 0.25 s x speed, so a change to Frame changes nearly all of
/// them.
/// </summary>
public class AnimatorTests
{
    const float Frame = 0.25f; // exact in binary, so frame sums land on the keys

    /// <summary>
    /// The keys come as a flat list of time and value pairs, so 0, 0, 1, 10 means 0 at 0 s and 10
    /// at 1 s. The count must be even, or the last read runs past the array; an empty list gives a
    /// track without keys.
    /// </summary>
    static AnimationTrack Track(string target, AnimatedProperty p, Interpolation interpolation, params float[] timeValue)
    {
        var t = new AnimationTrack { Target = target, Property = p, Interpolation = interpolation };
        for (int i = 0; i < timeValue.Length; i += 2) t.Keys.Add(new Vector2(timeValue[i], timeValue[i + 1]));
        return t;
    }

    // A UI root with a child "Body" anchored to the root's top-right corner, so that its anchored
    // position and its local position differ by (50, 50).
    static (Node root, Node body) Rig(App app)
    {
        var root = app.CreateNode("Root", null, ui: true);
        var body = app.CreateNode("Body", root, ui: true);
        body.Rect!.AnchorMin = body.Rect.AnchorMax = new Vector2(1, 1);
        body.AddComponent<Image>();
        return (root, body);
    }

    /// <summary>
    /// The keys are 0, 10 and 30 at 0, 1 and 2 s. Six frames are 1.5 s: Linear gives 10 + 20 / 2 =
    /// 20 and Step still holds 10. Smooth is a cubic with flat ends and a middle slope of (30 - 0)
    /// / 2 = 15, so at 0.5 s it gives 5 - 15 / 8 = 3.125 and at 1.5 s 20 + 15 / 8 = 21.875. At
    /// exactly 2 s a loop is already back at the start, while a single play has stopped.
    /// </summary>
    [Theory]
    [InlineData(Interpolation.Linear, true, 0, 0f, true)]
    [InlineData(Interpolation.Linear, true, 2, 5f, true)]
    [InlineData(Interpolation.Linear, true, 4, 10f, true)]
    [InlineData(Interpolation.Linear, true, 6, 20f, true)]
    [InlineData(Interpolation.Step, true, 2, 0f, true)]
    [InlineData(Interpolation.Step, true, 4, 10f, true)]
    [InlineData(Interpolation.Step, true, 6, 10f, true)]
    [InlineData(Interpolation.Smooth, true, 2, 3.125f, true)]   // slope 15 at the middle key pulls the first half down
    [InlineData(Interpolation.Smooth, true, 4, 10f, true)]
    [InlineData(Interpolation.Smooth, true, 6, 21.875f, true)]
    [InlineData(Interpolation.Linear, true, 8, 0f, true)]       // loop wraps to the start at the length
    [InlineData(Interpolation.Linear, true, 10, 5f, true)]
    [InlineData(Interpolation.Smooth, false, 8, 30f, false)]
    [InlineData(Interpolation.Linear, false, 12, 30f, false)]   // past the end: holds the last key and stops
    public void Samples_the_keys_by_interpolation_and_wraps_or_holds_at_the_end(Interpolation interpolation, bool loop, int frames, float expected, bool playing)
    {
        using var t = new TempApp();
        var (root, body) = Rig(t.App);
        var a = root.AddComponent<Animator>();
        a.Loop = loop;
        a.Tracks.Add(Track("Body", AnimatedProperty.PositionY, interpolation, 0, 0, 1, 10, 2, 30));

        t.App.Step(0); // Start poses the clip at 0
        t.Run(frames, Frame);

        // The track drives the anchored position; one that wrote the local position instead would
        // be out by 50 here.
        Assert.Equal(expected, body.Rect!.AnchoredPosition.Y, 3);
        Assert.Equal(playing, a.IsPlaying);
    }

    [Theory]
    [InlineData(AnimatedProperty.PositionX, 40f)]
    [InlineData(AnimatedProperty.Rotation, 30f)]
    [InlineData(AnimatedProperty.Scale, 2f)]
    [InlineData(AnimatedProperty.ScaleX, 2f)]
    [InlineData(AnimatedProperty.ScaleY, 2f)]
    [InlineData(AnimatedProperty.Alpha, 0.25f)]
    [InlineData(AnimatedProperty.Active, 0f)]
    [InlineData(AnimatedProperty.Active, 1f)]
    public void Each_property_lands_on_its_node_value(AnimatedProperty property, float value)
    {
        using var t = new TempApp();
        var (root, body) = Rig(t.App);
        // The body starts in the opposite state to the Active value under test. This also hides it
        // for the values above 0.5 of the other properties, so those tracks must reach a node that
        // is inactive.
        body.SetActive(value <= 0.5f); // Active tracks must change the node
        var a = root.AddComponent<Animator>();
        // Both keys hold the same value, so the pose at time 0 is enough and no frames need to
        // run.
        a.Tracks.Add(Track("Body", property, Interpolation.Linear, 0, value, 1, value));

        t.App.Step(0);

        var s = body.LocalScale;
        // NaN stands for a wrong side effect and can equal no expected value: Scale must set X and
        // Y alike, while ScaleX and ScaleY must leave the other axis at 1.
        float observed = property switch
        {
            AnimatedProperty.PositionX => body.Rect!.AnchoredPosition.X,
            AnimatedProperty.Rotation => body.LocalEulerAngles.Z,
            AnimatedProperty.Scale => s.X == s.Y ? s.X : float.NaN,
            AnimatedProperty.ScaleX => s.Y == 1 ? s.X : float.NaN,
            AnimatedProperty.ScaleY => s.X == 1 ? s.Y : float.NaN,
            AnimatedProperty.Alpha => body.GetComponent<Image>()!.Alpha,
            AnimatedProperty.Active => body.ActiveSelf ? 1f : 0f,
            _ => float.NaN,
        };
        Assert.Equal(value, observed, 4);
        Assert.Equal(1f, s.Z);
    }

    /// <summary>
    /// Disabling the animator and stopping the clock must look the same from outside: neither may
    /// move the clip on or send it back to its start.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("time scale 0")]
    public void Freezing_holds_every_value_and_resuming_carries_on(string how)
    {
        using var t = new TempApp();
        var (root, body) = Rig(t.App);
        var a = root.AddComponent<Animator>();
        a.Tracks.Add(Track("", AnimatedProperty.Rotation, Interpolation.Linear, 0, 0, 2, 80));
        a.Tracks.Add(Track("Body", AnimatedProperty.ScaleY, Interpolation.Linear, 0, 1, 2, 3));
        t.App.Step(0);
        t.Run(2, Frame);

        if (how == "disable") a.Enabled = false; else t.App.Clock.TimeScale = 0;
        t.Run(4, Frame);
        // Two frames are 0.5 s of a 2 s clip, a quarter of the way: 80 / 4 = 20 and 1 + 2 / 4 =
        // 1.5. Had the four frozen frames counted, the rotation would be 60.
        Assert.Equal(20f, root.LocalEulerAngles.Z, 3);
        Assert.Equal(1.5f, body.LocalScale.Y, 3);
        Assert.Equal(0.5f, a.Time, 4);

        if (how == "disable") a.Enabled = true; else t.App.Clock.TimeScale = 1;
        t.Run(2, Frame);
        // Two more frames make 1 s, so 40: the clip went on from 0.5 s. Restarting on enable would
        // give 20 again.
        Assert.Equal(40f, root.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Play_restarts_from_the_first_key_and_Stop_holds()
    {
        using var t = new TempApp();
        var root = t.App.CreateNode("Root", null, ui: true);
        var a = root.AddComponent<Animator>();
        a.PlayOnStart = false;
        a.Speed = 2;
        a.Tracks.Add(Track("", AnimatedProperty.ScaleX, Interpolation.Linear, 0, 1, 4, 5));

        t.Run(4, Frame);
        Assert.False(a.IsPlaying);
        Assert.Equal(1f, root.LocalScale.X);

        // Without PlayOnStart the frames above left the node alone, so the clip time starts from
        // this call.
        a.Play();
        t.Run(2, Frame);
        Assert.Equal(2f, root.LocalScale.X, 4); // 0.5 s at double speed

        a.Stop();
        t.Run(2, Frame);
        Assert.Equal(2f, root.LocalScale.X, 4);

        a.Play();
        // No step lies between Play and this check, so Play itself must rewind and write the first
        // key's value, 1 in place of the held 2.
        Assert.Equal(1f, root.LocalScale.X, 4);
        Assert.True(a.IsPlaying);
    }

    /// <summary>
    /// The three ways to fail are a path that leads to no node, a track without keys, and Alpha on
    /// the root, which has no image because Rig puts one only on the body.
    /// </summary>
    [Theory]
    [InlineData("Body/Missing", AnimatedProperty.PositionX, true, "'Body/Missing' is not found")]
    [InlineData("Body", AnimatedProperty.PositionX, false, "no keys")]
    [InlineData("", AnimatedProperty.Alpha, true, "no image or text")]
    public void A_track_that_cannot_play_is_logged_and_skipped_and_the_rest_plays(string target, AnimatedProperty property, bool keys, string why)
    {
        using var t = new TempApp();
        var (root, body) = Rig(t.App);
        var a = root.AddComponent<Animator>();
        // The bad track goes in first, as track 0, so the good one after it shows that the
        // animator carries on past a failure.
        var bad = keys ? Track(target, property, Interpolation.Linear, 0, 5, 1, 9) : Track(target, property, Interpolation.Linear);
        a.Tracks.Add(bad);
        a.Tracks.Add(Track("Body", AnimatedProperty.Rotation, Interpolation.Linear, 0, 0, 1, 90));

        t.App.Step(0);
        t.Run(2, Frame);

        var errors = t.App.Events.Lines.Where(l => l.Contains("error:")).ToList();
        // Three steps have run by now, so a single line means the error is logged once and not on
        // every frame. It must name the node, the track's index and property, and the reason.
        var line = Assert.Single(errors);
        Assert.Contains("/Root", line);
        Assert.Contains($"track 0 ({property}", line);
        Assert.Contains(why, line);
        Assert.Equal(45f, body.LocalEulerAngles.Z, 3);
    }
}
