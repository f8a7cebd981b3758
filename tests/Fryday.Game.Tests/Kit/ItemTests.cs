/*
 * Exercises a kitchen item on the real engine: lifting, dragging and releasing it, the messages it
 * sends its controller, its trigger contacts and its idle attention animation. Station builds the
 * scene and passes on the input, and Recorder logs the controller's messages in one list that
 * tests compare as a whole, so order counts as much as content. A test sets an item's fields
 * through AddItem's callback, because they must be in place before the item wakes. It then steps
 * frames or runs seconds and reads the node's state. Animation tests count their time from the
 * moment the item wakes.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Physics;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

public partial class ItemTests
{
    /// <summary>A station's controller that writes down what its items tell it.</summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list for the four kinds of message, in the order they arrive, so a comparison with
        /// an array also catches a wrong order or an extra message.
        /// </summary>
        public readonly List<string> Heard = new();
        /// <summary>
        /// Lets a test play a station's reaction to a contact, such as accepting a drop with
        /// EnableDrag(false). While it is null, contacts are only logged.
        /// </summary>
        public Action<Node>? onEnter;

        public void SetSelectedItem(Item item) => Heard.Add("select " + item.Name);
        public void ItemReleased(Item item) => Heard.Add("released " + item.Name);
        public void ItemOnTriggerEnter(Node interactWith)
        {
            // Logged before the handler runs, so that whatever the handler sets off comes later in
            // the list.
            Heard.Add("enter " + interactWith.Name);
            onEnter?.Invoke(interactWith);
        }
        public void ItemOnTriggerExit(Node interactWith) => Heard.Add("exit " + interactWith.Name);
    }

    /// <summary>
    /// An empty station on the real engine: a 640 x 960 canvas with a background, a shelf and a HUD bar on top,
    /// and a "SceneManager" with a recording controller. Taps carry nothing unless asked for, so a press and a
    /// release in place are the drag's own.
    /// </summary>
    sealed class Station : IDisposable
    {
        /// <summary>
        /// The two sprites differ in size so that a swap also shows in the node's rectangle: 80 x
        /// 120 at rest and 50 x 70 when held. Tests compare them by reference, so these instances
        /// must be the ones used.
        /// </summary>
        public static readonly Sprite RestSprite = new("Test/rest", 80, 120);
        public static readonly Sprite HeldSprite = new("Test/held", 50, 70);

        /// <summary>
        /// Created by the field initialiser, before the constructor's body runs, which is why the
        /// body can already use G. The station owns it and disposes of it.
        /// </summary>
        public readonly StationHarness St = StationHarness.Empty();
        public readonly Node Canvas, Shelf, Hud;
        /// <summary>
        /// Null when the station is built without a controller. Heard reads through it, so such a
        /// test must not use Heard.
        /// </summary>
        public readonly Recorder? Controller;

        /// <summary>
        /// The canvas's children are made from back to front: background, shelf, then HUD. Tests
        /// rely on the HUD being last, and on a lifted item going in just before it.
        /// </summary>
        public Station(bool withController = true, bool taps = false)
        {
            // Written for both cases, so no test depends on the setting's default, and written
            // before any item exists.
            G.App.Config.Set(Item.TapToMoveKey, taps ? "on" : "off");
            Canvas = G.App.CreateNode("Canvas", null, ui: true);
            Canvas.Rect!.Size = new(640, 960);
            // The 640 x 960 design units become 6.67 x 10 world units, which the camera shows at
            // one pixel per unit.
            Canvas.LocalScale = new(1 / 96f, 1 / 96f, 1);
            var bg = G.App.CreateNode("Background", Canvas, ui: true);
            bg.Rect!.Size = new(640, 960);
            bg.AddComponent<Image>();
            Shelf = G.App.CreateNode("Shelf", Canvas, ui: true);
            Shelf.Rect!.Size = new(400, 200);
            // The shelf's centre is at screen (320, 280), and items are placed relative to it. An
            // item at (30, 10) therefore rests at screen (350, 290).
            Shelf.Rect.AnchoredPosition = new(0, -200);
            Hud = G.App.CreateNode("Hud", Canvas, ui: true);
            Hud.Rect!.Size = new(640, 100);
            // With a height of 100 the bar covers canvas y 380 to 480, which is the top strip of
            // the screen from 860 to 960.
            Hud.Rect.AnchoredPosition = new(0, 430);
            Hud.AddComponent<Image>();
            // Made here, ahead of any item, because an item reports a missing controller as it
            // wakes.
            if (withController)
                Controller = G.App.CreateNode("SceneManager").AddComponent<Recorder>();
        }

        public GameHarness G => St.G;
        public App App => G.App;
        public List<string> Heard => Controller!.Heard;

        /// <summary>An item on the shelf; its fields are set before it wakes.</summary>
        public Item AddItem(string name, Vector2 anchored, Action<Item>? set = null, bool shadow = false, Node? parent = null)
        {
            var n = App.CreateNode(name, parent ?? Shelf, ui: true);
            // The node is off while it is put together, so the item wakes only at SetActive(true),
            // when its image, collider, children and the fields from the callback are all there.
            // Left active, it would wake with default fields and, for example, ignore canAnimate.
            n.SetActive(false);
            n.Rect!.Size = new(RestSprite.Width, RestSprite.Height);
            n.Rect.AnchoredPosition = anchored;
            n.AddComponent<Image>().Sprite = RestSprite;
            n.AddComponent<Collider2D>();
            if (shadow)
            {
                // The names "Shadow" and "Image" matter: tests find these children by them. The
                // shadow's rest place, 60 below the item, is what the animation tests measure its
                // drop from.
                var s = App.CreateNode("Shadow", n, ui: true);
                s.Rect!.AnchoredPosition = new(0, -60);
                s.AddComponent<Image>();
                var front = App.CreateNode("Image", n, ui: true);
                front.AddComponent<Image>().Sprite = RestSprite;
            }
            var item = n.AddComponent<Item>();
            set?.Invoke(item);
            n.SetActive(true);
            return item;
        }

        /// <summary>
        /// The target hangs on the canvas itself, so the same position can be given to Screen. An
        /// item's position is relative to the shelf, 200 lower: a target at (0, -200) lies under an
        /// item at (0, 0).
        /// </summary>
        public Node AddTarget(string name, Vector2 anchored)
        {
            var n = App.CreateNode(name, Canvas, ui: true);
            n.Rect!.Size = new(120, 120);
            n.Rect.AnchoredPosition = anchored;
            n.AddComponent<Collider2D>();
            n.SetAsFirstSibling(); // drawn under everything, so it never takes the finger
            return n;
        }

        /// <summary>Where a canvas anchored position is on screen (one design unit is one pixel here).</summary>
        public static Vector2 Screen(Vector2 canvasAnchored) => canvasAnchored + new Vector2(320, 480);

        /// <summary>
        /// Goes through the camera from the world position, so it gives comparable pixels whichever
        /// parent the node has at the time. Depth is dropped.
        /// </summary>
        public Vector2 ScreenOf(Node n)
        {
            var s = App.Camera.WorldToScreenPoint(n.Position);
            return new(s.X, s.Y);
        }

        // One frame each, as the timetables below count them: the finger jumps where it is told.
        public void Press(Item item) => St.Press(item.Node);
        public void DragTo(Vector2 screen) => St.MoveTo(screen, seconds: 0f);
        public void Release() => St.Lift();

        public void Dispose() => St.Dispose();
    }

    static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The z part counts as well. A squash leaves the scale's z at 0, so tests of a cycle that has
    /// run expect (1, 1, 0), not Vector3.One.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 0.001f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    // ---- press, drag and release ----

    [Fact]
    public void A_press_lifts_the_item_with_its_held_look_and_a_release_takes_it_home()
    {
        using var st = new Station();
        // The neighbours put Salt at index 1 of three on the shelf. Only so can the test tell a
        // return to the old slot from being appended at the end.
        st.AddItem("Left", new(-120, 0));
        var item = st.AddItem("Salt", new(30, 10), i =>
        {
            i.useDefaultRotation = false;
            i.holdRotation = new(0, 0, 25);
            i.useDefaultScale = false;
            i.holdScale = new(1.5f, 1.5f, 1);
            i.holdSprite = Station.HeldSprite;
        }, shadow: true);
        st.AddItem("Right", new(120, 0));
        var n = item.Node;
        var shadow = n.FindChild("Shadow")!;
        var front = n.FindChild("Image")!.GetComponent<Image>()!;

        st.Press(item);
        Assert.Equal(new[] { "select Salt" }, st.Heard);
        Assert.True(item.isHoldingItem);
        Assert.Same(st.Canvas, n.Parent);
        Assert.Same(st.Hud, st.Canvas.GetChild(st.Canvas.ChildCount - 1)); // the HUD stays in front
        // The canvas now has four children: background, shelf, item and HUD. The item is at index
        // 2, right behind the HUD at 3.
        Assert.Equal(st.Canvas.ChildCount - 2, n.SiblingIndex);
        Assert.Equal(25f, n.LocalEulerAngles.Z);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), n.LocalScale);
        Assert.Same(Station.HeldSprite, n.GetComponent<Image>()!.Sprite);
        Assert.Same(Station.HeldSprite, front.Sprite);
        // The rectangle takes the size of the held sprite, so it shrinks from 80 x 120 and must
        // grow back on release.
        Assert.Equal(new Vector2(50, 70), n.Rect!.Size);
        // The body exists only during the hold. An idle item has none, which is also why it makes
        // no contacts.
        Assert.Equal(BodyType.Kinematic, n.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.False(shadow.ActiveSelf);

        st.DragTo(new(200, 600));
        st.Release();
        Assert.Equal(new[] { "select Salt", "released Salt" }, st.Heard);
        Assert.False(item.isHoldingItem);
        Assert.Same(st.Shelf, n.Parent);
        Assert.Equal(1, n.SiblingIndex);
        Near(new Vector2(30, 10), n.Rect.AnchoredPosition);
        Assert.Equal(Vector3.Zero, n.LocalEulerAngles);
        Assert.Equal(Vector3.One, n.LocalScale);
        Assert.Same(Station.RestSprite, n.GetComponent<Image>()!.Sprite);
        Assert.Same(Station.RestSprite, front.Sprite);
        Assert.Equal(new Vector2(80, 120), n.Rect.Size);
        Assert.True(shadow.ActiveSelf);
        Assert.Null(n.GetComponent<Rigidbody2D>()); // gone at the end of the release frame
    }

    [Fact]
    public void A_press_on_a_locked_item_sends_nothing_and_lifts_nothing()
    {
        using var st = new Station();
        var item = st.AddItem("Knife", new(0, 0), i => i.canDrag = false);
        // The same gesture as a normal drag. With canDrag off, even the selection must not be
        // sent, and no body may be added.
        st.Press(item);
        st.DragTo(new(100, 700));
        st.Release();
        Assert.Empty(st.Heard);
        Assert.Same(st.Shelf, item.Node.Parent);
        Near(Vector2.Zero, item.Node.Rect!.AnchoredPosition);
        Assert.Null(item.Node.GetComponent<Rigidbody2D>());
    }

    /// <summary>
    /// The finger's height is capped first and the offset added afterwards. For a finger at (150,
    /// 950) the cap gives y 748.8 and the offset (10, -20) then gives (160, 728.8). The row at 748
    /// lies just under the cap and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(400f, 400f)]
    [InlineData(748f, 748f)]
    [InlineData(950f, 748.8f)] // 78 % of the 960 px screen: never into the HUD's strip
    public void A_dragged_item_puts_its_pivot_under_the_finger_shifted_by_its_offset(float fingerY, float expectedY)
    {
        using var st = new Station();
        var item = st.AddItem("Salt", new(0, 0), i => i.holdPositionOffset = new(10, -20, 0));
        st.Press(item);
        st.DragTo(new(150, fingerY));
        // Canvas units are screen pixels here, so the offset lands as pixels too.
        Near(new Vector2(160, expectedY - 20), st.ScreenOf(item.Node), 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_release_restores_the_rest_look_and_goes_home_unless_told_to_stay(bool resetPos)
    {
        using var st = new Station();
        var item = st.AddItem("Pepper", new(40, 20), i =>
        {
            i.useDefaultScale = false;
            i.holdScale = new(2, 2, 1);
            i.holdSprite = Station.HeldSprite;
        });
        // Both rows give the item back to the shelf and restore its look. With false only the
        // place differs: the position on the shelf is such that the item stays at screen (100,
        // 700), where the finger left it.
        item.SetResetPosOnPointerUp(resetPos);
        st.Press(item);
        st.DragTo(new(100, 700));
        st.Release();

        var n = item.Node;
        Assert.Same(st.Shelf, n.Parent);
        if (resetPos) Near(new Vector2(40, 20), n.Rect!.AnchoredPosition);
        else Near(new Vector2(100, 700), st.ScreenOf(n), 0.05f);
        Assert.Equal(Vector3.One, n.LocalScale);
        Assert.Same(Station.RestSprite, n.GetComponent<Image>()!.Sprite);
        Assert.Equal("released Pepper", st.Heard[^1]);
    }

    [Fact]
    public void Switching_dragging_off_during_a_hold_keeps_the_held_look_and_place_and_silences_the_release()
    {
        using var st = new Station();
        var item = st.AddItem("Fish", new(0, 0), i =>
        {
            i.useDefaultScale = false;
            i.holdScale = new(1.4f, 1.4f, 1);
        });
        st.Press(item);
        st.DragTo(new(200, 650));
        item.EnableDrag(false); // the controller accepts the drop
        // The hold ends with the call itself, not with the finger's release. From here the move
        // and the release below must do nothing.
        Assert.False(item.isHoldingItem);
        st.DragTo(new(500, 300)); // no longer follows the finger
        st.Release();

        var n = item.Node;
        Assert.Equal(new[] { "select Fish" }, st.Heard);
        Assert.Same(st.Canvas, n.Parent);
        Near(new Vector2(200, 650), st.ScreenOf(n), 0.05f);
        Assert.Equal(new Vector3(1.4f, 1.4f, 1), n.LocalScale);
        Assert.Null(n.GetComponent<Rigidbody2D>());

        // An accepted item keeps its held scale and its place on the canvas until someone calls
        // Reset, which brings back parent, position and scale together.
        item.Reset();
        Assert.Same(st.Shelf, n.Parent);
        Near(Vector2.Zero, n.Rect!.AnchoredPosition);
        Assert.Equal(Vector3.One, n.LocalScale);
    }

    [Fact]
    public void ResetParent_gives_the_item_a_new_home_that_the_next_press_overwrites()
    {
        using var st = new Station();
        var item = st.AddItem("Potato", new(0, 0));
        var basket = st.App.CreateNode("Basket", st.Canvas, ui: true);
        // A child already in the basket makes index 0 mean something: an item merely appended
        // would end up at 1.
        st.App.CreateNode("Other", basket, ui: true);
        // Only notes the new home. The item moves when Reset is called, or when a release sends it
        // home.
        item.ResetParent(basket, 0);
        Assert.Same(st.Shelf, item.Node.Parent); // not moved yet
        item.Reset();
        Assert.Same(basket, item.Node.Parent);
        Assert.Equal(0, item.Node.SiblingIndex);

        // A press notes the home afresh from where the item stands, and by now that is the basket,
        // so the release returns it there and not to the shelf.
        st.Press(item);
        st.Release();
        Assert.Same(basket, item.Node.Parent);
        Assert.Same(basket, item.StartParent);
    }

    // ---- the controller's node ----

    [Fact]
    public void An_item_without_a_controller_says_so_on_wake_and_still_drags()
    {
        // No controller here, so Heard can't be read. The test looks at the engine's log, where
        // the message must name both the item's path and the node that was sought.
        using var st = new Station(withController: false);
        var item = st.AddItem("Salt", new(0, 0));
        Assert.Contains(st.G.Events("log"), e => e.GetProperty("text").GetString()!.Contains("/Canvas/Shelf/Salt") &&
                                                   e.GetProperty("text").GetString()!.Contains("SceneManager"));
        st.Press(item);
        st.DragTo(new(100, 600));
        st.Release();
        Assert.Same(st.Shelf, item.Node.Parent);
    }

    // ---- trigger contacts ----

    [Fact]
    public void Contacts_reach_the_controller_for_listed_names_only_and_only_while_held()
    {
        // Three targets stand 200 apart at the same height, and the item's half width of 40 keeps
        // it clear of the others while it is over one. "Plate" is not listed, "bowl" differs in
        // case, and "Pan" is listed but not in the scene. Only "Bowl" may be reported.
        using var st = new Station();
        var bowl = st.AddTarget("Bowl", new(0, 200));
        st.AddTarget("Plate", new(-200, 200));
        st.AddTarget("bowl", new(200, 200)); // names match exactly
        var item = st.AddItem("Salt", new(0, 0), i => i.itemsToInteractWith = new() { "Bowl", "Pan" });

        st.Press(item);
        st.DragTo(Station.Screen(new(-200, 200)));
        // Goes from one side of the bowl to the other. The finger jumps in a single move, so the
        // item is never over the bowl on the way and no contact is due yet.
        st.DragTo(Station.Screen(new(200, 200)));
        st.DragTo(Station.Screen(new(0, 200)));
        // Gives the contact with the bowl a frame to be reported before the item is moved off it.
        st.G.Step();
        st.DragTo(Station.Screen(new(0, 0)));
        st.G.Step();
        Assert.Equal(new[] { "select Salt", "enter Bowl", "exit Bowl" }, st.Heard);

        st.Release();
        bowl.Position = item.Node.Position; // touching an idle item: no body, no contact
        st.G.Step(3);
        Assert.Equal(new[] { "select Salt", "enter Bowl", "exit Bowl", "released Salt" }, st.Heard);
    }

    [Fact]
    public void A_press_over_a_target_is_selected_before_the_contact_and_an_accepted_drop_stays_put()
    {
        // The bowl lies exactly under the resting item, so the contact arises from the press
        // alone, without a drag. "select" must still come first. Since the handler switches the
        // item off, no "released" follows and the item stays on the canvas.
        using var st = new Station();
        var item = st.AddItem("Salt", new(0, 0), i => i.itemsToInteractWith = new() { "Bowl" });
        st.AddTarget("Bowl", new(0, -200)); // right under the item's home on the shelf
        st.Controller!.onEnter = _ => item.EnableDrag(false);

        st.Press(item);
        st.G.Step(2);
        st.Release();
        Assert.Equal(new[] { "select Salt", "enter Bowl" }, st.Heard);
        Assert.Same(st.Canvas, item.Node.Parent);
        Assert.False(item.canDrag);
    }

    // ---- attention animation ----

    // Rows: type, seconds after wake, item scale x and y, item rise, item Z angle, shadow drop, shadow scale, shadow shown.
    // The item rests at scale 1; its shadow sits 60 below it.
    public static TheoryData<Item.AnimationType, float, float, float, float, float, float, float, bool> Cycles => new()
    {
        { Item.AnimationType.Scale, 0.5f, 1f, 1f, 0, 0, 0, 1f, true },
        { Item.AnimationType.Scale, 1.05f, 1.04f, 0.96f, 0, 0, 0, 1f, true },
        { Item.AnimationType.Scale, 1.3f, 0.9f, 1.1f, 0, 0, 0, 1f, true },
        { Item.AnimationType.Scale, 1.6f, 1f, 1f, 0, 0, 0, 1f, true },
        { Item.AnimationType.Scale, 3.3f, 0.9f, 1.1f, 0, 0, 0, 1f, true }, // repeats after 2 s

        { Item.AnimationType.Bounce, 1.2f, 0.98f, 1.02f, 0, 0, -26.667f, 0.8667f, true },
        { Item.AnimationType.Bounce, 1.45f, 0.9667f, 1.0333f, 50, 0, -40, 0.8f, true },
        { Item.AnimationType.Bounce, 1.8f, 0.9f, 1.1f, 0, 0, 0, 1f, true },
        { Item.AnimationType.Bounce, 3.8f, 0.9f, 1.1f, 0, 0, 0, 1f, true }, // repeats after 2 s

        { Item.AnimationType.Wave, 1.3f, 0.9f, 1.1f, 40, 0, 0, 1f, false },
        { Item.AnimationType.Wave, 1.6f, 1f, 1f, 40, 7.5f, 0, 1f, false },
        { Item.AnimationType.Wave, 1.75f, 1f, 1f, 40, -7.5f, 0, 1f, false },
        { Item.AnimationType.Wave, 2.85f, 1.06f, 0.94f, 20, 0, 0, 1f, false },
        { Item.AnimationType.Wave, 3.0f, 0.9f, 1.1f, 0, 0, 0, 1f, true },
        { Item.AnimationType.Wave, 3.3f, 1f, 1f, 0, 0, 0, 1f, true }, // no repeat at 2 s
        { Item.AnimationType.Wave, 5.4f, 0.9f, 1.1f, 40, 0, 0, 1f, false }, // but at 4.1 s
    };

    /// <summary>
    /// Each row of Cycles is one moment of a cycle. In the Bounce row at 1.2 s, the shadow has gone
    /// two thirds of its way: 26.667 of the 40 units down, and from scale 1 to 0.8667 on the way to
    /// 0.8. The next row, at 1.45 s, has it at the full 40 and 0.8.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cycles))]
    public void The_attention_animation_follows_its_timetable(Item.AnimationType type, float t, float sx, float sy,
        float rise, float angle, float shadowDrop, float shadowScale, bool shadowShown)
    {
        using var st = new Station();
        // The item wakes inside AddItem and no frame has run since, so t below is the time since
        // waking.
        var item = st.AddItem("Salt", new(0, 0), i => { i.canAnimate = true; i.animType = type; }, shadow: true);
        var n = item.Node;
        var shadow = n.FindChild("Shadow")!;
        st.G.Run(t);
        // The last argument is the number of decimals compared, not a tolerance: three for scales,
        // one for positions, two for the angle.
        Assert.Equal(sx, n.LocalScale.X, 3);
        Assert.Equal(sy, n.LocalScale.Y, 3);
        Assert.Equal(rise, n.LocalPosition.Y, 1);
        Assert.Equal(angle, n.LocalEulerAngles.Z, 2);
        // Adding 60 takes out the shadow's rest position of -60, so 0 means at rest and -40 means
        // that it is at -100.
        Assert.Equal(shadowDrop, shadow.LocalPosition.Y + 60, 1);
        Assert.Equal(shadowScale, shadow.LocalScale.X, 3);
        Assert.Equal(shadowShown, shadow.ActiveSelf);
    }

    [Fact]
    public void The_squash_starts_from_the_current_x_scale()
    {
        using var st = new Station();
        var item = st.AddItem("Salt", new(0, 0), i => i.canAnimate = true);
        // The uneven scale shows which axis the squash starts from. With x at 1.2 it goes to 1.2 -
        // 0.1 = 1.1 and 1.2 + 0.1 = 1.3, then settles at (1.2, 1.2). The 0.8 in y is lost.
        item.Node.LocalScale = new(1.2f, 0.8f, 1); // changed after wake: the cycle reads it when it runs
        item.DoAnimate(true);
        st.G.Run(1.3f);
        Near(new Vector3(1.1f, 1.3f, 0), item.Node.LocalScale);
        st.G.Run(0.3f);
        Near(new Vector3(1.2f, 1.2f, 0), item.Node.LocalScale);
    }

    /// <summary>
    /// Tries each way a cycle can start: on waking, by DoAnimate and by EnableDrag changing from
    /// off to on. Type None must win over them all, whatever canAnimate says.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void None_never_animates(bool canAnimate)
    {
        using var st = new Station();
        var item = st.AddItem("Salt", new(0, 0), i => { i.canAnimate = canAnimate; i.animType = Item.AnimationType.None; });
        item.DoAnimate(true);
        item.EnableDrag(false);
        item.EnableDrag(true);
        // A cycle has two traces: its running tweens and the "Animate" call scheduled for its
        // repeat. Both must be missing, or it could start later.
        Assert.False(st.App.Tweens.IsTweening(item.Node));
        Assert.False(item.IsInvoking("Animate"));
        st.G.Run(3f);
        Assert.Equal(Vector3.One, item.Node.LocalScale);
    }

    [Fact]
    public void A_press_in_the_first_second_of_a_wave_stops_the_whole_cycle()
    {
        using var st = new Station();
        var item = st.AddItem("Spatula", new(0, 0), i => { i.canAnimate = true; i.animType = Item.AnimationType.Wave; }, shadow: true);
        var shadow = item.Node.FindChild("Shadow")!;
        // Still in the cycle's opening wait, before the first movement, so all its steps are yet
        // to come when the press arrives.
        st.G.Run(0.5f);
        st.Press(item);
        // The state is checked in each of the 300 frames. A step left over from the wave would
        // show only briefly, as a tilt, a squash or a visible shadow, and a single check at the
        // end could miss it.
        for (int f = 0; f < 300; f++)
        {
            st.G.Step();
            Assert.Equal(0f, item.Node.LocalEulerAngles.Z);
            Assert.False(shadow.ActiveSelf);
            Assert.Equal(Vector3.One, item.Node.LocalScale);
        }
        Assert.False(item.IsInvoking("Animate"));
        Assert.False(st.App.Tweens.IsTweening(item.Node));

        st.Release(); // a release starts it again
        Assert.True(shadow.ActiveSelf);
        Assert.True(item.IsInvoking("Animate"));
    }

    [Fact]
    public void A_press_mid_bounce_puts_the_hidden_shadow_back_for_the_release()
    {
        using var st = new Station();
        var item = st.AddItem("Egg", new(0, 0), i => { i.canAnimate = true; i.animType = Item.AnimationType.Bounce; }, shadow: true);
        var shadow = item.Node.FindChild("Shadow")!;
        st.G.Run(1.2f); // the shadow is on its way down
        st.Press(item);
        st.Release();
        Assert.True(shadow.ActiveSelf);
        // At 1.2 s the shadow was about 27 units down and scaled to 0.87. It must return to its
        // true rest values, not to the half-way ones it had when the press came.
        Near(new Vector3(0, -60, 0), shadow.LocalPosition, 0.01f);
        Assert.Equal(Vector3.One, shadow.LocalScale);
    }

    /// <summary>
    /// The rise is the height of the hop 1.45 s into a cycle: 50 for Bounce and 40 for Wave. It
    /// must be the same without the shadow, so the cycle may not wait for the shadow's tweens.
    /// </summary>
    [Theory]
    [InlineData(Item.AnimationType.Bounce, 50f)]
    [InlineData(Item.AnimationType.Wave, 40f)]
    public void An_item_whose_shadow_and_front_image_are_destroyed_carries_on_without_touching_them(Item.AnimationType type, float rise)
    {
        using var st = new Station();
        var item = st.AddItem("Spatula", new(0, 0), i =>
        {
            i.canAnimate = true;
            i.animType = type;
            i.holdSprite = Station.HeldSprite;
        }, shadow: true);
        var n = item.Node;
        var shadow = n.FindChild("Shadow")!;
        var front = n.FindChild("Image")!;
        st.G.Run(1.2f); // mid-cycle: the shadow is on its way down, or hidden
        Behaviour.Destroy(shadow);
        Behaviour.Destroy(front);
        st.G.Step();
        // Destroyed nodes can still be read as objects. Their state is noted here and compared at
        // the end, which shows that no later step of the item has written to them.
        var (pos, scale, shown) = (shadow.LocalPosition, shadow.LocalScale, shadow.ActiveSelf);
        var frontSprite = front.GetComponent<Image>()!.Sprite;

        st.G.Run(2.5f); // the cut cycle ends and the next starts, shadowless
        st.Press(item);
        Assert.Same(frontSprite, front.GetComponent<Image>()!.Sprite); // the held look goes on the item only
        st.DragTo(new(200, 600));
        st.Release();
        Assert.Equal(shown, shadow.ActiveSelf);
        // Calls each route that would normally put the shadow or front image back, now that both
        // are gone. DoAnimate then starts a new cycle for the 1.45 s below.
        item.Reset();
        item.ResetSprite();
        item.DoAnimate(true);
        st.G.Run(1.45f);

        Assert.Equal(new[] { "select Spatula", "released Spatula" }, st.Heard);
        Assert.Same(Station.RestSprite, n.GetComponent<Image>()!.Sprite);
        Assert.Equal(rise, n.LocalPosition.Y, 1); // the hop keeps its timetable
        Assert.Equal(pos, shadow.LocalPosition);
        Assert.Equal(scale, shadow.LocalScale);
        Assert.Equal(shown, shadow.ActiveSelf);
        Assert.Same(frontSprite, front.GetComponent<Image>()!.Sprite);
        Assert.False(st.App.Tweens.IsTweening(shadow));
    }

    /// <summary>
    /// The new cycle starts 1.3 s after waking. The first check, at 1.8 s, falls in its opening
    /// wait. The second, at 3.3 s, is where the old chain's repeat would squash. The last, at 4.6
    /// s, is 3.3 s into the new chain, so 1.3 s into its repeat, where the scale is (0.9, 1.1).
    /// </summary>
    [Fact]
    public void A_cycle_started_mid_cycle_takes_over_without_drift_and_keeps_one_repeat()
    {
        using var st = new Station();
        var item = st.AddItem("Salt", new(0, 0), i => i.canAnimate = true);
        var n = item.Node;
        st.G.Run(1.3f); // squashed to (0.9, 1.1)
        item.DoAnimate(true);
        st.G.Run(0.5f);
        // Here z is 1, not 0: taking over restores the rest scale from before the cut cycle, so a
        // half-done squash does not become the new starting point.
        Near(new Vector3(1, 1, 1), n.LocalScale); // back at rest, in the new cycle's first wait
        st.G.Run(1.5f); // 3.3 s after wake, where a second chain would squash
        Near(new Vector3(1, 1, 0), n.LocalScale);
        st.G.Run(1.3f); // 1.3 s into the new chain's first repeat
        Near(new Vector3(0.9f, 1.1f, 0), n.LocalScale);
    }

    [Fact]
    public void EnableDrag_restarts_the_animation_only_on_a_change()
    {
        using var st = new Station();
        var item = st.AddItem("Salt", new(0, 0), i => i.canAnimate = true);
        var n = item.Node;
        st.G.Run(0.5f);
        item.EnableDrag(true); // already draggable: the cycle from wake goes on
        // 0.5 + 0.8 makes 1.3 s since waking, the moment of the squash. Had the call above
        // restarted the cycle, it would be only 0.8 s old and the scale still 1.
        st.G.Run(0.8f);
        Assert.Equal(0.9f, n.LocalScale.X, 3);

        // Switching off cancels the repeat but lets the running tweens end, so the scale settles
        // at 1 and isn't left squashed.
        item.EnableDrag(false); // the running steps finish, nothing repeats
        st.G.Run(3f);
        Assert.False(item.IsInvoking("Animate"));
        Near(new Vector3(1, 1, 0), n.LocalScale);

        item.EnableDrag(true);
        st.G.Run(1.3f);
        Assert.Equal(0.9f, n.LocalScale.X, 3);
    }
}
