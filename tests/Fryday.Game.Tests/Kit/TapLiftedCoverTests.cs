/*
 * Checks that covering the game while a knife is lifted by a tap sends the knife back to its
 * parent and resting place, and that a tap lifts it again once the cover is gone. Each cover is
 * put up through Open, which hands back the action that takes it away, so the checks in between
 * run with the game still covered.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bot;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

/// <summary>An item lifted by a tap when something comes over the game: it goes home, and a tap lifts it again after.</summary>
public class TapLiftedCoverTests
{
    /// <summary>
    /// The trigger messages have empty bodies, so whatever the knife touches on its way cannot
    /// disturb the exact list of selects and releases.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public void SetSelectedItem(Item item) => Heard.Add("select");
        public void ItemReleased(Item item) => Heard.Add("released");
        public void ItemOnTriggerEnter(Node n) { }
        public void ItemOnTriggerExit(Node n) { }
    }

    static void TapAt(StationHarness st, Vector2 at)
    {
        st.App.Input.PointerDown(at);
        st.Step(3);
        st.App.Input.PointerUp(at);
        st.Step();
    }

    [Theory]
    [InlineData("settings menu")]
    [InlineData("close question")]
    [InlineData("focus lost")]
    [InlineData("window hidden")]
    public void A_tap_lifted_knife_goes_home_when_the_game_is_covered_and_lifts_again_after(string cover)
    {
        using var st = new StationHarness("FriesCuttingScene");
        var listener = st.G.Node("SceneManager").AddComponent<Listener>();
        var knife = st.At("Knife").GetComponent<Item>()!;
        st.WaitUntil(() => knife.canDrag && BotSight.IsHittable(st.App, knife.Node), 10, "the knife");
        var home = knife.Node.Parent;
        var rest = knife.Node.Position;

        TapAt(st, st.ScreenCentre(knife.Node));
        Assert.True(knife.IsTapLifted);
        // The chosen arm puts its cover up at once and only the closing is kept for later. A name
        // that matches none of the first three hides the window, so a new cover needs its own arm.
        Action uncover = cover switch
        {
            "settings menu" => Open(st, () => st.Tap(st.At("Hud")), () => { st.Run(0.5f); st.Tap(st.At("Hud")); }),
            "close question" => Open(st, st.App.RequestClose, () => st.Tap(st.App.Scenes.Find("Dialogs")!.FindPath("ExitDialog/Panel/No")!)),
            "focus lost" => Open(st, () => st.App.SetPaused(true), () => st.App.SetPaused(false)),
            _ => Open(st, () => st.App.SetHidden(true), () => st.App.SetHidden(false)),
        };

        Assert.False(knife.isHoldingItem, $"{cover}: the knife stayed in hand");
        Assert.Equal(home, knife.Node.Parent);
        Assert.True(Vector3.Distance(rest, knife.Node.Position) < 1e-3f, $"{cover}: the knife rests at {knife.Node.Position}, not {rest}");
        // The whole list is compared, so a second release, or one before the select, fails too.
        Assert.Equal(new[] { "select", "released" }, listener.Heard);

        uncover();
        st.Run(0.5f);
        TapAt(st, st.ScreenCentre(knife.Node));
        Assert.True(knife.IsTapLifted, $"{cover}: no tap lifts the knife after");
    }

    /// <summary>
    /// The two steps give the game time to react to the cover before the caller asserts.
    /// </summary>
    static Action Open(StationHarness st, Action open, Action close)
    {
        open();
        st.Step(2);
        return close;
    }
}
