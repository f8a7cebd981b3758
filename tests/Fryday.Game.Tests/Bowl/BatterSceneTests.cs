using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Bowl;

public class BatterSceneTests
{
    const string Stir = "Sounds/stir_loop", Pour = "Sounds/pour", Egg = "Sounds/egg_crack";
    static readonly string[] Shelf = { "Water Jug", "Egg", "Salt", "Pepper" };

    sealed class Station : IDisposable
    {
        public readonly StationHarness St;
        public readonly HintWatch Hints;
        readonly Dictionary<string, Node> nodes = new();

        public Station()
        {
            St = new StationHarness("BatterScene");
            Hints = new HintWatch(Scene.help!);
            St.EachFrame = Hints.Frame;
            foreach (var n in Shelf) nodes[n] = St.At("Shelf/" + n);
            nodes["Flour"] = St.At("Flour Bag/Flour");
            nodes["Fish"] = St.At("Fish Plate/Fish");
        }

        public BatterScene Scene => St.Controller<BatterScene>();
        // Cached: a held item is under the canvas.
        public Node N(string name) => nodes[name];
        public Item ItemOf(string name) => nodes[name].GetComponent<Item>()!;
        public Node Bowl => St.At("Bowl");
        public Node Next => St.At("Hud/NextButton");
        public float X(string name) => nodes[name].Rect!.AnchoredPosition.X;

        /// <summary>Back and forth between two world points with the finger down, until the phase ends.</summary>
        public void RubAlong(Vector3 from, Vector3 to, Func<bool> going, float maxSeconds)
        {
            var a = St.Screen(from);
            var b = St.Screen(to);
            double end = St.Time + maxSeconds;
            St.Press(a);
            while (going())
            {
                if (St.Time > end) throw new Xunit.Sdk.XunitException("the rub never ended");
                St.MoveTo(b, seconds: 0.6f);
                St.MoveTo(a, seconds: 0.6f);
            }
            St.Lift();
        }

        /// <summary>The bot's way into the stirring: every ingredient dragged onto the bowl as it becomes draggable.</summary>
        public void PlayToMixing()
        {
            St.Drag(N("Flour"), Bowl);
            foreach (var n in Shelf)
            {
                St.WaitUntil(() => ItemOf(n).canDrag, 12f, n + " to become draggable");
                St.Drag(N(n), Bowl);
            }
            St.WaitUntil(() => Scene.canMix, 8f, "the stirring");
        }

        public void Dispose() => St.Dispose();
    }

    [Fact]
    public void Following_each_hint_of_the_hand_makes_the_batter_and_coats_the_fish_while_the_shelf_brings_pairs_in_and_out()
    {
        using var s = new Station();
        var plate = s.St.At("Fish Plate");
        float plateAway = plate.LocalPosition.X;
        var x = new Dictionary<string, float[]>();
        void Look(string when) => x[when] = new[] { s.X("Water Jug"), s.X("Egg"), s.X("Salt"), s.X("Pepper") };

        // The flour first, from the scoop on its bag; then each shelf ingredient.
        foreach (var name in new[] { "Flour" }.Concat(Shelf))
        {
            s.Hints.Forget();
            s.St.WaitUntil(() => s.Hints.Last != null, 12f, "the hint for " + name);
            Look(name);
            var (from, to) = s.Hints.Last!.Value;
            Assert.Same(s.N(name), s.St.App.Input.Raycast(s.St.Screen(from)));
            s.St.DragAlong(new[] { s.St.Screen(from), s.St.Screen(to) });
            Assert.True(s.Scene.RoutineRunning || name == "Flour" && s.Scene.selectedItem == null, name + " went in");
        }
        Assert.Equal(new float[] { 570, -570, 570, -570 }, x["Flour"]);
        Assert.Equal(new float[] { 140, -140, 570, -570 }, x["Water Jug"]);
        Assert.Equal(new float[] { 140, -140, 570, -570 }, x["Egg"]); // the left one is pointed at, nothing moves
        Assert.Equal(new float[] { 570, -570, 140, -140 }, x["Salt"]);
        Assert.Equal(new float[] { 570, -570, 140, -140 }, x["Pepper"]);
        Assert.Equal(570f, s.St.At("Flour Bag").Rect!.AnchoredPosition.X, 1);

        // The sweep over the bowl, rubbed as shown.
        s.Hints.Forget();
        s.St.WaitUntil(() => s.Hints.Last != null, 12f, "the stirring hint");
        Assert.True(s.Scene.canMix);
        var (a, b) = s.Hints.Last!.Value;
        s.RubAlong(a, b, () => s.Scene.canMix, 12f);
        Assert.Equal(6, s.Scene.mixtureFrameNum);
        Assert.Equal(1, s.St.Count(Pour));
        Assert.Equal(1, s.St.Count(Egg));
        Assert.Equal(4, s.St.Count("Sounds/salt_shake"));

        // The fish from its plate into the batter, then the coat rubbed on.
        s.Hints.Forget();
        s.St.WaitUntil(() => s.Hints.Last != null, 8f, "the fish hint");
        var (f, t) = s.Hints.Last!.Value;
        Assert.Same(s.N("Fish"), s.St.App.Input.Raycast(s.St.Screen(f)));
        s.St.DragAlong(new[] { s.St.Screen(f), s.St.Screen(t) });
        Assert.True(s.Scene.FishIn);
        s.Hints.Forget();
        s.St.WaitUntil(() => s.Hints.Last != null, 8f, "the coating hint");
        (a, b) = s.Hints.Last!.Value;
        s.RubAlong(a, b, () => s.Scene.canCoat, 12f);
        Assert.True(s.Scene.fishCoating!.Alpha >= 1f);
        Assert.InRange(s.St.At("Progress Bar/Filler").Rect!.AnchoredPosition.X, 0f, 2f);

        s.St.WaitUntil(() => s.Next.ActiveInHierarchy, 3f, "the next button");
        Assert.False(Constants.Of(s.St.App).showAdOnLoad); // this station asks for no interstitial
        s.St.Run(BatterScene.PlateSlideSeconds);
        Assert.Equal(plateAway, plate.LocalPosition.X, 1); // the empty plate has gone back out of view
    }

    [Fact]
    public void Rubbing_outside_its_phase_or_outside_the_bowl_stirs_nothing_and_one_stir_loop_serves_every_press()
    {
        using var s = new Station();
        var bowl = s.St.ScreenCentre(s.Bowl);
        var side = s.St.ScreenOf(s.St.Canvas, new Vector2(0, 150)); // above the bowl, on the wall
        s.St.Rub(s.Bowl, new Vector2(100, 0), 4, 2f);
        // The fish waits off the edge: reaching it there before its turn puts nothing in the bowl.
        s.St.Drag(s.N("Fish"), s.Bowl);
        Assert.False(s.Scene.FishIn);
        Assert.Equal(0, s.St.Count(Stir));

        s.PlayToMixing();
        s.St.Press(bowl);
        s.St.MoveTo(bowl + new Vector2(30, 0), seconds: 0.5f);
        float held = s.Scene.frameCount;
        Assert.InRange(held, 0.3f, 0.6f); // the drag starts a few frames in
        var source = s.Scene.mixingAudio!;
        Assert.True(source.IsPlaying);
        // Out of the bowl: the rub stops counting and the loop stops; back in, both go on.
        s.St.MoveTo(side, seconds: 0.2f);
        held = s.Scene.frameCount;
        for (int i = 0; i < 6; i++) s.St.MoveTo(side + new Vector2(i % 2 == 0 ? 60 : -60, 0), seconds: 0.3f);
        Assert.False(source.IsPlaying);
        Assert.Equal(held, s.Scene.frameCount, 3);
        s.St.MoveTo(bowl, seconds: 0.2f);
        Assert.True(source.IsPlaying);
        s.St.Lift();
        Assert.False(source.IsPlaying);
        s.St.Rub(s.Bowl, new Vector2(100, 0), 2, 1f, lift: false);
        Assert.True(source.IsPlaying);
        s.St.Lift();
        int sources = 0;
        foreach (var c in s.St.G.Node("Sfx").Components) if (c is AudioSource) sources++;
        Assert.Equal(2, sources); // the player's own and the one stir loop
    }

    [Fact]
    public void The_jug_held_down_through_its_pour_and_a_hammering_finger_pour_it_only_once()
    {
        using var s = new Station();
        s.St.Drag(s.N("Flour"), s.Bowl);
        s.St.WaitUntil(() => s.ItemOf("Water Jug").canDrag, 12f, "the jug");
        s.St.DragAlong(new[] { s.St.ScreenCentre(s.N("Water Jug")), s.St.ScreenCentre(s.Bowl) }, lift: false);
        Assert.True(s.Scene.RoutineRunning);
        for (int i = 0; i < 30; i++)
        {
            s.Scene.ItemOnTriggerEnter(s.Bowl); // contacts still arriving while the finger is down
            s.St.MoveTo(s.St.ScreenCentre(s.Bowl) + new Vector2(0, i % 2 == 0 ? 50 : -50), seconds: 0f);
        }
        s.St.Lift();
        s.St.Jab(s.St.ScreenCentre(s.Bowl), s.St.ScreenCentre(s.N("Egg")), s.St.ScreenCentre(s.N("Water Jug")));
        s.St.WaitUntil(() => s.ItemOf("Egg").canDrag, 8f, "the egg");
        s.St.Run(1f);
        Assert.Equal(1, s.Scene.currentIngNum);
        Assert.Equal(1, s.St.Count(Pour));
        Assert.Equal(140f, s.X("Water Jug"), 1); // home on its slot
    }

    // The bag's middle is below the scoop, so nothing but the bag is under the finger there.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_or_a_tap_on_the_flour_bag_takes_the_scoop_and_pours_it(bool taps)
    {
        using var s = new Station();
        var bag = s.St.At("Flour Bag");
        var bagHome = bag.Position;
        var onBag = s.St.ScreenCentre(bag);
        var onBowl = s.St.ScreenCentre(s.Bowl);
        var input = s.St.App.Input;
        Assert.Same(bag, input.Raycast(onBag));

        if (taps)
        {
            input.PointerDown(onBag);
            s.St.Step(3);
            input.PointerUp(onBag);
            s.St.Step(3);
            Assert.True(s.ItemOf("Flour").IsTapLifted, "the scoop waits lifted after the tap on its bag");
            Assert.Equal(bagHome, bag.Position);
            input.PointerDown(onBowl);
            s.St.Step(3);
            input.PointerUp(onBowl);
        }
        else
        {
            s.St.Press(onBag);
            Assert.True(s.ItemOf("Flour").isHoldingItem, "the scoop is in hand");
            // A quarter of the way, short of the bowl, the scoop is under the finger; the bag stays where it was.
            var half = Vector2.Lerp(onBag, onBowl, 0.25f);
            s.St.MoveTo(half);
            Assert.True(Vector2.Distance(s.St.ScreenCentre(s.N("Flour")), half) < 30f, "the scoop follows the finger");
            s.St.MoveTo(onBowl);
            Assert.Equal(bagHome, bag.Position);
            s.St.Lift();
        }
        s.St.Run(7f);
        Assert.Equal(1f, s.St.At("Bowl/Contents/Flour").GetComponent<Image>()!.Alpha, 2);
        Assert.Equal(570f, bag.Rect!.AnchoredPosition.X, 1); // the bag went, the flour done
    }
}
