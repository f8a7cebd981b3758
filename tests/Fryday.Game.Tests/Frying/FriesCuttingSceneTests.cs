using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Frying;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Frying;

public class FriesCuttingSceneTests
{
    const string Pick = "Sounds/pick", Drop = "Sounds/drop", Cut = "Sounds/knife_cut";

    /// <summary>The real cutting board, headless, and a finger. Every frame checks that no line but the next one opens.</summary>
    sealed class Board : IDisposable
    {
        public readonly StationHarness St;
        public readonly Node Canvas;
        public readonly Item Knife;
        public readonly Vector3 KnifeHome;
        public readonly int KnifeHomeIndex;

        public Board()
        {
            // Timed from the scene's start: the knife is locked until the first line opens anyway.
            St = new StationHarness(FriesCuttingScene.SceneName, waitForCover: false);
            Canvas = St.Canvas;
            Knife = At("Knife").GetComponent<Item>()!;
            KnifeHome = Knife.Node.Position;
            KnifeHomeIndex = Knife.Node.SiblingIndex;
            bool couldDrag = false;
            St.EachFrame = () =>
            {
                if (St.Scene != FriesCuttingScene.SceneName) return;
                // The controller takes the knife from the finger in the frame it touches the line.
                if (couldDrag && !Knife.canDrag) LastCutAt = St.Time;
                couldDrag = Knife.canDrag;
                foreach (var container in new[] { At("Dotted Lines"), At("Cutted Potato/Dotted Lines") })
                    for (int c = 1; c < container.ChildCount; c++)
                        Assert.True(container.GetChild(c).LocalScale.Y == 0, $"{container.GetChild(c).Name} opened out of turn");
            };
        }

        public GameHarness G => St.G;
        public App App => St.App;
        /// <summary>Game time of the frame in which the knife last went into a line.</summary>
        public double LastCutAt { get; private set; } = double.NaN;
        public FriesCuttingScene Scene => St.Controller<FriesCuttingScene>();
        public Node At(string path) => Canvas.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no node {path}");
        public Node Lines => Scene.DoneCuttingPotato ? At("Cutted Potato/Dotted Lines") : At("Dotted Lines");
        public Node Potato => Scene.DoneCuttingPotato ? At("Cutted Potato/Potato") : At("Potato");
        public Node Hand => At("Help Space/Help").GetChild(0);
        public Node Next => At("Hud/NextButton");
        public int Count(string clip) => St.Count(clip);

        public Vector2 Screen(Vector3 world) => St.Screen(world);

        public void Step(int frames = 1) => St.Step(frames);

        public void Run(float seconds) => St.Run(seconds);

        public void RunUntil(Func<bool> done, float maxSeconds, string what) => St.WaitUntil(done, maxSeconds, what);

        /// <summary>Until the knife can be picked up and the next line is fully open.</summary>
        public Node WaitForNextLine()
        {
            RunUntil(() => Knife.canDrag && Lines.ChildCount > 0 && Lines.GetChild(0).LocalScale.Y == 1f, 3f, "the next line");
            return Lines.GetChild(0);
        }

        /// <summary>Down on the first point, straight to the last, up there (unless told not to lift).</summary>
        public void Drag(Vector2 from, Vector2 to, bool lift = true) => St.DragAlong(new[] { from, to }, lift);

        /// <summary>Drags the knife onto the open line, as the bot does; returns where the knife went in (parent, index
        /// and the parent's child count) as the stroke runs.</summary>
        public (Node Parent, int Index, int Of) CutNextLine()
        {
            var line = WaitForNextLine();
            St.Drag(Knife.Node, line);
            Assert.True(line.IsDestroyed, $"{line.Name} was not cut");
            Assert.False(Knife.canDrag);
            return (Knife.Node.Parent!, Knife.Node.SiblingIndex, Knife.Node.Parent!.ChildCount);
        }

        public void AssertKnifeHome()
        {
            Assert.Same(Canvas, Knife.Node.Parent);
            Assert.Equal(KnifeHomeIndex, Knife.Node.SiblingIndex);
            Assert.True(Vector3.Distance(KnifeHome, Knife.Node.Position) < 1e-4f, $"the knife is at {Knife.Node.Position}, not home");
            Assert.Equal(0f, Knife.Node.LocalEulerAngles.Z);
            Assert.Null(Knife.Node.GetComponent<Fryday.Engine.Physics.Rigidbody2D>());
        }

        public void Dispose() => St.Dispose();
    }

    /// <summary>
    /// A finger already on the knife as the scene opens lands on the black cover; once the cover has gone and the
    /// knife is offered, the knife is in that finger, whether it stays or moves on, and a stroke to the line cuts.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finger_held_on_the_knife_from_the_first_moment_takes_it_once_it_is_offered(bool moving)
    {
        using var b = new Board();
        var at = b.St.ScreenCentre(b.Knife.Node);
        b.App.Input.PointerDown(at);
        b.Step();
        var cover = b.At("Hud").GetComponent<SettingsButton>()!.blackBg!;
        Assert.True(cover.ActiveInHierarchy);
        Assert.False(b.Knife.isHoldingItem);

        while (b.Knife is { canDrag: false } || b.St.Time < 0.7)
        {
            if (moving) b.App.Input.PointerMove(at += new Vector2(0, -0.5f));
            b.Step();
        }
        b.Step();

        Assert.True(b.Knife.isHoldingItem, "the knife did not come to the finger held on it");
        Assert.Equal(1, b.Count(Pick));

        var line = b.WaitForNextLine();
        b.St.MoveTo(b.St.ScreenCentre(line) - (b.St.ScreenCentre(b.Knife.Node) - at), lift: true);
        Assert.True(line.IsDestroyed, "the held knife did not cut");
    }

    [Fact]
    public void Four_cuts_slice_the_potato_and_three_more_make_sticks_with_the_knife_drawn_over_every_layer()
    {
        using var b = new Board();
        var potato = b.At("Potato");
        var stack = b.At("Cutted Potato/Potato");
        b.Run(0.55f); // nothing opens before 0.6 s
        Assert.False(b.Knife.canDrag);
        Assert.Equal(0f, b.Lines.GetChild(0).LocalScale.Y);

        var went = new List<(Node Parent, int Index, int Of)>();
        for (int i = 0; i < FriesCuttingScene.PotatoCuts; i++) went.Add(b.CutNextLine());
        Assert.Equal(0, b.At("Dotted Lines").ChildCount);
        b.RunUntil(() => b.At("Cutted Potato").ActiveSelf, 2f, "the sliced potato");
        Assert.False(potato.ActiveSelf);
        for (int i = 0; i < FriesCuttingScene.StickCuts; i++) went.Add(b.CutNextLine());

        // In the potato's frame and over all of it: five bands, then four slices, each with the knife on top.
        Assert.Equal(new[] { 5, 5, 5, 5, 4, 4, 4 }, went.Select(w => w.Index));
        Assert.All(went, w => Assert.Equal(w.Of - 1, w.Index));
        Assert.All(went.Take(4), w => Assert.Same(potato, w.Parent));
        Assert.All(went.Skip(4), w => Assert.Same(stack, w.Parent));
        Assert.Equal(0, b.At("Cutted Potato/Dotted Lines").ChildCount);

        b.RunUntil(() => b.At("Fries").ActiveSelf, 2f, "the fries");
        Assert.False(b.At("Cutted Potato").ActiveSelf);
        Assert.Equal(7, b.Count(Cut));
        Assert.Equal(7, b.Count(Pick));
        Assert.Equal(0, b.Count(Drop)); // a cut is no drop
    }

    [Fact]
    public void After_the_last_cut_the_knife_rests_disabled_at_home_and_the_next_button_comes_with_the_interstitial_flag()
    {
        using var b = new Board();
        for (int i = 0; i < 7; i++) b.CutNextLine();
        double lastCut = b.LastCutAt;

        b.RunUntil(() => b.At("Fries").ActiveSelf, 2f, "the fries");
        b.AssertKnifeHome();
        Assert.False(b.Knife.canDrag);
        Assert.False(Constants.Of(b.App).showAdOnLoad);
        b.RunUntil(() => b.Next.ActiveSelf, 1.1f, "the next button");
        Assert.InRange(b.G.Time - lastCut, 2.3, 2.5); // stroke 1.05 + 0.17 + 0.25 + 1, from the touch
        Assert.True(Constants.Of(b.App).showAdOnLoad);
        Assert.Equal(FriesCuttingScene.NextSceneName, b.At("Hud").GetComponent<SettingsButton>()!.NextScene);

        // Knife pressed now: still locked, and it stays home.
        b.Drag(b.G.ScreenCentre(b.Knife.Node), b.G.ScreenCentre(b.At("Fries")));
        b.AssertKnifeHome();

        // Next pressed twice in one frame: one pass of the loading screen, to the fryer.
        var next = b.G.ScreenCentre(b.Next);
        b.Run(0.5f); // the button has popped in
        b.St.Jab(next, next);
        b.Step();
        Assert.Equal(new[] { FriesCuttingScene.SceneName, LoadingScene.SceneName }, b.G.SceneLoads().Select(s => s.Name));
        Assert.Equal(FriesCuttingScene.NextSceneName, Constants.Of(b.App).sceneToLoad);
    }

    [Fact]
    public void The_resting_knife_is_pressed_only_24_units_clear_of_the_settings_gear()
    {
        using var b = new Board();
        b.Run(1f); // the opening cover gone
        var gear = b.At("Hud");
        Span<Vector3> c = stackalloc Vector3[4];
        gear.Rect!.GetWorldCorners(c);
        float gearRight = MathF.Max(c[0].X, c[2].X), top = MathF.Max(c[0].Y, c[2].Y), bottom = MathF.Min(c[0].Y, c[2].Y);
        b.Knife.Node.Rect!.GetWorldCorners(c);
        float knifeBottom = MathF.Min(c[0].Y, c[2].Y), knifeTop = MathF.Max(c[0].Y, c[2].Y);
        // Beside the gear, where the knife's picture reaches at rest: the knife is not what a press there lifts.
        for (float dx = 0; dx <= 24f; dx += 4f)
            for (float y = bottom; y <= top; y += 10f / 96f)
            {
                var hit = b.App.Input.Raycast(b.Screen(new Vector3(gearRight + dx / 96f, y, 0)));
                for (var n = hit; n != null; n = n.Parent) Assert.NotEqual(b.Knife.Node, n);
            }
        // Further right it is, along its whole height.
        for (float y = knifeBottom + 0.1f; y <= knifeTop - 0.1f; y += 10f / 96f)
            {
                var hit = b.App.Input.Raycast(b.Screen(new Vector3(gearRight + 60f / 96f, y, 0)));
                Assert.True(hit?.Parent == b.Knife.Node, $"at {y * 96:0} a press lifts {hit?.Path ?? "nothing"}, not the knife");
            }
    }

    [Fact]
    public void Pressing_the_knife_stops_its_tweens_and_its_attention_animation_for_as_long_as_it_is_held()
    {
        using var b = new Board();
        b.WaitForNextLine();
        b.RunUntil(() => b.Knife.Node.LocalScale.X != 1f, 1.5f, "the knife to squash");
        Assert.True(b.App.Tweens.IsTweening(b.Knife.Node));

        b.Drag(b.G.ScreenCentre(b.Knife.Node), b.G.ScreenCentre(b.At("Dotted Lines/Dotted Line 2")) + new Vector2(0, 200), lift: false);
        Assert.False(b.App.Tweens.IsTweening(b.Knife.Node));
        Assert.Equal(new Vector2(1, 1), new Vector2(b.Knife.Node.LocalScale.X, b.Knife.Node.LocalScale.Y));
        Assert.False(b.Hand.ActiveSelf);
        b.Run(4.5f); // past two repeats of the animation
        Assert.False(b.App.Tweens.IsTweening(b.Knife.Node));
        Assert.Equal(1f, b.Knife.Node.LocalScale.X);
    }

    [Fact]
    public void Wild_clicks_during_strokes_and_a_press_as_the_knife_comes_back_for_the_last_time_change_nothing()
    {
        using var b = new Board();
        var spots = new[] { b.Screen(b.At("Potato").Position), b.Screen(b.KnifeHome), b.Screen(b.KnifeHome + new Vector3(3, -6, 0)) };
        for (int cut = 0; cut < 7; cut++)
        {
            b.CutNextLine();
            int picks = b.Count(Pick);
            // Taps on the stroking knife and all about, until it can be picked up again.
            for (int i = 0; !b.Knife.canDrag; i++)
            {
                Assert.True(i < 200, "the knife never came back");
                var p = i % 2 == 0 ? b.G.ScreenCentre(b.Knife.Node) : spots[i % spots.Length];
                b.St.Jab(p);
                Assert.Equal(picks, b.Count(Pick));
            }
            b.AssertKnifeHome();
        }

        // After the last stick cut the knife is free for a moment before it locks: a finger that catches it then.
        Assert.False(b.At("Fries").ActiveSelf);
        var home = b.G.ScreenCentre(b.Knife.Node);
        b.Drag(home, home + new Vector2(0, -40), lift: false);
        Assert.False(b.Knife.canDrag);
        Assert.False(b.Knife.isHoldingItem);
        b.RunUntil(() => b.Next.ActiveSelf, 3f, "the next button");
        b.St.Lift();
        b.AssertKnifeHome();
        Assert.False(b.Knife.canDrag);
        Assert.Equal(0, b.Count(Drop));
        Assert.Equal(7, b.Count(Cut));
    }

    [Fact]
    public void A_knife_let_go_off_the_line_or_outside_the_window_goes_home_and_the_hand_shows_its_first_path_again()
    {
        using var b = new Board();
        b.WaitForNextLine();
        var helpNode = b.At("Help Space/Help");
        var firstStart = b.KnifeHome + new Vector3(-0.5f, -0.5f, 0);

        b.Drag(b.G.ScreenCentre(b.Knife.Node), new Vector2(-400, 2000)); // off the window, below and left
        b.AssertKnifeHome();
        Assert.True(b.Knife.canDrag);
        Assert.Equal(1, b.Count(Drop));
        b.Run(0.95f);
        Assert.False(b.Hand.ActiveSelf);
        b.Run(0.1f);
        Assert.True(b.Hand.ActiveSelf);
        Assert.True(Vector3.Distance(firstStart, helpNode.Position) < 1e-4f, "the hand starts where it first did");

        // A miss after the first cut brings back the same path, though the next line is elsewhere.
        b.CutNextLine();
        b.WaitForNextLine();
        b.Drag(b.G.ScreenCentre(b.Knife.Node), b.Screen(b.KnifeHome + new Vector3(3.4f, -1.2f, 0))); // the board's empty top right
        b.Run(1.05f);
        Assert.True(b.Hand.ActiveSelf);
        Assert.True(Vector3.Distance(firstStart, helpNode.Position) < 1e-4f);
        Assert.Equal(2, b.Count(Drop));
        Assert.Equal(1, b.Count(Cut));
        Assert.Equal(2, b.Scene.PotatoSliceNum);
    }

    [Fact]
    public void Focus_lost_mid_drag_puts_the_knife_home_without_a_cut_and_the_next_drag_cuts()
    {
        using var b = new Board();
        var line = b.WaitForNextLine();
        var from = b.G.ScreenCentre(b.Knife.Node);
        b.Drag(from, Vector2.Lerp(from, b.G.ScreenCentre(line), 0.2f), lift: false);
        Assert.True(b.Knife.isHoldingItem);

        b.App.SetPaused(true);
        b.Step();
        b.AssertKnifeHome();
        b.App.SetPaused(false);
        b.St.Finger.Abort();
        b.Step();
        b.AssertKnifeHome();
        Assert.False(b.Knife.isHoldingItem);
        Assert.True(b.Knife.canDrag);
        Assert.False(line.IsDestroyed);

        // Pausing with nothing held, and during a stroke, moves nothing.
        b.App.SetPaused(true);
        b.App.SetPaused(false);
        b.Step();
        b.AssertKnifeHome();
        var (parent, index, _) = b.CutNextLine();
        var pose = (b.Knife.Node.LocalPosition, b.Knife.Node.LocalEulerAngles);
        b.App.SetPaused(true);
        b.App.SetPaused(false);
        Assert.Equal(pose, (b.Knife.Node.LocalPosition, b.Knife.Node.LocalEulerAngles));
        Assert.Same(b.At("Potato"), parent);
        Assert.Equal(5, index);
        b.WaitForNextLine();
        Assert.Equal(2, b.Scene.PotatoSliceNum);
    }
}
