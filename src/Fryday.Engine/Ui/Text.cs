using Fryday.Engine.Rendering;

namespace Fryday.Engine;

/// <summary>A line or a few lines of text in the bundled font, laid out inside the node's rectangle.</summary>
public sealed class Text : Component, IDrawable
{
    public string Value { get; set; } = "";
    /// <summary>Font size in design units.</summary>
    public float FontSize { get; set; } = 40f;
    public Color Color { get; set; } = Color.Black;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Enabled { get; set; } = true;
    /// <summary>An outline in this colour, for text over busy art; transparent for none.</summary>
    public Color Outline { get; set; } = Color.Clear;

    void IDrawable.AddTo(DrawList list)
    {
        if (!Enabled || Value.Length == 0 || Color.A <= 0f || Node.Rect == null) return;
        list.AddText(Node, Node.Rect.LocalRect, this);
    }
}
