/*
 * Clones a node of a loaded scene and checks that the copy is complete and independent. The scene
 * holds an inactive Template with a child Blade, and a sibling Outside that the template also
 * refers to. After Instantiate the test compares the copied members, then follows references and
 * bindings to see which node they reach, and finally activates the clone to see when its Awake
 * runs.
 */
using System.Numerics;
using Fryday.Engine.Physics;

namespace Fryday.Engine.Tests.Scenes;

public class NodeCopyTests : IDisposable
{
    readonly SceneFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_clone_of_a_scene_node_has_what_the_file_set_and_its_references_point_into_the_clone()
    {
        fx.Scene("Test", """
            nodes:
              - name: Canvas
                canvas: true
                children:
                  - name: Outside
                    behaviours: [ { Probe: {} } ]
                  - name: Template
                    active: false
                    tag: Spud
                    ui: { anchoredPosition: [30, 40], size: [200, 100], pivot: [0, 1] }
                    rotation: 15
                    scale: 2
                    image: { sprite: Images/dot, color: "#FF000080", raycastTarget: false }
                    behaviours:
                      - Probe:
                          label: root
                          target: Blade
                          other: "Blade#Probe"
                          any: /Canvas/Outside
                          icons: [Images/dot]
                          numbers: [1, 2]
                          onDone: ["Blade#Probe.Hit", /Canvas/Outside#Probe.Hit]
                    children:
                      - name: Blade
                        active: false
                        ui: { anchoredPosition: [-5, 6], size: [40, 20] }
                        behaviours:
                          - Rigidbody2D: { bodyType: Kinematic, inertia: 0.5 }
                          - Collider2D: { shape: Edge, points: [[0, 0], [10, 0]] }
                          - Probe: { count: 3 }
            """);
        var app = fx.Load("Test");
        var template = SceneFixture.At(app, "/Canvas/Template");
        var outside = SceneFixture.At(app, "/Canvas/Outside").GetComponent<Probe>()!;

        // The template is inactive and so is its clone, which lets the test inspect the copied
        // members before Awake has run.
        var clone = app.Instantiate(template, template.Parent);
        Assert.Equal(("Template", "Spud", false), (clone.Name, clone.Tag, clone.ActiveSelf));
        Assert.Equal((template.LocalPosition, template.LocalEulerAngles, template.LocalScale), (clone.LocalPosition, clone.LocalEulerAngles, clone.LocalScale));
        Assert.Equal((new Vector2(30, 40), new Vector2(200, 100), new Vector2(0, 1)), (clone.Rect!.AnchoredPosition, clone.Rect.Size, clone.Rect.Pivot));
        var image = clone.GetComponent<Image>()!;
        Assert.Equal((template.GetComponent<Image>()!.Sprite, Color.Parse("#FF000080"), false), (image.Sprite, image.Color, image.RaycastTarget));

        var blade = clone.FindChild("Blade")!;
        Assert.False(blade.ActiveSelf);
        Assert.Equal(new Vector2(-5, 6), blade.Rect!.AnchoredPosition);
        var body = blade.GetComponent<Rigidbody2D>()!;
        Assert.Equal((BodyType.Kinematic, 0.5f), (body.BodyType, body.Inertia));
        var edge = blade.GetComponent<Collider2D>()!;
        Assert.Equal(new[] { Vector2.Zero, new Vector2(10, 0) }, edge.Points);
        // The clone needs its own list, or editing its edge points would reshape the template's
        // collider too.
        Assert.NotSame(template.FindChild("Blade")!.GetComponent<Collider2D>()!.Points, edge.Points);

        var probe = clone.GetComponent<Probe>()!;
        var original = template.GetComponent<Probe>()!;
        Assert.Equal(("root", 3), (probe.label, blade.GetComponent<Probe>()!.count));
        // A reference to a node inside the copied subtree moves to that node's counterpart in the
        // clone.
        Assert.Same(blade, probe.target);
        Assert.Same(blade.GetComponent<Probe>(), probe.other);
        // Outside is not part of the copied subtree, so it has no counterpart and the reference
        // keeps its target.
        Assert.Same(outside, probe.any);
        // Equal compares the elements, NotSame the list objects: the clone holds the same sprites
        // in a list of its own.
        Assert.Equal(original.icons, probe.icons);
        Assert.NotSame(original.icons, probe.icons);
        Assert.NotSame(original.numbers, probe.numbers);

        // The bindings call the clone's own child, and still the node outside.
        probe.onDone.Invoke();
        // One call on each target shows that the binding was neither dropped nor doubled when it
        // was copied.
        Assert.Equal(new[] { "Hit" }, blade.GetComponent<Probe>()!.Calls);
        Assert.Empty(template.FindChild("Blade")!.GetComponent<Probe>()!.Calls);
        Assert.Equal(new[] { "Hit" }, outside.Calls);

        // Woken when shown, not before; the template stays as it was.
        Assert.Null(probe.TargetAtAwake);
        // Activation is what runs Awake, and by then the reference already points to the clone's
        // own Blade.
        clone.SetActive(true);
        Assert.Same(blade, probe.TargetAtAwake);
        Assert.False(template.ActiveSelf);
        Assert.Null(original.TargetAtAwake);
        // The children are now Outside, Template and the clone, so the index is 3 - 1 = 2: a clone
        // is added last.
        Assert.Equal(template.Parent!.ChildCount - 1, clone.SiblingIndex);
    }
}
