using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Bowl;

public class DipMixingSceneTests
{
    const string Drop = "Sounds/drop";
    const float Dt = GameHarness.Frame;

    sealed class Station : IDisposable
    {
        public readonly StationHarness St;
        public readonly HintWatch Hints;
        public readonly Node Spatula, Bowl;

        public Station()
        {
            St = new StationHarness("DipMixingScene");
            Hints = new HintWatch(Scene.help!);
            St.EachFrame = Hints.Frame;
            // Cached: the spatula moves under the counter once it has been in the bowl.
            Spatula = St.At("Spatula");
            Bowl = St.At("Counter/Bowl");
        }

        public DipMixingScene Scene => St.Controller<DipMixingScene>();
        public Item Item => Spatula.GetComponent<Item>()!;
        public Image Look => Spatula.GetComponent<Image>()!;
        public float Fill => St.At("Progress Bar/Filler").Rect!.AnchoredPosition.X;
        public float Marker => St.At("Progress Bar/Marker").Rect!.AnchoredPosition.X;
        public Node Next => St.At("Hud/NextButton");
        public Vector2 InBowl(float x = 0) => St.ScreenOf(Bowl, new Vector2(x, -40));
        public Vector2 OffBowl => St.ScreenOf(St.Canvas, new Vector2(-200, -400));

        /// <summary>Picks the spatula up and carries it into the bowl, the finger staying down.</summary>
        public void IntoBowl()
        {
            St.DragAlong(new[] { St.ScreenCentre(Spatula), InBowl() }, lift: false);
            Assert.True(Scene.isSpatullaInBowl);
        }

        /// <summary>A held finger wiggles about a point, one small move a frame.</summary>
        public void Wiggle(Vector2 at, int frames)
        {
            var pts = new Vector2[frames];
            for (int i = 0; i < frames; i++) pts[i] = at + new Vector2(i % 2 == 0 ? 6 : -6, 0);
            St.DragAlong(pts, lift: false, seconds: 0f);
        }

        public void Dispose() => St.Dispose();
    }

    [Fact]
    public void Following_the_hands_glide_and_then_its_sweep_stirs_the_dip_smooth_and_brings_next_with_the_interstitial_flag()
    {
        using var s = new Station();
        s.St.WaitUntil(() => s.Hints.Last != null, 5f, "the first hint");
        var (from, to) = s.Hints.Last!.Value;
        var hit = s.St.App.Input.Raycast(s.St.Screen(from));
        Assert.True(hit == s.Spatula || hit?.Parent == s.Spatula, $"the hint starts on {hit?.Path}");

        // The finger takes the spatula where the hand began; the hand then shows the sweep.
        s.St.DragAlong(new[] { s.St.Screen(from) }, lift: false, seconds: 0f);
        var help = s.Scene.help!;
        Vector3 left = new(float.MaxValue, 0, 0), right = new(float.MinValue, 0, 0);
        var watch = s.St.EachFrame;
        s.St.EachFrame = () =>
        {
            watch?.Invoke();
            if (!help.HelpHand!.ActiveInHierarchy) return;
            var p = help.Node.Position;
            if (p.X < left.X) left = p;
            if (p.X > right.X) right = p;
        };
        s.St.Run(3f);
        s.St.EachFrame = watch;
        Assert.True(right.X - left.X > 2f, "the hand swept");

        s.St.MoveTo(s.St.Screen(to));
        Assert.True(s.Scene.gotInBowl, "the spatula went in where the hand showed");
        Assert.False(s.St.At("Finished").ActiveInHierarchy);
        for (int leg = 0; leg < 20 && !s.Scene.Done; leg++)
            s.St.MoveTo(s.St.Screen(leg % 2 == 0 ? left : right), seconds: DipMixingScene.SweepLegSeconds);
        Assert.True(s.Scene.Done, "the sweep as the hand shows it stirs the dip to its end");
        Assert.True(s.St.At("Finished").ActiveInHierarchy, "the smooth dip stands in its glow");
        s.St.Lift();
        Assert.Equal(s.Scene.mixtureFrames, s.Scene.mixtureFrameNum);
        s.St.WaitUntil(() => s.Next.ActiveInHierarchy, 2f, "the next button");
        Assert.True(Constants.Of(s.St.App).showAdOnLoad);
        s.St.Tap(s.Next);
        s.St.WaitUntil(() => Constants.Of(s.St.App).sceneToLoad == DipMixingScene.NextScene, 3f, "the way to the dressing");
    }

    [Fact]
    public void Each_frame_needs_a_second_and_a_half_of_stirring_and_the_bar_fills_exactly_as_the_last_frame_shows()
    {
        using var s = new Station();
        var mixture = s.St.At("Counter/Bowl/Mixture").GetComponent<Image>()!;
        var sprites = new List<Sprite?> { mixture.Sprite };
        // Stirring seconds, read off the bar, at which each frame came.
        var cameAt = new List<float> { 0f };
        float speed = DipMixingScene.FillDistance / ((s.Scene.mixtureFrames - 1) * DipMixingScene.FrameSeconds);
        float fill0 = s.Fill, marker0 = s.Marker;
        float held = 0f, heldBefore = 0f;
        double doneAt = double.NaN;
        var watch = s.St.EachFrame;
        s.St.EachFrame = () =>
        {
            watch?.Invoke();
            if (double.IsNaN(doneAt) && s.Scene.Done) doneAt = s.St.Time;
            if (s.Scene.mixtureFrameNum > cameAt.Count)
            {
                cameAt.Add((s.Fill - fill0) / speed);
                sprites.Add(mixture.Sprite);
                // The threshold is tested before the frame's time is added.
                Assert.True(heldBefore >= DipMixingScene.FrameSeconds - 1e-4f, $"frame {cameAt.Count} came with {heldBefore} s held");
            }
            heldBefore = held;
            held = s.Scene.frameCount;
        };
        s.IntoBowl();
        for (int i = 0; i < 200 && !s.Scene.Done; i++) s.Wiggle(s.InBowl(), 5);
        Assert.True(s.Scene.Done);

        int n = s.Scene.mixtureFrames;
        Assert.Equal(n, cameAt.Count);
        for (int k = 2; k <= n; k++)
        {
            float low = (k - 1) * DipMixingScene.FrameSeconds;
            Assert.InRange(cameAt[k - 1], low, low + (k - 1) * 2 * Dt + Dt);
        }
        Assert.Equal(sprites.Count, sprites.Distinct().Count()); // a new picture at every step
        // The fill has run its 395 units as the last frame shows, give or take the frame each step adds.
        float slack = ((n - 1) * 2 + 1) * Dt * speed;
        Assert.InRange(s.Fill - fill0, DipMixingScene.FillDistance - 1f, DipMixingScene.FillDistance + slack);
        float markerSlack = slack * DipMixingScene.MarkerDistance / DipMixingScene.FillDistance;
        Assert.InRange(s.Marker - marker0, DipMixingScene.MarkerDistance - 1f, DipMixingScene.MarkerDistance + markerSlack);

        // Done: bar and spatula gone, the stir loop silent, and the finger still down moves nothing.
        Assert.False(s.St.At("Progress Bar").ActiveSelf);
        Assert.False(s.Spatula.ActiveSelf);
        Assert.False(s.Item.canDrag);
        Assert.False(s.Scene.mixingAudio!.IsPlaying);
        var at = s.Spatula.Position;
        int drops = s.St.Count(Drop);
        s.Wiggle(s.OffBowl, 10);
        s.St.Lift();
        Assert.Equal(at, s.Spatula.Position);
        Assert.Equal(drops, s.St.Count(Drop));
        Assert.Equal(n, s.Scene.mixtureFrameNum);
        Assert.True(s.St.Time < doneAt + DipMixingScene.DoneMixingDelay - 0.05, "the checks above took too long");
        s.St.RunTo(doneAt, DipMixingScene.DoneMixingDelay - 0.05);
        Assert.False(s.Next.ActiveInHierarchy);
        s.St.RunTo(doneAt, DipMixingScene.DoneMixingDelay + 0.05);
        Assert.True(s.Next.ActiveInHierarchy);
    }

    [Fact]
    public void The_stir_sound_and_the_stirring_pause_while_the_spatula_is_out_of_the_bowl_and_it_rests_in_the_dip_once_it_has_been_in()
    {
        using var s = new Station();
        var help = s.Scene.help!;
        var home = s.Spatula.Rect!.AnchoredPosition;

        // Before its first time in the bowl: a pick-up shows the sweep, a drop takes it home to the counter.
        s.St.DragAlong(new[] { s.St.ScreenCentre(s.Spatula) }, lift: false, seconds: 0f);
        s.St.Run(0.6f);
        Assert.True(help.isShowingHelp);
        s.St.MoveTo(s.OffBowl, lift: true);
        Assert.Equal(1, s.St.Count(Drop));
        Assert.Same(s.St.Canvas, s.Spatula.Parent);
        Assert.Equal(home, s.Spatula.Rect!.AnchoredPosition);
        Assert.Null(s.Scene.mixingAudio);
        Assert.False(s.St.At("Progress Bar").ActiveSelf);

        s.IntoBowl();
        var loop = s.Scene.mixingAudio!;
        Assert.True(loop.IsPlaying);
        Assert.Same(s.Scene.spatullaInBowl, s.Look.Sprite);
        Assert.True(s.Look.Enabled);
        Assert.True(s.St.At("Progress Bar").ActiveSelf);
        s.Wiggle(s.InBowl(), 20);

        // Out of the bowl, still held: the dry look, no sound, and rubbing the counter stirs nothing.
        s.St.MoveTo(s.OffBowl);
        Assert.False(s.Scene.isSpatullaInBowl);
        Assert.Same(s.Scene.spatullaOutOfBowl, s.Look.Sprite);
        Assert.False(loop.IsPlaying);
        float fill = s.Fill, held = s.Scene.frameCount;
        s.Wiggle(s.OffBowl, 120);
        Assert.Equal((fill, held), (s.Fill, s.Scene.frameCount));

        // Back in: the same loop again.
        s.St.MoveTo(s.InBowl(60));
        Assert.True(s.Scene.isSpatullaInBowl);
        Assert.Same(loop, s.Scene.mixingAudio);
        Assert.True(loop.IsPlaying);
        Assert.Same(s.Scene.spatullaInBowl, s.Look.Sprite);

        // Let go: silent, resting in the dip just after the bowl, held pose kept.
        s.St.Lift();
        Assert.False(loop.IsPlaying);
        Assert.Equal(2, s.St.Count(Drop));
        Assert.Same(s.Bowl.Parent, s.Spatula.Parent);
        Assert.Equal(s.Bowl.SiblingIndex + 1, s.Spatula.SiblingIndex);
        Assert.Equal(new Vector2(DipMixingScene.RestPosition.X, DipMixingScene.RestPosition.Y), s.Spatula.Rect!.AnchoredPosition);
        Assert.Same(s.Scene.spatullaInBowl, s.Look.Sprite);

        // Picked up again: no hint any more.
        help.StopHelp();
        s.St.DragAlong(new[] { s.St.ScreenCentre(s.Spatula), s.InBowl() }, lift: false);
        s.St.Run(1f);
        Assert.False(help.isShowingHelp);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void The_spatula_stripped_of_its_children_stays_a_working_item_through_focus_loss_and_wild_taps()
    {
        using var s = new Station();
        Assert.Equal(2, s.Spatula.ChildCount); // its shadow and its picture on the counter
        // Focus goes while it is carried before it has been in: home to the counter.
        s.St.DragFrom(s.Spatula, s.OffBowl, lift: false);
        s.St.App.SetPaused(true);
        s.St.Step();
        s.St.App.SetPaused(false);
        s.St.Finger.Abort();
        s.St.Step();
        Assert.Same(s.St.Canvas, s.Spatula.Parent);
        Assert.True(s.Spatula.FindChild("Shadow")!.ActiveSelf);

        s.IntoBowl();
        s.St.Step(); // the destroy queue runs at the end of the frame
        Assert.Equal(0, s.Spatula.ChildCount);
        Assert.NotNull(s.Item);
        Assert.False(s.Item.canAnimate);
        s.Wiggle(s.InBowl(), 30);
        float fill = s.Fill;

        // Focus goes mid-stir: it drops back into the dip, silent, with its wet look; the progress stays, and the
        // finger, still down when focus returns, stirs nothing.
        s.St.App.SetPaused(true);
        s.St.Step();
        s.St.App.SetPaused(false);
        s.St.Step(2);
        Assert.Same(s.Scene.spatullaInBowl, s.Look.Sprite);
        Assert.False(s.Scene.mixingAudio!.IsPlaying);
        s.Wiggle(s.InBowl(), 30);
        Assert.Equal(fill, s.Fill);
        s.St.Finger.Abort();
        s.St.Step();
        Assert.Same(s.Bowl.Parent, s.Spatula.Parent);
        Assert.Equal(fill, s.Fill);

        // A child hammering the spatula, the bowl and the counter: pressed, lifted, nothing lost.
        for (int i = 0; i < 6; i++) s.St.Jab(s.St.ScreenCentre(s.Spatula), s.InBowl(-80), s.OffBowl);
        s.St.Step();
        Assert.Same(s.Bowl.Parent, s.Spatula.Parent);
        Assert.Equal(new Vector2(DipMixingScene.RestPosition.X, DipMixingScene.RestPosition.Y), s.Spatula.Rect!.AnchoredPosition);

        // And it still stirs to the end, its own image now its only look.
        s.IntoBowl();
        for (int i = 0; i < 40 && !s.Scene.Done; i++) s.Wiggle(s.InBowl(), 30);
        Assert.True(s.Scene.Done);
        s.St.Lift();
        s.St.WaitUntil(() => s.Next.ActiveInHierarchy, 2f, "the next button");
    }
}
