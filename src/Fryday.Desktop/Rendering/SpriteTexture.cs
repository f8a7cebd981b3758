using Microsoft.Xna.Framework.Graphics;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// One sprite's drawing, kept on the sprite itself: the parsed SVG, the texture and the scale it was
/// drawn at, and pixels drawn ahead (on worker threads) that wait to be uploaded.
/// </summary>
internal sealed class SpriteTexture
{
    public Texture2D? Texture;
    /// <summary>
    /// The texture's visible part as texture coordinates, v up (v = 0 is the bottom row), one texel wider on
    /// every side so that filtering at its edge reads what it did; all of it when unknown.
    /// </summary>
    public float ContentU0, ContentV0, ContentU1 = 1, ContentV1 = 1;
    /// <summary>Every pixel of the texture is fully opaque: it hides what it covers and needs no blending.</summary>
    public bool Opaque;
    /// <summary>Pixels per design unit of the texture (or of the pending pixels, once drawn).</summary>
    public float Scale;
    /// <summary>The texture was uploaded from a picture's own pixels (a photo), not drawn from an SVG.</summary>
    public bool IsPicture;
    /// <summary>The texture is as large as textures go: asking for more does not redraw it.</summary>
    public bool AtLimit;
    /// <summary>The file could not be drawn; it is not tried again.</summary>
    public bool Failed;
    /// <summary>
    /// The parsed SVG (an SKPicture), kept to draw it again larger. Typed as object so that code touching the
    /// entry, compiled or optimised at any time, never loads the SVG library for a returning player.
    /// </summary>
    public object? Picture;
    /// <summary>The raster cache's stamp of the SVG's content, read once per run.</summary>
    public string? Stamp;
    /// <summary>Pooled pixels drawn but not uploaded yet; null when there are none.</summary>
    public byte[]? Pending;
    public int PendingW, PendingH;
    /// <summary>What the pending pixels' alpha shows, when the worker that made them looked already.</summary>
    public PixelBounds? PendingBounds;
    /// <summary>Pixels read from the cache but not uploaded yet, still packed; null when there are none.</summary>
    public PackedRaster? Packed;
    /// <summary>Wall-clock milliseconds of the last frame that drew it.</summary>
    public long LastUsed;
    /// <summary>Where it sits in this frame's list of sprites to draw; -1 when it is not in it.</summary>
    public int Job = -1;
    /// <summary>While a job: the sprite to draw and the scale it is seen at.</summary>
    public Fryday.Engine.Sprite? JobSprite;
    public float JobNeeded;
    /// <summary>In the textures' list of entries to sweep; off once it holds nothing.</summary>
    public bool Listed;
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
        if (Pending != null) PixelBuffers.Pool.Return(Pending);
        Pending = null;
        PendingBounds = null;
        Packed?.Release();
        Packed = null;
    }

    /// <summary>Takes what an upload found in the pixels of a <paramref name="w"/> x <paramref name="h"/> texture.</summary>
    public void SetBounds(in PixelBounds b, int w, int h)
    {
        Opaque = b.Opaque;
        if (b.Empty)
        {
            ContentU0 = ContentV0 = ContentU1 = ContentV1 = 0;
            return;
        }
        ContentU0 = Math.Max(0, b.X0 - 1) / (float)w;
        ContentU1 = Math.Min(w, b.X1 + 1) / (float)w;
        ContentV0 = 1 - Math.Min(h, b.Y1 + 1) / (float)h;
        ContentV1 = 1 - Math.Max(0, b.Y0 - 1) / (float)h;
    }

    public void ClearBounds()
    {
        Opaque = false;
        ContentU0 = ContentV0 = 0;
        ContentU1 = ContentV1 = 1;
    }

    /// <summary>A texture drawn at <paramref name="scale"/> serves <paramref name="needed"/>; rounding in the layout is not growth.</summary>
    public static bool Covers(float scale, float needed) => needed <= scale * 1.001f;
}
