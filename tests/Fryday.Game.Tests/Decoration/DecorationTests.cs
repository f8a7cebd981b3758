/*
 * Taps, drags and bursts of touches are played on the dip dressing scene, and the resulting
 * copies, tool panel, strip and sounds are checked. Pressing a category fills the strip, a
 * thumbnail puts a copy under the dip, and a tap on that copy opens the panel whose buttons turn,
 * zoom or delete it. Thumbnail 1 is the exception: it undoes instead of placing. The helpers wrap
 * these gestures together with the frames they need, and the scene fields are shared by the
 * helpers and tests.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Decoration;

namespace Fryday.Game.Tests.Decoration;

/// <summary>The decorating toolkit on the dip's dressing station, played with one finger through the router.</summary>
public class DecorationTests : IDisposable
{
    const string Undo = "Sounds/undo", Click = "Sounds/click";
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so each one
    /// starts with a freshly loaded scene and Dispose ends it.
    /// </summary>
    readonly StationHarness st = new("DipDressingScene");
    readonly Node dip, strip, tools, template;
    readonly PanningTools panel;

    public DecorationTests()
    {
        dip = st.At("Dip");
        strip = st.At("Decorations/Strip");
        tools = st.At("Decorations/Tools");
        template = st.At("Dip/Decoration");
        panel = tools.GetComponent<PanningTools>()!;
    }

    public void Dispose() => st.Dispose();

    DecorationItem Category(string name) => st.At("Decorations/Categories/" + name).GetComponent<DecorationItem>()!;

    /// <summary>
    /// Single throws unless exactly one active thumbnail bears the number, so each lookup also
    /// checks that the strip holds no doubles.
    /// </summary>
    Node Thumb(int n) => strip.Children.Single(c => c.ActiveSelf && c.Name == n.ToString());

    /// <summary>
    /// The template is itself a child of the dip and has to be left out. Child order is kept, and
    /// the tests read the last entry as the newest copy.
    /// </summary>
    List<Node> Copies() => dip.Children.Where(c => c.ActiveSelf && c != template).ToList();

    string[] CopyNames() => Copies().Select(c => c.Name).ToArray();

    /// <summary>
    /// This works only while the name is unique; after placing the same thumbnail twice, use Copies
    /// instead.
    /// </summary>
    Node Copy(string name) => Copies().Single(c => c.Name == name);

    /// <summary>Taps a thumbnail and lets the copy land at its spot (its first frame).</summary>
    void Apply(int n)
    {
        st.Tap(Thumb(n));
        st.Step(2);
    }

    /// <summary>Taps a copy so the tool panel shows, pointed at it.</summary>
    void Select(Node copy)
    {
        // A copy the panel already points at is not tapped again, so calling this twice is
        // harmless. Both conditions matter, because selectedItem can be set while the panel is
        // hidden.
        if (panel.IsShown && panel.selectedItem == copy) return;
        st.Tap(copy);
        Assert.True(panel.IsShown);
        Assert.Same(copy, panel.selectedItem);
    }

    void Tool(string button)
    {
        st.Tap(tools.FindChild(button)!);
        st.Step();
    }

    /// <summary>
    /// Each turn is 5 degrees, so L L R leaves 5 + 5 - 5 = 5. In the last row two zooms in give
    /// 1.1, six of the eight zooms out bring it to 0.8, and the other two do nothing.
    /// </summary>
    public static TheoryData<string, string[], float, float> Actions => new()
    {
        // taps (n: thumbnail n of the herbs, "sel": the newest copy, tools by initial) -> copies, its scale, its angle
        { "2", new[] { "2-Herbs" }, 1f, 0f },
        { "2 2 3", new[] { "2-Herbs", "2-Herbs", "3-Herbs" }, 1f, 0f },
        { "2 3 1", new[] { "2-Herbs" }, 1f, 0f },
        { "1", new string[0], 1f, 0f },
        { "2 3 sel D", new[] { "2-Herbs" }, 1f, 0f },
        { "2 3 sel D 1", new string[0], 1f, 0f },
        { "2 sel L L R", new[] { "2-Herbs" }, 1f, 5f },
        // From 1 the test comes before the step: five zooms in (1.2 is not reached in floats), four out.
        { "2 sel + + + + + + +", new[] { "2-Herbs" }, 1.25f, 0f },
        { "2 sel - - - - - - -", new[] { "2-Herbs" }, 0.8f, 0f },
        { "2 sel + + - - - - - - - -", new[] { "2-Herbs" }, 0.8f, 0f },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Decoration_actions_leave_the_copies_and_scales_they_promise(string taps, string[] copies, float scale, float angle)
    {
        Node? selected = null;
        foreach (var t in taps.Split(' '))
        {
            switch (t)
            {
                case "sel": selected = Copies().Last(); Select(selected); break;
                case "D": Tool("Delete"); break;
                case "L": Tool("Rotate Left"); break;
                case "R": Tool("Rotate Right"); break;
                case "+": Tool("Zoom In"); break;
                case "-": Tool("Zoom Out"); break;
                default: Apply(int.Parse(t)); break;
            }
        }
        // Names are compared in child order, so this checks the order of placing as well as which
        // copies remain.
        Assert.Equal(copies, CopyNames());
        // Scale and angle are checked only for a selected copy that still exists; rows that select
        // nothing or delete their selection are judged by the names alone.
        if (selected is { IsDestroyed: false })
        {
            Assert.Equal(scale, selected.LocalScale.X, 3);
            Assert.Equal(selected.LocalScale.X, selected.LocalScale.Y);
            Assert.Equal(angle, selected.LocalEulerAngles.Z, 3);
        }
    }

    [Fact]
    public void A_copy_shows_its_picture_at_native_size_over_a_faint_inner_layer_that_stays_put()
    {
        Apply(4);
        var copy = Copy("4-Herbs");
        var baked = copy.FindChild("4")!;
        // These extra frames give the inner layer time to drift, should it still carry the
        // behaviour that moves a new copy into place.
        st.Step(3);
        Assert.Equal("GameImages/Decorations/Herbs/Images/4", copy.GetComponent<Image>()!.Sprite!.Path);
        Assert.Equal(new Vector2(100, 100), copy.Rect!.Size);
        var bakedImage = baked.GetComponent<Image>()!;
        Assert.Equal("GameImages/Decorations/Herbs/Baked Images/4", bakedImage.Sprite!.Path);
        Assert.Equal(0.01f, bakedImage.Alpha, 4);
        // The inner layer is a picture only: it neither moved itself nor takes the finger.
        Assert.True(baked.LocalPosition.Length() < 1e-3f, $"the inner layer moved to {baked.LocalPosition}");
        Assert.Null(baked.GetComponent<DecorationSubItem>());
        Assert.False(bakedImage.RaycastTarget);
        // Landed on the dip's surface.
        var at = copy.Rect.AnchoredPosition;
        Assert.InRange(at.X, -110, 110);
        Assert.InRange(at.Y, 5, 50);
    }

    [Fact]
    public void Each_category_fills_the_strip_again_even_the_one_coded_like_the_first_thumbnail_and_alone_shows_it_is_open()
    {
        // The clash this test is about: the category's own code equals the number of the first
        // thumbnail, and pressing Herbs must still refill the strip rather than count as that
        // thumbnail.
        Assert.Equal(1, Category("Herbs").itemCode);
        // The third part of a sprite path is the category folder, so
        // GameImages/Decorations/Herbs/Images/1 on node 1 reads as Herbs1.
        string Sprites() => string.Join(",", strip.Children.Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<Image>()!.Sprite!.Path.Split('/')[2] + c.Name));
        string Open() => string.Join(",", st.At("Decorations/Categories").Children
            .Where(c => c.FindChild("Open")!.ActiveSelf).Select(c => c.Name));
        Assert.Equal("Herbs1,Herbs2,Herbs3,Herbs4,Herbs5,Herbs6,Herbs7", Sprites());
        Assert.Equal("Herbs", Open());

        int clicks = st.Count(Click);
        st.Tap(st.At("Decorations/Categories/Fruit"));
        st.Step();
        Assert.StartsWith("Fruit1,Fruit2", Sprites());
        Assert.Equal("Fruit", Open());
        st.Tap(st.At("Decorations/Categories/Herbs"));
        st.Step();
        Assert.Equal("Herbs1,Herbs2,Herbs3,Herbs4,Herbs5,Herbs6,Herbs7", Sprites());
        Assert.Equal("Herbs", Open());
        Assert.Equal(clicks + 2, st.Count(Click));

        // Pressed again while it is shown: nothing changes, not even a click.
        var first = Thumb(1);
        st.Tap(st.At("Decorations/Categories/Herbs"));
        st.Step();
        // Comparing the node itself, not its name, shows that the strip was left alone instead of
        // being rebuilt with equal thumbnails.
        Assert.Same(first, Thumb(1));
        Assert.Equal(clicks + 2, st.Count(Click));
        // ChildCount includes inactive children, so old thumbnails that were merely hidden would
        // be caught here.
        Assert.Equal(7, strip.ChildCount);
    }

    [Fact]
    public void Undo_and_replace_hide_a_panel_pointed_at_the_copy_they_remove_and_its_buttons_then_do_nothing()
    {
        Apply(2);
        Select(Copy("2-Herbs"));
        Apply(1);
        Assert.Empty(Copies());
        Assert.False(panel.IsShown);
        Assert.Null(panel.selectedItem);
        // A button pressed from code on the gone copy, as a late press would.
        panel.ZoomInClicked();
        panel.RotateLeftClicked();
        panel.DeleteClicked();
        st.Step();

        var herbs = Category("Herbs");
        // With allowMultiple off, applying the same thumbnail again replaces the earlier copy, so
        // its panel has to let go of a node that is about to be destroyed.
        herbs.allowMultiple = false;
        Apply(3);
        var old = Copy("3-Herbs");
        Select(old);
        Apply(3);
        Assert.False(panel.IsShown);
        Assert.True(old.IsDestroyed);
        var fresh = Copy("3-Herbs");
        // The hidden panel already refers to the new copy, which is why Select must still tap it
        // before a tool can be used.
        Assert.Same(fresh, panel.selectedItem);
        Select(fresh);
        Tool("Zoom In");
        // One zoom from 1 gives 1.05, so the replacement started at its own normal scale.
        Assert.Equal(1.05f, fresh.LocalScale.X, 3);
    }

    [Fact]
    public void Undo_after_a_delete_or_a_replace_removes_the_newest_copy_still_there()
    {
        Apply(2);
        Apply(3);
        Apply(4);
        Select(Copy("4-Herbs"));
        Tool("Delete");
        Apply(1);
        // The delete removed 4 and the undo then removed 3. An undo spent on the deleted copy
        // would have left both 2 and 3.
        Assert.Equal(new[] { "2-Herbs" }, CopyNames());

        var herbs = Category("Herbs");
        herbs.allowMultiple = false;
        Apply(5);
        Apply(5);
        Apply(1);
        // The second 5 took the place of the first, so one undo clears it; the 2 placed while
        // multiples were allowed is untouched.
        Assert.Equal(new[] { "2-Herbs" }, CopyNames());
        Apply(1);
        // Nothing is left for this second undo, which must pass without an error.
        Apply(1);
        Assert.Empty(CopyNames());
    }

    [Fact]
    public void Undo_with_nothing_to_undo_only_sounds_and_runs_the_extra_listeners()
    {
        var herbs = Category("Herbs");
        int runs = 0;
        herbs.additionalEvent.Add(() => runs++);
        int undos = st.Count(Undo);
        Apply(1);
        Apply(1);
        Assert.Empty(Copies());
        Assert.Equal(undos + 2, st.Count(Undo));
        Assert.Equal(2, runs);
        // The undo thumbnail is recorded as the selected number even when there was no copy to
        // remove.
        Assert.Equal(1, herbs.selectedSubItemNum);
    }

    /// <summary>
    /// In the first row, pressing Fun while it is open does nothing, and the closing 1 takes back
    /// the 4 just placed from Fun, which leaves the Fruit and Herbs copies.
    /// </summary>
    public static TheoryData<string, string[]> Jabs => new()
    {
        // points hammered within single frames (categories by name, thumbnails by number) -> the copies left
        { "Fruit 2 Herbs 2 3 | Fun 4 Fun 1", new[] { "2-Fruit", "2-Herbs", "3-Herbs" } },
        { "Herbs Fun Fruit Herbs Fruit 3 | 3 3", new[] { "3-Fruit", "3-Fruit", "3-Fruit" } },
        { "Fun 1 1 | Fruit 1 1 2 | Herbs", new[] { "2-Fruit" } },
    };

    [Theory]
    [MemberData(nameof(Jabs))]
    public void Categories_and_thumbnails_hammered_in_any_order_neither_lose_nor_double_anything(string script, string[] copies)
    {
        foreach (var frame in script.Split('|'))
        {
            // One frame's points, all queued before it runs: every category lays the strip out alike, so a
            // thumbnail's place is known before the category that fills it has been pressed.
            var points = new List<Vector2>();
            foreach (var t in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                points.Add(st.ScreenCentre(int.TryParse(t, out int n) ? Thumb(n) : st.At("Decorations/Categories/" + t)));
            st.Jab(points.ToArray());
        }
        st.Step(2);
        // Both sides are sorted because this test is about lost or doubled copies, not their order
        // on the dip.
        Assert.Equal(copies.OrderBy(c => c), CopyNames().OrderBy(c => c));
        Assert.Equal(7, strip.Children.Count(c => c.ActiveSelf));
        Assert.Equal(7, strip.ChildCount);
        // The categories' own counts must agree with the nodes on the dip, or a later undo would
        // work from a wrong tally.
        int live = Category("Herbs").LiveCopies + Category("Fruit").LiveCopies + Category("Fun").LiveCopies;
        Assert.Equal(copies.Length, live);
    }

    [Fact]
    public void A_dragged_copy_follows_the_finger_and_keeps_turns_and_zooms_made_meanwhile()
    {
        Apply(2);
        var copy = Copy("2-Herbs");
        var from = st.ScreenCentre(copy);
        // The finger takes the copy off centre on purpose. If the copy snapped its centre to the
        // finger it would move by (-70, 66), about 11.7 pixels from the expected (-80, 60) and
        // well outside the tolerance.
        var grip = from + new Vector2(10, 6);
        st.DragAlong(new[] { grip, grip + new Vector2(-40, 30) }, lift: false);
        Assert.True(panel.IsShown);
        // A second finger on the panel is ignored; the panel's buttons called meanwhile still act on the copy.
        st.App.Input.PointerDown(st.ScreenCentre(tools.FindChild("Delete")!));
        panel.RotateRightClicked();
        panel.ZoomInClicked();
        st.MoveTo(grip + new Vector2(-80, 60), lift: true);
        st.Step();

        Assert.Equal(new[] { "2-Herbs" }, CopyNames());
        Assert.False(panel.IsShown);
        Assert.Equal(-5f, copy.LocalEulerAngles.Z, 3);
        Assert.Equal(1.05f, copy.LocalScale.X, 3);
        // The grip is kept: the copy moved by the finger's own way.
        var moved = st.ScreenCentre(copy) - from;
        Assert.True(Vector2.Distance(new Vector2(-80, 60), moved) < 1f, $"moved by {moved}");
    }

    [Fact]
    public void A_copy_flung_off_the_screen_stays_on_it_and_can_be_taken_again()
    {
        Apply(2);
        var copy = Copy("2-Herbs");
        // The second argument is the screen point to drag to, not an offset, so this aims beyond
        // the bottom left corner.
        st.DragFrom(copy, new Vector2(-900, -700));
        st.Step();
        var at = st.ScreenCentre(copy);
        Assert.InRange(at.X, 0, st.App.Camera.PixelWidth);
        Assert.InRange(at.Y, 0, st.App.Camera.PixelHeight);
        Assert.Single(Copies());

        // Off to the top right, then picked up again where it rests.
        st.DragFrom(copy, new Vector2(5000, 5000));
        st.Step();
        st.DragFrom(copy, st.ScreenCentre(dip));
        st.Step();
        // The drag can only reach the dip's centre if the copy could be gripped at its resting
        // place by the screen's edge.
        Assert.True(Vector2.Distance(st.ScreenCentre(dip), st.ScreenCentre(copy)) < 1f);
    }

    [Fact]
    public void Focus_lost_mid_drag_leaves_the_copy_where_it_was_and_the_next_tap_works()
    {
        Apply(2);
        var copy = Copy("2-Herbs");
        var from = st.ScreenCentre(copy);
        st.DragFrom(copy, from + new Vector2(50, 0), lift: false);
        // The position is taken in mid-drag, before the pause, so the copy must stay where the
        // finger had brought it and not return to its start.
        var held = copy.Position;
        st.App.SetPaused(true);
        st.Finger.Abort();
        st.Step();
        st.App.SetPaused(false);
        st.Step();
        Assert.False(panel.IsShown);
        Assert.Equal(held, copy.Position);
        Assert.Single(Copies());

        Select(copy);
        Tool("Rotate Left");
        Assert.Equal(5f, copy.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_category_without_a_tool_panel_places_copies_that_drag_and_tap_without_one()
    {
        var herbs = Category("Herbs");
        herbs.panningTools = null;
        // The reference is cleared on the category and on the template, both before the first copy
        // is placed, so that neither can supply a panel.
        template.GetComponent<DecorationSubItem>()!.panningTools = null;
        Apply(2);
        var copy = Copy("2-Herbs");
        st.Tap(copy);
        st.DragFrom(copy, st.ScreenCentre(copy) + new Vector2(30, 30));
        st.Step();
        Assert.False(panel.IsShown);
        Assert.Single(Copies());
    }

    [Fact]
    public void Fixed_in_place_the_decorations_no_longer_answer_the_finger()
    {
        Apply(2);
        Apply(3);
        var copy = Copy("3-Herbs");
        Select(copy);
        DecorationSubItem.FixInPlace(dip);
        st.Step();
        Assert.False(panel.IsShown);
        Assert.Null(panel.selectedItem);

        var at = copy.Position;
        st.DragFrom(copy, st.ScreenCentre(copy) + new Vector2(60, -40));
        // The drag and the tap run after the position was noted; the copy must neither move nor
        // bring the panel back.
        st.Tap(copy);
        st.Step();
        Assert.Equal(at, copy.Position);
        Assert.False(panel.IsShown);
        // The behaviours are gone from the dip while the copies themselves remain, as the name
        // check after this shows.
        Assert.Empty(dip.GetComponentsInChildren());
        Assert.Equal(new[] { "2-Herbs", "3-Herbs" }, CopyNames());
    }

    [Fact]
    public void Thirty_decorations_on_the_dip_cost_no_allocation_per_frame()
    {
        // The expression 2 + i % 6 runs through thumbnails 2 to 7, so the undo thumbnail is never
        // pressed and all thirty copies stay.
        for (int i = 0; i < 30; i++) Apply(2 + i % 6);
        Select(Copies().Last());
        // These frames let one-time work such as first-use allocations finish before the counter
        // is read. The panel stays open on the last copy, so its cost per frame is measured too.
        st.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        st.G.Step(300);
        // The counter covers only the calling thread, so work done on another thread would not
        // show here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30, Copies().Count);
    }
}

static class SubItems
{
    public static List<DecorationSubItem> GetComponentsInChildren(this Node n)
    {
        var all = new List<DecorationSubItem>();
        void Walk(Node x)
        {
            x.GetComponents(all);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(n);
        // Destroyed components are dropped at the end, so an empty result means that no live one
        // was found.
        all.RemoveAll(d => d.IsDestroyed);
        return all;
    }
}
