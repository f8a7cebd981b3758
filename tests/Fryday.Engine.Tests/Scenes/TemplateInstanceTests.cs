/*
 * Checks how template instances are built into scenes: which keys an instance takes from its
 * template and which from its scene entry, where its references lead, and how bad input is
 * reported. The constructor writes a set of templates to a fresh assets folder, and each test adds
 * a scene that uses them. Most tests load that scene through the fixture and compare the resulting
 * nodes and their Probe components with the values written in the YAML. The error tests instead
 * call Build or Check on the scene library and compare the messages. Because expectations are tied
 * to exact names, numbers and line positions in those texts, editing a template can break several
 * tests at once.
 */
using System.Numerics;

namespace Fryday.Engine.Tests.Scenes;

public class TemplateInstanceTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so no templates, scenes or apps carry
    /// over from one case to the next.
    /// </summary>
    readonly SceneFixture fx = new();

    public TemplateInstanceTests()
    {
        // Under a "node:" file, "/" is the template's own root, so "/Settings" is Hud's child and
        // "/#Probe.Hit" calls the Probe on Hud itself. The two Probes refer to each other, which
        // shows up any reference that strays into another instance.
        fx.Write("Resources/Prefabs/Hud.yaml", """
            node:
              name: Hud
              tag: Hud
              ui: { anchoredPosition: [5, 6], size: [300, 200], pivot: [0, 0] }
              behaviours:
                - Probe: { label: hud, speed: 1, target: /Settings, other: "/Settings#Probe" }
              children:
                - name: Settings
                  ui: { size: [40, 40] }
                  image: { sprite: Images/dot }
                  behaviours:
                    - Probe: { label: settings, count: 1, target: .., onDone: ["/#Probe.Hit"] }
            """);
        // The dot sprite is 40 x 30 and no size is given here, so nativeSize decides the size of a
        // plain instance.
        fx.Write("Resources/Prefabs/Icon.yaml", "node: { name: Icon, image: { sprite: Images/dot, nativeSize: true } }\n");
        // An instance of an instance: the inner one's "/" is its own root, and the outer file's overrides come first.
        fx.Write("Resources/Prefabs/Panel.yaml", """
            node:
              name: Panel
              ui: { size: [500, 500] }
              behaviours:
                - Probe: { target: /Left/Settings, other: "/Right#Probe" }
              children:
                - name: Left
                  template: Prefabs/Hud
                  set: { "Settings#Probe": { label: left, count: 2 } }
                - name: Right
                  template: Prefabs/Hud
                  ui: { anchoredPosition: [100, 0] }
            """);
        // A group of roots, as a station's canvas beside its sound player: the scene's own children go in its slot.
        fx.Write("Resources/Prefabs/Stage.yaml", """
            nodes:
              - name: Canvas
                canvas: true
                children:
                  - name: Back
                    ui: { size: [10, 10] }
                  - slot: true
                  - name: Frame
                    ui: { anchoredPosition: [1, 2] }
                    image: { sprite: Images/dot, nativeSize: true }
                  - template: Prefabs/Hud
                    set: { "#Probe": { other: "/Side#Probe" } }
              - name: Side
                behaviours: [ { Probe: { target: /Canvas/Hud/Settings, label: side } } ]
            """);
        // The slot sits between two children, so a test can tell filling the slot from appending
        // at the end. Hud has no slot and covers the appending case.
        fx.Write("Resources/Prefabs/Tray.yaml", "node: { name: Tray, ui: {}, children: [ { name: Lip }, { slot: true }, { name: Rim } ] }\n");
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// At throws for a missing node, but a node without a Probe gives null here, which surfaces
    /// only where the caller uses the result.
    /// </summary>
    static Probe P(App app, string path) => SceneFixture.At(app, path).GetComponent<Probe>()!;

    [Fact]
    public void An_instance_takes_the_entry_keys_over_its_template_and_instances_stay_independent()
    {
        // One Hud is left as the template has it and the other overrides many keys, so each serves
        // as a control for the other. The set: keys are paths from the instance's root: "#Probe"
        // is the root itself, and "./Settings" is the same child as "Settings". The returned path
        // is kept for the deletion further down.
        var scene = fx.Scene("Test", """
            nodes:
              - name: Canvas
                canvas: true
                children:
                  - template: Prefabs/Hud
                  - name: Top
                    template: Prefabs/Hud
                    tag: Top
                    active: false
                    ui: { anchoredPosition: [0, 100], anchorMin: [0, 1], anchorMax: [0, 1] }
                    rotation: 90
                    scale: 2
                    set:
                      "#Probe": { label: top }
                      "Settings#Probe": { count: 5, onDone: [/Canvas/Hud#Probe.Hit] }
                      "./Settings#Image": { color: "#FF0000" }
                    children:
                      - name: Extra
                        behaviours: [ { Probe: { target: .. } } ]
                  - template: Prefabs/Icon
                  - { name: Big, template: Prefabs/Icon, ui: { size: [80, 60] } }
            """);
        var app = fx.Load("Test");

        var hud = SceneFixture.At(app, "/Canvas/Hud");
        Assert.Equal(("Hud", true), (hud.Tag, hud.ActiveSelf));
        Assert.Equal((new Vector2(5, 6), new Vector2(300, 200), Vector2.Zero), (hud.Rect!.AnchoredPosition, hud.Rect.Size, hud.Rect.Pivot));
        // Extra was given to Top alone; finding it here would mean that one entry's children had
        // leaked into the shared template.
        Assert.Equal(new[] { "Settings" }, hud.Children.Select(c => c.Name));

        var top = SceneFixture.At(app, "/Canvas/Top");
        Assert.Equal(("Top", false), (top.Tag, top.ActiveSelf));
        // The ui keys merge one by one: the anchors and position are the entry's, the size and pivot the template's.
        Assert.Equal((new Vector2(0, 100), new Vector2(0, 1), new Vector2(300, 200), Vector2.Zero),
            (top.Rect!.AnchoredPosition, top.Rect.AnchorMin, top.Rect.Size, top.Rect.Pivot));
        // A single number for scale applies to x and y and leaves z at 1, hence (2, 2, 1).
        Assert.Equal((90f, new Vector3(2, 2, 1)), (top.LocalEulerAngles.Z, top.LocalScale));
        Assert.Equal(new[] { "Settings", "Extra" }, top.Children.Select(c => c.Name));

        // References inside each instance stay inside it; set: changes only its own instance.
        var (hudP, topP) = (P(app, "/Canvas/Hud"), P(app, "/Canvas/Top"));
        var (hudS, topS) = (P(app, "/Canvas/Hud/Settings"), P(app, "/Canvas/Top/Settings"));
        Assert.Equal(("hud", 1f, hud.FindChild("Settings")), (hudP.label, hudP.speed, hudP.TargetAtAwake));
        // Only the label was set, so speed 1 and both references must survive from the template:
        // set: replaces the fields it names, not the whole component.
        Assert.Equal(("top", 1f, top.FindChild("Settings"), topS), (topP.label, topP.speed, topP.target, topP.other));
        Assert.Equal(("settings", 1, hud), (hudS.label, hudS.count, hudS.target));
        Assert.Equal(("settings", 5, top), (topS.label, topS.count, topS.target));
        Assert.Equal(Color.White, hud.FindChild("Settings")!.GetComponent<Image>()!.Color);
        Assert.Equal(new Color(1, 0, 0, 1), top.FindChild("Settings")!.GetComponent<Image>()!.Color);
        // The parent of a child given by the entry is the instance's root, so ".." leads to Top.
        Assert.Same(top, P(app, "/Canvas/Top/Extra").target);

        // A binding given in set: joins the template's, and may name the scene's other nodes.
        topS.onDone.Invoke();
        // Top's Probe is hit through the template's binding and Hud's through the one added in
        // set:. Had set: replaced the list, this one would be empty; had the template's binding
        // led to the other instance, Hud would count two hits.
        Assert.Equal(new[] { "Hit" }, topP.Calls);
        Assert.Equal(new[] { "Hit" }, hudP.Calls);

        // The sprite sizes an instance, unless the entry gives the size.
        Assert.Equal(new Vector2(40, 30), SceneFixture.At(app, "/Canvas/Icon").Rect!.Size);
        Assert.Equal(new Vector2(80, 60), SceneFixture.At(app, "/Canvas/Big").Rect!.Size);

        // The template is read once: loading again needs neither file.
        File.Delete(scene);
        File.Delete(Path.Combine(fx.Assets, "Resources/Prefabs/Hud.yaml"));
        app.Scenes.LoadNow("Test");
        Assert.Equal(5, P(app, "/Canvas/Top/Settings").count);
        // Both sides are looked up again after the reload, so a target still pointing at a node of
        // the first load would fail.
        Assert.Same(SceneFixture.At(app, "/Canvas/Top/Settings"), P(app, "/Canvas/Top").target);
    }

    [Theory]
    [InlineData("target: /Canvas/Hud/Settings", "/Canvas/Hud/Settings")]
    [InlineData("target: /Canvas/Mine/Extra", "/Canvas/Mine/Extra")]       // a child the entry appended
    [InlineData("image: /Canvas/Mine/Settings#Image", "/Canvas/Mine/Settings")]
    [InlineData("other: /Canvas/Mine/Settings", "/Canvas/Mine/Settings")]
    [InlineData("any: /Canvas/Hud#Probe", "/Canvas/Hud")]
    public void The_scene_can_reference_nodes_inside_an_instance(string member, string expected)
    {
        // Manager comes before Canvas in the file, so its reference can be resolved only once the
        // later nodes exist. The doubled dollar sign keeps single braces as YAML and makes the
        // double ones the inserted member.
        fx.Scene("Test", $$"""
            nodes:
              - name: Manager
                behaviours: [ { Probe: { {{member}} } } ]
              - name: Canvas
                canvas: true
                children:
                  - template: Prefabs/Hud
                  - name: Mine
                    template: Prefabs/Hud
                    children: [ { name: Extra } ]
            """);
        var app = fx.Load("Test");
        var p = P(app, "/Manager");
        // Each row sets one reference and the rest stay null, so the chain picks the one under
        // test. A row that set two would have only the first checked.
        var found = p.target ?? p.image?.Node ?? p.other?.Node ?? p.any!.Node;
        Assert.Equal(expected, found.Path);
    }

    [Fact]
    public void A_template_may_hold_instances_of_another()
    {
        fx.Scene("Test", """
            nodes:
              - name: Canvas
                canvas: true
                children:
                  - template: Prefabs/Panel
                    set: { "Left/Settings#Probe": { count: 9 } }
            """);
        var app = fx.Load("Test");

        var panel = SceneFixture.At(app, "/Canvas/Panel");
        // The clone has the same name and parent as the first panel, so from here on nodes are
        // reached from these two variables and not by path from the scene root.
        var cloned = app.Instantiate("Prefabs/Panel", SceneFixture.At(app, "/Canvas"));
        foreach (var n in new[] { panel, cloned })
        {
            var (left, right) = (n.FindChild("Left")!, n.FindChild("Right")!);
            var p = n.GetComponent<Probe>()!;
            Assert.Equal((left.FindChild("Settings"), right.GetComponent<Probe>()), (p.target, p.other));
            // The "/Settings" written in Hud still means Hud's own root, although that root is now
            // a child of Panel.
            Assert.Same(left.FindChild("Settings"), left.GetComponent<Probe>()!.target);
            Assert.Equal((new Vector2(100, 0), new Vector2(300, 200)), (right.Rect!.AnchoredPosition, right.Rect.Size));
            // Panel's set: names only Left, so Right keeps the label from the Hud file.
            Assert.Equal("settings", right.FindChild("Settings")!.GetComponent<Probe>()!.label);
        }
        // The scene's override lands after the panel's own, which lands after the hud's.
        var scenes = panel.FindPath("Left/Settings")!.GetComponent<Probe>()!;
        // The clone comes from the template file and so lacks the scene's override. Count goes 1
        // in Hud, 2 in Panel and 9 in the scene; the clone stops at 2, and the label "left" holds
        // in both because the scene sets only count.
        var plain = cloned.FindPath("Left/Settings")!.GetComponent<Probe>()!;
        Assert.Equal(("left", 9), (scenes.label, scenes.count));
        Assert.Equal(("left", 2), (plain.label, plain.count));
    }

    [Fact]
    public void A_template_of_several_roots_stands_among_the_scene_roots_with_the_entry_children_in_its_slot()
    {
        // With several roots, a set: key begins with the name of a root, as in "Side#Probe". A key
        // without "#" sets the node's own keys, as for Frame. Tray is itself placed in Stage's
        // slot and has a slot of its own for Cup.
        fx.Scene("Test", """
            nodes:
              - name: First
              - template: Prefabs/Stage
                set:
                  "Canvas/Frame": { ui: { size: [80, 60] }, active: false }
                  "Side#Probe": { count: 3, other: "/Canvas/Mine#Probe" }
                  "Canvas/Hud/Settings#Probe": { label: deep }
                children:
                  - name: Mine
                    ui: { size: [30, 30] }
                    behaviours: [ { Probe: { target: /Side, other: "/Canvas/Hud#Probe" } } ]
                  - template: Prefabs/Tray
                    children: [ { name: Cup } ]
              - name: Last
            """);
        var app = fx.Load("Test");

        // The group's roots take the place of their entry, in file order, between the scene's own
        // roots.
        Assert.Equal(new[] { "First", "Canvas", "Side", "Last" }, app.Scenes.Roots.Select(r => r.Name));
        var canvas = SceneFixture.At(app, "/Canvas");
        // Mine and Tray stand where the slot was, and the slot itself leaves no node behind.
        Assert.Equal(new[] { "Back", "Mine", "Tray", "Frame", "Hud" }, canvas.Children.Select(c => c.Name));
        Assert.Equal(new[] { "Lip", "Cup", "Rim" }, canvas.FindChild("Tray")!.Children.Select(c => c.Name));

        // A node's own keys: only those given, over the template's, and a size that beats the sprite's.
        var frame = canvas.FindChild("Frame")!;
        Assert.Equal((new Vector2(1, 2), new Vector2(80, 60), false), (frame.Rect!.AnchoredPosition, frame.Rect.Size, frame.ActiveSelf));

        // The group's "/" paths name its own roots; the scene reaches into it, and its set: into the scene's children.
        var (side, hud, mine) = (P(app, "/Side"), P(app, "/Canvas/Hud"), P(app, "/Canvas/Mine"));
        Assert.Equal(("side", 3, SceneFixture.At(app, "/Canvas/Hud/Settings"), mine), (side.label, side.count, side.target, side.other));
        // Stage overrides the reference inside its nested Hud, and that path is read from Stage's
        // roots, not from Hud's: within Hud, "/Side" would name a missing child.
        Assert.Same(side, hud.other);
        Assert.Equal((SceneFixture.At(app, "/Side"), hud), (mine.target, mine.other));
        Assert.Equal("deep", P(app, "/Canvas/Hud/Settings").label);

        // Cloned at run time it has no one place to go.
        Assert.Throws<AssetException>(() => app.Instantiate("Prefabs/Stage"));
    }

    // Lines count in the scene file as written, with the "scene: Test" line the fixture puts first.
    public static TheoryData<string, int, string> BadInstances => new()
    {
        { "nodes:\n  - template: Prefabs/None\n", 3, "template 'Prefabs/None' could not be loaded" },
        { "nodes:\n  - template: Prefabs/Hud\n    set:\n      \"Nope#Probe\": { count: 1 }\n", 5, "/Hud has no child 'Nope'" },
        { "nodes:\n  - template: Prefabs/Hud\n    set:\n      \"Settings#Text\": {}\n", 5, "/Hud/Settings has no Text" },
        { "nodes:\n  - template: Prefabs/Hud\n    set:\n      \"..#Probe\": {}\n", 5, "goes above /Hud, the instance's root" },
        { "nodes:\n  - template: Prefabs/Hud\n    set:\n      \"/Settings#Probe\": {}\n", 5, "relative to the instance's root" },
        { "nodes:\n  - template: Prefabs/Hud\n    set:\n      Settings: { count: 1 }\n", 5, "names no component, so it sets the node itself" },
        { "nodes:\n  - template: Prefabs/Stage\n    set:\n      Side: { ui: { size: [1, 1] } }\n", 5, "/Side is no UI node" },
        { "nodes:\n  - template: Prefabs/Stage\n    set:\n      \"Nope/X#Probe\": {}\n", 5, "the instance has no root 'Nope'" },
        { "nodes:\n  - name: A\n    children:\n      - slot: true\n", 5, "a slot belongs in a template file" },
        { "nodes:\n  - name: A\n    children:\n      - template: Prefabs/Stage\n", 5, "has several roots: place it among the scene's root nodes" },
        { "nodes:\n  - name: B\n    template: Prefabs/Stage\n", 3, "takes only 'set' and 'children'" },
        { "nodes:\n  - template: Prefabs/Pair\n    children: [ { name: C } ]\n", 3, "no slot for the children given here" },
        { "nodes:\n  - template: Prefabs/TwoSlots\n", 3, "TwoSlots.yaml:1: a template has at most one slot" },
        // The entry's own children are the scene's, even built inside the template: their errors are at their own lines.
        { "nodes:\n  - template: Prefabs/Stage\n    children:\n      - template: Prefabs/None\n", 5, "template 'Prefabs/None' could not be loaded" },
        { "nodes:\n  - template: Prefabs/Stage\n    children:\n      - name: C\n        behaviours: [ { Probe: { target: /Nowhere } } ]\n", 6, "no root node 'Nowhere'" },
        { "nodes:\n  - template: Prefabs/Hud\n    set:\n      \"#Probe\":\n        cuont: 1\n", 6, "Probe has no field 'cuont'" },
        { "nodes:\n  - template: Prefabs/Hud\n    set:\n      \"#Probe\": { target: /Nowhere }\n", 5, "no root node 'Nowhere'" },
        { "nodes:\n  - template: Prefabs/Hud\n    position: [1, 2]\n", 4, "'Hud' is a UI node" },
        { "nodes:\n  - template: Prefabs/Hud\n    behaviours: [ Probe ]\n", 4, "'behaviours' cannot be given on a template instance" },
        { "nodes:\n  - name: A\n    set: {}\n", 4, "it needs 'template'" },
        { "nodes:\n  - template: Prefabs/Loop\n", 3, "Loop.yaml:4: template 'Prefabs/Loop' includes itself: Prefabs/Loop -> Prefabs/Loop" },
        { "nodes:\n  - name: A\n    children:\n      - template: Prefabs/Ping\n", 5, "includes itself: Prefabs/Ping -> Prefabs/Pong -> Prefabs/Ping" },
        { "nodes:\n  - template: Prefabs/Broken\n", 3, "in template 'Prefabs/Broken': " },
    };

    [Theory]
    [MemberData(nameof(BadInstances))]
    public void A_bad_instance_names_the_scene_file_and_the_line(string text, int line, string message)
    {
        // The self-reference is on the fourth line, which the expected "Loop.yaml:4" relies on.
        fx.Write("Resources/Prefabs/Loop.yaml", "node:\n  name: Loop\n  children:\n    - template: Prefabs/Loop\n");
        fx.Write("Resources/Prefabs/Ping.yaml", "node: { name: Ping, children: [ { template: Prefabs/Pong } ] }\n");
        fx.Write("Resources/Prefabs/Pong.yaml", "node: { name: Pong, children: [ { template: Prefabs/Ping } ] }\n");
        fx.Write("Resources/Prefabs/Broken.yaml", "node:\n  name: Broken\n  behaviours: [ { Probe: { target: /Missing } } ]\n");
        // Two roots and no slot: unlike with a single root, there is no one node to append the
        // entry's children to.
        fx.Write("Resources/Prefabs/Pair.yaml", "nodes: [ { name: L }, { name: R } ]\n");
        fx.Write("Resources/Prefabs/TwoSlots.yaml", "node: { name: T, children: [ { slot: true }, { slot: true } ] }\n");
        var file = fx.Scene("Test", text);
        var app = fx.NewApp();

        // Build hands over its roots through this list, so the test can see that a failed build
        // leaves no half-made scene in it.
        var built = new List<Node>();
        var ex = Assert.Throws<AssetException>(() => app.Scenes.Source!.Build(app, "Test", built));
        Assert.Equal(file, ex.File);
        // The message is also passed as the failure text, so a wrong line number shows the whole
        // error and not just "false".
        Assert.True(ex.Message.StartsWith($"{file}:{line}: "), ex.Message);
        Assert.Contains(message, ex.Message);
        Assert.Empty(built);
    }

    [Fact]
    public void Check_builds_the_instances_of_scenes_and_templates()
    {
        // Good adds no entry to the expected errors, and neither do the constructor's templates,
        // so a false alarm on any of them breaks the exact count below.
        fx.Scene("Good", "nodes: [ { name: Canvas, canvas: true, children: [ { template: Prefabs/Panel } ] } ]\n");
        fx.Scene("Test", "nodes:\n  - template: Prefabs/Panel\n    set: { \"Left/Gone#Probe\": {} }\n");
        // No scene uses Loop, so its error appears only if Check also builds templates on their
        // own.
        fx.Write("Resources/Prefabs/Loop.yaml", "node: { name: Loop, children: [ { template: Prefabs/Loop } ] }\n");

        var errors = SceneLibrary.Check(fx.Assets);

        // Collection matches by position and demands exactly two errors. Sorting makes the test
        // independent of the order in which files are visited; Loop's path under Resources comes
        // before Test's under Scenes.
        Assert.Collection(errors.OrderBy(e => e),
            e => Assert.Contains("Loop.yaml:1: template 'Prefabs/Loop' includes itself", e),
            e => Assert.Contains("Test.yaml:4: 'Left/Gone': /Panel/Left has no child 'Gone'", e));
    }
}
