/*
 * Drives station scenes through the harness to check when the help hand appears for an item lifted
 * by a tap. One test taps an item up, waits for the hand, sees that it blinks in one place, then
 * taps where it showed and expects the item to reach its target. The other covers two cases
 * without a blink: a finger held down on the item, and an item put back by a second tap. Both wait
 * until the item can be dragged and hit before touching it, since a tap before that proves
 * nothing.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bot;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

/// <summary>The hand while an item waits, lifted by a tap, for the tap that sends it.</summary>
public class TapHintTests
{
    /// <summary>
    /// Sits on the "SceneManager" node and keeps the item's messages in order. Exits are dropped,
    /// so only selects, releases and enters can be asserted.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public void SetSelectedItem(Item item) => Heard.Add("select " + item.Name);
        public void ItemReleased(Item item) => Heard.Add("released " + item.Name);
        public void ItemOnTriggerEnter(Node n) => Heard.Add("enter " + n.Name);
        public void ItemOnTriggerExit(Node n) { }
    }

    /// <summary>
    /// The press is held for three steps, and one more step after the release lets the game act on
    /// it before the caller asserts.
    /// </summary>
    static void TapAt(StationHarness st, Vector2 at)
    {
        st.App.Input.PointerDown(at);
        st.Step(3);
        st.App.Input.PointerUp(at);
        st.Step();
    }

    // The first frame the hand shows within `seconds`, or null.
    static Vector2? HandWithin(StationHarness st, Help help, float seconds, out double after)
    {
        // Time counts from the call and a step comes before the first look, so a hand already up
        // is reported after one frame, not at zero.
        double from = st.Time;
        while (st.Time < from + seconds)
        {
            st.Step();
            if (help.HelpHand!.ActiveInHierarchy)
            {
                after = st.Time - from;
                return st.Screen(help.Node.Position);
            }
        }
        after = seconds;
        return null;
    }

    /// <summary>
    /// The target is compared with the name of the node the item enters, so it must be a bare name
    /// and not a path. The last row taps the power button first, because the wait for the oil to be
    /// offered comes after it.
    /// </summary>
    [Theory]
    [InlineData("PotatoPeelingScene", "Basket/Potato 1", "Table", null)]
    [InlineData("FriesCuttingScene", "Knife", "Dotted Line 1", null)]
    [InlineData("FriesFryScene", "Plate", "Fryer", null)]
    [InlineData("FishFryScene", "Oil", "Pan", "Stove/PowerButton")]
    public void A_tap_lifted_item_gets_the_hand_blinking_over_its_target_after_a_hesitation_and_that_tap_carries_it(
        string scene, string item, string target, string? first)
    {
        using var st = new StationHarness(scene);
        var listener = st.G.Node("SceneManager").AddComponent<Listener>();
        var help = st.G.Node("Help").GetComponent<Help>()!;
        if (first != null) st.Tap(st.At(first));
        var it = st.At(item).GetComponent<Item>()!;
        st.WaitUntil(() => it.canDrag && BotSight.IsHittable(st.App, it.Node), 10, item + " to be offered");

        TapAt(st, st.ScreenCentre(it.Node));
        Assert.True(it.IsTapLifted);
        Assert.False(help.HelpHand!.ActiveInHierarchy);
        var shown = HandWithin(st, help, 3f, out var after);
        Assert.True(shown != null, $"{scene}: no hand while {item} waited lifted");
        // The wait is measured from one step after the release, and the 0.3 s above the delay is
        // the slack allowed.
        Assert.InRange(after, help.tapHintDelay, help.tapHintDelay + 0.3);
        Assert.True(it.IsTapLifted);

        // It blinks in place, and goes at the child's press.
        while (help.HelpHand.ActiveInHierarchy) st.Step();
        // The loop above ended with the hand hidden, so this finds the next blink rather than the
        // same showing.
        var again = HandWithin(st, help, 4f, out _);
        Assert.True(again != null && Vector2.Distance(shown.Value, again.Value) < 1f, $"the hand moved from {shown} to {again}");
        // Pressing where the hand showed, not at the target's centre, proves that the spot it
        // points at works. The hint must be gone one step into the press, before the finger lifts.
        st.App.Input.PointerDown(shown.Value);
        st.Step();
        Assert.False(help.isShowingHelp);
        Assert.False(help.HelpHand.ActiveInHierarchy);
        st.Step(2);
        st.App.Input.PointerUp(shown.Value);
        st.Run(2f);
        Assert.Contains("enter " + target, listener.Heard);
        Assert.DoesNotContain("released " + it.Name, listener.Heard);
    }

    [Fact]
    public void A_finger_holding_an_item_down_gets_no_tap_hint_and_a_tap_elsewhere_gives_back_the_stations_own()
    {
        using var st = new StationHarness("FriesCuttingScene");
        var help = st.G.Node("Help").GetComponent<Help>()!;
        var knife = st.At("Knife").GetComponent<Item>()!;
        st.WaitUntil(() => knife.canDrag && BotSight.IsHittable(st.App, knife.Node), 10, "the knife");

        st.Press(knife.Node);
        Assert.Null(HandWithin(st, help, 3f, out _));
        // Moving 40 to the left before lifting ends this as a drag, which leaves the knife not
        // held, whereas a release in place leaves it lifted.
        st.MoveTo(st.ScreenCentre(knife.Node) + new Vector2(-40, 0));
        st.Lift();
        Assert.False(knife.isHoldingItem);

        // Tapped up, then put back by a tap on empty table: the station's move hint returns, not a blink.
        TapAt(st, st.ScreenCentre(knife.Node));
        Assert.True(knife.IsTapLifted);
        TapAt(st, st.ScreenCentre(knife.Node) + new Vector2(0, -5));
        Assert.False(knife.isHoldingItem);
        var hand = new List<Vector2>();
        double from = st.Time;
        // Runs until the hand has shown once and hidden again, or for 4 s, so the list holds the
        // path of a single showing. Its ends must lie over 50 apart, where a blink stays within 1.
        while (st.Time < from + 4f && (hand.Count == 0 || help.HelpHand!.ActiveInHierarchy))
        {
            st.Step();
            if (help.HelpHand!.ActiveInHierarchy) hand.Add(st.Screen(help.Node.Position));
        }
        Assert.True(hand.Count > 0 && Vector2.Distance(hand[0], hand[^1]) > 50, "the move hint should glide from the knife to its line");
    }
}
