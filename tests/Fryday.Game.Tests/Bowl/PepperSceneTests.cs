/*
 * Plays the PepperScene station with a simulated finger and checks how salt, pepper and flour go
 * into the bowl in turn: hints, shelf slides, the pouring timeline, sounds and recovery from stray
 * input. Each test opens its own Station, which owns the harness and closes it on disposal. The
 * harness calls one hook per frame; it feeds HintWatch, and a test that samples more wraps that
 * hook and still calls it. Only the ingredient in play can be dragged, so tests wait for its hint
 * or its canDrag flag before they move it.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Bowl;

public class PepperSceneTests
{
    const string Shake = "Sounds/salt_shake", Flour = "Sounds/flour", Drop = "Sounds/drop";

    sealed class Station : IDisposable
    {
        public readonly StationHarness St;
        public readonly HintWatch Hints;

        public Station()
        {
            St = new StationHarness("PepperScene");
            // Scene is reached through St, so the harness must be assigned before this line.
            Hints = new HintWatch(Scene.help!);
            // Fills the cache while all three still stand on the shelf; a first lookup during a
            // drag would use a path the node has left. The dictionary is declared further down,
            // but field initialisers run before the constructor body.
            foreach (var n in new[] { "Salt", "Pepper", "Flour" }) Ing(n);
            St.EachFrame = Hints.Frame;
        }

        public PepperScene Scene => St.Controller<PepperScene>();
        public Node Bowl => St.At("Bowl");
        readonly Dictionary<string, Node> ings = new();
        // Cached: a held ingredient is under the canvas, not the shelf.
        public Node Ing(string name) => ings.TryGetValue(name, out var n) ? n : ings[name] = St.At("Shelf/" + name);
        public Item ItemOf(string name) => Ing(name).GetComponent<Item>()!;
        public float X(string name) => Ing(name).Rect!.AnchoredPosition.X;
        public Node Next => St.At("Hud/NextButton");

        /// <summary>
        /// After a drop this also waits out the previous ingredient's routine, since the next one
        /// becomes draggable only near its end.
        /// </summary>
        public void WaitDraggable(string name) => St.WaitUntil(() => ItemOf(name).canDrag, 10f, name + " to become draggable");

        public void Dispose() => St.Dispose();
    }

    [Fact]
    public void Following_each_hint_of_the_hand_seasons_the_fish_and_brings_the_next_button_with_the_interstitial_flag()
    {
        using var s = new Station();
        var expected = new[] { "Salt", "Pepper", "Flour" };
        foreach (var name in expected)
        {
            // Without this the wait would pass at once on the previous ingredient's hint, and the
            // press would start from the wrong place. Last is set only when the hand hides, so the
            // wait covers the whole glide.
            s.Hints.Forget();
            s.St.WaitUntil(() => s.Hints.Last != null, 10f, "the hint for " + name);
            var (from, to) = s.Hints.Last!.Value;
            // The hint starts on the ingredient in play, so the child's press lands on it.
            Assert.Same(s.Ing(name), s.St.App.Input.Raycast(s.St.Screen(from)));
            s.St.DragAlong(new[] { s.St.Screen(from), s.St.Screen(to) });
            Assert.True(s.Scene.RoutineRunning, name + " went in where the hand showed");
        }
        s.St.WaitUntil(() => s.Next.ActiveInHierarchy, 12f, "the next button");
        foreach (var layer in new[] { "Bowl/Fish/Salt Layer", "Bowl/Fish/Pepper Layer", "Bowl/Fish/Flour Layer" })
            Assert.Equal(1f, s.St.At(layer).GetComponent<Image>()!.Alpha, 3);
        // The flag is up while the button waits; nothing has tapped it yet.
        Assert.True(Constants.Of(s.St.App).showAdOnLoad);
        Assert.Equal(4, s.St.Count(Shake)); // salt and pepper, two sprinkles each, the same sound
        Assert.Equal(1, s.St.Count(Flour));
    }

    [Fact]
    public void The_shelf_shows_two_at_a_time_and_slides_the_used_pair_out_before_the_flour_comes_in_alone()
    {
        using var s = new Station();
        // Expected anchored X at three moments. Salt going in moves nothing; after pepper the pair
        // leaves to opposite sides and flour travels from 570 to 117, the slot salt had.
        var rows = new List<(string When, string Name, float X)>
        {
            ("start", "Salt", 117), ("start", "Pepper", -117), ("start", "Flour", 570),
            ("after salt", "Salt", 117), ("after salt", "Pepper", -117), ("after salt", "Flour", 570),
            ("after pepper", "Salt", 570), ("after pepper", "Pepper", -570), ("after pepper", "Flour", 117),
        };
        var seen = new Dictionary<(string, string), float>();
        void Look(string when) { foreach (var n in new[] { "Salt", "Pepper", "Flour" }) seen[(when, n)] = s.X(n); }

        s.WaitDraggable("Salt");
        Assert.False(s.ItemOf("Pepper").canDrag); // only the one in play
        Look("start");
        s.St.Drag(s.Ing("Salt"), s.Bowl);
        s.WaitDraggable("Pepper");
        Look("after salt");
        s.St.Drag(s.Ing("Pepper"), s.Bowl);
        s.WaitDraggable("Flour");
        Look("after pepper");

        foreach (var (when, name, x) in rows) Assert.True(MathF.Abs(seen[(when, name)] - x) < 0.5f, $"{when}: {name} at {seen[(when, name)]}, not {x}");
    }

    [Fact]
    public void The_shaker_pours_tips_shakes_sprinkles_and_goes_home_on_its_timeline()
    {
        using var s = new Station();
        s.WaitDraggable("Salt");
        var salt = s.Ing("Salt");
        var layer = s.St.At("Bowl/Fish/Salt Layer");
        // NaN means the routine has not been seen running. The first frame that sees it becomes
        // time zero for every sample, so the times below count from there and not from the finger
        // lifting.
        double drop = double.NaN;
        var samples = new List<(double T, Vector3 Pos, float Rot, bool OnShelf, float Alpha, int Shakes, bool PepperReady, bool Hand)>();
        var hand = s.Scene.help!.HelpHand!;
        var watch = s.St.EachFrame;
        s.St.EachFrame = () =>
        {
            watch?.Invoke();
            if (double.IsNaN(drop) && s.Scene.RoutineRunning) drop = s.St.Time;
            // Alpha is recorded as -1 while the layer is inactive, a value no visible layer can
            // have, so hidden and fully transparent stay distinct.
            if (!double.IsNaN(drop))
                samples.Add((s.St.Time - drop, salt.LocalPosition, salt.LocalEulerAngles.Z, salt.Parent == s.St.At("Shelf"),
                    layer.ActiveSelf ? layer.GetComponent<Image>()!.Alpha : -1f, s.St.Count(Shake), s.ItemOf("Pepper").canDrag, hand.ActiveSelf));
        };
        s.St.Drag(salt, s.Bowl);
        // Must outlast the latest time probed below, 3.72 s, or First finds no sample and throws.
        s.St.Run(4f);

        (double T, Vector3 Pos, float Rot, bool OnShelf, float Alpha, int Shakes, bool PepperReady, bool Hand) At(double t) =>
            samples.First(x => x.T >= t - 1e-6);
        var pour = ShakerRoutine.PourSpot(30);
        var shake = ShakerRoutine.ShakeSpot(30);
        Assert.Equal(new Vector3(-190, -25, 0), pour);
        Near(pour, At(0.27).Pos);
        Assert.Equal(0f, At(0.3).Rot, 1); // waits before tipping
        Assert.Equal(-123f, Normal(At(0.82).Rot), 1);
        Near(shake, At(1.15).Pos); // first leg out
        Near(pour, At(1.4).Pos);   // and back
        Near(shake, At(1.65).Pos);
        Near(pour, At(1.92).Pos);
        // Paired probes straddle an event: no sound at 1.05 and one at 1.12 puts the first
        // sprinkle between them. Moving a step of the routine means moving both probes.
        Assert.Equal(0, At(1.05).Shakes);
        Assert.Equal(1, At(1.12).Shakes);
        Assert.Equal(-1f, At(1.55).Alpha); // the layer is hidden until the second sprinkle
        Assert.Equal(2, At(1.62).Shakes);
        Assert.InRange(At(1.62).Alpha, 0f, 0.1f);
        Assert.Equal(1f, At(2.17).Alpha, 3); // 2.15 s after the drop
        Assert.False(At(2.65).OnShelf);
        Assert.True(At(2.72).OnShelf);
        Assert.False(At(3.15).PepperReady);
        Assert.True(At(3.22).PepperReady);
        // The pepper's hint follows half a second later, 3.7 s after the drop.
        Assert.False(At(3.65).Hand);
        Assert.True(At(3.72).Hand);
    }

    [Fact]
    public void A_shaker_held_down_through_its_routine_and_a_hammering_finger_start_it_only_once()
    {
        using var s = new Station();
        s.WaitDraggable("Salt");
        // The drag ends with the finger still down on the bowl; the routine moves the shaker from under it.
        s.St.DragAlong(new[] { s.St.ScreenCentre(s.Ing("Salt")), s.St.ScreenCentre(s.Bowl) }, lift: false);
        // The finger is still down here, so reaching the bowl starts the routine, not letting go.
        Assert.True(s.Scene.RoutineRunning);
        for (int i = 0; i < 40; i++)
        {
            // The routine's contacts keep arriving until the finger lifts: as if the shaker had come back to the bowl.
            s.Scene.ItemOnTriggerEnter(s.Bowl);
            s.St.MoveTo(s.St.ScreenCentre(s.Bowl) + new Vector2(i % 2 == 0 ? 40 : -40, 0), seconds: 0f);
        }
        s.St.Lift();
        s.St.Jab(s.St.ScreenCentre(s.Bowl), s.St.ScreenCentre(s.Ing("Pepper")), s.St.ScreenCentre(s.Ing("Salt")));
        s.WaitDraggable("Pepper");
        // Gives a wrongly started second run time to show. One run makes two shake sounds, so a
        // repeat would push the count past 2.
        s.St.Run(1f);
        Assert.Equal(1, s.Scene.currentIngNum);
        Assert.Equal(2, s.St.Count(Shake));
        Assert.False(s.Scene.RoutineRunning);
        Assert.False(s.Next.ActiveInHierarchy);
    }

    [Fact]
    public void A_drop_off_the_bowl_brings_the_hint_back_only_before_the_first_ingredient_has_gone_in()
    {
        using var s = new Station();
        s.WaitDraggable("Salt");
        // Along the counter, well clear of the bowl.
        var away = s.St.ScreenOf(s.St.Canvas, new Vector2(290, -260));
        s.St.DragFrom(s.Ing("Salt"), away);
        Assert.Equal(1, s.St.Count("Sounds/pick"));
        Assert.Equal(1, s.St.Count(Drop));
        Assert.Equal(117f, s.X("Salt"), 1); // home on its slot
        var hand = s.Scene.help!.HelpHand!;
        // 0.9 s and then 0.15 s more bracket the one-second delay: hidden at 0.9, showing by 1.05.
        s.St.Run(0.9f);
        Assert.False(hand.ActiveSelf);
        s.St.Run(0.15f); // the last hint again, 1 s after the drop
        Assert.True(hand.ActiveSelf);

        s.St.Drag(s.Ing("Salt"), s.Bowl);
        s.WaitDraggable("Pepper");
        s.St.DragFrom(s.Ing("Pepper"), away);
        Assert.Equal(2, s.St.Count(Drop));
        s.St.Run(0.1f);
        Assert.False(s.Scene.help!.isShowingHelp);
    }

    [Fact]
    public void Losing_focus_mid_drag_puts_the_ingredient_back_and_the_station_goes_on()
    {
        using var s = new Station();
        s.WaitDraggable("Salt");
        s.St.DragFrom(s.Ing("Salt"), s.St.ScreenOf(s.St.Canvas, new Vector2(290, -260)), lift: false);
        // Proves the salt really left its slot; otherwise the return to 117 checked below would
        // hold without any move.
        Assert.NotEqual(117f, s.X("Salt"), 1);
        s.St.App.SetPaused(true);
        s.St.Step();
        Assert.Equal(s.St.At("Shelf"), s.Ing("Salt").Parent);
        Assert.Equal(117f, s.X("Salt"), 1);
        s.St.App.SetPaused(false);
        // Ends the touch that was down when focus went, so the next drag begins with a fresh
        // press.
        s.St.Finger.Abort();
        s.St.Step();
        s.St.Drag(s.Ing("Salt"), s.Bowl);
        Assert.True(s.Scene.RoutineRunning);
    }

    /// <summary>
    /// Maps an angle from 0 to 360 onto a signed one: 237 becomes -123, while 180 and below stay as
    /// they are.
    /// </summary>
    static float Normal(float deg) => deg > 180 ? deg - 360 : deg;

    /// <summary>
    /// The 2-unit tolerance absorbs the travel of a moving shaker between the time asked for and
    /// the frame sampled.
    /// </summary>
    static void Near(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 2f, $"expected {want}, got {got}");
}
