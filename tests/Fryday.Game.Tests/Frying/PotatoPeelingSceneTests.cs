using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Physics;
using Fryday.Game.Frying;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Frying;

public class PotatoPeelingSceneTests : IDisposable
{
    readonly GameHarness g = new("PotatoPeelingScene");
    readonly PotatoPeelingScene scene;
    readonly Node sm, basket, table, plate, blocker, nextButton;
    readonly Help help;

    public PotatoPeelingSceneTests()
    {
        sm = g.Node("SceneManager");
        scene = sm.GetComponent<PotatoPeelingScene>()!;
        basket = g.Node("Basket");
        table = g.Node("Table");
        plate = g.Node("Plate");
        blocker = scene.blocker!;
        nextButton = g.Node("Hud").FindChild("NextButton")!;
        help = g.Node("Help").GetComponent<Help>()!;
        g.Run(0.6f); // the HUD's black cover fades out first, and takes the touches meanwhile
        scrapesAtStart = Scrapes(); // the looping source is made, started and stopped at once
    }

    readonly int scrapesAtStart;
    int Scrapes() => g.Sounds().Count(s => s.Clip == "Sounds/peel_loop");

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public void Dispose() => g.Dispose();

    Node Peeler => scene.Potato!.FindChild("Peeler")!;
    Node Cutter => scene.Potato!.FindChild("Peeler Cutter")!;
    Vector2 PeelerLocal => new(Peeler.LocalPosition.X, Peeler.LocalPosition.Y);

    // ---- a finger ----

    void Down(Vector2 p) { g.App.Input.PointerDown(p); g.Step(); }
    void Up(Vector2 p) { g.App.Input.PointerUp(p); g.Step(); }

    void Glide(Vector2 from, Vector2 to, int steps = 8)
    {
        for (int i = 1; i <= steps; i++)
        {
            g.App.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            g.Step();
        }
    }

    /// <summary>The screen point of a point of the controller's rectangle, where the peeler's drag is measured.</summary>
    Vector2 ScreenOf(Vector2 smLocal)
    {
        var s = g.App.Camera.WorldToScreenPoint(sm.LocalToWorld(new Vector3(smLocal, 0)));
        return new Vector2(s.X, s.Y);
    }

    Vector2 SmLocalOf(Vector2 screen)
    {
        g.App.Camera.ScreenPointToLocalPointInRectangle(sm.Rect!, screen, out var l);
        return l;
    }

    /// <summary>Lifts the basket's front potato and lets it go over <paramref name="target"/>.</summary>
    void DragPotato(Vector2 target)
    {
        var potato = basket.GetChild(basket.ChildCount - 1);
        var from = g.ScreenCentre(potato);
        Down(from);
        Glide(from, target);
        Up(target);
    }

    void PotatoOntoTable()
    {
        int before = basket.ChildCount;
        DragPotato(g.ScreenCentre(table));
        g.Step();
        Assert.Equal(before - 1, basket.ChildCount);
        Assert.NotNull(scene.Potato);
        // Popped up and the peeler in place: 0.5 s, then a 0.65 s slide.
        g.RunUntil(() => !g.App.Tweens.IsTweening(Peeler) && Peeler.LocalPosition.X == 102f, 3f, "the peeler to slide in");
    }

    /// <summary>Presses the peeler and drags it so that the target of the stroke ends at local y <paramref name="endY"/>,
    /// pushed sideways by <paramref name="sideways"/> all the way; returns where the finger ends.</summary>
    Vector2 Stroke(float endY, float sideways = 0, bool lift = true)
    {
        var press = g.ScreenCentre(Peeler);
        Down(press);
        var offset = SmLocalOf(press) - PeelerLocal;
        var end = ScreenOf(new Vector2(PeelerLocal.X + sideways, endY) + offset);
        Glide(press, end, 12);
        if (lift) Up(end);
        return end;
    }

    void PeelWholePotato()
    {
        for (int i = 0; i < PotatoPeelingScene.PeelsPerPotato; i++)
        {
            Stroke(-420);
            g.Run(PotatoPeelingScene.PeelFallSeconds + 0.1f);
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
                g.Run(PotatoPeelingScene.PeelFallSeconds + 0.1f);
                Assert.True(peel.IsDestroyed);
                Assert.Equal(5 - cut, clone.Children.Count(c => c.Name.StartsWith("Peel ")));
            }

            // Out slides the peeler, and the potato shrinks onto the plate.
            g.Run(0.75f + 0.65f + 0.1f);
            Assert.False(clone.ActiveSelf);
            Assert.Equal(potato + 1, scene.PotatoCount);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i <= potato).ToArray(), PlateShown());
            Assert.False(nextButton.ActiveSelf);
            g.Run(0.6f);
            Assert.Equal(potato < 2, !blocker.ActiveSelf);
        }

        Assert.True(nextButton.ActiveSelf);
        Assert.Equal(templateChildren, template.ChildCount); // the template itself is never peeled
        Assert.False(template.ActiveSelf);
        Assert.Equal(15, Scrapes() - scrapesAtStart);
        Assert.Contains(g.Sounds(), s => s.Clip == "Sounds/applause");

        // A second press of next changes nothing more.
        g.Run(0.5f);
        var next = g.ScreenCentre(nextButton);
        for (int i = 0; i < 2; i++)
        {
            g.App.Input.PointerDown(next);
            g.App.Input.PointerUp(next);
        }
        g.Step(3);
        Assert.Equal(new[] { "PotatoPeelingScene", "LoadingScene" }, g.SceneLoads().Select(s => s.Name));
        Assert.Equal("FriesCuttingScene", Constants.Of(g.App).sceneToLoad);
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
        g.Run(0.5f); // however long the finger stays
        Assert.Equal(cuts ? 1 : 0, scene.PeelCount);
        Assert.Equal(cuts, scene.PeeledAPeel);
        Assert.Equal(!cuts, scene.PeelingAudio!.IsPlaying);
        if (!cuts) Assert.Equal(endY, Peeler.LocalPosition.Y, 0.01f);
        Up(g.ScreenCentre(Peeler));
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
        g.Run(0.2f);
        Stroke(-420, lift: false);
        Assert.Equal(resting, PeelerLocal);
        Assert.False(scene.PeelingAudio!.IsPlaying);
        Up(g.ScreenCentre(Peeler));
        Assert.Equal(1, scene.PeelCount);
        Assert.Equal(scrapes, Scrapes());

        g.Run(PotatoPeelingScene.PeelFallSeconds);
        Assert.False(scene.PeeledAPeel);
        // The second peel's stroke begins at its top: peel (44, -20) + (7, 82).
        Near(new Vector2(51, 62), PeelerLocal);
        Assert.Equal(new[] { "Peeler Cutter", "peel", "Peeler" }, LastThree(scene.Potato!));
        Stroke(-420);
        Assert.Equal(2, scene.PeelCount);
    }

    [Fact]
    public void A_finger_left_down_after_a_cut_cuts_nothing_more_until_it_presses_again()
    {
        PotatoOntoTable();
        var end = Stroke(-420, lift: false);
        g.Run(PotatoPeelingScene.PeelFallSeconds + 0.1f);
        Assert.False(scene.PeeledAPeel);
        Glide(end, end - new Vector2(0, 40), 4);
        Glide(end - new Vector2(0, 40), end + new Vector2(0, 40), 4);
        Assert.Equal(1, scene.PeelCount);
        Near(new Vector2(51, 62), PeelerLocal);
        Up(end);
        Stroke(-420);
        Assert.Equal(2, scene.PeelCount);
    }

    [Fact]
    public void Only_the_first_release_off_the_table_brings_the_hand_back()
    {
        var hand = help.HelpHand!;
        var offTable = new Vector2(80, 600); // up the wall, well left of the table
        DragPotato(offTable);
        Assert.Equal(3, basket.ChildCount);
        Assert.True(help.isShowingHelp);
        g.RunUntil(() => hand.ActiveSelf, 1.5f, "the hand to come back");

        PotatoOntoTable();
        PeelWholePotato();
        g.Run(2.1f);
        Assert.True(help.isShowingHelp); // the basket-to-table hand for the next potato

        DragPotato(offTable);
        Assert.False(help.isShowingHelp);
        g.Run(5f);
        Assert.False(hand.ActiveSelf);
        Assert.Equal(2, g.Sounds().Count(s => s.Clip == "Sounds/drop"));
    }

    [Fact]
    public void Pausing_or_resuming_puts_a_held_potato_back_and_the_drag_can_start_again()
    {
        var potato = basket.GetChild(basket.ChildCount - 1);
        var home = potato.Position;
        foreach (var paused in new[] { true, false })
        {
            var from = g.ScreenCentre(potato);
            Down(from);
            Glide(from, new Vector2(80, 650)); // up the wall, away from the table
            Assert.NotEqual(home, potato.Position);
            g.App.SetPaused(paused);
            Assert.Equal(basket, potato.Parent);
            Assert.True(Vector3.Distance(home, potato.Position) < 1e-4f);
            g.App.Input.PointerCancel();
            g.Step();
        }
        PotatoOntoTable();
        Assert.True(potato.IsDestroyed);
        // A potato on the table is gone: pausing now touches nothing.
        g.App.SetPaused(true);
        g.App.SetPaused(false);
        g.Step();
        Assert.Equal(2, basket.ChildCount);
    }

    [Fact]
    public void Wild_taps_drags_off_the_window_and_a_lost_finger_do_not_break_the_station()
    {
        var rng = new Random(3);
        void Tap(Vector2 p) { Down(p); Up(p); }
        // Anywhere below the HUD, and off the window's edges.
        Vector2 Anywhere() => new(rng.Next(-50, 690), rng.Next(-50, 600));

        // Taps everywhere while the potato pops up and the peeler slides in.
        DragPotato(g.ScreenCentre(table));
        for (int i = 0; i < 40; i++) Tap(Anywhere());
        g.RunUntil(() => !g.App.Tweens.IsTweening(Peeler) && Peeler.LocalPosition.X == 102f, 3f, "the peeler to slide in");
        Assert.Equal(2, basket.ChildCount); // the blocker kept the basket out of reach

        // A stroke that runs off the bottom of the window still cuts, once.
        var press = g.ScreenCentre(Peeler);
        Down(press);
        Glide(press, new Vector2(press.X, -400), 10);
        Glide(new Vector2(press.X, -400), new Vector2(-300, -800), 4);
        Up(new Vector2(-300, -800));
        Assert.Equal(1, scene.PeelCount);
        for (int i = 0; i < 20; i++) Tap(Anywhere()); // during the fall
        g.Run(PotatoPeelingScene.PeelFallSeconds);

        // Focus lost half-way down a stroke: the scraping stops and the stroke can be made again.
        Stroke(-200, lift: false);
        Assert.True(scene.PeelingAudio!.IsPlaying);
        g.App.SetPaused(true);
        g.App.Input.PointerCancel();
        g.Step();
        g.App.SetPaused(false);
        Assert.False(scene.PeelingAudio.IsPlaying);
        Assert.Equal(1, scene.PeelCount);
        for (int cut = 2; cut <= 5; cut++)
        {
            Stroke(-420);
            for (int i = 0; i < 5; i++) Tap(Anywhere());
            g.Run(PotatoPeelingScene.PeelFallSeconds);
        }
        Assert.Equal(5, scene.PeelCount);
        g.Run(2.2f);
        Assert.Equal(1, scene.PotatoCount);
        Assert.Equal(new[] { true, false, false }, PlateShown());
        Assert.False(blocker.ActiveSelf);
    }
}
