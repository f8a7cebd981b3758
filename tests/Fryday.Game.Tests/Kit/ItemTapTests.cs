/*
 * Checks that an item carried by separate taps behaves like one carried by a drag, using simulated
 * pointer events on a small Station. Each test builds a station with taps on or off, adds targets
 * and items, then sends taps and runs frames so that lifts, glides and contacts can happen.
 * Results are read from Heard, the ordered log of what the controller was told, and from the
 * item's parent, position and flags. Where a plain drag has the same meaning, a second station
 * performs it and its outcome is the expected value, so the two stations must be set up alike.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Input;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

// Carrying an item with taps, on the same small station as the drags.
public partial class ItemTests
{
    /// <summary>
    /// Both are measured from the centre of the canvas, so Station.Screen turns BowlAt into (320,
    /// 680) and EmptyAt into (70, 480). The bowl is 120 wide and reaches only from x -60 to 60, so
    /// a tap at EmptyAt cannot hit it.
    /// </summary>
    static readonly Vector2 BowlAt = new(0, 200), EmptyAt = new(-250, 0);

    /// <summary>Down and up on one spot, a frame each, as a quick finger taps.</summary>
    static void TapAt(Station st, Vector2 screen)
    {
        // The step after each event puts down and up in different frames, so the item sees a press
        // before it sees the release.
        st.App.Input.PointerDown(screen);
        st.G.Step();
        st.App.Input.PointerUp(screen);
        st.G.Step();
    }

    /// <summary>
    /// With accepts, the first contact calls EnableDrag(false), which ends the carry on the spot.
    /// Without it the controller only logs, and the item decides where it goes. The handler
    /// captures salt, so it can be set only after AddItem has returned.
    /// </summary>
    static Item SaltWithBowl(Station st, bool accepts)
    {
        st.AddTarget("Bowl", BowlAt);
        var salt = st.AddItem("Salt", new(0, 0), i => i.itemsToInteractWith = new() { "Bowl" });
        // A station that takes the salt keeps it where it was dropped.
        if (accepts) st.Controller!.onEnter = _ => salt.EnableDrag(false);
        return salt;
    }

    /// <summary>
    /// The drag runs first and its log, parent, place and flags are the expected values for the
    /// taps. No literal outcome is written for either row, so a change to the drag's own behaviour
    /// moves the expectation with it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_taps_tell_the_controller_what_a_drag_onto_the_target_does_and_end_where_it_ends(bool accepts)
    {
        using var dragged = new Station();
        var d = SaltWithBowl(dragged, accepts);
        dragged.Press(d);
        dragged.DragTo(Station.Screen(BowlAt));
        // One more frame over the bowl, so that the contact is reported before the release ends
        // the hold.
        dragged.G.Step();
        dragged.Release();
        dragged.G.Run(0.5f);

        using var tapped = new Station(taps: true);
        var t = SaltWithBowl(tapped, accepts);
        TapAt(tapped, tapped.ScreenOf(t.Node));
        Assert.True(t.IsTapLifted);
        Assert.True(t.isHoldingItem);
        Assert.Equal(new[] { "select Salt" }, tapped.Heard); // lifted, and it stays so
        // A whole second without input shows that the lift is not ended by a timer: no release and
        // no second selection may turn up.
        tapped.G.Run(1f);
        Assert.Equal(new[] { "select Salt" }, tapped.Heard);

        var from = tapped.ScreenOf(t.Node);
        // Taken before the tap, whose two frames therefore count in enteredAt - sent. The 0.1 s of
        // slack below covers them.
        double sent = tapped.G.Time;
        TapAt(tapped, Station.Screen(BowlAt));
        tapped.G.Run(Item.GlideSeconds / 2);
        var mid = tapped.ScreenOf(t.Node);
        // The shelf's centre is at screen y 280 and the bowl's at 680. The 20 px margin at either
        // end tells a glide under way from an item that has not set off and from one that has
        // jumped.
        Assert.True(mid.Y > from.Y + 20 && mid.Y < Station.Screen(BowlAt).Y - 20, $"half-way it is at {mid}");
        Assert.Equal(new[] { "select Salt" }, tapped.Heard); // nothing touches on the way
        double enteredAt = 0;
        // Added with += so that the accepting handler set in SaltWithBowl still runs. A plain
        // assignment would drop it and break the accepting row.
        tapped.Controller!.onEnter += _ => enteredAt = tapped.G.Time;
        tapped.G.Run(0.5f);

        Assert.Equal(dragged.Heard, tapped.Heard);
        Assert.InRange(enteredAt - sent, Item.GlideSeconds, Item.GlideSeconds + 0.1);
        // The two nodes live in different apps and can never be the same object, so their parents
        // are compared by path.
        Assert.Equal(d.Node.Parent!.Path, t.Node.Parent!.Path);
        Near(dragged.ScreenOf(d.Node), tapped.ScreenOf(t.Node), 0.5f);
        Assert.Equal(d.isHoldingItem, t.isHoldingItem);
        Assert.Equal(d.canDrag, t.canDrag);
        Assert.False(t.IsTapLifted);
        Assert.False(t.IsCarrying);
        Assert.Null(t.Node.GetComponent<Fryday.Engine.Physics.Rigidbody2D>());
    }

    /// <summary>
    /// Each row gives the second tap and the whole log expected after it. For "other item" a single
    /// tap does two things in a fixed order: Salt is released first, then Pepper is selected.
    /// </summary>
    [Theory]
    [InlineData("elsewhere", new[] { "select Salt", "released Salt" })]
    [InlineData("itself", new[] { "select Salt", "released Salt" })]
    [InlineData("other item", new[] { "select Salt", "released Salt", "select Pepper" })]
    [InlineData("taps off", new[] { "select Salt", "released Salt" })]
    public void A_lifted_item_goes_home_for_a_tap_anywhere_but_its_target(string how, string[] heard)
    {
        using var st = new Station(taps: how != "taps off");
        st.AddTarget("Bowl", BowlAt);
        var salt = st.AddItem("Salt", new(0, 0), i => i.itemsToInteractWith = new() { "Bowl" });
        // Items are 80 wide, so Salt covers x -40 to 40 on the shelf and Pepper 80 to 160. They
        // don't overlap, and each tap hits just one of them.
        var pepper = st.AddItem("Pepper", new(120, 0), i => i.itemsToInteractWith = new() { "Bowl" });
        var home = st.ScreenOf(salt.Node);

        TapAt(st, home);
        // "taps off" has no case of its own: there the single tap above is an ordinary press and
        // release, which already gives both log entries.
        switch (how)
        {
            case "elsewhere": TapAt(st, Station.Screen(EmptyAt)); break;
            case "itself": TapAt(st, home); break;
            case "other item": TapAt(st, st.ScreenOf(pepper.Node)); break;
        }
        st.G.Run(0.5f);

        Assert.Equal(heard, st.Heard);
        Assert.False(salt.isHoldingItem);
        Assert.False(salt.IsTapLifted);
        Assert.Same(st.Shelf, salt.Node.Parent);
        Near(home, st.ScreenOf(salt.Node), 0.01f);
        Assert.Equal(how == "other item", pepper.IsTapLifted);
    }

    /// <summary>
    /// The item is lifted by a tap before the press, yet the log must equal that of a drag from
    /// rest. A press on an already lifted item therefore must not report a second "select".
    /// </summary>
    [Fact]
    public void A_drag_from_a_lifted_item_is_the_drag_it_always_was()
    {
        using var dragged = new Station();
        var d = SaltWithBowl(dragged, accepts: false);
        dragged.Press(d);
        dragged.DragTo(Station.Screen(BowlAt));
        dragged.G.Step();
        dragged.Release();

        using var st = new Station(taps: true);
        var salt = SaltWithBowl(st, accepts: false);
        TapAt(st, st.ScreenOf(salt.Node));
        st.Press(salt);
        st.DragTo(Station.Screen(new(-100, 100)));
        Near(Station.Screen(new(-100, 100)), st.ScreenOf(salt.Node), 0.5f); // it follows the finger
        st.DragTo(Station.Screen(BowlAt));
        st.G.Step();
        st.Release();

        Assert.Equal(dragged.Heard, st.Heard); // one pick-up, the contact, the release
        Assert.False(salt.IsTapLifted);
        Near(dragged.ScreenOf(d.Node), st.ScreenOf(salt.Node), 0.01f);
    }

    /// <summary>
    /// With carryOnAfterTap a contact logs both "enter" and "exit" although the item stays where it
    /// is, and the hold goes on. The second tap then sends it from the bowl to the plate without a
    /// new "select". There the controller switches it off, which ends the carry and leaves it on
    /// the plate.
    /// </summary>
    [Fact]
    public void An_item_that_carries_on_stays_lifted_on_its_target_until_the_next_tap()
    {
        using var st = new Station(taps: true);
        st.AddTarget("Bowl", BowlAt);
        var plate = st.AddTarget("Plate", new(-200, 200));
        var spatula = st.AddItem("Spatula", new(0, 0), i =>
        {
            i.itemsToInteractWith = new() { "Bowl", "Plate" };
            i.carryOnAfterTap = true;
        });
        // The handler tells the targets apart by node, so the bowl's contact passes without ending
        // the carry.
        st.Controller!.onEnter = n => { if (n == plate) spatula.EnableDrag(false); };

        TapAt(st, st.ScreenOf(spatula.Node));
        TapAt(st, Station.Screen(BowlAt));
        st.G.Run(0.5f);
        Assert.True(spatula.IsTapLifted);
        Assert.Equal(new[] { "select Spatula", "enter Bowl", "exit Bowl" }, st.Heard);

        TapAt(st, Station.Screen(new(-200, 200)));
        st.G.Run(0.5f);
        Assert.Equal(new[] { "select Spatula", "enter Bowl", "exit Bowl", "enter Plate", "exit Plate" }, st.Heard);
        Assert.False(spatula.canDrag);
        Near(Station.Screen(new(-200, 200)), st.ScreenOf(spatula.Node), 0.5f);
    }

    [Fact]
    public void Taps_on_a_dialog_or_a_cancelled_finger_elsewhere_leave_the_item_lifted_and_a_cancel_on_it_puts_it_back()
    {
        using var st = new Station(taps: true);
        // The bowl would accept the salt, so a tap that got through the dialog would show up as an
        // "enter" in the log.
        var salt = SaltWithBowl(st, accepts: true);
        TapAt(st, st.ScreenOf(salt.Node));

        // At 640 x 960 and a scale of 1/96 the dialog covers the same area as the station's
        // canvas, so its blocker takes both taps below, the one on the bowl included.
        var dialog = st.App.CreateNode("Dialogs", null, ui: true);
        dialog.Layer = ScreenLayer.Dialog;
        dialog.LocalScale = new(1 / 96f, 1 / 96f, 1);
        dialog.Rect!.Size = new(640, 960);
        dialog.AddComponent<RaycastBlocker>();
        st.G.Step();
        TapAt(st, Station.Screen(EmptyAt));
        TapAt(st, Station.Screen(BowlAt));
        Behaviour.Destroy(dialog);
        // The destroyed dialog needs a frame to go. Without it the next press could still land on
        // the blocker and not test the cancel.
        st.G.Step();
        st.App.Input.PointerDown(Station.Screen(EmptyAt));
        st.G.Step();
        st.App.Input.PointerCancel();
        st.G.Step();
        Assert.True(salt.IsTapLifted);
        Assert.Equal(new[] { "select Salt" }, st.Heard);

        // The same cancel as above, but with the finger on the lifted item. This time the item is
        // let go and the release is logged.
        st.App.Input.PointerDown(st.ScreenOf(salt.Node));
        st.G.Step();
        st.App.Input.PointerCancel();
        st.G.Step();
        Assert.False(salt.IsTapLifted);
        Assert.Equal(new[] { "select Salt", "released Salt" }, st.Heard);
    }

    /// <summary>
    /// A controller that puts a lifted item home (its pause hook, a station's own step) gets the release a finger
    /// would have given, a frame later, unless it switched the item off meanwhile, as with a drag.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "select Salt", "released Salt" })]
    [InlineData(true, new[] { "select Salt" })]
    public void A_lifted_item_that_the_controller_resets_is_let_go_unless_it_is_switched_off(bool switchedOff, string[] heard)
    {
        using var st = new Station(taps: true);
        var salt = SaltWithBowl(st, accepts: false);
        var home = st.ScreenOf(salt.Node);
        TapAt(st, home);
        st.G.Run(0.3f);
        // Reset and the switch-off come in the same frame, with no step between them, so the item
        // is already off when the late release would be sent.
        salt.Reset();
        if (switchedOff) salt.EnableDrag(false);
        st.G.Step(2);

        Assert.Equal(heard, st.Heard);
        Assert.False(salt.isHoldingItem);
        Assert.False(salt.IsTapLifted);
        Near(home, st.ScreenOf(salt.Node), 0.01f);
    }
}
