/*
 * Plays the potato peeling scene to check a lifted item: where it sits among the canvas's children
 * while held, and whether play goes on when the scene is loaded again in the middle of a lift.
 * Both tests begin with the first potato of the basket, which moves from the basket to the canvas
 * while it is lifted. The first then tries the drawing order with a raycast, the second with a
 * full tap onto the table.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

public class HeldItemTests
{
    const string Scene = "PotatoPeelingScene";

    [Fact]
    public void A_held_item_is_drawn_over_the_station_but_under_the_hud_and_the_photo_view_which_keep_the_finger()
    {
        using var st = new StationHarness(Scene);
        var potato = st.At("Basket/Potato 1");
        st.Press(potato);
        Assert.True(potato.GetComponent<Item>()!.isHoldingItem);

        var canvas = st.Canvas;
        Assert.Same(canvas, potato.Parent);
        Assert.True(potato.SiblingIndex > st.At(Item.LiftSpaceName).SiblingIndex);
        // The hand stays over a held item and the HUD, so it can show where the item goes and point at the next button.
        Assert.True(potato.SiblingIndex < st.At("Help Space").SiblingIndex);
        Assert.True(potato.SiblingIndex > st.At("Table").SiblingIndex);
        Assert.True(potato.SiblingIndex < st.At("Hud").SiblingIndex);
        Assert.True(potato.SiblingIndex < st.At("PhotoView").SiblingIndex);

        // Laid over the settings gear, the potato does not take a press meant for the gear.
        var gear = st.At("Hud");
        // The potato takes the gear's X and Y but keeps its own Z, so both lie under one screen
        // point and the raycast has to choose.
        potato.Position = gear.Position with { Z = potato.Position.Z };
        var hit = st.App.Input.Raycast(st.ScreenCentre(gear));
        Assert.NotNull(hit);
        Assert.NotSame(potato, hit);
        // A child of the gear counts as well. The slash keeps out siblings whose names merely
        // begin alike.
        Assert.True(hit == gear || hit!.Path.StartsWith(gear.Path + "/"), $"the press went to {hit!.Path}");
    }

    [Fact]
    public void A_scene_that_reloads_while_an_item_is_lifted_by_a_tap_plays_on_with_taps()
    {
        using var st = new StationHarness(Scene);
        void TapAt(Vector2 at)
        {
            st.App.Input.PointerDown(at);
            st.Step(2);
            st.App.Input.PointerUp(at);
            st.Step(2);
        }
        TapAt(st.ScreenCentre(st.At("Basket/Potato 1")));
        var lifted = st.Canvas.FindChild("Potato 1")!.GetComponent<Item>()!;
        Assert.True(lifted.IsTapLifted);

        st.App.Scenes.Load(Scene); // as the HUD's restart does
        st.Run(StationHarness.CoverSeconds);
        // Looked up again, because the load replaced the node that was lifted before.
        var potato = st.At("Basket/Potato 1");
        TapAt(st.ScreenCentre(potato));
        TapAt(st.ScreenCentre(st.At("Table")));
        st.Run(0.5f);

        Assert.True(potato.IsDestroyed, "the potato of the new scene did not reach the table");
        Assert.DoesNotContain(st.G.Events("log").Select(e => e.GetProperty("text").GetString()!), t => t.StartsWith("error:"));
    }
}
