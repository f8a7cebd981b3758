using Microsoft.Xna.Framework.Graphics;

namespace Fryday.Desktop.Rendering;

/// <summary>A cached text image: the box drawn with a margin of <see cref="MarginX"/> x <see cref="MarginY"/> pixels.</summary>
internal sealed class TextTexture
{
    public required Texture2D Texture;
    public int BoxW, BoxH, MarginX, MarginY;
    /// <summary>Wall-clock milliseconds of the last frame that drew it.</summary>
    public long LastUsed;
}
