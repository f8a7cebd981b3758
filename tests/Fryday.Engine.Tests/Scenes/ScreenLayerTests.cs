using System.Numerics;
using Fryday.Engine.Input;
using Fryday.Engine.Rendering;

namespace Fryday.Engine.Tests.Scenes;

/// <summary>Notes the name of every node it is clicked on.</summary>
sealed class Taps : Behaviour, IPointerClickHandler
{
    public List<string> Log = new();
    public void OnPointerClick(PointerEvent e) => Log.Add(Node.Name);
}

/// <summary>Leaves a root behind as its node goes (a service that hands over to a node of its own).</summary>
sealed class Heir : Behaviour
{
    protected internal override void OnDestroy() => App.CreateNode("Heir");
}

public class ScreenLayerTests : IDisposable
{
    readonly SceneFixture fx = new();
    readonly List<string> taps = new();

    public void Dispose() => fx.Dispose();

    /// <summary>A full-screen canvas root with one full-screen image of a colour only it draws.</summary>
    static string Sheet(string name, string colour) =>
        $"  - name: {name}\n    canvas: true\n    children:\n" +
        $"      - {{ name: {name}Face, ui: {{ stretch: true }}, image: {{ color: \"{colour}\" }} }}\n";

    void Listen(App app, params string[] roots)
    {
        foreach (var r in roots) SceneFixture.At(app, $"/{r}/{r}Face").AddComponent(new Taps { Log = taps });
    }

    static void Tap(App app, Vector2 at)
    {
        app.Input.PointerDown(at);
        app.Step(SceneFixture.Frame);
        app.Input.PointerUp(at);
        app.Step(SceneFixture.Frame);
    }

    static Vector2 Centre(App app) => new(app.Camera.PixelWidth / 2, app.Camera.PixelHeight / 2);

    /// <summary>The colours of this frame's quads, in draw order, runs of one colour counted once.</summary>
    static List<string> DrawnColours(App app, ScreenLayer max = ScreenLayer.Toast)
    {
        app.Draw.Build(max);
        var seen = new List<string>();
        for (int i = 0; i < app.Draw.Count; i++)
        {
            var c = app.Draw.Items[i].Color;
            var name = $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        return seen;
    }

    [Fact]
    public void A_persistent_overlay_made_in_one_scene_is_drawn_above_and_hit_before_every_node_of_the_next()
    {
        fx.Write("Resources/Prefabs/Banner.yaml", "node:\n  name: Banner\n  canvas: true\n  layer: Overlay\n  children:\n" +
                                                  "    - { name: BannerFace, ui: { stretch: true }, image: { color: \"#0000FF\" } }\n");
        fx.Scene("Menu", "nodes:\n" + Sheet("Floor", "#FF0000"));
        // Roots written after the floor, one of them pushed to the end of the scene's roots by code.
        fx.Scene("Kitchen", "nodes:\n" + Sheet("Floor", "#FF0000") + Sheet("Shelf", "#00FF00") + Sheet("Late", "#FFFF00"));
        var app = fx.Load("Menu");
        app.Scenes.MakePersistent(app.Instantiate("Prefabs/Banner"));

        app.Scenes.LoadNow("Kitchen");
        app.Step(SceneFixture.Frame);
        SceneFixture.At(app, "/Floor").SetAsLastSibling();
        Listen(app, "Floor", "Shelf", "Late", "Banner");

        Assert.Equal(new[] { "Shelf", "Late", "Floor", "Banner" }, app.Scenes.Roots.Select(r => r.Name));
        Assert.Equal(new[] { "00FF00", "FFFF00", "FF0000", "0000FF" }, DrawnColours(app));
        Tap(app, Centre(app));
        Assert.Equal(new[] { "BannerFace" }, taps);

        // Raised to the dialog band, a scene root now covers the overlay.
        SceneFixture.At(app, "/Late").Layer = ScreenLayer.Dialog;
        Assert.Equal(new[] { "00FF00", "FF0000", "0000FF", "FFFF00" }, DrawnColours(app));
        Tap(app, Centre(app));
        Assert.Equal(new[] { "BannerFace", "LateFace" }, taps);
    }

    // Roots as the scene file makes them: S1 and S2 on the scene layer, O on the overlay, D on the dialog
    // layer (written between them); S2 holds a child K whose own layer is Toast.
    [Theory]
    [InlineData("nothing", "S1 S2 O D")]
    [InlineData("S1 last", "S2 S1 O D")]
    [InlineData("D first", "S1 S2 O D")]
    [InlineData("O index 0", "S1 S2 O D")]
    [InlineData("S2 index 9", "S1 S2 O D")]
    [InlineData("S1 to overlay", "S2 O S1 D")]
    [InlineData("D to scene", "S1 S2 D O")]
    [InlineData("K to root", "S1 S2 O D K")]
    [InlineData("K persistent", "S1 S2 O D K")]
    [InlineData("K to scene, then root", "S1 S2 K O D")]
    public void Roots_keep_to_their_layers_band_whatever_moves_them(string move, string expected)
    {
        fx.Scene("Test", """
            nodes:
              - name: S1
              - name: D
                layer: Dialog
              - name: S2
                children:
                  - template: Prefabs/K
              - name: O
                layer: overlay
            """);
        fx.Write("Resources/Prefabs/K.yaml", "node: { name: K, layer: Toast }\n");
        var app = fx.Load("Test");
        Node N(string name) => name == "K" ? SceneFixture.At(app, "/S2/K") : SceneFixture.At(app, "/" + name);
        switch (move)
        {
            case "nothing": break;
            case "S1 last": N("S1").SetAsLastSibling(); break;
            case "D first": N("D").SetAsFirstSibling(); break;
            case "O index 0": N("O").SiblingIndex = 0; break;
            case "S2 index 9": N("S2").SiblingIndex = 9; break;
            case "S1 to overlay": N("S1").Layer = ScreenLayer.Overlay; break;
            case "D to scene": N("D").Layer = ScreenLayer.Scene; break;
            case "K to root": N("K").SetParent(null); break;
            case "K persistent": app.Scenes.MakePersistent(N("K")); break;
            case "K to scene, then root":
                var k = N("K");
                k.Layer = ScreenLayer.Scene; // below its root, only kept
                Assert.Equal(new[] { "S1", "S2", "O", "D" }, app.Scenes.Roots.Select(r => r.Name));
                k.SetParent(null);
                break;
        }
        var roots = app.Scenes.Roots;
        Assert.Equal(expected, string.Join(' ', roots.Select(r => r.Name)));
        for (int i = 0; i < roots.Count; i++) Assert.Equal(i, roots[i].SiblingIndex);
    }

    [Fact]
    public void A_template_instance_at_the_root_takes_the_template_roots_layer_unless_it_says_otherwise()
    {
        fx.Write("Resources/Prefabs/Bar.yaml", "node: { name: Bar, layer: Overlay }\n");
        fx.Scene("Test", """
            nodes:
              - name: Top
                layer: Dialog
              - template: Prefabs/Bar
              - template: Prefabs/Bar
                name: Raised
                layer: Toast
              - name: Plain
            """);
        var app = fx.Load("Test");
        Assert.Equal(new[] { ("Plain", ScreenLayer.Scene), ("Bar", ScreenLayer.Overlay), ("Top", ScreenLayer.Dialog), ("Raised", ScreenLayer.Toast) },
            app.Scenes.Roots.Select(r => (r.Name, r.Layer)));
        // A copy of a root keeps its layer.
        var copy = app.Instantiate(SceneFixture.At(app, "/Bar"));
        Assert.Equal(ScreenLayer.Overlay, copy.Layer);
        Assert.Equal(2, copy.SiblingIndex);
    }

    [Fact]
    public void A_root_made_while_a_scene_unloads_spares_none_of_its_roots()
    {
        fx.Scene("Test", """
            nodes:
              - name: Floor
              - name: Help
                layer: Dialog
              - name: Quit
                layer: Dialog
                behaviours: [ Heir ]
            """);
        fx.Scene("Next", "nodes: [ { name: Empty } ]\n");
        var app = fx.Load("Test");
        var old = app.Scenes.Roots.ToList();
        app.Scenes.LoadNow("Next");
        Assert.All(old, r => Assert.True(r.IsDestroyed, $"{r.Name} outlived its scene"));
    }
}
