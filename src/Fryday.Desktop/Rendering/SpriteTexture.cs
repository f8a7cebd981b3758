using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// One sprite's drawing, kept on the sprite itself: the parsed SVG, the texture and the scale it was
/// drawn at, and pixels drawn ahead (on worker threads) that wait to be uploaded.
/// </summary>
internal sealed class SpriteTexture
{
    public Texture2D? Texture;
    /// <summary>Pixels per design unit of the texture (or of the pending pixels, once drawn).</summary>
    public float Scale;
    /// <summary>The texture is as large as textures go: asking for more does not redraw it.</summary>
    public bool AtLimit;
    /// <summary>The file could not be drawn; it is not tried again.</summary>
    public bool Failed;
    public SKPicture? Picture;
    /// <summary>Pooled pixels drawn but not uploaded yet; null when there are none.</summary>
    public byte[]? Pending;
    public int PendingW, PendingH;
    /// <summary>Pixels read from the cache but not uploaded yet, still packed; null when there are none.</summary>
    public PackedRaster? Packed;
    /// <summary>Wall-clock milliseconds of the last frame that drew it.</summary>
    public long LastUsed;
    /// <summary>Where it sits in this frame's list of sprites to draw; -1 when it is not in it.</summary>
    public int Job = -1;
    /// <summary>The last preparation pass that found it in the draw list.</summary>
    public long Seen;

    /// <summary>True when a sprite wanted at <paramref name="needed"/> pixels per design unit must be drawn (again).</summary>
    public static bool NeedsRaster(SpriteTexture? t, float needed) =>
        t == null || (!t.Failed && ((t.Texture == null && !t.HasPending) || (!t.AtLimit && !Covers(t.Scale, needed))));

    /// <summary>Pixels wait to be uploaded, drawn or packed.</summary>
    public bool HasPending => Pending != null || Packed != null;

    /// <summary>Lets go of pixels that wait to be uploaded.</summary>
    public void DropPending()
    {
        if (Pending != null) System.Buffers.ArrayPool<byte>.Shared.Return(Pending);
        Pending = null;
        Packed?.Release();
        Packed = null;
    }

    /// <summary>A texture drawn at <paramref name="scale"/> serves <paramref name="needed"/>; rounding in the layout is not growth.</summary>
    public static bool Covers(float scale, float needed) => needed <= scale * 1.001f;
}
