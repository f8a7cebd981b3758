/*
 * Plays the dip-making station with a simulated finger and checks what the child would see and
 * hear: hints, shelf positions, pouring times, sound counts and the next button. Each test opens
 * its own Station, which wraps the scene harness, a watcher of the hand's hints and a cache of the
 * four ingredient nodes. The usual path is to wait until an ingredient becomes draggable, drag it
 * onto the bowl, then read the scene controller and the nodes. The ingredients must go in as Mayo,
 * Garlic, Salt, Pepper, because one cannot be dragged before its turn.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Bowl;

public class DipMakingSceneTests
{
    const string Shake = "Sounds/salt_shake", Squelch = "Sounds/squelch", Plop = "Sounds/garlic_plop", Drop = "Sounds/drop";
    /// <summary>
    /// In order of play, so an index here equals currentIngNum while that ingredient is the one to
    /// drag.
    /// </summary>
    static readonly string[] Names = { "Mayo", "Garlic", "Salt", "Pepper" };

    /// <summary>
    /// One opened station for one test; disposing it closes the harness with it.
    /// </summary>
    sealed class Station : IDisposable
    {
        public readonly StationHarness St;
        public readonly HintWatch Hints;

        public Station()
        {
            St = new StationHarness("DipMakingScene");
            // Scene is looked up through St, so the harness has to exist before this line.
            Hints = new HintWatch(Scene.help!);
            // Fills the cache while all four still lie under the shelf, before any drag can move
            // one away from that path.
            foreach (var n in Names) Ing(n);
            // A test that puts its own callback here must call this one too, or hints stop being
            // recorded.
            St.EachFrame = Hints.Frame;
        }

        public DipMakingScene Scene => St.Controller<DipMakingScene>();
        public Node Bowl => St.At("Bowl");
        readonly Dictionary<string, Node> ings = new();
        // Cached: a held ingredient is under the canvas, not the shelf.
        public Node Ing(string name) => ings.TryGetValue(name, out var n) ? n : ings[name] = St.At("Shelf/" + name);
        public Item ItemOf(string name) => Ing(name).GetComponent<Item>()!;
        /// <summary>
        /// Measured from the parent, so it names a slot only while the ingredient is on the shelf:
        /// 145 or -145 in view, 570 or -570 waiting at the side.
        /// </summary>
        public float X(string name) => Ing(name).Rect!.AnchoredPosition.X;
        public Node Next => St.At("Hud/NextButton");

        /// <summary>
        /// canDrag turning true marks the start of an ingredient's turn, which also means the step
        /// before it has finished.
        /// </summary>
        public void WaitDraggable(string name) => St.WaitUntil(() => ItemOf(name).canDrag, 10f, name + " to become draggable");

        public void Dispose() => St.Dispose();
    }

    /// <summary>
    /// Acts only on what the hand shows: each drag runs from the hint's start to its end, so a hint
    /// pointing at the wrong place fails the test.
    /// </summary>
    [Fact]
    public void Following_each_hint_of_the_hand_makes_the_dip_and_brings_the_next_button_without_an_interstitial()
    {
        using var s = new Station();
        for (int i = 0; i < Names.Length; i++)
        {
            var name = Names[i];
            // Without this the wait below would be met at once by the previous ingredient's hint.
            s.Hints.Forget();
            s.St.WaitUntil(() => s.Hints.Last != null, 10f, "the hint for " + name);
            var (from, to) = s.Hints.Last!.Value;
            // The hint starts on the ingredient in play, so the child's press lands on it.
            Assert.True(s.St.App.Input.Raycast(s.St.Screen(from)) == s.Ing(name), $"the hint for {name} starts on {s.St.App.Input.Raycast(s.St.Screen(from))?.Path}");
            s.St.DragAlong(new[] { s.St.Screen(from), s.St.Screen(to) });
            // The garlic's routine is over before the finger has lifted.
            Assert.True(s.Scene.RoutineRunning || s.Scene.currentIngNum > i, name + " went in where the hand showed");
        }
        s.St.WaitUntil(() => s.Next.ActiveInHierarchy, 12f, "the next button");
        Assert.Equal(DipMakingScene.MayoY, s.St.At("Bowl/Dip Space/Mayo").LocalPosition.Y, 2);
        Assert.True(s.St.At("Bowl/Garlic").ActiveSelf);
        Assert.False(s.Ing("Garlic").ActiveSelf); // the clove went in and stays gone
        Assert.True(s.Ing("Mayo").ActiveSelf);
        foreach (var layer in new[] { "Bowl/Salt Layer", "Bowl/Pepper Layer" })
            Assert.Equal(1f, s.St.At(layer).GetComponent<Image>()!.Alpha, 3);
        Assert.False(Constants.Of(s.St.App).showAdOnLoad);
        // One squelch and one plop show that neither the jar nor the garlic ran twice; the shaker
        // sound is expected four times over the whole dip.
        Assert.Equal((1, 1, 4), (s.St.Count(Squelch), s.St.Count(Plop), s.St.Count(Shake)));

        s.St.Tap(s.Next);
        // Checks the scene asked for, not its arrival, so the test ends without loading the
        // stirring station.
        s.St.WaitUntil(() => Constants.Of(s.St.App).sceneToLoad == DipMakingScene.NextScene, 3f, "the way to the stirring");
    }

    [Fact]
    public void The_shelf_brings_mayonnaise_and_garlic_then_salt_and_pepper_on_this_stations_slots()
    {
        using var s = new Station();
        // Each ingredient keeps to its own side. When the garlic is done the pairs swap: Mayo goes
        // from 145 out to 570 while Salt comes from 570 in to 145.
        var rows = new List<(string When, string Name, float X)>
        {
            ("start", "Mayo", 145), ("start", "Garlic", -145), ("start", "Salt", 570), ("start", "Pepper", -570),
            ("after mayo", "Mayo", 145), ("after mayo", "Garlic", -145), ("after mayo", "Salt", 570),
            ("after garlic", "Mayo", 570), ("after garlic", "Garlic", -570), ("after garlic", "Salt", 145), ("after garlic", "Pepper", -145),
            ("after salt", "Salt", 145), ("after salt", "Pepper", -145),
        };
        var seen = new Dictionary<(string, string), float>();
        // Records all four each time, but only the moments and names listed in rows are compared.
        void Look(string when) { foreach (var n in Names) seen[(when, n)] = s.X(n); }

        s.WaitDraggable("Mayo");
        Assert.False(s.ItemOf("Garlic").canDrag); // only the one in play
        Look("start");
        s.St.Drag(s.Ing("Mayo"), s.Bowl);
        s.WaitDraggable("Garlic");
        Look("after mayo");
        s.St.Drag(s.Ing("Garlic"), s.Bowl);
        s.WaitDraggable("Salt");
        Look("after garlic");
        s.St.Drag(s.Ing("Salt"), s.Bowl);
        s.WaitDraggable("Pepper");
        Look("after salt");

        foreach (var (when, name, x) in rows) Assert.True(MathF.Abs(seen[(when, name)] - x) < 0.5f, $"{when}: {name} at {seen[(when, name)]}, not {x}");
    }

    [Fact]
    public void The_jar_pours_hidden_behind_the_pouring_jar_the_garlic_is_quickest_and_the_button_waits_a_second_after_the_pepper()
    {
        using var s = new Station();
        var jar = s.Ing("Mayo");
        var pouring = s.St.At("Mayo Jar Dripping");
        var mayo = s.St.At("Bowl/Dip Space/Mayo");
        s.WaitDraggable("Mayo");
        float startY = mayo.LocalPosition.Y;
        // NaN until the first frame in which the routine runs; sample times count from that frame,
        // not from the start of the drag.
        double drop = double.NaN;
        var samples = new List<(double T, bool Jar, bool Pouring, float MayoY, int Squelch, bool OnShelf)>();
        // Kept so that the replacement callbacks below can pass each frame on to the hint watcher,
        // and so it can be put back afterwards.
        var watch = s.St.EachFrame;
        s.St.EachFrame = () =>
        {
            watch?.Invoke();
            if (double.IsNaN(drop) && s.Scene.RoutineRunning) drop = s.St.Time;
            if (!double.IsNaN(drop))
                samples.Add((s.St.Time - drop, jar.ActiveSelf, pouring.ActiveSelf, mayo.LocalPosition.Y, s.St.Count(Squelch), jar.Parent == s.St.At("Shelf")));
        };
        s.St.Drag(jar, s.Bowl);
        s.WaitDraggable("Garlic");
        // The first frame at or after t, with a tiny allowance for rounding; it throws if sampling
        // ended before t.
        var at = (double t) => samples.First(x => x.T >= t - 1e-6);
        Assert.False(at(0.02).Jar);
        Assert.True(at(0.02).Pouring);
        // With the next line this places the squelch between 0.85 and 0.95 s after the drop.
        Assert.Equal(0, at(0.85).Squelch);
        Assert.Equal(1, at(0.95).Squelch);
        Assert.Equal(startY + (DipMakingScene.MayoY - startY) / 2, at(2.25).MayoY, 1); // linear over 4.5 s
        Assert.True(at(4.45).Pouring);
        // Sampling stops growing when the wait for the garlic ends, so the last sample shows the
        // moment the turn passed.
        var back = samples.Last();
        Assert.True(back.T is > 4.45 and < 4.6, $"the garlic's turn came {back.T} s after the drop");
        Assert.True(back.Jar && !back.Pouring && back.OnShelf);
        Assert.Equal(145f, s.X("Mayo"), 1);

        // The garlic: the turn passes 0.15 s after the drop.
        double garlicDrop = double.NaN, garlicDone = double.NaN;
        // Watched frame by frame because the garlic's routine can be over before Drag returns, too
        // late to read its start.
        s.St.EachFrame = () =>
        {
            watch?.Invoke();
            if (double.IsNaN(garlicDrop) && s.Scene.RoutineRunning) garlicDrop = s.St.Time;
            if (double.IsNaN(garlicDone) && s.Scene.currentIngNum == 2) garlicDone = s.St.Time;
        };
        s.St.Drag(s.Ing("Garlic"), s.Bowl);
        s.St.Run(0.3f);
        Assert.InRange(garlicDone - garlicDrop, DipMakingScene.GarlicDoneDelay - 0.02, DipMakingScene.GarlicDoneDelay + 0.02);
        s.St.EachFrame = watch;

        s.WaitDraggable("Salt");
        s.St.Drag(s.Ing("Salt"), s.Bowl);
        s.WaitDraggable("Pepper");
        double pepperDrop = double.NaN;
        s.St.EachFrame = () =>
        {
            watch?.Invoke();
            if (double.IsNaN(pepperDrop) && s.Scene.RoutineRunning) pepperDrop = s.St.Time;
        };
        s.St.Drag(s.Ing("Pepper"), s.Bowl);
        // Looks 0.05 s before and 0.05 s after the expected moment, so a button that is early or
        // late by more than that fails.
        s.St.RunTo(pepperDrop, ShakerRoutine.DoneAt + DipMakingScene.NextButtonDelay - 0.05);
        Assert.False(s.Next.ActiveInHierarchy);
        s.St.RunTo(pepperDrop, ShakerRoutine.DoneAt + DipMakingScene.NextButtonDelay + 0.05);
        Assert.True(s.Next.ActiveInHierarchy);
    }

    [Fact]
    public void The_shaker_pours_over_the_bowl_from_the_spot_with_no_lift()
    {
        using var s = new Station();
        s.WaitDraggable("Mayo");
        s.St.Drag(s.Ing("Mayo"), s.Bowl);
        s.WaitDraggable("Garlic");
        s.St.Drag(s.Ing("Garlic"), s.Bowl);
        s.WaitDraggable("Salt");
        var salt = s.Ing("Salt");
        s.St.Drag(salt, s.Bowl);
        s.St.Run(0.3f);
        // The station's own offset must give this spot, and the salt itself must hang within 2
        // units of the spot for offset 0.
        Assert.Equal(new Vector3(-190, -55, 0), ShakerRoutine.PourSpot(s.Scene.ingYPosOffset));
        Assert.True(Vector3.Distance(ShakerRoutine.PourSpot(0), salt.LocalPosition) < 2f, $"the salt pours from {salt.LocalPosition}");
        // The sprinkle lands in the bowl's opening.
        var cap = salt.LocalToWorld(new Vector3(0, 70, 0));
        // The point 70 units up the shaker's own axis is taken through world space into the
        // bowl's, since LocalRect is in the bowl's coordinates.
        Assert.True(s.Bowl.Rect!.LocalRect.Contains(s.Bowl.WorldToLocal(cap).X, s.Bowl.WorldToLocal(cap).Y));
    }

    [Fact]
    public void A_jar_held_down_through_its_pour_and_a_hammering_finger_start_the_pour_only_once()
    {
        using var s = new Station();
        // Taps on the slots and the bowl while the first pair slides in: nothing moves before its turn.
        var shelf = s.St.At("Shelf");
        for (int i = 0; i < 10; i++)
            s.St.Jab(s.St.ScreenOf(shelf, new Vector2(145, 0)), s.St.ScreenOf(shelf, new Vector2(-145, 0)), s.St.ScreenCentre(s.Bowl));
        // No pick sound means that none of the thirty early taps took hold of anything.
        Assert.Equal(0, s.St.Count("Sounds/pick"));
        s.WaitDraggable("Mayo");
        Assert.Equal((145f, -145f), (s.X("Mayo"), s.X("Garlic")));
        // The finger stays down, so the jar is still held when its routine starts.
        s.St.DragAlong(new[] { s.St.ScreenCentre(s.Ing("Mayo")), s.St.ScreenCentre(s.Bowl) }, lift: false);
        Assert.True(s.Scene.RoutineRunning);
        for (int i = 0; i < 30; i++)
        {
            // The held jar's contacts keep arriving until the finger lifts.
            s.Scene.ItemOnTriggerEnter(s.Bowl);
            s.St.MoveTo(s.St.ScreenCentre(s.Bowl) + new Vector2(i % 2 == 0 ? 40 : -40, 0), seconds: 0f);
        }
        s.St.Lift();
        // Wild taps on the bowl, the shelf and the garlic while the jar pours and the garlic waits.
        for (int i = 0; i < 5; i++)
            s.St.Jab(s.St.ScreenCentre(s.Bowl), s.St.ScreenCentre(s.Ing("Garlic")), s.St.ScreenCentre(s.Ing("Mayo")));
        s.WaitDraggable("Garlic");
        // Leaves time for a second pour to show itself before the counts are read.
        s.St.Run(1f);
        // Only the mayonnaise has been counted; a repeated finish would have moved the turn past
        // the garlic.
        Assert.Equal(1, s.Scene.currentIngNum);
        Assert.Equal(1, s.St.Count(Squelch));
        Assert.False(s.Scene.RoutineRunning);
        Assert.Equal(DipMakingScene.MayoY, s.St.At("Bowl/Dip Space/Mayo").LocalPosition.Y, 2);
    }

    [Fact]
    public void A_drop_off_the_bowl_brings_the_hint_back_only_before_the_first_ingredient_and_losing_focus_puts_it_home()
    {
        using var s = new Station();
        s.WaitDraggable("Mayo");
        // Along the counter, well clear of the bowl, on each ingredient's own side.
        var away = s.St.ScreenOf(s.St.Canvas, new Vector2(285, -310));
        var awayLeft = s.St.ScreenOf(s.St.Canvas, new Vector2(-285, -310));
        s.St.DragFrom(s.Ing("Mayo"), away);
        Assert.Equal(1, s.St.Count("Sounds/pick"));
        Assert.Equal(1, s.St.Count(Drop));
        Assert.Equal(145f, s.X("Mayo"), 1);
        var hand = s.Scene.help!.HelpHand!;
        // The two runs add up to 1.05 s: the hand must still be hidden 0.9 s after the drop and be
        // back by the end of the second run.
        s.St.Run(0.9f);
        Assert.False(hand.ActiveSelf);
        s.St.Run(0.15f);
        Assert.True(hand.ActiveSelf);

        s.St.Drag(s.Ing("Mayo"), s.Bowl);
        s.WaitDraggable("Garlic");
        s.St.DragFrom(s.Ing("Garlic"), awayLeft);
        Assert.Equal(2, s.St.Count(Drop));
        s.St.Run(0.1f);
        Assert.False(s.Scene.help!.isShowingHelp);

        // Focus goes while the garlic is carried: it is back on its slot, and the station goes on.
        s.St.DragFrom(s.Ing("Garlic"), awayLeft, lift: false);
        s.St.App.SetPaused(true);
        s.St.Step();
        // A carried ingredient hangs under the canvas, so having the shelf as parent again shows
        // that the pause ended the carry.
        Assert.Equal(s.St.At("Shelf"), s.Ing("Garlic").Parent);
        Assert.Equal(-145f, s.X("Garlic"), 1);
        s.St.App.SetPaused(false);
        // The last drag never lifted, so the harness's finger must let go of that press before a
        // new drag can begin.
        s.St.Finger.Abort();
        s.St.Step();
        // The same garlic must still be accepted by the bowl after the interrupted carry.
        s.St.Drag(s.Ing("Garlic"), s.Bowl);
        Assert.True(s.St.At("Bowl/Garlic").ActiveSelf);
    }
}
