using System.Numerics;

namespace Fryday.Engine.Rendering;

public enum DrawKind : byte { Sprite, Solid, Text }

/// <summary>One quad to draw: four corners in view pixels (origin bottom-left, y up).</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public Text? Text;
    public Color Color;
    /// <summary>Bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2 P0, P1, P2, P3;
    public float U0, V0, U1, V1;
    /// <summary>Height of the quad on screen in pixels, for choosing raster sizes.</summary>
    public float PixelHeight, PixelWidth;
}

/// <summary>
/// The frame's draw commands in tree order (later on top), rebuilt each frame into a reused array so
/// that drawing allocates nothing. Hosts read <see cref="Items"/> up to <see cref="Count"/>.
/// </summary>
public sealed class DrawList
{
    readonly App app;
    DrawItem[] items = new DrawItem[256];

    internal DrawList(App app) => this.app = app;

    public int Count { get; private set; }
    public DrawItem[] Items => items;

    /// <summary>
    /// The highest layer in a photo of the game: the scene alone, as a phone's capture of the game's own view
    /// has neither the ads nor the toasts drawn over it, nor a dialog (none is up when a picture is taken).
    /// </summary>
    public const ScreenLayer PhotoLayer = ScreenLayer.Scene;

    /// <summary>
    /// Walks the tree and fills the list for this frame, roots by (layer, order), up to and including
    /// <paramref name="maxLayer"/>: a photo of the game stops below the toasts.
    /// </summary>
    public void Build(ScreenLayer maxLayer = ScreenLayer.Toast)
    {
        Count = 0;
        var roots = app.Scenes.Roots;
        // The roots are sorted by layer, so the first one above the limit ends the walk.
        for (int i = 0; i < roots.Count && roots[i].Layer <= maxLayer; i++) Visit(roots[i]);
    }

    void Visit(Node n)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDrawable d) d.AddTo(this);
        for (int i = 0; i < n.ChildCount; i++) Visit(n.GetChild(i));
    }

    ref DrawItem Next()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }

    /// <summary>A quad covering <paramref name="local"/> in the node's local space.</summary>
    public void AddQuad(Node node, RectF local, Sprite? sprite, Color color, float u0, float v0, float u1, float v1)
    {
        ref var it = ref Next();
        it.Kind = sprite != null ? DrawKind.Sprite : DrawKind.Solid;
        it.Sprite = sprite;
        it.Text = null;
        it.Color = color;
        Corners(node.WorldMatrix, local, ref it);
        it.U0 = u0; it.V0 = v0; it.U1 = u1; it.V1 = v1;
    }

    /// <summary>A quad in world space given by its centre, size and rotation (particles).</summary>
    public void AddWorldQuad(Vector3 centre, float size, float rotationDeg, Sprite? sprite, Color color)
    {
        var m = Matrix4x4.CreateRotationZ(rotationDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre);
        ref var it = ref Next();
        it.Kind = sprite != null ? DrawKind.Sprite : DrawKind.Solid;
        it.Sprite = sprite;
        it.Text = null;
        it.Color = color;
        Corners(m, new RectF(-size / 2, -size / 2, size, size), ref it);
        it.U0 = 0; it.V0 = 0; it.U1 = 1; it.V1 = 1;
    }

    public void AddText(Node node, RectF local, Text text)
    {
        ref var it = ref Next();
        it.Kind = DrawKind.Text;
        it.Sprite = null;
        it.Text = text;
        it.Color = text.Color;
        Corners(node.WorldMatrix, local, ref it);
        it.U0 = 0; it.V0 = 0; it.U1 = 1; it.V1 = 1;
    }

    void Corners(in Matrix4x4 m, RectF r, ref DrawItem it)
    {
        var cam = app.Camera;
        it.P0 = Screen(cam, Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
        it.P1 = Screen(cam, Vector3.Transform(new Vector3(r.X, r.YMax, 0), m));
        it.P2 = Screen(cam, Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        it.P3 = Screen(cam, Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m));
        it.PixelHeight = Vector2.Distance(it.P0, it.P1);
        it.PixelWidth = Vector2.Distance(it.P1, it.P2);
    }

    static Vector2 Screen(Camera cam, Vector3 w)
    {
        var s = cam.WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }
}
