using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Physics;
using Fryday.Game.Frying;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Frying;

public class PotatoPeelingSceneTests : IDisposable
{
    readonly StationHarness st = new("PotatoPeelingScene");
    readonly GameHarness g;
    readonly PotatoPeelingScene scene;
    readonly Node sm, basket, table, plate, blocker, nextButton;
    readonly Help help;

    public PotatoPeelingSceneTests()
    {
        g = st.G;
        sm = g.Node("SceneManager");
        scene = st.Controller<PotatoPeelingScene>();
        basket = g.Node("Basket");
        table = g.Node("Table");
        plate = g.Node("Plate");
        blocker = scene.blocker!;
        nextButton = g.Node("Hud").FindChild("NextButton")!;
        help = g.Node("Help").GetComponent<Help>()!;
        scrapesAtStart = Scrapes(); // the looping source is made, started and stopped at once
    }

    readonly int scrapesAtStart;
    int Scrapes() => st.Count("Sounds/peel_loop");

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public void Dispose() => st.Dispose();

    Node Peeler => scene.Potato!.FindChild("Peeler")!;
    Node Cutter => scene.Potato!.FindChild("Peeler Cutter")!;
    Vector2 PeelerLocal => new(Peeler.LocalPosition.X, Peeler.LocalPosition.Y);

    /// <summary>Lifts the basket's front potato and lets it go over <paramref name="target"/>.</summary>
    void DragPotato(Vector2 target) => st.DragFrom(basket.GetChild(basket.ChildCount - 1), target);

    void PotatoOntoTable()
    {
        int before = basket.ChildCount;
        st.Drag(basket.GetChild(basket.ChildCount - 1), table);
        st.Step();
        Assert.Equal(before - 1, basket.ChildCount);
        Assert.NotNull(scene.Potato);
        // Popped up and the peeler in place: 0.5 s, then a 0.65 s slide.
        st.WaitUntil(() => !g.App.Tweens.IsTweening(Peeler) && Peeler.LocalPosition.X == 102f, 3f, "the peeler to slide in");
    }

    /// <summary>The finger's screen point that puts the stroke's target at local y <paramref name="y"/>, for a grip taken at <paramref name="press"/>.</summary>
    Vector2 FingerFor(Vector2 press, Vector2 gripPeeler, float y, float sideways = 0)
    {
        var offset = st.LocalIn(sm, press) - gripPeeler;
        return st.ScreenOf(sm, new Vector2(gripPeeler.X + sideways, y) + offset);
    }

    /// <summary>Presses the peeler and drags it so that the target of the stroke ends at local y <paramref name="endY"/>,
    /// pushed sideways by <paramref name="sideways"/> all the way; returns where the finger ends.</summary>
    Vector2 Stroke(float endY, float sideways = 0, bool lift = true)
    {
        var press = st.ScreenCentre(Peeler);
        var end = FingerFor(press, PeelerLocal, endY, sideways);
        st.DragAlong(new[] { press, end }, lift);
        return end;
    }

    void PeelWholePotato()
    {
        for (int i = 0; i < PotatoPeelingScene.PeelsPerPotato; i++)
        {
            Stroke(-420);
            st.Run(PotatoPeelingScene.PeelFallSeconds + 0.1f);
        }
    }

    bool[] PlateShown() => Enumerable.Range(0, 3).Select(i => plate.GetChild(i).ActiveSelf).ToArray();

    static string[] LastThree(Node potato) =>
        potato.Children.Skip(potato.ChildCount - 3).Select(c => c.Name.StartsWith("Peel ") ? "peel" : c.Name).ToArray();

    // ---- the station ----

    [Fact]
    public void Three_potatoes_of_five_peels_each_fill_the_plate_in_order_and_then_the_next_button_leads_on()
    {
        Assert.False(nextButton.ActiveSelf);
        Assert.All(PlateShown(), Assert.False);
        var template = scene.potatoTemplate!;
        int templateChildren = template.ChildCount;

        for (int potato = 0; potato < 3; potato++)
        {
            PotatoOntoTable();
            var clone = scene.Potato!;
            Assert.True(blocker.ActiveSelf);
            Assert.True(clone.ActiveSelf);
            Assert.Equal(template.Parent, clone.Parent);
            int peelsAtStart = clone.Children.Count(c => c.Name.StartsWith("Peel "));
            Assert.Equal(5, peelsAtStart);

            for (int cut = 1; cut <= 5; cut++)
            {
                Assert.Equal(new[] { "Peeler Cutter", "peel", "Peeler" }, LastThree(clone));
                var peel = clone.GetChild(clone.ChildCount - 2);
                Stroke(-420);
                Assert.Equal(cut, scene.PeelCount);
                Assert.Equal(BodyType.Dynamic, peel.GetComponent<Rigidbody2D>()!.BodyType);
                Assert.True(peel.SiblingIndex < Cutter.SiblingIndex, "a falling peel goes behind the blade");
                st.Run(PotatoPeelingScene.PeelFallSeconds + 0.1f);
                Assert.True(peel.IsDestroyed);
                Assert.Equal(5 - cut, clone.Children.Count(c => c.Name.StartsWith("Peel ")));
            }

            // Out slides the peeler, and the potato shrinks onto the plate.
            st.Run(0.75f + 0.65f + 0.1f);
            Assert.False(clone.ActiveSelf);
            Assert.Equal(potato + 1, scene.PotatoCount);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i <= potato).ToArray(), PlateShown());
            Assert.False(nextButton.ActiveSelf);
            st.Run(0.6f);
            Assert.Equal(potato < 2, !blocker.ActiveSelf);
            // The table's mark stays while there is a potato to bring, and goes with the last one.
            Assert.Equal(potato < 2 ? 1f : 0f, table.GetComponent<Image>()!.Alpha);
        }

        Assert.True(nextButton.ActiveSelf);
        Assert.Equal(templateChildren, template.ChildCount); // the template itself is never peeled
        Assert.False(template.ActiveSelf);
        Assert.Equal(15, Scrapes() - scrapesAtStart);
        Assert.Contains(g.Sounds(), s => s.Clip == "Sounds/applause");

        // A second press of next changes nothing more.
        st.Run(0.5f);
        var next = g.ScreenCentre(nextButton);
        st.Jab(next, next);
        st.Step(2);
        Assert.Equal(new[] { "PotatoPeelingScene", "LoadingScene" }, g.SceneLoads().Select(s => s.Name));
        Assert.Equal("FriesCuttingScene", Constants.Of(g.App).sceneToLoad);
    }

    [Theory]
    [InlineData("Potato 3", 47f)] // the back of the heap, near its top edge (the front two hide its bottom)
    [InlineData("Potato 2", 47f)] // the front two, near their top and bottom edges
    [InlineData("Potato 2", -47f)]
    [InlineData("Potato 1", 47f)]
    [InlineData("Potato 1", -47f)]
    public void A_basket_potato_lifts_from_a_press_anywhere_over_a_full_finger_height(string name, float up)
    {
        var potato = basket.FindChild(name)!;
        st.Press(st.ScreenOf(potato, new Vector2(0, up)));
        st.Step();
        Assert.True(potato.GetComponent<Item>()!.isHoldingItem, $"{name} not lifted by a press {up} from its middle");
    }

    [Theory]
    [InlineData(-200f, false)]
    [InlineData(-358f, false)]
    [InlineData(-359f, true)]
    [InlineData(-900f, true)]
    public void A_peel_is_cut_only_when_the_stroke_reaches_the_bottom_line(float endY, bool cuts)
    {
        PotatoOntoTable();
        Stroke(endY, lift: false);
        st.Run(0.5f); // however long the finger stays
        Assert.Equal(cuts ? 1 : 0, scene.PeelCount);
        Assert.Equal(cuts, scene.PeeledAPeel);
        Assert.Equal(!cuts, scene.PeelingAudio!.IsPlaying);
        if (!cuts) Assert.Equal(endY, Peeler.LocalPosition.Y, 0.01f);
        st.Lift();
        Assert.False(scene.PeelingAudio.IsPlaying);
    }

    [Fact]
    public void The_peeler_moves_straight_down_only_and_never_above_its_top_line()
    {
        PotatoOntoTable();
        Stroke(-100f, sideways: 160f);
        Near(new Vector2(102, -100), PeelerLocal);
        Assert.Equal(Peeler.LocalPosition, Cutter.LocalPosition);

        // Upwards: followed up to just under the line, then left where it was.
        Stroke(77f, sideways: -160f);
        Near(new Vector2(102, 77), PeelerLocal);
        Stroke(300f);
        Near(new Vector2(102, 77), PeelerLocal);
        Assert.Equal(0, scene.PeelCount);
    }

    [Fact]
    public void While_a_peel_falls_the_peeler_ignores_the_finger_then_takes_hold_of_the_next_peel()
    {
        PotatoOntoTable();
        Stroke(-420);
        var resting = PeelerLocal;
        int scrapes = Scrapes();

        // A fresh stroke during the fall: nothing moves, nothing is cut, no scraping.
        st.Run(0.2f);
        Stroke(-420, lift: false);
        Assert.Equal(resting, PeelerLocal);
        Assert.False(scene.PeelingAudio!.IsPlaying);
        st.Lift();
        Assert.Equal(1, scene.PeelCount);
        Assert.Equal(scrapes, Scrapes());

        st.Run(PotatoPeelingScene.PeelFallSeconds);
        Assert.False(scene.PeeledAPeel);
        // The second peel's stroke begins at its top: peel (44, -20) + (7, 82).
        Near(new Vector2(51, 62), PeelerLocal);
        Assert.Equal(new[] { "Peeler Cutter", "peel", "Peeler" }, LastThree(scene.Potato!));
        Stroke(-420);
        Assert.Equal(2, scene.PeelCount);
    }

    [Fact]
    public void One_press_strokes_five_peels_down_and_up_and_a_finger_resting_at_the_bottom_cuts_nothing_more()
    {
        PotatoOntoTable();
        // As the hand shows it, finger down all along: the grip is the one press's, whatever peel is next.
        var top = st.ScreenCentre(Peeler);
        var grip = PeelerLocal;
        var bottom = FingerFor(top, grip, -420);
        // Stopped just past the line, as a slow stroke does.
        var justPast = FingerFor(top, grip, PotatoPeelingScene.StrokeBottom - 10);
        st.DragAlong(new[] { top, justPast }, lift: false, seconds: 1.2f);
        Assert.Equal(1, scene.PeelCount);

        // Resting there through the fall, trembling a little either side of the line: nothing more comes off.
        st.Run(PotatoPeelingScene.PeelFallSeconds + 0.1f);
        Assert.False(scene.PeeledAPeel);
        var tremble = FingerFor(top, grip, PotatoPeelingScene.StrokeBottom + PotatoPeelingScene.ReArmRise / 2);
        for (int i = 0; i < 3; i++)
        {
            st.MoveTo(tremble, seconds: 0.15f);
            st.MoveTo(justPast, seconds: 0.15f);
        }
        st.MoveTo(bottom, seconds: 0.2f);
        st.Run(2f);
        Assert.Equal(1, scene.PeelCount);
        Near(new Vector2(51, 62), PeelerLocal); // waiting at the second peel's top

        // Up and down again, four times, without lifting: a peel each time, each with its scrape.
        for (int cut = 2; cut <= PotatoPeelingScene.PeelsPerPotato; cut++)
        {
            st.MoveTo(top, seconds: 1.2f);
            Assert.Equal(cut - 1, scene.PeelCount);
            st.MoveTo(bottom, seconds: 1.2f);
            Assert.Equal(cut, scene.PeelCount);
        }
        Assert.True(st.Finger.Held);
        Assert.Equal(PotatoPeelingScene.PeelsPerPotato, Scrapes() - scrapesAtStart);
        st.Run(PotatoPeelingScene.PeelFallSeconds + 0.75f + 0.65f + 0.1f);
        Assert.Equal(1, scene.PotatoCount);
        st.Lift();
    }

    [Fact]
    public void Every_basket_potato_let_go_off_the_table_brings_the_hand_back_after_a_second()
    {
        var hand = help.HelpHand!;
        var offTable = new Vector2(80, 600); // up the wall, well left of the table
        DragPotato(offTable);
        Assert.Equal(3, basket.ChildCount);
        Assert.True(help.isShowingHelp);
        st.WaitUntil(() => hand.ActiveSelf, 1.5f, "the hand to come back");

        PotatoOntoTable();
        PeelWholePotato();
        st.Run(2.1f);
        Assert.True(help.isShowingHelp); // the basket-to-table hand for the next potato

        DragPotato(offTable);
        Assert.True(help.isShowingHelp);
        Assert.False(hand.ActiveSelf);
        st.Run(0.9f);
        Assert.False(hand.ActiveSelf);
        st.WaitUntil(() => hand.ActiveSelf, 0.5f, "the hand to come back for the second potato");
        Assert.Equal(2, g.Sounds().Count(s => s.Clip == "Sounds/drop"));
    }

    [Fact]
    public void Pausing_or_resuming_puts_a_held_potato_back_and_the_drag_can_start_again()
    {
        var potato = basket.GetChild(basket.ChildCount - 1);
        var home = potato.Position;
        foreach (var paused in new[] { true, false })
        {
            st.DragFrom(potato, new Vector2(80, 650), lift: false); // up the wall, away from the table
            Assert.NotEqual(home, potato.Position);
            g.App.SetPaused(paused);
            Assert.Equal(basket, potato.Parent);
            Assert.True(Vector3.Distance(home, potato.Position) < 1e-4f);
            st.Finger.Abort();
            st.Step();
        }
        PotatoOntoTable();
        Assert.True(potato.IsDestroyed);
        // A potato on the table is gone: pausing now touches nothing.
        g.App.SetPaused(true);
        g.App.SetPaused(false);
        st.Step();
        Assert.Equal(2, basket.ChildCount);
    }

    [Fact]
    public void Wild_taps_drags_off_the_window_and_a_lost_finger_do_not_break_the_station()
    {
        var rng = new Random(3);
        // Anywhere below the HUD, and off the window's edges.
        Vector2 Anywhere() => new(rng.Next(-50, 690), rng.Next(-50, 600));

        // Taps everywhere while the potato pops up and the peeler slides in.
        DragPotato(g.ScreenCentre(table));
        for (int i = 0; i < 40; i++) st.Jab(Anywhere());
        st.WaitUntil(() => !g.App.Tweens.IsTweening(Peeler) && Peeler.LocalPosition.X == 102f, 3f, "the peeler to slide in");
        Assert.Equal(2, basket.ChildCount); // the blocker kept the basket out of reach

        // A stroke that runs off the bottom of the window still cuts, once.
        var press = g.ScreenCentre(Peeler);
        st.DragAlong(new[] { press, new Vector2(press.X, -400), new Vector2(-300, -800) });
        Assert.Equal(1, scene.PeelCount);
        for (int i = 0; i < 20; i++) st.Jab(Anywhere()); // during the fall
        st.Run(PotatoPeelingScene.PeelFallSeconds);

        // Focus lost half-way down a stroke: the scraping stops and the stroke can be made again.
        Stroke(-200, lift: false);
        Assert.True(scene.PeelingAudio!.IsPlaying);
        g.App.SetPaused(true);
        st.Finger.Abort();
        st.Step();
        g.App.SetPaused(false);
        Assert.False(scene.PeelingAudio.IsPlaying);
        Assert.Equal(1, scene.PeelCount);
        for (int cut = 2; cut <= 5; cut++)
        {
            Stroke(-420);
            for (int i = 0; i < 5; i++) st.Jab(Anywhere());
            st.Run(PotatoPeelingScene.PeelFallSeconds);
        }
        Assert.Equal(5, scene.PeelCount);
        st.Run(2.2f);
        Assert.Equal(1, scene.PotatoCount);
        Assert.Equal(new[] { true, false, false }, PlateShown());
        Assert.False(blocker.ActiveSelf);
    }
}
