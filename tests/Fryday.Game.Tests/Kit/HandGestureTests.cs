using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Input;
using Fryday.Game.Bot;
using Fryday.Game.Bowl;
using Fryday.Game.Decoration;
using Fryday.Game.Frying;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

/// <summary>
/// A child who only copies the hand: in each station, wait for the hand, watch one showing of it frame by frame,
/// then put a finger where its fingertip was and follow it at its pace, frame for frame; if, still holding, the
/// hand shows a next leg, follow that too; then lift. Every hint the station shows on its way, whatever made it,
/// must move the station on, and the last one, over the next button, must lead out of the scene. Also here: the
/// hand's rests (under a dialog, after a stroke that cut nothing, over a next button left waiting).
/// </summary>
public class HandGestureTests
{
    /// <summary>What the station has done so far: any change after a copied gesture is the work it promised.</summary>
    static readonly Dictionary<string, Func<StationHarness, string>> Work = new()
    {
        ["PotatoPeelingScene"] = st =>
        {
            var s = st.Controller<PotatoPeelingScene>();
            return $"basket {s.potatoBasket!.ChildCount}, plate {s.PotatoCount}, peels {s.PeelCount}, falling {s.PeeledAPeel}";
        },
        ["FriesCuttingScene"] = st =>
        {
            var s = st.Controller<FriesCuttingScene>();
            return $"cut {s.PotatoSliceNum}, sticks {s.DoneCuttingPotato}";
        },
        ["FriesFryScene"] = st => $"in {st.Controller<FriesFryScene>().FriesIn}",
        ["FishFryScene"] = st =>
        {
            var s = st.Controller<FishFryScene>();
            return $"on {s.SwitchedOn}, oil {s.Pouring}, fish {s.FishIn}, turned {s.SpatulaReady}, plated {s.FishOnPlate}";
        },
        ["PepperScene"] = st => Shelf(st.Controller<PepperScene>()),
        ["DipMakingScene"] = st => Shelf(st.Controller<DipMakingScene>()),
        ["BatterScene"] = st =>
        {
            var s = st.Controller<BatterScene>();
            return $"{Shelf(s)}, stirred {s.frameCount:0.000}, fish {s.FishOffered}/{s.FishIn}, coated {s.fishCoating?.Alpha:0.000}";
        },
        ["DipMixingScene"] = st =>
        {
            var s = st.Controller<DipMixingScene>();
            return $"in the bowl {s.progressBar?.ActiveSelf}, stirred {s.frameCount:0.000}, done {s.Done}";
        },
        ["DipDressingScene"] = _ => "",
        ["SodaSelectionScene"] = st =>
        {
            var s = st.Controller<SodaSelectionScene>();
            var strip = s.strawItem!.subItemsGrid!;
            var shows = strip.ChildCount > 0 ? strip.GetChild(strip.ChildCount - 1).GetComponent<Image>()?.Sprite?.Path : null;
            return $"opened {s.isCapOpen}, strip {shows}, straw {s.HasStraw}";
        },
    };

    static string Shelf(ShelfStation s) => $"ingredient {s.currentIngNum}, routine {s.RoutineRunning}";

    /// <summary>Every scene built on the station template, which brings the hand.</summary>
    public static TheoryData<string> Stations()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(AppOptions.DefaultAssetsDir(), "Scenes");
        foreach (var file in Directory.GetFiles(dir, "*.yaml").OrderBy(f => f, StringComparer.Ordinal))
            if (File.ReadAllText(file).Contains("template: Prefabs/Station")) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    /// <summary>One showing of the hand: the fingertip's screen point in each frame it was up.</summary>
    sealed record Showing(List<Vector2> Points)
    {
        public float Travel
        {
            get
            {
                float d = 0;
                for (int i = 1; i < Points.Count; i++) d += Vector2.Distance(Points[i - 1], Points[i]);
                return d;
            }
        }

        public bool Moves => Travel > 1;

        public override string ToString() =>
            $"{Points.Count} frames from {Points[0]} to {Points[^1]}, {Travel:0} px travelled";
    }

    [Theory]
    [MemberData(nameof(Stations))]
    public void Copying_each_hint_the_hand_shows_does_its_work_and_the_last_leads_on(string scene)
    {
        Assert.True(Work.TryGetValue(scene, out var work), $"{scene} is a station: say above what its work is");
        using var st = new StationHarness(scene, waitForCover: false);
        var help = st.G.Node("Help").GetComponent<Help>()!;
        var next = st.At("Hud").GetComponent<SettingsButton>()!.nextButton!;
        var hand = new HandWatch(st, help);
        var log = new List<string>();

        for (int n = 1; ; n++)
        {
            Assert.True(n < 80, $"{scene}: the hand keeps showing without the station being done:\n{string.Join("\n", log)}");
            // The rest of a showing cut short by the last gesture (a blink's second flash) is not a new hint.
            var shown = hand.Next(after: st.Time + GesturePlayer.RestSeconds, within: 40);
            bool nextUp = next.ActiveInHierarchy;
            Assert.True(shown != null, $"{scene}: the hand stayed away (work: {work(st)}, next button {(nextUp ? "up" : "down")}):\n{string.Join("\n", log)}");
            var before = work(st);
            var hit = st.App.Input.Raycast(shown.Points[0]);
            log.Add($"hint {n} at {st.Time:0.00} s: {shown}, pressing {hit?.Path ?? "nothing"}, work before: {before}");
            Assert.True(Takes(hit, shown.Moves), $"{scene}: the hand's {log[^1]}: nothing there takes that gesture");

            st.DragAlong(shown.Points, lift: false, seconds: 0f);
            // Still holding, the hand may show the next leg from where it pressed: the finger follows it.
            for (int leg = 0; shown.Moves && leg < 3; leg++)
            {
                var more = hand.Next(after: st.Time - 1.0, within: 1.5f);
                if (more == null) break;
                log.Add($"  and on, held: {more}");
                var from = st.Finger.Position;
                st.DragAlong(more.Points.Select(p => from + p - more.Points[0]).ToList(), lift: false, seconds: 0f);
            }
            st.Lift();
            if (nextUp)
            {
                st.WaitUntil(() => st.Scene != scene, 2f, $"{scene}: the tap the hand shows on the next button to lead on");
                return;
            }
            st.WaitUntil(() => work(st) != before, 4f, $"{scene}: the work the hand's {log[^1]} promises");
        }
    }

    [Fact]
    public void A_next_button_left_waiting_5_s_gets_the_hand_but_not_under_a_dialog()
    {
        using var st = new StationHarness("DipDressingScene", waitForCover: false);
        var help = st.G.Node("Help").GetComponent<Help>()!;
        var next = st.At("Hud/NextButton");
        st.WaitUntil(() => next.ActiveInHierarchy, 5f, "the next button");
        double up = st.Time;
        bool seen = false;
        st.EachFrame = () => seen |= help.HelpHand!.ActiveInHierarchy;
        st.RunTo(up, Help.NextButtonIdleSeconds - 0.1);
        Assert.False(seen, "the hand showed before the button had waited 5 s");
        st.RunTo(up, Help.NextButtonIdleSeconds + 0.2);
        Assert.True(help.HelpHand!.ActiveInHierarchy);
        Assert.Equal(next, st.App.Input.Raycast(st.Screen(help.Node.Position)));

        // The home question over the game, asked as a child asks it: the hand goes, and it waits 5 s anew after.
        var dialogs = st.G.Node("Dialogs").GetComponent<DialogsScript>()!;
        st.Tap(st.At("Hud"));
        st.Run(0.5f);
        st.Tap(st.At("Hud/Home"));
        Assert.NotNull(dialogs.VisibleDialog);
        Assert.False(help.HelpHand!.ActiveInHierarchy);
        seen = false;
        st.Run(6f);
        Assert.False(seen, "the hand showed under the dialog");
        var dialog = dialogs.VisibleDialog!;
        st.Tap(dialog.FindPath("Panel/No")!);
        Assert.False(dialog.ActiveSelf);
        double back = st.Time;
        st.RunTo(back, Help.NextButtonIdleSeconds - 0.1);
        Assert.False(seen, "the hand came back before the button had waited 5 s again");
        st.RunTo(back, Help.NextButtonIdleSeconds + 0.6);
        Assert.True(seen);

        st.EachFrame = null;
        st.Tap(next);
        Assert.False(help.HelpHand!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("FriesCuttingScene")] // a glide from the knife to the potato
    [InlineData("DipMixingScene")]
    [InlineData("SodaSelectionScene")] // a blink over the opener
    public void A_hint_under_the_home_question_is_put_away_and_comes_back_a_second_after_it(string scene)
    {
        using var st = new StationHarness(scene, waitForCover: false);
        var help = st.G.Node("Help").GetComponent<Help>()!;
        var hand = new HandWatch(st, help);
        var first = hand.Next(after: 0, within: 4)!;
        var dialogs = st.G.Node("Dialogs").GetComponent<DialogsScript>()!;
        st.Tap(st.At("Hud"));
        st.Run(0.3f);
        st.WaitUntil(() => help.HelpHand!.ActiveInHierarchy, 6f, "the hint's next showing");
        st.Tap(st.At("Hud/Home")); // while the hand shows
        var dialog = dialogs.VisibleDialog!;
        bool seen = false;
        st.EachFrame += () => seen |= help.HelpHand!.ActiveInHierarchy;
        st.Run(5f);
        Assert.False(seen, "the hand showed under the dialog");

        st.Tap(dialog.FindPath("Panel/No")!);
        double closed = st.Time;
        var back = hand.Next(after: closed, within: 3)!;
        Assert.InRange(st.Time - back.Points.Count * st.G.FrameTime - closed, ResumeFrom, Help.ResumeDelay + 0.2);
        Assert.True(Vector2.Distance(first.Points[0], back.Points[0]) < 1f, $"the hint came back at {back.Points[0]}, not at {first.Points[0]}");
    }

    const double ResumeFrom = Help.ResumeDelay - 0.05;

    [Fact]
    public void A_peeling_stroke_that_cuts_nothing_gets_the_hand_back_after_a_second_but_a_moving_finger_keeps_it_away()
    {
        using var st = new StationHarness("PotatoPeelingScene");
        var s = st.Controller<PotatoPeelingScene>();
        var help = st.G.Node("Help").GetComponent<Help>()!;
        var hand = new HandWatch(st, help);
        st.Drag(s.potatoBasket!.GetChild(s.potatoBasket.ChildCount - 1), s.table!);
        var stroke = hand.Next(after: st.Time, within: 4)!;
        var peeler = s.Potato!.FindChild("Peeler")!;
        Assert.Equal(peeler, st.App.Input.Raycast(stroke.Points[0]));

        // Half a stroke, lifted: nothing cut, and the stroke comes back after the usual second, from where the
        // peeler was left.
        st.DragAlong(new[] { stroke.Points[0], stroke.Points[0] + new Vector2(0, 100) });
        Assert.Equal(0, s.PeelCount);
        Assert.False(help.HelpHand!.ActiveInHierarchy);
        double lifted = st.Time;
        var again = hand.Next(after: lifted, within: 3)!;
        Assert.InRange(st.Time - again.Points.Count * st.G.FrameTime - lifted, 0.9, 1.2);
        Assert.Equal(peeler, st.App.Input.Raycast(again.Points[0]));
        Assert.True(again.Points[0].Y > stroke.Points[0].Y + 30, $"the stroke starts at {again.Points[0]}, where the peeler was before");

        // A finger that stays down after a cut and goes on moving is not hesitating.
        st.DragAlong(again.Points.Take(again.Points.Count / 4 + 2).ToList(), lift: false, seconds: 0f);
        Assert.Equal(1, s.PeelCount);
        var top = st.Finger.Position;
        st.WaitUntil(() => !s.PeeledAPeel, 2f, "the next peel");
        for (int i = 0; i < 90; i++) st.MoveTo(top + new Vector2(0, i % 2 * 30), seconds: 0f);
        Assert.False(help.HelpHand!.ActiveInHierarchy);
        st.Lift();
    }

    /// <summary>Follows the hand every frame, gestures included: each showing with the time it began.</summary>
    sealed class HandWatch
    {
        readonly StationHarness st;
        readonly Help help;
        readonly List<(double Start, Showing Shown)> done = new();
        List<Vector2>? current;
        double currentStart;

        public HandWatch(StationHarness st, Help help)
        {
            this.st = st;
            this.help = help;
            st.EachFrame = Frame;
        }

        void Frame()
        {
            if (help.Node.IsDestroyed) return;
            if (help.HelpHand!.ActiveInHierarchy)
            {
                if (current == null) { current = new(); currentStart = st.Time; }
                current.Add(st.Screen(help.Node.Position));
            }
            else if (current != null)
            {
                done.Add((currentStart, new Showing(current)));
                current = null;
            }
        }

        /// <summary>The first whole showing that began after <paramref name="after"/>, waiting for it up to
        /// <paramref name="within"/> s for it to begin; null if none began.</summary>
        public Showing? Next(double after, float within)
        {
            double end = st.Time + within;
            while (true)
            {
                foreach (var (t, s) in done)
                    if (t > after) return s;
                if (current == null && st.Time > end) return null;
                if (current != null && currentStart <= after && st.Time > end) return null;
                st.Step();
            }
        }
    }

    // A tap needs something that answers a press or a click; a stroke or a drag something that follows the finger.
    static bool Takes(Node? hit, bool moves)
    {
        for (var n = hit; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is not Behaviour b || b.IsActiveAndEnabled)
                    if (moves ? c is IDragHandler : c is IPointerDownHandler or IPointerClickHandler) return true;
        return false;
    }
}
