using Fryday.Engine.Rendering;

namespace Fryday.Engine;

/// <summary>
/// Draws a sprite stretched over the node's rectangle, tinted by <see cref="Color"/>. Without a sprite it
/// draws a plain quad of that colour. A raycast target takes pointer events and blocks what lies below.
/// </summary>
public sealed class Image : Component, IDrawable
{
    Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;
    public bool RaycastTarget { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>Draws only a part of the sprite, from the left (or the bottom), for progress bars.</summary>
    public bool Filled { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public float FillAmount { get; set; } = 1f;

    /// <summary>
    /// Sprite units at the left and the right end that stretch with the height only, so that round ends keep
    /// their shape at any width (a pill); 0 stretches the whole sprite. Not combined with a fill.
    /// </summary>
    public float Border { get; set; }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null || Node.Rect == null) return;
        Node.Rect.Size = new System.Numerics.Vector2(sprite.Width, sprite.Height);
    }

    /// <summary>Shortcut for the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    void IDrawable.AddTo(DrawList list)
    {
        if (!Enabled || Color.A <= 0f || Node.Rect == null) return;
        var r = Node.Rect.LocalRect;
        float u1 = 1, v1 = 1;
        if (Filled)
        {
            float f = Math.Clamp(FillAmount, 0, 1);
            if (f <= 0) return;
            if (FillMethod == FillMethod.Horizontal) { r = r with { W = r.W * f }; u1 = f; }
            else { r = r with { H = r.H * f }; v1 = f; }
        }
        if (PreserveAspect && sprite != null && sprite.Height > 0 && r.H > 0)
        {
            float sa = sprite.Width / sprite.Height, ra = r.W / r.H;
            if (ra > sa) { float w = r.H * sa; r = r with { X = r.X + (r.W - w) / 2, W = w }; }
            else { float h = r.W / sa; r = r with { Y = r.Y + (r.H - h) / 2, H = h }; }
        }
        if (Border > 0 && !Filled && sprite is { Width: > 0, Height: > 0 } && r.H > 0)
        {
            AddSliced(list, r, sprite);
            return;
        }
        list.AddQuad(Node, r, sprite, Color, 0, 0, u1, v1);
    }

    void AddSliced(DrawList list, RectF r, Sprite s)
    {
        float uc = Math.Min(Border / s.Width, 0.5f);
        // Ends as wide as the height scales them, or half the width each when the rectangle is narrower.
        float cap = Math.Min(uc * s.Width * r.H / s.Height, r.W / 2);
        list.AddQuad(Node, r with { W = cap }, s, Color, 0, 0, uc, 1);
        if (r.W > 2 * cap) list.AddQuad(Node, r with { X = r.X + cap, W = r.W - 2 * cap }, s, Color, uc, 0, 1 - uc, 1);
        list.AddQuad(Node, r with { X = r.XMax - cap, W = cap }, s, Color, 1 - uc, 0, 1, 1);
    }
}
