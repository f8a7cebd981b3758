/*
 * Plays the soda station headlessly with a simulated finger and checks what a player would see and
 * hear: the timed slides, the cap's flight, the rule for straws, the blocker, and the hand-over of
 * the drink to the hub. Each test owns a Station, which wraps a StationHarness, looks nodes up by
 * path at the moment of use and records a row per frame. The usual path is Settle, then Tap or
 * Choose, then Settle again, because presses do not get through while the blocker is up. Times
 * come from the harness clock, so they depend on the frames stepped.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Physics;
using Fryday.Game.Decoration;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Decoration;

public class SodaSelectionSceneTests
{
    const string Whoosh = "Sounds/whoosh", Open = "Sounds/bottle_open", Undo = "Sounds/undo";

    /// <summary>The real drink station, headless, with a finger; every frame's bottle, opener and blocker are kept.</summary>
    sealed class Station : IDisposable
    {
        /// <summary>
        /// Owned by the Station, whose Dispose passes on to it; tests hold the Station in a using
        /// declaration so that the harness goes even when an assertion throws.
        /// </summary>
        public readonly StationHarness St;
        public readonly List<(double T, float Soda, float Opener, bool Blocked)> Frames = new();

        public Station(bool waitForCover = true)
        {
            St = new StationHarness("SodaSelectionScene", waitForCover: waitForCover);
            St.EachFrame = () =>
            {
                // The scene is checked first because stepping can carry the game on to the hub,
                // where the soda, opener and blocker paths belong to no loaded station.
                if (St.Scene == "SodaSelectionScene") Frames.Add((St.Time, Soda.LocalPosition.X, Opener.LocalPosition.X, Blocker.ActiveSelf));
            };
        }

        public App App => St.App;
        public SodaSelectionScene Scene => St.Controller<SodaSelectionScene>();
        public Node Soda => St.At("Soda");
        public Node Cap => St.At("Soda/Cap");
        public Rigidbody2D CapBody => Cap.GetComponent<Rigidbody2D>()!;
        public Node Opener => St.At("Opener");
        public Node Blocker => St.At("Blocker");
        public Node Next => St.At("Hud/NextButton");
        public Node Strip => St.At("Strip");
        public string Sprite(string path) => St.At(path).GetComponent<Image>()!.Sprite!.Path;

        /// <summary>
        /// Both conditions matter: the blocker covers the swaps and the opener's exit, and the
        /// tween check makes sure that the opener's position is final before a test taps or
        /// measures it. If five seconds are not enough, the wait fails with the given text.
        /// </summary>
        public void Settle() => St.WaitUntil(() => !Blocker.ActiveSelf && !App.Tweens.IsTweening(Opener), 5, "the station to settle");

        public void Choose(string category, int n)
        {
            St.Tap(St.At("Categories/" + category));
            // Switching category can leave hidden or destroyed thumbnails with the same number
            // among the children, so these are filtered out. Single then fails on no match or on
            // two, instead of tapping a wrong one.
            St.Tap(Strip.Children.Single(c => c.Name == n.ToString() && c.ActiveSelf && !c.IsDestroyed));
        }

        public void Dispose() => St.Dispose();
    }

    static void Near(float expected, float actual, float tolerance = 0.5f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Checks the opening timeline from its first frame, which is why it does not wait for the
    /// cover. The bottle's slide runs from about 0.80 to 1.45 s and the opener's from 1.45 to 2.10
    /// s, so positions are sampled just before and just after those moments, and the blocker must
    /// drop at the end of the second slide.
    /// </summary>
    [Fact]
    public void The_first_soda_slides_in_then_the_opener_and_the_hand_blinks_on_the_opener_whose_tap_opens_the_bottle()
    {
        using var s = new Station(waitForCover: false);
        double t0 = s.St.Time;
        // Ends after the 2.12 s sample, the last one asked for. The local function then returns
        // the first recorded frame at or after a time, and its 1e-6 slack keeps rounding in the
        // summed frame times from skipping a frame that lies on the mark.
        s.St.Run(2.4f);
        (double T, float Soda, float Opener, bool Blocked) At(double t) => s.Frames.First(f => f.T - t0 >= t - 1e-6);

        Assert.Equal(1, s.Scene.selectedSodaNum);
        Near(SodaSelectionScene.SodaOutX, At(0.64).Soda);   // out of view while the first slide runs
        Near(SodaSelectionScene.SodaOutX, At(0.78).Soda);   // the 0.15 s pause
        Near(SodaSelectionScene.SodaInX, At(1.46).Soda);
        Near(SodaSelectionScene.OpenerOutX, At(1.44).Opener);
        Near(SodaSelectionScene.OpenerInX, At(2.11).Opener);
        Assert.True(At(2.08).Blocked);
        Assert.False(At(2.12).Blocked);
        var whooshes = s.St.G.Sounds().Where(x => x.Clip == Whoosh).Select(x => x.T - t0).ToList();
        Assert.Equal(3, whooshes.Count);
        // Zip pairs the expected and measured times in order and would silently drop extras, so
        // the count of three is asserted before it.
        foreach (var (expected, actual) in new[] { 0.25, 0.80, 1.45 }.Zip(whooshes)) Assert.InRange(actual, expected - 0.02, expected + 0.02);

        // The hand blinks on the opener; a tap right where its finger points opens the bottle.
        var help = s.St.At("Help Space/Help");
        Assert.True(help.GetChild(0).ActiveInHierarchy);
        var finger = s.St.Screen(help.Position);
        // The same point given twice makes a press that stays put for 0.1 s and then lifts.
        s.St.DragAlong(new[] { finger, finger }, lift: true, seconds: 0.1f);
        Assert.True(s.Scene.isCapOpen);
    }

    [Fact]
    public void The_opener_tips_and_the_cap_spins_off_bounces_on_the_clock_and_leaves_and_a_second_tap_does_nothing()
    {
        using var s = new Station();
        s.Settle();
        s.St.Tap(s.Opener);
        // The sound's own time serves as the start of the opening sequence, and Single proves that
        // the tap caused just one opening so far.
        double tap = s.St.G.Sounds().Single(x => x.Clip == Open).T;
        s.St.Tap(s.Opener); // under the blocker now, and the bottle is open anyway

        Assert.Equal(BodyType.Dynamic, s.CapBody.BodyType);
        var bounce = s.Cap.GetComponent<RimBounce>()!;
        s.St.WaitUntil(() => !s.Blocker.ActiveSelf, 3, "the opener to leave");
        // The two phases add up to 1.10 s, and the range leaves room for whole frames on either
        // side.
        Assert.InRange(s.St.Time - tap, 1.05, 1.2); // 0.45 s, then 0.65 s out
        Near(SodaSelectionScene.OpenerAwayX, s.Opener.LocalPosition.X);
        Assert.Equal(0f, s.Opener.EulerAngles.Z, 3);
        Assert.Equal(1, s.St.Count(Open));
        Assert.Equal(3, s.St.Count(Whoosh)); // the slides of the start: the opener leaves an opened bottle silently
        Assert.True(bounce.Bounces >= 1, "the cap bounces off the clock's rim");
        Assert.NotEqual(0f, s.Cap.EulerAngles.Z);
        s.St.Run(1f);
        var view = s.App.Camera;
        var p = s.St.Screen(s.Cap.Position);
        // Leaving by any edge counts, since the bounce decides which way the cap flies.
        Assert.True(p.X < 0 || p.X > view.PixelWidth || p.Y < 0 || p.Y > view.PixelHeight, $"the cap is still in view at {p}");
        s.St.Run(3f); // far below the view by now, it is left at rest rather than falling for ever
        Assert.Equal(BodyType.Kinematic, s.CapBody.BodyType);
        Assert.Equal(Vector2.Zero, s.CapBody.Velocity);
    }

    [Fact]
    public void Every_new_soda_comes_in_capped_at_rest_without_a_straw_and_with_the_next_button_hidden()
    {
        using var s = new Station();
        s.Settle();
        s.St.Tap(s.Opener);
        s.Settle();
        s.Choose("Straws", 3);
        Assert.True(s.Next.ActiveSelf);
        Assert.EndsWith("Straws/Images/3", s.Sprite("Soda/Straw"));

        // The station starts with soda 1, so 4 and then 2 are both real changes. The second round
        // also starts from a bottle whose cap has already flown, which shows that the body's
        // speed, spin and seat are reset on each swap.
        foreach (int soda in new[] { 4, 2 })
        {
            s.Choose("Sodas", soda);
            Assert.Equal(soda, s.Scene.selectedSodaNum);
            Assert.False(s.Next.ActiveSelf);
            Assert.False(s.Scene.isCapOpen);
            s.Settle();
            Assert.Equal(SodaSelectionScene.CapSeat, s.Cap.LocalPosition);
            Assert.Equal(Vector3.Zero, s.Cap.LocalEulerAngles);
            Assert.Equal(BodyType.Kinematic, s.CapBody.BodyType);
            Assert.Equal(Vector2.Zero, s.CapBody.Velocity);
            Assert.Equal(0f, s.CapBody.AngularVelocity);
            Assert.EndsWith($"Sodas/Images/{soda}", s.Sprite("Soda/Bottle"));
            Assert.EndsWith($"Sodas/Caps/{soda}", s.Sprite("Soda/Cap"));
            Assert.EndsWith("Straws/Images/0", s.Sprite("Soda/Straw"));
            s.St.Tap(s.Opener); // each one is opened, from wherever the last cap flew
            s.Settle();
        }

        // The soda already on the counter changes nothing.
        int whooshes = s.St.Count(Whoosh);
        s.Choose("Sodas", 2);
        Assert.True(s.Scene.isCapOpen);
        // Soda 2 is on the counter and open after the loop. A swap would have closed it and played
        // another slide sound, so an open cap and an unchanged count together show that the choice
        // was ignored.
        Assert.Equal(whooshes, s.St.Count(Whoosh));
    }

    [Fact]
    public void A_straw_for_a_closed_bottle_is_refused_and_taken_out_and_nothing_finishes_the_drink_before_it_is_open()
    {
        using var s = new Station();
        s.Settle();
        s.Choose("Straws", 2);
        Assert.Equal(1, s.St.Count(Undo));
        Assert.EndsWith("Straws/Images/0", s.Sprite("Soda/Straw")); // the strip had put it in
        Assert.False(s.Next.ActiveSelf);
        // Calls the handler directly, without the strip, so the closed-bottle rule is tested in
        // the handler itself and not just along the path of a tap.
        s.Scene.StrawClicked();
        Assert.False(s.Next.ActiveSelf);

        s.St.Tap(s.Opener);
        s.Settle();
        s.Choose("Straws", 2); // the strip shows the straws already: one tap on the thumbnail
        Assert.True(s.Next.ActiveSelf);
        Assert.EndsWith("Straws/Images/2", s.Sprite("Soda/Straw"));
    }

    [Fact]
    public void A_soda_chosen_just_after_the_opener_tap_keeps_the_blocker_up_until_the_new_bottle_and_opener_are_in()
    {
        using var s = new Station();
        s.Settle();
        s.St.Tap(s.Opener);
        // Too fast for the finger (the blocker is up): straight from the strip's category, as a hammering child's
        // queued tap would reach it.
        s.App.Scenes.Find("SceneManager")!.GetComponent<SodaSelectionScene>()!.sodaItem!.ApplyItem(5);
        double chosen = s.St.Time;
        // Drops the rows from before the choice, so the search below sees only frames of the new
        // swap.
        s.Frames.Clear();
        s.St.Run(2.2f);

        // The first opening would have released the blocker about 1.1 s after its tap, so a
        // leftover timer would show up here as an early gap. If no frame is unblocked, the default
        // row has T = 0, the difference is negative and the assertion fails too. The blocker must
        // therefore drop between 2.0 and 2.2 s after the choice.
        var gap = s.Frames.FirstOrDefault(f => !f.Blocked);
        Assert.True(gap.T - chosen >= 2.0, $"the blocker went off {gap.T - chosen:0.00} s after the choice");
        Assert.Equal(5, s.Scene.selectedSodaNum);
        Near(SodaSelectionScene.SodaInX, s.Soda.LocalPosition.X);
        Near(SodaSelectionScene.OpenerInX, s.Opener.LocalPosition.X);
        Assert.Equal(SodaSelectionScene.CapSeat, s.Cap.LocalPosition);
    }

    [Fact]
    public void The_next_button_files_one_drink_at_rest_and_the_hub_puts_it_in_the_drink_buttons_place()
    {
        using var s = new Station();
        s.Settle();
        s.St.Tap(s.Opener);
        s.Settle();
        s.Choose("Straws", 1);
        var next = s.St.ScreenCentre(s.Next);
        s.St.Jab(next, next); // pressed twice in one frame: the cover comes at once and takes the second
        s.St.G.RunUntil(() => s.St.Scene == SelectionScene.SceneName, 10, "the hub");
        s.St.G.Step(2);

        var hub = s.St.G.Node("SceneManager").GetComponent<SelectionScene>()!;
        var table = hub.drink!.Parent!.Children.Where(n => n.Name == SodaSelectionScene.FinalDrinkName).ToList();
        var done = s.App.Scenes.Find(SelectionScene.DoneItemsName)!;
        // The drink travels under the Done Items node, and the hub must move it out to the table.
        // Finding it in both places, or twice on the table, would mean that the double press filed
        // it more than once.
        Assert.DoesNotContain(done.Children, n => n.Name == SodaSelectionScene.FinalDrinkName);
        var drink = Assert.Single(table);
        Assert.Same(hub.drink!.Parent, drink.Parent);
        Assert.False(hub.drink.ActiveSelf);
        var cap = drink.FindChild("Cap")!;
        Assert.False(cap.ActiveSelf);
        Assert.Equal(BodyType.Kinematic, cap.GetComponent<Rigidbody2D>()!.BodyType);
        var p = cap.Position;
        s.St.G.Run(1f);
        // A body left dynamic would have fallen during this second, so an unchanged position shows
        // that the hidden cap is really at rest.
        Assert.Equal(p, cap.Position);
    }

    [Fact]
    public void Hammering_sodas_straws_and_the_opener_in_any_order_keeps_the_bottle_whole_and_the_drink_finishable()
    {
        using var s = new Station();
        // The fixed seed repeats the same presses on every run, so a failure can be reproduced.
        var rng = new Random(7);
        var problems = new List<string>();
        // Assignment replaces the Station's own recorder, so Frames stays empty here. Broken rules
        // are collected with their times and asserted after the loop, which shows them all at
        // once.
        s.St.EachFrame = () =>
        {
            var sc = s.Scene;
            // The pending MoveInSoda call covers the pause between the slide out and the slide in,
            // when no tween runs on the bottle but the swap is still under way.
            bool swapping = s.App.Tweens.IsTweening(s.Soda) || sc.IsInvoking("MoveInSoda");
            if (swapping && !s.Blocker.ActiveSelf) problems.Add($"{s.St.Time:0.00}: the bottle moves unblocked");
            if (s.Next.ActiveSelf && !(sc.isCapOpen && sc.HasStraw)) problems.Add($"{s.St.Time:0.00}: next without an open bottle and a straw");
            if (!sc.isCapOpen && !swapping && s.Cap.LocalPosition != SodaSelectionScene.CapSeat) problems.Add($"{s.St.Time:0.00}: a closed bottle without its cap");
        };
        // Functions rather than nodes, because the strip's children change between presses; the
        // last one picks a random active thumbnail and gives null when there is none.
        var targets = new Func<Node?>[]
        {
            () => s.St.At("Categories/Sodas"), () => s.St.At("Categories/Straws"), () => s.Opener,
            () => s.Strip.Children.Where(c => c.ActiveSelf).OrderBy(_ => rng.Next()).FirstOrDefault(),
        };
        for (int i = 0; i < 240; i++)
        {
            var points = new List<Vector2>();
            // The upper bound is exclusive, so this makes zero, one or two presses in the same
            // frame. With none, or with only null targets, the round just steps the game.
            for (int k = rng.Next(0, 3); k > 0; k--)
                if (targets[rng.Next(targets.Length)]() is { } n) points.Add(s.St.ScreenCentre(n));
            if (points.Count > 0) s.St.Jab(points.ToArray());
            else s.St.Step();
        }
        Assert.Empty(problems);
        // The start alone makes three slide sounds, so more than six proves that bottles were
        // swapped and that the rules above were not checked on an idle scene.
        Assert.True(s.St.Count(Whoosh) > 6 && s.St.Count(Open) > 1, "the hammering swapped and opened bottles");

        // Still a drink to be made, the usual way.
        s.Settle();
        // The hammering may stop with the bottle open or closed, and a straw is accepted only for
        // an open one.
        if (!s.Scene.isCapOpen) { s.St.Tap(s.Opener); s.Settle(); }
        s.Choose("Straws", 4);
        Assert.True(s.Next.ActiveSelf);
        Assert.True(s.Scene.HasStraw);
    }
}
