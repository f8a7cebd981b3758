/*
 * Plays the fish pan station headlessly and checks its order of steps, its timeline and its
 * recovery from dropped or interrupted drags. Pan wraps a StationHarness and offers the steps as
 * methods that must run in order: SwitchOn, PourOil, FryFish, WaitForSpatula, LiftFish, ToPlate.
 * Each depends on the state left by the one before, and ReadyToLift runs the first four. A frame
 * hook records when the fish entered the pan, and the frying times are measured from there. Sounds
 * are read from the harness's event log, so a test can check their count, time, mode and volume.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Game.Frying;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Frying;

public class FishFrySceneTests
{
    const string Sizzle = "Sounds/sizzle_loop", Hum = "Sounds/stove_hum_loop", Switch = "Sounds/switch",
        Glug = "Sounds/oil_glug", Tongs = "Sounds/tongs", Place = "Sounds/place", Whoosh = "Sounds/whoosh", Click = "Sounds/click";

    /// <summary>The real fish pan station, headless, and a finger; it notes when the fish went into the pan.</summary>
    sealed class Pan : IDisposable
    {
        public readonly StationHarness St;

        public Pan(Action<App>? before = null)
        {
            St = new StationHarness("FishFryScene", before);
            St.EachFrame = () =>
            {
                // Stores only the first frame with the fish in. The NaN test comes first, so once
                // the time is set the scene is no longer asked, even after the game has gone on to
                // another scene.
                if (double.IsNaN(FishInAt) && Scene.FishIn) FishInAt = St.Time;
            };
        }

        public App App => St.App;
        public GameHarness G => St.G;
        public FishFryScene Scene => St.Controller<FishFryScene>();
        public Node At(string path) => St.At(path);
        public Node Power => At("Stove/PowerButton");
        public Node PanNode => At("Pan");
        public Node Bottle => Scene.oilBottle!.Node;
        public Node Fish => At("Tray/Fish");
        public Node Tray => At("Tray");
        public Node FishInPan => At("Pan/FishInPan");
        public Node Spatula => Scene.spatula!.Node;
        public Node PlateNode => At("Plate");
        public Node Bar => At("ProgressBar");
        public Node HelpNode => At("Help Space/Help");
        /// <summary>
        /// The hand is the first child of the help node. Its active flag tells whether a hint is
        /// showing, while the place it points to is read from the parent.
        /// </summary>
        public Node Hand => HelpNode.GetChild(0);
        public Node Next => At("Hud/NextButton");

        /// <summary>Game time at which the fish went into the pan; NaN before.</summary>
        public double FishInAt = double.NaN;
        /// <summary>
        /// NaN until the fish is in, and a comparison with NaN is false, so a wait for "at least so
        /// many seconds" cannot end too early.
        /// </summary>
        public double SinceFishIn => St.Time - FishInAt;

        public List<(double T, string Clip, string Mode, double Volume)> Sounds() =>
            G.Events("sound").Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("clip").GetString()!,
                e.GetProperty("mode").GetString()!, e.GetProperty("volume").GetDouble())).ToList();

        public int Count(string clip) => Sounds().Count(s => s.Clip == clip);

        // ---- the station played the bot's way, step by step ----

        public void SwitchOn() => St.Tap(Power);

        public void PourOil()
        {
            St.Drag(Bottle, PanNode);
            // Waits for the fish to become draggable rather than for the oil alone, because a fish
            // dragged earlier would not move.
            St.WaitUntil(() => Scene.fish!.canDrag, 8f, "the oil to pour and the fish to be offered");
        }

        public void FryFish()
        {
            St.Drag(Fish, PanNode);
            Assert.True(Scene.FishIn);
        }

        /// <summary>
        /// The spatula is ready about 10.05 s after the fish goes in: half a second before the
        /// frying starts, then 9.55 s. The limit of 11 s leaves a small margin.
        /// </summary>
        public void WaitForSpatula() => St.WaitUntil(() => Scene.SpatulaReady, 11f, "the spatula to be ready");

        /// <summary>Down on the spatula, under the fish in the pan, and stays down.</summary>
        public void LiftFish() => St.DragAlong(new[] { St.ScreenCentre(Spatula), St.ScreenCentre(FishInPan) }, lift: false);

        /// <summary>
        /// Needs the finger already down with the fish lifted, as LiftFish leaves it; this only
        /// moves that finger on and, unless told otherwise, lets go.
        /// </summary>
        public void ToPlate(bool lift = true) => St.MoveTo(St.ScreenCentre(PlateNode), lift);

        public void ReadyToLift()
        {
            SwitchOn();
            PourOil();
            FryFish();
            WaitForSpatula();
        }

        public void Dispose() => St.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>Where the hand's next move help starts and ends, as seen on screen.</summary>
    static (Vector3 From, Vector3 To) WatchHint(Pan p, float maxSeconds)
    {
        // The start must be read as soon as the hand appears, before it glides away. The end is
        // read after the hand hides, when the help node still stands where the glide finished.
        p.St.WaitUntil(() => p.Hand.ActiveSelf, maxSeconds, "the hand to show the way");
        var from = p.HelpNode.Position;
        p.St.WaitUntil(() => !p.Hand.ActiveSelf, 4f, "the hand's glide to end");
        return (from, p.HelpNode.Position);
    }

    /// <summary>
    /// Plays the whole station using only the positions that the hand shows, so a hint that points
    /// a little beside its target fails here just as it would for a child.
    /// </summary>
    [Fact]
    public void Following_each_hint_of_the_hand_exactly_makes_the_fish_from_the_stove_to_the_plate_in_order()
    {
        using var p = new Pan();
        var s = p.Scene;

        // Out of order, nothing moves: the bottle and the fish wait their turn (the spatula, off screen, too).
        var bottleHome = p.Bottle.Position;
        // Tries the bottle and the fish with the stove still off. The unchanged position and the
        // three flags show that neither drag started anything.
        p.St.DragAlong(new[] { p.St.ScreenCentre(p.Bottle), p.St.ScreenCentre(p.PanNode) });
        p.St.DragAlong(new[] { p.St.ScreenCentre(p.Fish), p.St.ScreenCentre(p.PanNode) });
        Assert.Equal(bottleHome, p.Bottle.Position);
        Assert.False(s.Pouring || s.FishIn || s.SwitchedOn);

        // The hand blinks over the power button: a tap where it points switches the stove on.
        p.St.WaitUntil(() => p.Hand.ActiveSelf, 4f, "the hand to blink");
        var blinkAt = p.HelpNode.Position;
        Near(p.Power.Position + FishFryScene.PowerHelpOffset, blinkAt);
        p.St.DragAlong(new[] { p.St.Screen(blinkAt) }, lift: true, seconds: 0f); // a tap right where it points
        p.St.Step();
        Assert.True(s.SwitchedOn);

        // The bottle: from where the hand starts to where it presses, and the oil pours.
        var (from, to) = WatchHint(p, 4f);
        Near(bottleHome + FishFryScene.OilHelpFrom, from); // from its rest, whatever its hop
        Near(p.PanNode.Position + FishFryScene.OilHelpTo, to);
        // The fish stays locked while the bottle is being offered and is freed only when the pour
        // has finished.
        Assert.False(s.fish!.canDrag);
        p.St.DragAlong(new[] { p.St.Screen(from), p.St.Screen(to) });
        Assert.True(s.Pouring);
        p.St.WaitUntil(() => s.fish.canDrag, 8f, "the fish to be offered");

        // The fish: into the pan as shown.
        (from, to) = WatchHint(p, 3f);
        p.St.DragAlong(new[] { p.St.Screen(from), p.St.Screen(to) });
        Assert.True(s.FishIn);

        // The spatula: from its place to the fish, which it lifts; the finger carries it to the plate.
        Assert.False(s.spatula!.canDrag);
        (from, to) = WatchHint(p, 14f);
        Assert.True(s.SpatulaReady);
        // The finger stays down, because lifting the fish and carrying it to the plate are one
        // drag; letting go here would drop the fish back.
        p.St.DragAlong(new[] { p.St.Screen(from), p.St.Screen(to) }, lift: false);
        // The fish is not moved between parents. The spatula and the pan each have their own
        // picture of it, and one is shown as the other is hidden.
        Assert.True(p.Spatula.FindChild("Fish")!.ActiveSelf);
        Assert.False(p.FishInPan.ActiveSelf);
        // Still holding it, the hand shows where to carry it: there, the finger lifts.
        (from, to) = WatchHint(p, 3f);
        Near(p.PlateNode.Position, to);
        p.St.MoveTo(p.St.Screen(to), lift: true);
        Assert.True(s.FishOnPlate);
        Assert.True(p.PlateNode.GetChild(0).ActiveSelf);
        Assert.False(p.Spatula.FindChild("Fish")!.ActiveSelf);

        p.St.WaitUntil(() => p.Next.ActiveSelf, 3f, "the next button");
        // The scene after the loading screen is set together with the button, so pressing Next
        // leads back to the hub.
        Assert.Equal(SelectionScene.SceneName, p.At("Hud").GetComponent<SettingsButton>()!.NextScene);
    }

    [Fact]
    public void The_stove_hums_in_the_oil_pours_and_the_bottle_leaves_on_the_timeline()
    {
        using var p = new Pan();
        var button = p.Power.GetComponent<Image>()!;
        var offLook = button.Sprite;
        p.SwitchOn();
        // Two more presses in one frame on a stove that is already on; the single switch sound
        // shows that they do nothing.
        p.St.Jab(p.St.ScreenCentre(p.Power), p.St.ScreenCentre(p.Power)); // the button works once
        Assert.Equal(1, p.Count(Switch));
        var hum = p.Sounds().Single(x => x.Clip == Hum);
        // The fade is logged at volume 0, where it begins. After 2.05 s the main source must have
        // reached 1.
        Assert.Equal(("fade", 0.0), (hum.Mode, hum.Volume));
        Assert.NotEqual(offLook, button.Sprite);
        p.St.Run(2.05f);
        Assert.Equal(1f, Sfx.Find(p.App)!.MainSource!.Volume, 3);

        var oil = p.At("Pan/OilInPan");
        float empty = oil.LocalScale.X;
        double t0 = double.NaN;
        // Added to the hook rather than assigned, so that Pan's own recorder keeps running. It
        // catches the exact frame in which pouring starts, during the drag below, and the later
        // times count from that frame.
        p.St.EachFrame += () => { if (double.IsNaN(t0) && p.Scene.Pouring) t0 = p.St.Time; };
        p.St.Drag(p.Bottle, p.PanNode, seconds: 0.6f);
        // Once pouring starts the bottle belongs to the pan, and its place is then relative to it.
        Assert.Same(p.PanNode, p.Bottle.Parent);
        Assert.Equal(FishFryScene.PouringPlace, p.Bottle.Rect!.AnchoredPosition);
        p.St.RunTo(t0, 0.5);
        Assert.Equal(FishFryScene.TiltDegrees, p.Bottle.LocalEulerAngles.Z, 0);
        p.St.RunTo(t0, 0.5 + 0.9 + 1.75);
        // Half of the 3.5 s flow has passed, so the oil should be half way between its first size
        // and 1: from 0.2, for example, it would be near 0.6.
        Assert.InRange(oil.LocalScale.X, (empty + 1) / 2 - 0.03f, (empty + 1) / 2 + 0.03f);
        Assert.Equal(1, p.Count(Glug));
        // These phases add up to 5.55 s: tilt, wait, flow, short pause, turning back and a small
        // margin. The oil is full and the bottle upright, but the fish stays locked until the
        // bottle has left at 6.5 s.
        p.St.RunTo(t0, 0.5 + 0.9 + 3.5 + 0.1 + 0.5 + 0.05);
        Assert.Equal(1f, oil.LocalScale.X);
        Assert.InRange(p.Bottle.LocalEulerAngles.Z, -1f, 1f); // upright again
        Assert.False(p.Scene.fish!.canDrag);
        p.St.RunTo(t0, 6.5 + 0.05);
        Assert.False(p.Bottle.ActiveSelf);
        Assert.True(p.Scene.fish.canDrag);
        Assert.Equal(1, p.Count(Whoosh));
    }

    [Fact]
    public void The_fish_browns_over_8_s_with_the_bar_smoke_every_4_s_and_the_plate_and_spatula_slide_in_before_the_spatula_is_handed_over()
    {
        using var p = new Pan();
        p.SwitchOn();
        p.PourOil();
        var fried = p.FishInPan.GetChild(0).GetComponent<Image>()!;
        var smoke = p.At("Smoke Space/Smoke").GetComponent<Image>()!;
        var filler = p.At("ProgressBar/Filler");
        var marker = p.At("ProgressBar/Marker");
        float fillerFrom = filler.LocalPosition.X, markerFrom = marker.LocalPosition.X;
        var puffs = new List<double>();
        float lastAlpha = 0;
        var frames = new List<(double T, float Plate, float Spatula, bool Draggable)>();
        // Runs after Pan's own hook, which was added first, so FishInAt is already set in the
        // frame where the fish goes in.
        p.St.EachFrame += () =>
        {
            if (double.IsNaN(p.FishInAt)) return;
            // A puff is counted when the smoke's alpha rises from exactly 0, so it must fade out
            // fully between puffs to be counted again. Frying starts 0.5 s after the fish goes in,
            // which puts the first puffs at 1.5, 5.5 and 9.5 s.
            if (smoke.Alpha > 0 && lastAlpha == 0) puffs.Add(p.SinceFishIn);
            lastAlpha = smoke.Alpha;
            frames.Add((p.SinceFishIn, p.PlateNode.LocalPosition.X, p.Spatula.LocalPosition.X, p.Scene.spatula!.canDrag));
        };
        p.FryFish();
        Assert.True(p.FishInPan.ActiveSelf);
        Assert.True(p.At("Pan/OilInPan2").ActiveSelf);
        Assert.False(p.At("Pan/OilInPan").ActiveSelf);

        p.St.WaitUntil(() => p.SinceFishIn >= 0.75 + 0.02, 2f, "the tray to leave");
        Assert.Equal(FishFryScene.TrayOutX, p.Tray.LocalPosition.X);
        var sizzleAt = p.Sounds().Single(x => x.Clip == Sizzle).T;
        // Compared to one decimal place, which leaves room for the frame in which the sound really
        // starts.
        Assert.Equal(0.5, sizzleAt - p.FishInAt, 1);
        Assert.Equal("loop", p.Sounds().Single(x => x.Clip == Sizzle).Mode); // on a source of its own
        Assert.True(p.Bar.ActiveSelf);

        p.St.WaitUntil(() => p.SinceFishIn >= 0.5 + 4, 5f, "half the frying");
        Assert.Equal(0.5f, fried.Alpha, 1);
        // Half of the 8 s have passed, so the marker should be midway between its start and its
        // target, give or take 2 units.
        Assert.InRange(marker.LocalPosition.X - (markerFrom + FishFryScene.MarkerTargetX) / 2, -2f, 2f);
        p.St.WaitUntil(() => filler.LocalPosition.X == 0f, 5f, "the bar to fill");
        // The 0.5 s wait plus 8 s of frying. The filler starts left of 0 and has filled the bar
        // when it reaches exactly 0.
        Assert.Equal(8.5, p.SinceFishIn, 1);
        Assert.Equal(1f, fried.Alpha);
        Assert.Equal(FishFryScene.MarkerTargetX, marker.LocalPosition.X, 3);
        Assert.True(fillerFrom < 0);

        p.WaitForSpatula();
        // Read before the extra second runs, since SinceFishIn keeps growing.
        double ready = p.SinceFishIn;
        p.St.Run(1f);
        Assert.False(p.Bar.ActiveSelf);

        // Smoke from 1 s after frying starts, every 4 s.
        Assert.Equal(new[] { 1.5, 5.5, 9.5 }, puffs.Select(t => Math.Round(t, 1)).Take(3));
        // The plate and the spatula start sliding 8.15 + 0.95 s into the frying and take 0.45 s; the spatula
        // is handed over when it comes to rest, not at 9 s.
        double slideStart = frames.First(f => f.Spatula < 560f - 0.01f).T - 0.5;
        Assert.Equal(9.1, slideStart, 1);
        Assert.Equal(9.55, ready - 0.5, 1);
        // Checks each recorded frame: a draggable spatula must already stand at its exact resting
        // place, since a drag begun mid-slide would remember a wrong home.
        Assert.DoesNotContain(frames, f => f.Draggable && f.Spatula != FishFryScene.SpatulaX);
        Assert.Equal(FishFryScene.PlateX, p.PlateNode.LocalPosition.X);
        Assert.Equal(FishFryScene.SpatulaX, p.Spatula.LocalPosition.X);
        Assert.Equal(1, p.Sounds().Count(x => x.Clip == Whoosh && x.T - p.FishInAt > 9));
    }

    [Fact]
    public void A_press_while_the_spatula_slides_in_neither_moves_it_nor_spoils_its_home_or_the_hint()
    {
        using var p = new Pan();
        p.SwitchOn();
        p.PourOil();
        p.FryFish();
        // 9.7 s after the fish went in. The slide runs from about 9.6 to 10.05 s, so the spatula
        // is caught on its way.
        p.St.WaitUntil(() => p.SinceFishIn >= 0.5 + 9.2, 11f, "frying to be done, mid-slide");
        Assert.False(p.Scene.SpatulaReady);
        var mid = p.Spatula.LocalPosition.X;
        Assert.InRange(mid, FishFryScene.SpatulaX + 1, 560f);

        // A child grabs at the sliding spatula and drags it off over the counter.
        p.St.DragAlong(new[] { p.St.ScreenCentre(p.Spatula), new Vector2(300, 600) }, lift: false, seconds: 0.2f);
        p.St.WaitUntil(() => p.Scene.SpatulaReady, 1f, "the slide to end");
        // Measured with the finger still down, to show that the early press does not take hold of
        // the spatula when it becomes ready.
        var rest = p.Spatula.Position;
        var home = p.Spatula.Rect!.AnchoredPosition;
        p.St.Lift();
        Assert.Equal(FishFryScene.SpatulaX, p.Spatula.LocalPosition.X);

        // The hint starts from where the spatula rests.
        var (from, _) = WatchHint(p, 3f);
        Near(rest + FishFryScene.SpatulaHelpFrom, from);

        // Let go off target, it comes home to the slid-to place.
        p.St.DragFrom(p.Spatula, p.St.ScreenCentre(p.Power));
        // The home used after a missed drop is the place where the slide ended, not the point
        // where the spatula was first grabbed.
        Assert.Equal(home, p.Spatula.Rect!.AnchoredPosition);
        Assert.Equal(FishFryScene.SpatulaX, home.X);
    }

    /// <summary>
    /// Covers both an ordinary miss and a release outside the screen. Each round must restore the
    /// fish, the oil and the sizzle, and the hand must return one second later, which is why it is
    /// checked at 0.95 s and again at 1.05 s.
    /// </summary>
    [Fact]
    public void Letting_go_of_the_lifted_fish_anywhere_but_the_plate_drops_it_back_in_the_pan_and_the_sizzle_and_hand_come_back()
    {
        using var p = new Pan();
        p.ReadyToLift();
        // The sizzle has an audio source of its own on the Sfx node, so it can be told from the
        // others by its clip and checked for playing directly.
        var sizzle = Sfx.Find(p.App)!.Node.Components.OfType<AudioSource>().Single(a => a.Clip?.Name == Sizzle);

        // The plate takes nothing from an empty spatula.
        p.St.DragFrom(p.Spatula, p.St.ScreenCentre(p.PlateNode));
        Assert.False(p.Scene.FishOnPlate);

        foreach (var off in new[] { p.St.ScreenCentre(p.Power), new Vector2(-200, 900) })
        {
            p.LiftFish();
            Assert.False(sizzle.IsPlaying);
            Assert.True(p.Spatula.FindChild("Fish")!.ActiveSelf);
            // Back over the fish while carrying it: nothing more.
            p.St.MoveTo(p.St.ScreenCentre(p.FishInPan) + new Vector2(5, 5));
            p.St.MoveTo(off, lift: true);
            Assert.True(p.FishInPan.ActiveSelf);
            Assert.False(p.Spatula.FindChild("Fish")!.ActiveSelf);
            Assert.True(p.At("Pan/OilInPan2").ActiveSelf);
            Assert.True(sizzle.IsPlaying);
            p.St.Run(0.95f);
            Assert.False(p.Hand.ActiveSelf);
            p.St.Run(0.1f);
            Assert.True(p.Hand.ActiveSelf);
        }
        // One tongs sound for each of the two lifts; passing over the fish again while carrying it
        // adds none.
        Assert.Equal(2, p.Count(Tongs));
        Assert.False(p.Scene.FishOnPlate);
    }

    /// <summary>
    /// Three ways to lose the drag. "pause" loses focus and then ends the finger, "cancel" only
    /// ends the finger, and the last regains focus and carries the same finger on to the plate,
    /// which must not count because the drag is already over. In each case a fresh attempt must
    /// then plate the fish once.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("cancel")]
    [InlineData("pause, then on over the plate")]
    public void Losing_focus_or_the_finger_with_the_fish_on_the_spatula_drops_it_back_and_the_next_try_plates_it_once(string how)
    {
        using var p = new Pan();
        p.ReadyToLift();
        var home = p.Spatula.Rect!.AnchoredPosition;
        var rest = p.Spatula.Position;
        p.LiftFish();
        if (how.StartsWith("pause"))
        {
            p.App.SetPaused(true);
            p.St.Step();
            p.App.SetPaused(false);
            p.St.Step();
            Assert.Equal(home, p.Spatula.Rect!.AnchoredPosition);
            // Losing focus takes the finger too: the fish is back in the pan, and the hand shows the lift again.
            Assert.True(p.FishInPan.ActiveSelf);
            var (from, _) = WatchHint(p, 1.5f);
            Near(rest + FishFryScene.SpatulaHelpFrom, from);
        }
        // After a pause the simulated finger is still down, so it must be either moved and lifted
        // or aborted before the next LiftFish can press again.
        if (how.EndsWith("plate")) p.ToPlate();
        else p.St.Finger.Abort();
        p.St.Step();
        Assert.False(p.Scene.FishOnPlate);
        Assert.True(p.FishInPan.ActiveSelf);
        // Home, where it slid to (its attention hop may have it in the air).
        Assert.Equal(home.X, p.Spatula.Rect!.AnchoredPosition.X);
        Assert.Equal(new Vector3(home, 0), p.Scene.spatula!.startPosition);

        p.LiftFish();
        p.ToPlate();
        Assert.True(p.Scene.FishOnPlate);
        p.St.Run(3f);
        Assert.Equal(1, p.Count(Place));
        Assert.Equal(2, p.Count(Switch)); // on, and off once
        Assert.True(p.Next.ActiveSelf);
    }

    /// <summary>
    /// Leaving and entering the pan six times with the bottle in hand must not restart the pour.
    /// One glug and a full pan show that the first pour ran its course undisturbed.
    /// </summary>
    [Fact]
    public void A_bottle_held_over_the_pan_and_waved_about_pours_once_and_offers_the_fish_once()
    {
        using var p = new Pan();
        p.SwitchOn();
        var pan = p.St.ScreenCentre(p.PanNode);
        p.St.DragAlong(new[] { p.St.ScreenCentre(p.Bottle), pan }, lift: false);
        Assert.True(p.Scene.Pouring);
        for (int i = 0; i < 6; i++)
        {
            p.St.MoveTo(new Vector2(40, 700), seconds: 0.2f);
            p.St.MoveTo(pan, seconds: 0.2f);
        }
        p.St.Lift();
        p.St.WaitUntil(() => p.Scene.fish!.canDrag, 8f, "the fish to be offered");
        p.St.Run(1f);
        Assert.Equal(1, p.Count(Glug));
        Assert.False(p.Bottle.ActiveSelf);
        Assert.Equal(1f, p.At("Pan/OilInPan").LocalScale.X);
    }

    [Fact]
    public void Switch_off_stops_every_sound_and_the_smoke_fades_the_bubbles_and_leaves_clicks_silent()
    {
        using var p = new Pan();
        p.ReadyToLift();
        var smoke = p.At("Smoke Space/Smoke").GetComponent<Image>()!;
        var bubble = p.At("Pan/OilBubbles").GetChild(0).GetComponent<Image>()!;
        var sfx = Sfx.Find(p.App)!;
        var sizzle = sfx.Node.Components.OfType<AudioSource>().Single(a => a.Clip?.Name == Sizzle);
        p.LiftFish();
        p.ToPlate();
        Assert.False(sizzle.IsPlaying);
        var last = p.Sounds().Last(x => x.Clip == Hum);
        // The fade out is logged at volume 1, where it begins, just as the fade in was logged at
        // 0.
        Assert.Equal(("fade", 1.0), (last.Mode, last.Volume));
        Assert.Equal(p.Scene.offButton, p.Power.GetComponent<Image>()!.Sprite);

        p.St.Run(2.1f);
        Assert.Equal(0f, bubble.Alpha);
        Assert.True(p.Next.ActiveSelf);
        p.St.Run(4f); // a puff under way has finished, and no other starts
        Assert.Equal(0f, smoke.Alpha);
        // Smoke came every 4 s, so this wait is longer than one whole interval and would catch
        // another puff.
        p.St.Run(4.5f);
        Assert.Equal(0f, smoke.Alpha);

        p.St.Tap(p.At("Hud"));
        var click = p.Sounds().Last();
        // The click is still logged, but at volume 0, so the test must look at the volume and not
        // only count the sound.
        Assert.Equal((Click, 0.0), (click.Clip, click.Volume));
    }

    /// <summary>
    /// Runs with and without a Done Items node that already exists. The station must reuse the one
    /// from the hub or make a persistent one itself, and Single below fails if it ends up with two.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_pressed_twice_files_the_fish_under_Done_Items_once_where_it_stands_and_the_hub_shows_it(bool fromTheHub)
    {
        using var p = new Pan(fromTheHub ? app => app.Scenes.MakePersistent(app.CreateNode(SelectionScene.DoneItemsName)) : null);
        var fish = p.St.Canvas.FindChild(FishFryScene.FinalFishName)!;
        Assert.False(fish.ActiveSelf);
        // Taken while the finished fish is still hidden. Moving it under another parent must keep
        // this world position.
        var at = fish.Position;
        p.ReadyToLift();
        p.LiftFish();
        p.ToPlate();
        p.St.WaitUntil(() => p.Next.ActiveSelf, 3f, "the next button");
        p.St.Run(0.8f); // popped in

        var next = p.G.ScreenCentre(p.Next);
        // Two presses in one frame and another one after it; the single child under Done Items
        // shows that only the first counted.
        p.St.Jab(next, next);
        p.St.Jab(next);

        Assert.Equal("LoadingScene", p.G.Scene);
        var done = p.App.Scenes.Roots.Single(r => r.Name == SelectionScene.DoneItemsName);
        Assert.True(done.Persistent);
        Assert.Equal(new[] { FishFryScene.FinalFishName }, done.Children.Select(c => c.Name));
        Assert.True(fish.ActiveSelf);
        Assert.True(Vector3.Distance(at, fish.Position) < 1e-4f);

        p.St.WaitUntil(() => p.G.Scene == SelectionScene.SceneName, 6f, "the hub");
        p.St.Step();
        var hub = p.App.Scenes.Roots.First(r => r.Name == "Canvas");
        // The very same node travels from the station to the hub, not a copy, and the hub's own
        // Fish is hidden in its favour.
        Assert.Same(fish, hub.FindChild(FishFryScene.FinalFishName));
        Assert.False(hub.FindChild("Fish")!.ActiveSelf);
    }

    /// <summary>
    /// Plays by tapping instead of dragging: a tap picks the spatula, and the next tap sends it
    /// gliding to that place. The hint to the plate must vanish as soon as the glide starts and not
    /// come back once the fish is served.
    /// </summary>
    [Fact]
    public void The_plate_hint_stops_as_a_tap_sends_the_spatula_with_the_fish_on_its_way()
    {
        using var p = new Pan();
        p.ReadyToLift();
        var spatula = p.Scene.spatula!;
        void TapAt(Node n)
        {
            var at = p.St.ScreenCentre(n);
            p.App.Input.PointerDown(at);
            p.St.Step(3);
            p.App.Input.PointerUp(at);
            p.St.Step();
        }
        TapAt(p.Spatula);
        TapAt(p.FishInPan);
        // The fish appears on the spatula when it arrives, but the next tap is meant to start a
        // new glide, so the test also waits for IsCarrying to fall.
        p.St.WaitUntil(() => p.Spatula.FindChild("Fish")!.ActiveSelf && !spatula.IsCarrying, 2f, "the fish on the spatula");
        p.St.WaitUntil(() => p.Hand.ActiveSelf, 3f, "the hand to show the way to the plate");

        TapAt(p.PlateNode);
        // Checked before the loop, which would otherwise run zero times and prove nothing if the
        // tap had not sent the spatula.
        Assert.True(spatula.IsCarrying, "the tap sent the spatula");
        while (spatula.IsCarrying)
        {
            Assert.False(p.Hand.ActiveSelf, "the hand still shows the way while the spatula glides");
            p.St.Step();
        }
        p.St.Step(3);
        Assert.True(p.Scene.FishOnPlate);
        Assert.False(p.Hand.ActiveSelf);
    }
}
