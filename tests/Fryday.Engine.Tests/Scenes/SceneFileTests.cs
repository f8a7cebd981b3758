/*
 * Writes small YAML scenes and templates through SceneFixture, builds nodes from them and checks
 * the outcome. Probe is the main target: its members cover the types the loader converts, its
 * methods record binding calls in Calls, and its Awake notes whether references were already set.
 * The tests go from node keys and member conversion to references and bindings, then to error
 * messages, clean-up after a failed build, template cloning, reuse of a scene already read, and
 * the check over a whole asset folder.
 */
using System.Numerics;
using Fryday.Engine.Audio;
using Fryday.Engine.Input;

namespace Fryday.Engine.Tests.Scenes;

// The members below are set by scene files only.
#pragma warning disable CS0649

enum Mood { Calm, Cross }

/// <summary>
/// A class used as a list element, so the loader has to create objects and fill their own lists and
/// node references.
/// </summary>
sealed class Key
{
    public float time;
    public List<Vector2> points = new();
    public Node? node;
}

/// <summary>
/// A value type: members filled in on a copy reach the owner only if the whole struct is stored
/// back in its field.
/// </summary>
struct Bounds
{
    public float from;
    public float to;
}

/// <summary>A behaviour with a member of every kind a scene file can set; it notes what it saw at Awake.</summary>
sealed class Probe : Behaviour
{
    public string? label;
    /// <summary>
    /// Starts at 7, not 0, so a test can tell a member left alone from one reset to its type's
    /// default.
    /// </summary>
    public int count = 7;
    public float speed;
    public double weight;
    public bool flag;
    public Mood mood;
    /// <summary>
    /// Starts with a value so that "maybe: ~" in a file has something to clear.
    /// </summary>
    public float? maybe = 1;
    public Vector2 v2;
    public Vector3 v3;
    public Color tint;
    public Sprite? icon;
    public AudioClip? clip;
    public NodeTemplate? badge;
    public Node? target;
    public Image? image;
    public Probe? other;
    /// <summary>
    /// Declared as the base type, so the member's type alone does not say which component a
    /// reference means.
    /// </summary>
    public Component? any;
    public int[]? numbers;
    public List<Sprite>? icons;
    public IReadOnlyList<Node>? nodes;
    public List<Key>? keys;
    public Bounds range;
    public string keep = "initial";
    public ListenerList onDone = new();
    public ListenerList<int> onScore = new();
    /// <summary>
    /// A property, written as "level" in the file, where the other members set there are fields.
    /// </summary>
    public int Level { get; set; }

    public readonly List<string> Calls = new();
    /// <summary>
    /// A copy taken in Awake, since reading target later could not show whether it was set in time.
    /// </summary>
    public Node? TargetAtAwake;

    protected internal override void Awake() => TargetAtAwake = target;

    public void Hit() => Calls.Add("Hit");
    /// <summary>
    /// Private, and still reachable from a binding: the onClick test expects "Secret" among the
    /// calls.
    /// </summary>
    void Secret() => Calls.Add("Secret");
    public void Take(int n) => Calls.Add($"Take {n}");
    public void TakeNode(Node n) => Calls.Add($"TakeNode {n.Name}");
}

#pragma warning restore CS0649

/// <summary>
/// Two component types share the short name Twin, so "behaviours: [ Twin ]" fits both and must be
/// reported as ambiguous.
/// </summary>
static class Left { public sealed class Twin : Behaviour { } }
static class Right { public sealed class Twin : Behaviour { } }

public class SceneFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so files written by one case
    /// are not seen by another, and Dispose runs after each.
    /// </summary>
    readonly SceneFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Node_keys_and_engine_components_are_set()
    {
        fx.Scene("Test", """
            nodes:
              - name: Canvas
                canvas: true
                children:
                  - name: Fill
                    ui: { stretch: true }
                    image: { color: "#FF000080", raycastTarget: false, filled: true, fillMethod: vertical, fillAmount: 0.25 }
                  - name: Dot
                    tag: Player
                    ui: { anchoredPosition: [10, -20, 3], anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 1] }
                    image: { sprite: Images/dot, nativeSize: true, alpha: 0.5, color: [0, 1, 0, 1], preserveAspect: true }
                    children: [ { name: Pip, ui: {} } ]
                  - name: Sized
                    ui: { size: [200, 100] }
                    image: { sprite: Images/dot, nativeSize: true }
                  - name: Label
                    active: false
                    text: { value: "Fryday", fontSize: 72, color: "#3B2A20", bold: true, align: TopLeft, outline: "#FFFFFF" }
                    button: { interactable: false }
                    blocker: true
              - name: World
                position: [1, 2]
                rotation: 15
                scale: 2
                children:
                  - name: Flat
                    scale: [3, 4]
                    audio: { clip: Sounds/beep, loop: true, volume: 0.5, isMusic: true }
            """);
        var app = fx.Load("Test");

        var canvas = SceneFixture.At(app, "/Canvas");
        Assert.Equal(new Vector2(640, 960), canvas.Rect!.Size);
        // One world unit is 96 design units, so the 960-high canvas is 10 world units tall.
        Assert.Equal(new Vector3(1f / 96f), canvas.LocalScale);
        Assert.Equal(Vector3.Zero, canvas.Position);

        var fill = SceneFixture.At(app, "/Canvas/Fill");
        // Stretch makes the rectangle fill its parent, so it takes the canvas size without one
        // being written.
        Assert.Equal(new Vector2(640, 960), fill.Rect!.Size);
        var fillImage = fill.GetComponent<Image>()!;
        // The last two hex digits are the alpha: 0x80 is 128, hence 128 / 255 and not exactly 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), fillImage.Color);
        Assert.False(fillImage.RaycastTarget);
        Assert.True(fillImage.Filled);
        Assert.Equal(FillMethod.Vertical, fillImage.FillMethod);
        Assert.Equal(0.25f, fillImage.FillAmount);

        var dot = SceneFixture.At(app, "/Canvas/Dot");
        Assert.Equal("Player", dot.Tag);
        // No size is written for Dot, so nativeSize takes it from the sprite.
        Assert.Equal(new Vector2(40, 30), dot.Rect!.Size);
        Assert.Equal(new Vector2(10, -20), dot.Rect.AnchoredPosition);
        // The third number of anchoredPosition goes to the local Z, while the first two stay in
        // the rectangle.
        Assert.Equal(3f, dot.LocalPosition.Z);
        Assert.Equal(new Vector2(0, 1), dot.Rect.Pivot);
        var dotImage = dot.GetComponent<Image>()!;
        Assert.Equal("Images/dot", dotImage.Sprite!.Path);
        Assert.Equal(new Color(0, 1, 0, 0.5f), dotImage.Color); // the alpha applies after the colour written later
        Assert.True(dotImage.PreserveAspect);
        // Anchored position 0 by default, whatever the parent's pivot, and kept when the sprite resizes the parent.
        Assert.Equal(Vector2.Zero, dot.FindChild("Pip")!.Rect!.AnchoredPosition);
        // A size written in the file wins over the sprite's.
        Assert.Equal(new Vector2(200, 100), SceneFixture.At(app, "/Canvas/Sized").Rect!.Size);

        var label = SceneFixture.At(app, "/Canvas/Label");
        Assert.False(label.ActiveSelf);
        Assert.Equal("Untagged", label.Tag);
        Assert.NotNull(label.Rect);
        var text = label.GetComponent<Text>()!;
        Assert.Equal(("Fryday", 72f, true, TextAlign.TopLeft), (text.Value, text.FontSize, text.Bold, text.Align));
        Assert.Equal(Color.White, text.Outline);
        Assert.False(label.GetComponent<Button>()!.Interactable);
        Assert.NotNull(label.GetComponent<RaycastBlocker>());
        // Label has no ui key and still gets a UiRect, placed before the components that its text,
        // button and blocker keys add.
        Assert.Equal(new[] { typeof(UiRect), typeof(Text), typeof(Button), typeof(RaycastBlocker) },
            label.Components.Select(c => c.GetType()));

        var world = SceneFixture.At(app, "/World");
        Assert.Null(world.Rect);
        // A position of two numbers leaves Z at 0.
        Assert.Equal(new Vector3(1, 2, 0), world.LocalPosition);
        Assert.Equal(15f, world.LocalEulerAngles.Z);
        // A single number scales X and Y and leaves Z at 1; a pair such as [3, 4] below does the
        // same with one number per axis.
        Assert.Equal(new Vector3(2, 2, 1), world.LocalScale);
        var flat = SceneFixture.At(app, "/World/Flat");
        Assert.Equal(new Vector3(3, 4, 1), flat.LocalScale);
        var audio = flat.GetComponent<AudioSource>()!;
        Assert.Equal(("Sounds/beep", true, 0.5f, true), (audio.Clip!.Name, audio.Loop, audio.Volume, audio.IsMusic));
    }

    [Fact]
    public void Behaviour_members_convert_by_their_type_and_are_set_before_awake()
    {
        // The badge member names this template by its path under Resources, without the extension,
        // so the file must exist before the scene loads.
        fx.Write("Resources/Prefabs/Badge.yaml", "node: { name: Badge }\n");
        fx.Scene("Test", """
            nodes:
              - name: SceneManager
                behaviours:
                  - Probe:
                      label: "007"
                      speed: -1.5e1
                      weight: 0.125
                      flag: TRUE
                      mood: cross
                      maybe: ~
                      v2: [1, 2]
                      v3: [1, 2]
                      tint: "#00FF00"
                      icon: Images/dot
                      clip: Sounds/beep
                      badge: Prefabs/Badge
                      target: /Later
                      numbers: [3, 1, 2]
                      icons: [Images/dot, Images/dot]
                      nodes: [/Later, .]
                      keys:
                        - { time: 0.5, points: [[0, 1], [2, 3]], node: /Later }
                      range: { from: 1, to: 2 }
                      level: 4
                      enabled: false
              - name: Later
            """);
        var app = fx.Load("Test");
        var p = SceneFixture.At(app, "/SceneManager").GetComponent<Probe>()!;
        var later = SceneFixture.At(app, "/Later");

        // The quoted "007" keeps its zeros because label is a string, -1.5e1 reads as -15, and
        // TRUE and cross match without regard to case.
        Assert.Equal(("007", -15f, 0.125, true, Mood.Cross), (p.label, p.speed, p.weight, p.flag, p.mood));
        Assert.Null(p.maybe);
        // Neither member is named in the file, so both keep the values from their initializers.
        Assert.Equal((7, "initial"), (p.count, p.keep));
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1, 2, 0), p.v3);
        Assert.Equal(new Color(0, 1, 0, 1), p.tint);
        Assert.Same(app.Resources.LoadSprite("Images/dot"), p.icon);
        Assert.Equal(441, p.clip!.Samples.Length);
        Assert.Equal("Prefabs/Badge", p.badge!.Path);
        Assert.Same(later, p.target);
        // Later comes after SceneManager in the file, so the loader must have made both roots and
        // resolved the reference before it ran Awake.
        Assert.Same(later, p.TargetAtAwake);
        Assert.Equal(new[] { 3, 1, 2 }, p.numbers);
        Assert.Equal(2, p.icons!.Count);
        // The single dot names the node that carries the behaviour; the order of the file is kept.
        Assert.Equal(new[] { later, p.Node }, p.nodes);
        var key = Assert.Single(p.keys!);
        Assert.Equal((0.5f, later), (key.time, key.node));
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(2, 3) }, key.points);
        Assert.Equal((1f, 2f), (p.range.from, p.range.to));
        Assert.Equal(4, p.Level);
        // The behaviour is disabled by the file, yet TargetAtAwake above was set: Awake runs all
        // the same.
        Assert.False(p.Enabled);
    }

    /// <summary>
    /// Relative paths start at Holder, the node with the Probe: "../Sib" goes up to Root and down
    /// to Sib. A leading slash starts at the scene's roots. The part after # picks a component, and
    /// with nothing before it the component is on Holder itself.
    /// </summary>
    [Theory]
    [InlineData("target: /Other/Deep", "/Other/Deep")]          // absolute, and a root written later
    [InlineData("target: Kid", "/Root/Holder/Kid")]
    [InlineData("target: ./Kid/../Kid", "/Root/Holder/Kid")]
    [InlineData("target: ..", "/Root")]
    [InlineData("target: ../Sib", "/Root/Sib")]
    [InlineData("target: .", "/Root/Holder")]
    [InlineData("image: /Other/Deep#Image", "/Other/Deep")]
    [InlineData("image: ../Sib", "/Root/Sib")]                  // the first component that fits
    [InlineData("image: '#Image'", "/Root/Holder")]
    [InlineData("other: /Other", "/Other")]
    [InlineData("any: /Other#Probe", "/Other")]
    public void References_resolve_to_the_node_they_name(string member, string expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // YAML stay as text.
        fx.Scene("Test", $$"""
            nodes:
              - name: Root
                ui: {}
                children:
                  - name: Holder
                    image: {}
                    behaviours: [ { Probe: { {{member}} } } ]
                    children: [ { name: Kid } ]
                  - name: Sib
                    text: {}
                    image: {}
              - name: Other
                behaviours: [ Probe ]
                children: [ { name: Deep, image: {} } ]
            """);
        var app = fx.Load("Test");
        var p = SceneFixture.At(app, "/Root/Holder").GetComponent<Probe>()!;
        // Each case sets one of the four members, so the first that is not null is the one under
        // test.
        var found = p.target ?? p.image?.Node ?? p.other?.Node ?? p.any!.Node;
        Assert.Equal(expected, found.Path);
        // The path alone would not prove which component was chosen, because any accepts every
        // type.
        if (member.StartsWith("any")) Assert.IsType<Probe>(p.any);
    }

    [Fact]
    public void Bindings_call_their_methods_with_and_without_an_argument()
    {
        fx.Scene("Test", """
            nodes:
              - name: Canvas
                canvas: true
                children:
                  - name: Btn
                    button:
                      onClick:
                        - /Ctl#Probe.Hit
                        - /Ctl#Probe.Secret
                        - { call: /Ctl#Probe.Take, arg: 3 }
                        - { call: "/Ctl#Probe.TakeNode", arg: /Canvas/Btn }
              - name: Ctl
                behaviours:
                  - Probe:
                      onDone: ["#Probe.Hit"]
                      onScore: ["#Probe.Take", "#Probe.Hit", { call: "#Probe.Take", arg: 9 }]
            """);
        var app = fx.Load("Test");
        var p = SceneFixture.At(app, "/Ctl").GetComponent<Probe>()!;

        SceneFixture.At(app, "/Canvas/Btn").GetComponent<Button>()!.OnClick.Invoke();
        // Listeners run in file order. The fixed arguments are converted to the parameter's type:
        // 3 becomes an int, and /Canvas/Btn is looked up as a Node.
        Assert.Equal(new[] { "Hit", "Secret", "Take 3", "TakeNode Btn" }, p.Calls);

        p.Calls.Clear();
        p.onDone.Invoke();
        p.onScore.Invoke(5);
        // Without an arg, Take receives the invoked value 5. Hit has no parameter, so the value is
        // dropped, and a written arg of 9 wins over the 5.
        Assert.Equal(new[] { "Hit", "Take 5", "Hit", "Take 9" }, p.Calls);
    }

    // Lines count in the file as written, with the "scene: Test" line the fixture puts first.
    public static TheoryData<string, int, string> BadFiles => new()
    {
        { "nodes:\n  - name: A\n    behaviours: [ Nobody ]\n", 4, "unknown component type 'Nobody'" },
        { "nodes:\n  - name: A\n    behaviours: [ Twin ]\n", 4, "ambiguous" },
        { "nodes:\n  - name: A\n    behaviours:\n      - Probe:\n          spede: 1\n", 6, "Probe has no field 'spede'" },
        { "nodes:\n  - name: A\n    behaviours:\n      - Probe: { v2: [1] }\n", 5, "[x, y]" },
        { "nodes:\n  - name: A\n    behaviours:\n      - Probe: { tint: red }\n", 5, "'red' is not a colour" },
        { "nodes:\n  - name: A\n    behaviours:\n      - Probe:\n          target: /A/Missing\n", 6, "/A has no child 'Missing'" },
        { "nodes:\n  - name: A\n    behaviours:\n      - Probe:\n          target: /Nowhere\n", 6, "no root node 'Nowhere'" },
        { "nodes:\n  - name: A\n    behaviours:\n      - Probe:\n          image: /A\n", 6, "/A has no Image" },
        { "nodes:\n  - name: A\n    ui: {}\n    image: { sprite: Images/none }\n", 5, "sprite 'Images/none' could not be loaded" },
        { "nodes:\n  - name: A\n    button:\n      onClick: [/A#Probe.Nothing]\n", 5, "Probe has no method 'Nothing'" },
        { "nodes:\n  - name: A\n    button:\n      onClick: [/A#Probe.Hit]\n", 5, "/A has no Probe" },
        { "nodes:\n  - name: A\n    button: { onClick: [/A#Probe.Take] }\n", 4, "needs an argument" },
        { "nodes:\n  - name: A\n    colider: box\n", 4, "unknown node key 'colider'" },
        { "nodes:\n  - name: A\n    layer: Top\n", 4, "'Top' is not a ScreenLayer (one of Scene, Overlay, Dialog, Toast)" },
        { "nodes:\n  - name: A\n    children:\n      - { name: B, layer: Dialog }\n", 5, "'layer' is for root nodes" },
        { "nodes:\n  - name: A\n    children: [ { name: B, ui: {}, position: [1, 2] } ]\n", 4, "ui.anchoredPosition" },
        { "nodes:\n  - name: A\n    tag: [unclosed\n", 5, "malformed YAML" },
        { "scene: Other\nnodes: []\n", 1, "named 'Other'" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_names_the_file_and_the_line(string text, int line, string message)
    {
        var file = fx.Scene("Test", text);
        // Made outside the Throws call, so an exception from creating the app cannot pass for the
        // expected one.
        var app = fx.NewApp();
        var ex = Assert.Throws<AssetException>(() => app.Scenes.LoadNow("Test"));
        Assert.Equal(file, ex.File);
        // The message begins with file and line, ahead of the reason checked next.
        Assert.StartsWith($"{file}:{line}: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void An_unknown_scene_lists_the_known_ones()
    {
        fx.Scene("Test", "nodes: []\n");
        fx.Scene("Menu", "nodes: []\n");
        var lib = new SceneLibrary(fx.NewApp(), fx.ScenesDir);
        // The list keeps the order in which the scenes were added; sorting by name would put Menu
        // first.
        Assert.Equal(new[] { "Test", "Menu" }, lib.BuildList);
        // Build is called on the library directly, with a list to receive the root nodes.
        var ex = Assert.Throws<AssetException>(() => lib.Build(fx.NewApp(), "Nope", new List<Node>()));
        Assert.Contains("unknown scene 'Nope'", ex.Message);
        Assert.Contains("Test, Menu", ex.Message);
    }

    [Fact]
    public void A_failed_build_leaves_no_node_behind()
    {
        fx.Scene("Good", "nodes: [ { name: Keep } ]\n");
        // A and B can be built; the build then fails on C, whose target names a child Z that A
        // does not have. There are finished nodes to undo by that time.
        fx.Scene("Test", "nodes:\n  - name: A\n    children: [ { name: B } ]\n  - name: C\n    behaviours: [ { Probe: { target: /A/Z } } ]\n");
        // The template fails while its nodes are made, after its root went under the parent.
        fx.Write("Resources/Prefabs/Bad.yaml", "node:\n  name: T\n  children:\n    - name: U\n      ui: {}\n      behaviours: [ UiRect ]\n");
        var app = fx.Load("Good");

        var built = new List<Node>();
        Assert.Throws<AssetException>(() => app.Scenes.Source!.Build(app, "Test", built));
        // The caller's list must be left empty too, or it would hold nodes of a scene that failed.
        Assert.Empty(built);

        var parent = SceneFixture.At(app, "/Keep");
        var ex = Assert.Throws<AssetException>(() => app.Instantiate("Prefabs/Bad", parent));
        Assert.Contains("Bad.yaml:4: node 'U'", ex.Message);
        Assert.Equal(0, parent.ChildCount);
        // Keep is the one root left, so neither the failed scene nor the failed template added
        // another.
        Assert.Single(app.Scenes.Roots);
    }

    [Fact]
    public void A_template_clones_independently_with_references_inside_each_clone()
    {
        fx.Write("Resources/Prefabs/Card.yaml", """
            node:
              name: Card
              ui: { anchoredPosition: [5, 6], size: [50, 60] }
              behaviours:
                - Probe: { target: /Face, other: "/#Probe", numbers: [1, 2], keys: [ { time: 1 } ] }
              children:
                - name: Face
                  ui: { stretch: true }
                  image: { sprite: Images/dot }
            """);
        fx.Scene("Test", "nodes: [ { name: Canvas, canvas: true } ]\n");
        var app = fx.Load("Test");
        var canvas = SceneFixture.At(app, "/Canvas");

        var a = app.Instantiate("Prefabs/Card", canvas);
        var b = app.Instantiate("Prefabs/Card", canvas);
        Assert.NotSame(a, b);
        var pa = a.GetComponent<Probe>()!;
        var pb = b.GetComponent<Probe>()!;
        // In a template a leading slash means the template's own root, so /Face is the child of
        // this Card. It was already resolved when Awake ran.
        Assert.Same(a.FindChild("Face"), pa.TargetAtAwake);
        Assert.Same(b.FindChild("Face"), pb.target);
        // "/#Probe" names the Probe on the root itself, which has to be the one of the same clone.
        Assert.Same(pb, pb.other);
        // Changes an array element and an object inside a list, because copying just the outer
        // containers would still share the Key between the clones.
        pa.numbers![0] = 99;
        pa.keys![0].time = 99;
        Assert.Equal((1, 1f), (pb.numbers![0], pb.keys![0].time));
        Assert.Equal(new Vector2(5, 6), b.Rect!.AnchoredPosition);
        // Face stretches to the Card's 50 x 60, so a template's layout is applied inside the clone
        // as well.
        Assert.Equal(new Vector2(50, 60), b.FindChild("Face")!.Rect!.Size);
        Assert.Equal(2, canvas.ChildCount);
    }

    [Fact]
    public void A_second_load_of_a_scene_does_not_read_its_file_again()
    {
        var file = fx.Scene("Test", "nodes: [ { name: A, behaviours: [ { Probe: { target: /A } } ] } ]\n");
        var app = fx.Load("Test");
        var first = SceneFixture.At(app, "/A");
        // With the file gone, the second load can succeed only from what the first one kept in
        // memory.
        File.Delete(file);

        app.Scenes.LoadNow("Test");
        var second = SceneFixture.At(app, "/A");
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // What is reused is the description, not the nodes: the reference is resolved again and
        // points to the new A.
        Assert.Same(second, second.GetComponent<Probe>()!.target);
    }

    [Fact]
    public void Check_reports_every_broken_scene_and_template()
    {
        fx.Scene("Test", "nodes: [ { name: A } ]\n");
        // B does not exist, so this scene parses but fails when its reference is resolved.
        fx.Scene("Broken", "nodes: [ { name: A, behaviours: [ { Probe: { target: /B } } ] } ]\n");
        // Written as a plain file and not through fx.Scene, so it never enters the build list,
        // which is the error expected for it.
        fx.Write("Scenes/Stray.yaml", "scene: Stray\nnodes: []\n");
        // A valid template whose target is its own root; it must add no error.
        fx.Write("Resources/Prefabs/Good.yaml", "node: { name: G, behaviours: [ { Probe: { target: / } } ] }\n");
        // Lies one folder deeper, so the check has to search the subfolders of Prefabs.
        fx.Write("Resources/Prefabs/Deep/Bad.yaml", "node: { name: G, image: { sprite: Images/none } }\n");
        bool configured = false;

        // The callback gives the caller a chance to configure what the check runs with; the flag
        // records that it was called.
        var errors = SceneLibrary.Check(fx.Assets, _ => configured = true);

        Assert.True(configured);
        Assert.Collection(errors.OrderBy(e => e),
            e => Assert.Contains("Bad.yaml:1: sprite 'Images/none'", e),
            e => Assert.Contains("Broken.yaml:2: '/B'", e),
            e => Assert.Contains("Stray.yaml: scene 'Stray' is not in the build list", e));
    }
}
