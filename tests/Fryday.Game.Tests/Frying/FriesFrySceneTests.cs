/*
 * Drives the fries-frying station from the outside, with simulated finger input and stepped game
 * time, and checks what a player would see and hear. Each test makes its own Fryer, a wrapper that
 * starts a harness, hooks into its frames and finds nodes by their path under the canvas. Tests
 * drop the plate, run until a logged sound marks the start or end of frying, then look at nodes,
 * positions and the sound log. The sound log is therefore the clock: the first sizzle event means
 * frying has begun, the first switch event that it is over. Waits have time limits, so a stalled
 * station fails the test.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Frying;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Frying;

public class FriesFrySceneTests
{
    /// <summary>
    /// Clip names as the sound log reports them; the counts and waits compare against these exact
    /// strings.
    /// </summary>
    const string Sizzle = "Sounds/sizzle_loop", Switch = "Sounds/switch", Click = "Sounds/click";

    /// <summary>The real fryer station, headless, and a finger.</summary>
    sealed class Fryer : IDisposable
    {
        public readonly StationHarness St;
        public readonly Node Canvas;

        /// <summary>
        /// The callback is handed on to the harness to prepare the app; one test uses it to have a
        /// persistent root in place beforehand.
        /// </summary>
        public Fryer(Action<App>? before = null)
        {
            St = new StationHarness("FriesFryScene", before); // the opening cover has faded and lets the finger through
            Canvas = St.Canvas;
            St.EachFrame = () =>
            {
                // NaN means "not dropped yet" and can only be tested with IsNaN, as NaN equals
                // nothing, itself included. Once set, the time stays, so it marks the first frame
                // in which the plate was seen hidden.
                if (double.IsNaN(DroppedAt) && !Plate.IsDestroyed && !Plate.ActiveSelf) DroppedAt = St.Time;
                // Runs after the line that sets the drop time, so the drop frame itself is
                // recorded, with time 0.
                if (!double.IsNaN(DroppedAt)) grillSinceDrop.Add((St.Time - DroppedAt, Grill.LocalScale));
            };
        }

        public GameHarness G => St.G;
        public App App => St.App;
        public double Time() => St.Time;
        public FriesFryScene Scene() => St.Controller<FriesFryScene>();
        /// <summary>
        /// Throws with the path instead of returning null, so a moved or renamed node fails by name
        /// and not as a null reference further on.
        /// </summary>
        public Node At(string path) => Canvas.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no node {path}");
        public Node Plate => At("Plate");
        public Node FryerNode => At("Fryer");
        public Node Grill => At("Fryer/FryerGrill");
        public Node FriesInFryer => At("Fryer/FriesInFryer");
        public Node Bar => At("ProgressBar");
        public Node Hand => At("Help Space/Help").GetChild(0);
        public Node Next => At("Hud/NextButton");

        public Vector2 Screen(Vector3 world) => St.Screen(world);

        /// <summary>When the plate went into the fryer, in game seconds; NaN before.</summary>
        public double DroppedAt = double.NaN;

        // Seen every frame from the drop on, as the finger may still be finishing its drag at the times that matter.
        readonly List<(double T, Vector3 Scale)> grillSinceDrop = new();

        /// <summary>The basket's scale in the first frame at least <paramref name="t"/> seconds after the drop.</summary>
        public Vector3 GrillScaleAt(double t) => grillSinceDrop.First(g => g.T >= t - 1e-9).Scale;

        /// <summary>Down on the first point, straight to the last, up there unless told not to: a finger's drag.</summary>
        public void Drag(Vector2 from, Vector2 to, bool lift = true) => St.DragAlong(new[] { from, to }, lift);

        /// <summary>The plate onto the fryer, as the bot does it.</summary>
        public void DropPlate() => St.Drag(Plate, FryerNode);

        /// <summary>
        /// Reads the whole log anew on each call, in log order, which is what lets callers use Last
        /// for the newest event.
        /// </summary>
        public List<(double T, string Clip, string Mode, double Volume)> Sounds() =>
            G.Events("sound").Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("clip").GetString()!,
                e.GetProperty("mode").GetString()!, e.GetProperty("volume").GetDouble())).ToList();

        /// <summary>
        /// Counts logged events, not sounds still playing: a full fry gives two for the sizzle, one
        /// for its fade in and one for its fade out.
        /// </summary>
        public int Count(string clip) => Sounds().Count(s => s.Clip == clip);

        /// <summary>Runs until the sizzle has started: frying begins.</summary>
        public void RunUntilFrying() => G.RunUntil(() => Count(Sizzle) > 0, 5f, "the frying to start");

        /// <summary>
        /// The limit leaves room for the whole run from the drop: about 0.8 s of sinking, 1 s of
        /// rest, 10 s of frying and 0.5 s more, some 12.3 s. It returns at once if the switch has
        /// already sounded, since it looks at the count since the start.
        /// </summary>
        public void RunUntilSwitchedOff() => G.RunUntil(() => Count(Switch) > 0, 14f, "the fryer to switch off");

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Walks the whole timeline in one go, since each stage is timed from the one before: the drop,
    /// the first sizzle, the full bar, the switch.
    /// </summary>
    [Fact]
    public void The_plate_on_the_fryer_sinks_the_basket_then_the_fries_turn_golden_exactly_as_the_bar_fills_and_the_fryer_switches_off_half_a_second_later()
    {
        using var f = new Fryer();
        var filler = f.At("ProgressBar/Filler");
        var marker = f.At("ProgressBar/Marker");
        var golden = f.FriesInFryer.GetChild(0).GetChild(0).GetComponent<Image>()!;
        // Read before the drop, while the bar is still at rest, because the half-way checks work
        // out their midpoints from these.
        float fillerFrom = filler.LocalPosition.X, markerFrom = marker.LocalPosition.X;
        Assert.False(f.Bar.ActiveSelf);
        Assert.False(f.Grill.GetChild(0).ActiveSelf);

        f.DropPlate();
        Assert.False(f.Plate.ActiveSelf);
        Assert.True(f.Grill.GetChild(0).ActiveSelf); // the fries show in the basket
        // Waits on the time since the drop and not for a fixed span, as the drag may go on for a
        // while after the plate has gone in. The recorded scales then cover both moments asked for
        // below.
        f.St.WaitUntil(() => f.Time() - f.DroppedAt >= 0.5, 1f, "0.5 s");
        Assert.Equal(Vector3.One, f.GrillScaleAt(0.1)); // a moment's pause, then it sinks
        Assert.InRange(f.GrillScaleAt(0.5).X, 0.8f, 0.9f);
        f.St.WaitUntil(() => !f.Grill.ActiveSelf, 1f, "the basket to sink");
        // The last argument is a number of decimals: both sides are rounded to one, so roughly
        // 0.75 to 0.85 s passes.
        Assert.Equal(0.8, f.Time() - f.DroppedAt, 1);
        Assert.True(f.FriesInFryer.ActiveSelf);
        Assert.Equal(0, f.Count(Sizzle)); // a second's rest in the oil first

        f.RunUntilFrying();
        double start = f.Time();
        // Single also proves that the sizzle has been logged just once so far. The logged volume
        // is the one the fade starts from, so 0 here means fading in and 1 at the end means fading
        // out.
        var fadeIn = f.Sounds().Single(s => s.Clip == Sizzle);
        Assert.Equal(("fade", 0.0), (fadeIn.Mode, fadeIn.Volume));
        Assert.True(f.Bar.ActiveSelf);
        f.St.Run(5f);
        // The filler ends at 0, so half-way is half its starting X. The marker ends at
        // MarkerTargetX, so its midpoint is the mean of start and target. Five of the ten seconds
        // have passed.
        Assert.InRange(filler.LocalPosition.X - fillerFrom / 2, -1f, 1f); // both at an even pace
        Assert.InRange(marker.LocalPosition.X - (markerFrom + FriesFryScene.MarkerTargetX) / 2, -1f, 1f);
        Assert.Equal(0.5f, golden.Alpha, 1);

        // An exact comparison of floats, which holds only if the movement finishes on its target
        // value and not merely near it.
        f.St.WaitUntil(() => filler.LocalPosition.X == 0f, 6f, "the bar to fill");
        double full = f.Time();
        Assert.Equal(10, full - start, 1);
        // Checked in the very frame the bar fills, without a tolerance, so a colour change ending
        // even one frame later would fail.
        Assert.Equal(1f, golden.Alpha);
        Assert.Equal(FriesFryScene.MarkerTargetX, marker.LocalPosition.X, 3);
        Assert.Equal(0, f.Count(Switch));

        f.RunUntilSwitchedOff();
        Assert.Equal(0.5, f.Time() - full, 2);
        Assert.False(f.Bar.ActiveSelf);
        var last = f.Sounds().Last(s => s.Clip == Sizzle);
        Assert.Equal(("fade", 1.0), (last.Mode, last.Volume)); // the last sizzle, fading out
        Assert.False(f.Next.ActiveSelf);

        // The two runs bracket the button's appearance: still hidden 1.15 s after the switch,
        // shown by 1.25 s.
        f.St.Run(1.15f);
        Assert.False(f.Next.ActiveSelf);
        f.St.Run(0.1f);
        Assert.True(f.Next.ActiveSelf);
        Assert.Equal(SelectionScene.SceneName, f.At("Hud").GetComponent<SettingsButton>()!.NextScene);
    }

    /// <summary>
    /// Follows the same fries node from the oil, up and out from under the fryer, until it is
    /// hidden and the cone takes over.
    /// </summary>
    [Fact]
    public void After_switch_off_the_fries_leave_the_oil_for_the_cone_in_front_of_the_fryer_before_the_next_button()
    {
        using var f = new Fryer();
        var inOil = f.FriesInFryer;
        var cone = f.Canvas.FindChild(FriesFryScene.FinalFriesName)!;
        // Taken while the cone is still hidden, so that the pop can be checked to end on the scale
        // it was laid out with.
        var coneScale = cone.LocalScale;
        f.DropPlate();
        f.RunUntilSwitchedOff();
        Assert.True(inOil.ActiveInHierarchy);
        Assert.False(cone.ActiveSelf);
        float oilY = inOil.Position.Y;

        f.St.WaitUntil(() => inOil.Position.Y > oilY + 0.5f, 0.6f, "the fries to come up out of the oil");
        Assert.NotSame(f.FryerNode, inOil.Parent); // no longer behind the fryer's front lip
        f.St.WaitUntil(() => !inOil.ActiveSelf, 0.6f, "the fries to drop into the cone");
        Assert.True(cone.ActiveSelf);
        Assert.False(f.Next.ActiveSelf);
        f.St.Run(FriesFryScene.ConePopSeconds + 0.05f);
        Assert.Equal(coneScale, cone.LocalScale);
        // It fills the table below the fryer: its middle is in the lower 40 % of the view.
        Assert.True((cone.Position.Y - f.Canvas.Position.Y) * 96f < -96f, $"the cone stands at {cone.Position}");
        f.St.Run(0.6f);
        Assert.True(f.Next.ActiveSelf);
    }

    /// <summary>
    /// Uses forty bubbles of its own, since a handful might not come near both ends of the range of
    /// delays.
    /// </summary>
    [Fact]
    public void Each_bubble_starts_after_its_own_0_4_to_1_3_s_and_then_cycles_its_frames_7_a_second()
    {
        using var f = new Fryer();
        var container = f.App.CreateNode("Bubbles", f.Canvas, ui: true);
        for (int i = 0; i < 40; i++)
        {
            var b = f.App.CreateNode("Bubble" + i, container, ui: true);
            b.AddComponent<Image>();
            b.SetActive(false);
        }
        var frames = Enumerable.Range(1, 5).Select(i => f.App.Resources.LoadSprite($"GameImages/FriesScenes/FriesFryScene/bubble_{i}")).ToList();
        new OilBubbles(container, frames).Play();
        double start = f.Time();

        var woke = new double[container.ChildCount];
        var changes = new int[container.ChildCount];
        var last = new Sprite?[container.ChildCount];
        // One frame at a time, so that no change of sprite is missed. The 3.3 s are the longest
        // delay, 1.3 s, plus 2 s of cycling.
        while (f.Time() - start < 3.3)
        {
            f.St.Step();
            for (int i = 0; i < woke.Length; i++)
            {
                var b = container.GetChild(i);
                // Zero stands for "still asleep", which is unambiguous because no bubble may wake
                // before 0.4 s.
                if (woke[i] == 0 && b.ActiveSelf) woke[i] = f.Time() - start;
                var sprite = b.GetComponent<Image>()!.Sprite;
                // A bubble waking at 0.8 s has 2.5 s left, which at 7 a second is 17.5, cut to 17,
                // so 16 to 19 changes pass. The slack covers the first sprite and frame rounding.
                if (woke[i] > 0 && sprite != last[i]) changes[i]++;
                last[i] = sprite;
            }
        }
        // The extra frame is needed because waking is only noticed at the step after it is due.
        Assert.All(woke, w => Assert.InRange(w, 0.4, 1.3 + GameHarness.Frame));
        Assert.InRange(woke.Min(), 0.4, 0.5); // the whole range is used
        Assert.InRange(woke.Max(), 1.2, 1.3 + GameHarness.Frame);
        // From waking on: the first frame, then a new one every 1/7 s, round and round (at least 2 s of it here).
        Assert.All(woke.Zip(changes), x => Assert.InRange(x.Second, (int)((3.3 - x.First) * 7) - 1, (int)((3.3 - x.First) * 7) + 2));
    }

    [Fact]
    public void At_switch_off_the_bubbles_fade_out_over_2_s_while_their_frames_keep_cycling()
    {
        using var f = new Fryer();
        var bubbles = f.At("Fryer/OilBubbles").Children.ToList();
        Assert.All(bubbles, b => Assert.False(b.ActiveSelf));
        f.DropPlate();
        f.RunUntilSwitchedOff();
        Assert.All(bubbles, b => Assert.True(b.ActiveSelf));
        var image = bubbles[0].GetComponent<Image>()!;
        // Half-way through the 2 s fade, so the alpha should be near 0.5; the next run goes 0.05 s
        // past its end.
        f.St.Run(1f);
        Assert.InRange(image.Alpha, 0.4f, 0.6f);
        f.St.Run(1.05f);
        Assert.All(bubbles, b => Assert.Equal(0f, b.GetComponent<Image>()!.Alpha));
        // With the alpha at 0 nothing can be seen, so the cycling is proved by collecting the
        // paths of the sprites: more than one means they still change.
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++) { seen.Add(image.Sprite!.Path); f.St.Step(); }
        Assert.True(seen.Count > 1, "the frames go on cycling behind the fade");
    }

    [Fact]
    public void Switch_off_stops_every_sound_of_the_player_and_leaves_its_clicks_silent()
    {
        using var f = new Fryer();
        f.DropPlate();
        f.RunUntilFrying();
        var sfx = Sfx.Find(f.App)!;
        // A sound that has nothing to do with the frying, to show that the switch-off silences
        // more than the sizzle.
        var other = sfx.PlaySoundEffect(f.App.Resources.LoadClip("Sounds/stove_hum_loop"), true);
        Assert.True(sfx.MainSource!.IsPlaying);

        f.RunUntilSwitchedOff();
        Assert.False(other.IsPlaying);
        Assert.False(sfx.MainSource.IsPlaying); // the looping sizzle went with it
        f.St.Run(2.5f); // the last sizzle has faded out

        // The click is still logged, but at volume 0: the tap works and only its sound is muted.
        f.St.Tap(f.At("Hud")); // the settings button
        var click = f.Sounds().Last();
        Assert.Equal(Click, click.Clip);
        Assert.Equal(0.0, click.Volume);
    }

    /// <summary>
    /// With true, the persistent root for finished items exists beforehand and must be reused; with
    /// false, the station has to provide it. Single, further down, fails if there are none or two.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_files_the_fries_under_Done_Items_once_where_they_stand_and_the_hub_shows_them(bool fromTheHub)
    {
        using var f = new Fryer(fromTheHub ? app => app.Scenes.MakePersistent(app.CreateNode(SelectionScene.DoneItemsName)) : null);
        var fries = f.Canvas.FindChild(FriesFryScene.FinalFriesName)!;
        Assert.False(fries.ActiveSelf);
        // World position, read before the move, since changing parents must not shift the fries on
        // screen.
        var at = fries.Position;
        f.DropPlate();
        f.RunUntilSwitchedOff();
        f.St.Run(1.8f); // the next button has popped in

        // The point is worked out once, as the same spot is pressed three times in quick
        // succession and only the first press may count.
        var p = f.G.ScreenCentre(f.Next);
        f.St.Jab(p, p);
        f.St.Jab(p);

        Assert.Equal("LoadingScene", f.G.Scene);
        var done = f.App.Scenes.Roots.Single(r => r.Name == SelectionScene.DoneItemsName);
        Assert.True(done.Persistent);
        Assert.Equal(new[] { FriesFryScene.FinalFriesName }, done.Children.Select(c => c.Name));
        Assert.True(fries.ActiveSelf);
        Assert.True(Vector3.Distance(at, fries.Position) < 1e-4f);

        f.St.WaitUntil(() => f.G.Scene == SelectionScene.SceneName, 6f, "the hub");
        f.St.Step();
        var hub = f.App.Scenes.Roots.First(r => r.Name == "Canvas");
        // Same compares references: the hub holds the very node that was fried, not a copy of it.
        Assert.Same(fries, hub.FindChild(FriesFryScene.FinalFriesName));
        Assert.False(hub.FindChild("Fries")!.ActiveSelf);
    }

    [Fact]
    public void A_plate_let_go_off_the_fryer_or_outside_the_window_goes_home_and_the_hand_comes_back_a_second_later()
    {
        using var f = new Fryer();
        var home = f.Plate.Rect!.AnchoredPosition;
        f.St.Run(0.9f);
        Assert.True(f.Hand.ActiveSelf); // the hand shows the way from the start

        // The first point is off the fryer, the second outside the window, with negative
        // coordinates.
        foreach (var off in new[] { new Vector2(600, 80), new Vector2(-300, -400) })
        {
            // The finger stays down so that the hidden hand can be checked during the drag, before
            // letting go.
            f.Drag(f.G.ScreenCentre(f.Plate), off, lift: false);
            Assert.False(f.Hand.ActiveSelf);
            f.St.Lift();
            Assert.Equal(home, f.Plate.Rect!.AnchoredPosition);
            // Still hidden after 0.9 s and back by 1.1 s, which brackets the one-second delay.
            f.St.Run(0.9f);
            Assert.False(f.Hand.ActiveSelf);
            f.St.Run(0.2f);
            Assert.True(f.Hand.ActiveSelf);
        }
        Assert.False(f.Scene().FriesIn);
    }

    /// <summary>
    /// The text picks the steps: one starting with "pause" pauses and resumes the app mid-drag, one
    /// ending in "fryer" carries the finger on and lifts it there, and the others lose the finger
    /// without a lift.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("cancel")]
    [InlineData("pause, then drop on the fryer")]
    public void Losing_focus_or_the_finger_mid_drag_puts_the_plate_back_and_the_next_drag_fries_once(string how)
    {
        using var f = new Fryer();
        var home = f.Plate.Rect!.AnchoredPosition;
        var fryerAt = f.Screen(f.FryerNode.Position);
        f.Drag(f.G.ScreenCentre(f.Plate), new Vector2(560, 100), lift: false);

        if (how.StartsWith("pause"))
        {
            f.App.SetPaused(true);
            f.St.Step();
            f.App.SetPaused(false);
            f.St.Step();
            Assert.Equal(home, f.Plate.Rect!.AnchoredPosition);
        }
        if (how.EndsWith("fryer"))
        {
            // The finger goes on over the fryer: the plate, put back, no longer reacts to what it touches.
            f.St.MoveTo(fryerAt, lift: true);
        }
        else f.St.Finger.Abort();
        f.St.Step();
        Assert.Equal(home, f.Plate.Rect!.AnchoredPosition);
        Assert.True(f.Plate.ActiveSelf);
        Assert.False(f.Scene().FriesIn);

        // A fresh drag must work as if nothing had happened, which shows that the broken one left
        // no state behind.
        f.DropPlate();
        f.RunUntilSwitchedOff();
        f.St.Run(3f);
        Assert.Equal(2, f.Count(Sizzle)); // one fade in, one fade out
        Assert.Equal(1, f.Count(Switch));
    }

    [Fact]
    public void Wild_taps_and_drags_while_the_basket_sinks_and_the_fries_fry_change_nothing()
    {
        using var f = new Fryer();
        var fryerAt = f.Screen(f.FryerNode.Position);
        // Worked out before the drop, while the plate is still showing; the later drags start from
        // where it used to stand.
        var plateAt = f.G.ScreenCentre(f.Plate);
        f.DropPlate();
        var spots = new[] { fryerAt, plateAt, f.Screen(f.Grill.Position), new Vector2(320, 480), new Vector2(-50, 2000) };
        // Six rounds with pauses between them spread the input over the sinking and on towards the
        // frying, instead of testing one moment only.
        for (int round = 0; round < 6; round++)
        {
            f.St.Jab(spots);
            f.Drag(plateAt, fryerAt);
            f.St.Run(0.3f);
        }
        Assert.False(f.Plate.ActiveSelf);
        f.RunUntilSwitchedOff();
        // Leaves time for a doubled sound to turn up before the events are counted, and for the
        // next button to appear.
        f.St.Run(3f);
        Assert.Equal(2, f.Count(Sizzle));
        Assert.Equal(1, f.Count(Switch));
        Assert.True(f.Next.ActiveSelf);
    }
}
