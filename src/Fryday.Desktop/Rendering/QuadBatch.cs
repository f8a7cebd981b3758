using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using Vector2 = System.Numerics.Vector2;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Collects textured quads and draws them in as few calls as the textures allow: one draw per run of
/// quads sharing a texture. Vertex colours are premultiplied, to match premultiplied textures and
/// <see cref="BlendState.AlphaBlend"/>; quads of fully opaque art may go without blending, which saves
/// reading the pixels under them. Arrays are made once; drawing allocates nothing. The sprite effect (texture
/// times vertex colour) is all the game needs, and a fraction of the basic effect's size to load and compile.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    const int MaxQuads = 2048;

    readonly GraphicsDevice device;
    readonly SpriteEffect effect;
    Matrix projection;
    readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    readonly short[] indices = new short[MaxQuads * 6];
    Texture2D? texture;
    bool opaque, point;
    SamplerState sampler = SamplerState.LinearClamp;
    int quads;

    /// <summary>Draw calls made since the count was last reset (for the frame figures).</summary>
    public int DrawCalls { get; set; }
    /// <summary>Pixels covered by the quads added since the count was last reset (for the frame figures).</summary>
    public float Fill { get; set; }

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new SpriteEffect(device);
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)v;
            indices[i + 4] = (short)(v + 2);
            indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>
    /// Starts a pass in view pixels (y up): <paramref name="left"/> .. <paramref name="right"/> and
    /// <paramref name="bottom"/> .. <paramref name="top"/> span the whole back buffer.
    /// </summary>
    public void Begin(float left, float right, float bottom, float top, RasterizerState raster, SamplerState sampler)
    {
        Flush();
        projection = Matrix.CreateOrthographicOffCenter(left, right, bottom, top, -1f, 1f);
        opaque = false;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = raster;
        device.SamplerStates[0] = this.sampler = sampler;
        point = false;
    }

    /// <summary>Changes the sampler for the quads that follow (the tiled backdrop wraps).</summary>
    public void SetSampler(SamplerState sampler)
    {
        Flush();
        device.SamplerStates[0] = this.sampler = sampler;
        point = false;
    }

    /// <summary>
    /// One quad: corners bottom-left, top-left, top-right, bottom-right; texture coordinates with v
    /// up (v = 0 is the bottom row of the image), as the engine's draw list gives them. With
    /// <paramref name="solid"/>, the caller vouches that every pixel the quad draws is fully opaque, and it is
    /// drawn without blending. With <paramref name="exact"/>, the caller vouches that the quad lays its texels
    /// one to one on the pixels, on their centres: filtering would change nothing, and it is sampled nearest.
    /// </summary>
    public void Add(Texture2D tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        float u0, float v0, float u1, float v1, Fryday.Engine.Color color, bool solid = false, bool exact = false)
    {
        if (tex != texture || quads == MaxQuads || solid != opaque || exact != point)
        {
            Flush();
            texture = tex;
            if (solid != opaque)
            {
                opaque = solid;
                device.BlendState = solid ? BlendState.Opaque : BlendState.AlphaBlend;
            }
            if (exact != point)
            {
                point = exact;
                device.SamplerStates[0] = exact ? SamplerState.PointClamp : sampler;
            }
        }
        Vector2 up = p1 - p0, right = p3 - p0;
        Fill += MathF.Abs(up.X * right.Y - up.Y * right.X);
        float a = Math.Clamp(color.A, 0f, 1f);
        var c = new XColor(color.R * a, color.G * a, color.B * a, a);
        int v = quads * 4;
        // Images are uploaded top row first, so the engine's v (up) is 1 - t.
        vertices[v] = new VertexPositionColorTexture(new Vector3(p0.X, p0.Y, 0), c, new Microsoft.Xna.Framework.Vector2(u0, 1 - v0));
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p1.X, p1.Y, 0), c, new Microsoft.Xna.Framework.Vector2(u0, 1 - v1));
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p2.X, p2.Y, 0), c, new Microsoft.Xna.Framework.Vector2(u1, 1 - v1));
        vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p3.X, p3.Y, 0), c, new Microsoft.Xna.Framework.Vector2(u1, 1 - v0));
        quads++;
    }

    /// <summary>An axis-aligned quad from (x, y) to (x + w, y + h), y up.</summary>
    public void AddRect(Texture2D tex, float x, float y, float w, float h, float u0, float v0, float u1, float v1,
        Fryday.Engine.Color color, bool solid = false) =>
        Add(tex, new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), u0, v0, u1, v1, color, solid);

    /// <summary>Draws what is queued; called on a texture or state change and at the end of a frame.</summary>
    public void Flush()
    {
        if (quads == 0 || texture == null) { quads = 0; return; }
        // The effect projects the viewport's pixels, y down, itself: undo that, then project ours.
        var vp = device.Viewport;
        var fromViewport = new Matrix(vp.Width / 2f, 0, 0, 0, 0, -vp.Height / 2f, 0, 0, 0, 0, 1, 0, vp.Width / 2f, vp.Height / 2f, 0, 1);
        effect.TransformMatrix = projection * fromViewport;
        effect.CurrentTechnique.Passes[0].Apply();
        device.Textures[0] = texture;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        DrawCalls++;
        quads = 0;
    }

    public void Dispose() => effect.Dispose();
}
