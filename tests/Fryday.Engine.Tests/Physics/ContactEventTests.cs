/*
 * Checks when touching shapes report that contact begins and ends, and to whom. The scene keeps a
 * log of what nodes hear: "Item+Table" means that Item heard Table enter, and "Item-Table" that
 * Item heard it leave. Taking the log also empties it, so each check covers only the steps since
 * the last one. A typical test places shapes, gives one a kinematic body, steps, changes
 * something, steps again and compares the log, often with the number of live contacts as a second
 * witness.
 */
using System.Numerics;
using Fryday.Engine.Physics;

namespace Fryday.Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void A_pair_reports_enter_once_while_it_stays_and_exit_once_when_it_parts()
    {
        using var w = new PhysicsScene();
        var item = w.Shape("Item", -300, 0);
        PhysicsScene.Kinematic(item);
        w.Shape("Table", 0, 0);
        w.Step();
        // Taking the log here shows that nothing was heard while the shapes were apart.
        Assert.Equal("", w.Take());

        item.LocalPosition = new Vector3(-60, 0, 0);
        w.Step();
        Assert.Equal("Item+Table Table+Item", w.Take());
        // The item slides from -60 to -10 and overlaps the table all the way, so the contact goes
        // on and nothing new may be heard.
        for (int i = 0; i < 5; i++) { item.LocalPosition += new Vector3(10, 0, 0); w.Step(); }
        Assert.Equal("", w.Take());
        // One contact stands for the pair, although both sides were told about it.
        Assert.Equal(1, w.App.Physics.ContactCount);

        item.LocalPosition = new Vector3(300, 0, 0);
        // Three steps instead of one, so that an exit repeated in later steps would show up in the
        // log.
        w.Step(3);
        Assert.Equal("Item-Table Table-Item", w.Take());
        Assert.Equal(0, w.App.Physics.ContactCount);

        item.LocalPosition = Vector3.Zero;
        w.Step();
        Assert.Equal("Item+Table Table+Item", w.Take());
    }

    [Fact]
    public void Shapes_without_a_body_never_touch_until_one_is_added()
    {
        using var w = new PhysicsScene();
        var item = w.Shape("Item", 0, 0);
        w.Shape("Table", 10, 0);
        w.Step(3);
        Assert.Equal("", w.Take());

        // Nothing moves here. Adding the body alone has to make the existing overlap count as a
        // new contact.
        PhysicsScene.Kinematic(item);
        w.Step();
        Assert.Equal("Item+Table Table+Item", w.Take());
    }

    [Fact]
    public void A_nodes_own_shapes_never_touch_each_other_but_each_meets_others()
    {
        using var w = new PhysicsScene();
        var item = w.Shape("Item", 0, 0);
        // A second shape on the same node, lying over its box. The pair must stay silent even once
        // the node has a body.
        item.AddComponent<Collider2D>().Shape = ColliderShape.Circle;
        PhysicsScene.Kinematic(item);
        w.Step();
        Assert.Equal("", w.Take());

        w.Shape("Table", 40, 0);
        w.Step();
        Assert.Equal("Item+Table Table+Item Item+Table Table+Item", w.Take()); // one pair per shape of the item
    }

    /// <summary>
    /// The last column is what should be heard. A node that merely loses its body or shape is still
    /// active and hears the exit, as does its partner. A node that is deactivated, itself or
    /// through its parent, or destroyed hears nothing, so only the other side reports.
    /// </summary>
    public static TheoryData<string, Action<Node, Node>, string> Endings => new()
    {
        { "the body is removed", (item, table) => Behaviour.Destroy(item.GetComponent<Rigidbody2D>()!), "Item-Table Table-Item" },
        { "the item's shape is disabled", (item, table) => item.GetComponent<Collider2D>()!.Enabled = false, "Item-Table Table-Item" },
        { "the table's shape is removed", (item, table) => Behaviour.Destroy(table.GetComponent<Collider2D>()!), "Item-Table Table-Item" },
        { "the item is deactivated", (item, table) => item.SetActive(false), "Table-Item" },
        { "the table's parent is deactivated", (item, table) => table.Parent!.SetActive(false), "Item-Table" },
        { "the table is destroyed", (item, table) => Behaviour.Destroy(table), "Item-Table" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_pair_ends_once_when(string what, Action<Node, Node> end, string heard)
    {
        using var w = new PhysicsScene();
        var item = w.Shape("Item", 0, 0);
        PhysicsScene.Kinematic(item);
        var shelf = w.App.CreateNode("Shelf", w.Canvas, ui: true);
        var table = w.Shape("Table", 10, 0, parent: shelf);
        w.Step();
        Assert.Equal("Item+Table Table+Item", w.Take());

        end(item, table);
        // The extra steps would bring out a second exit, and the count below shows that the
        // contact is gone even where only one side was told.
        w.Step(3);
        Assert.True(heard == w.Take(), what);
        Assert.Equal(0, w.App.Physics.ContactCount);
    }

    /// <summary>
    /// Different ways of bringing the item from x = -500 onto the table at 0. Under the hand it
    /// ends at 500 - 500 = 0. In the last row its own local position never changes and only the
    /// holder moves, so the shape has to follow changes above it.
    /// </summary>
    public static TheoryData<string, Action<App, Node, Node>> Moves => new()
    {
        { "its anchored position", (app, item, table) => item.Rect!.AnchoredPosition = new Vector2(20, 0) },
        { "its world position", (app, item, table) => item.Position = table.Position },
        { "a tween", (app, item, table) => app.Tweens.MoveLocal(item, Vector3.Zero, 0.05f) },
        { "reparenting under a node over the table", (app, item, table) =>
            {
                var hand = app.CreateNode("Hand", item.Parent, ui: true);
                hand.LocalPosition = new Vector3(500, 0, 0);
                item.SetParent(hand, keepWorld: false);
                item.LocalPosition = new Vector3(-500, 0, 0);
            } },
        { "its parent moving", (app, item, table) => item.Parent!.LocalPosition = new Vector3(500, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_kinematic_item_reports_however_it_is_moved(string how, Action<App, Node, Node> move)
    {
        using var w = new PhysicsScene();
        var holder = w.App.CreateNode("Holder", w.Canvas, ui: true);
        var item = w.Shape("Item", -500, 0, parent: holder);
        PhysicsScene.Kinematic(item);
        var table = w.Shape("Table", 0, 0);
        w.Step();
        Assert.Equal("", w.Take());

        move(w.App, item, table);
        // Ten steps leave time for the 0.05 second tween to finish; the other moves take effect at
        // once.
        w.Step(10);
        Assert.True(w.Take() == "Item+Table Table+Item", how);
    }

    sealed class Sleeper : Behaviour
    {
        public int Heard;
        protected internal override void OnTriggerEnter2D(Node other) => Heard++;
    }

    [Fact]
    public void Disabled_behaviours_hear_nothing_and_a_node_destroyed_by_its_own_hook_hears_no_exit()
    {
        using var w = new PhysicsScene();
        var knife = w.Shape("Knife", -300, 0);
        PhysicsScene.Kinematic(knife);
        var off = knife.AddComponent(new Sleeper { Enabled = false }) as Sleeper;
        var line = w.Shape("Line", 0, 0);
        line.AddComponent(new Cutter());
        // Brings the knife onto the line, whose Cutter destroys the line's node from within the
        // enter hook.
        knife.LocalPosition = Vector3.Zero;
        w.Step(3);

        Assert.Equal(0, off!.Heard);
        Assert.True(line.IsDestroyed);
        // Both sides hear the enter, but only the knife hears the exit, because the line was
        // already destroyed by then.
        Assert.Equal("Knife+Line Line+Knife Knife-Line", w.Take());
    }

    sealed class Cutter : Behaviour
    {
        protected internal override void OnTriggerEnter2D(Node other) => Destroy(Node);
    }
}
