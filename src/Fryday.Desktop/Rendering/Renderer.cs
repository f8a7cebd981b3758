using Fryday.Engine;
using Fryday.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Draws a frame of the game into the window: the tiled backdrop around the letterboxed view and the
/// frame's draw list inside it. Called once per frame, after the draw list is built.
/// </summary>
internal sealed class Renderer : IDisposable
{
    const string BackdropSprite = "GameImages/UI/backdrop";
    /// <summary>Cream, the wall colour: behind the view when the backdrop art is missing, and under the scene.</summary>
    static readonly XColor Cream = new(0xFF, 0xF4, 0xE0);
    static readonly Color CreamPlate = new(1f, 0xF4 / 255f, 0xE0 / 255f);

    readonly GraphicsDevice device;
    readonly QuadBatch batch;
    readonly Texture2D white;
    App app = null!;
    SpriteTextures sprites = null!;
    TextTextures texts = null!;
    Sprite? backdrop;
    bool sceneChanged;
    readonly RasterizerState open = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>Made as soon as the window's device exists, before the game is ready.</summary>
    public Renderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new QuadBatch(device);
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        white.SetData(new[] { XColor.White });
    }

    /// <summary>
    /// Draws one invisible quad, so the graphics driver builds its shaders while start-up still waits
    /// for the game. Called once, before <see cref="Attach"/>.
    /// </summary>
    public void WarmUp()
    {
        var pp = device.PresentationParameters;
        batch.Begin(0, pp.BackBufferWidth, 0, pp.BackBufferHeight, open, SamplerState.LinearClamp);
        batch.AddRect(white, 0, 0, 1, 1, 0, 0, 1, 1, Color.Clear);
        batch.Flush();
    }

    /// <summary>Hands over the game, the sprite textures that start-up made ahead and the drawn-art cache; called once.</summary>
    public void Attach(App app, SpriteTextures sprites, RasterCache? cache)
    {
        this.app = app;
        this.sprites = sprites;
        sprites.Device = device;
        texts = new TextTextures(device, Path.Combine(app.Resources.AssetsDir, "Fonts"), app.Log.Warn, cache);
        backdrop = TryLoad(BackdropSprite);
        app.Scenes.SceneLoaded.Add(_ => sceneChanged = true);
    }

    Sprite? TryLoad(string path)
    {
        try { return app.Resources.SpriteExists(path) ? app.Resources.LoadSprite(path) : null; }
        catch (AssetException ex)
        {
            app.Log.Warn(ex.Message);
            return null;
        }
    }

    /// <summary>Stopwatch ticks spent drawing SVGs and text since the last call; after such work the host steps one nominal frame.</summary>
    public long TakeWorkTicks()
    {
        long t = sprites.WorkTicks + texts.WorkTicks;
        sprites.WorkTicks = 0;
        texts.WorkTicks = 0;
        return t;
    }

    /// <summary>
    /// Draws the whole window (or render target) for the current draw list; <paramref name="nowMs"/> is wall-clock time.
    /// </summary>
    public void DrawFrame(in Letterbox box, long nowMs)
    {
        float ppdu = app.Camera.PixelsPerDesignUnit;
        sprites.Prepare(app.Draw, ppdu, dropOthers: sceneChanged);
        sceneChanged = false;
        // After a switch to or from fullscreen the device can keep the old viewport.
        device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        device.Clear(Cream);
        batch.Begin(-box.X, box.WindowWidth - box.X, -box.Y, box.WindowHeight - box.Y, open, SamplerState.LinearClamp);
        DrawBackdrop(box, ppdu, nowMs);
        batch.AddRect(white, 0, 0, box.Width, box.Height, 0, 0, 1, 1, CreamPlate);
        batch.Flush();

        var (sx, sy, sw, sh) = box.TopDown;
        device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(sx, sy, sw, sh);
        batch.Begin(-box.X, box.WindowWidth - box.X, -box.Y, box.WindowHeight - box.Y, clipped, SamplerState.LinearClamp);
        var items = app.Draw.Items;
        int count = app.Draw.Count;
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            switch (it.Kind)
            {
                case DrawKind.Sprite:
                    var tex = sprites.Get(it.Sprite!, SpriteTextures.NeededScale(it, it.Sprite!, ppdu), nowMs);
                    if (tex != null) batch.Add(tex, it.P0, it.P1, it.P2, it.P3, it.U0, it.V0, it.U1, it.V1, it.Color);
                    break;
                case DrawKind.Solid:
                    batch.Add(white, it.P0, it.P1, it.P2, it.P3, 0, 0, 1, 1, it.Color);
                    break;
                case DrawKind.Text:
                    DrawText(ref it, nowMs);
                    break;
            }
        }
        batch.Flush();
        texts.Sweep(nowMs);
        sprites.Sweep(nowMs);
    }

    void DrawBackdrop(in Letterbox box, float ppdu, long nowMs)
    {
        if (backdrop == null || box.Width >= box.WindowWidth && box.Height >= box.WindowHeight) return;
        var tex = sprites.Get(backdrop, ppdu, nowMs);
        if (tex == null) return;
        // Tiles at the view's scale, lined up on the view's centre so both sides match.
        float tw = backdrop.Width * ppdu, th = backdrop.Height * ppdu;
        float left = -box.X, bottom = -box.Y;
        float u0 = (left - box.Width / 2f) / tw, v0 = (bottom - box.Height / 2f) / th;
        float u1 = u0 + box.WindowWidth / tw, v1 = v0 + box.WindowHeight / th;
        batch.SetSampler(SamplerState.LinearWrap);
        batch.AddRect(tex, left, bottom, box.WindowWidth, box.WindowHeight, u0, v0, u1, v1, Color.White);
        batch.SetSampler(SamplerState.LinearClamp);
    }

    void DrawText(ref DrawItem it, long nowMs)
    {
        var text = it.Text!;
        var rect = text.Node.Rect;
        if (rect == null) return;
        var local = rect.LocalRect;
        if (local.W <= 0 || local.H <= 0 || it.PixelHeight <= 0) return;
        float q = Quantize(it.PixelHeight / local.H);
        int boxW = Math.Max(1, (int)MathF.Ceiling(local.W * q));
        int boxH = Math.Max(1, (int)MathF.Ceiling(local.H * q));
        var key = new TextKey(text.Value, boxW, boxH, (int)MathF.Round(text.FontSize * q * 100f), text.Bold,
            Rgb(text.Color), Rgba(text.Outline), text.Align);
        var tt = texts.Get(key, text.Color, text.Outline, nowMs);
        // The texture reaches past the box by its margins: widen the quad along its own axes.
        var ex = (it.P3 - it.P0) * (tt.MarginX / (float)boxW);
        var ey = (it.P1 - it.P0) * (tt.MarginY / (float)boxH);
        batch.Add(tt.Texture, it.P0 - ex - ey, it.P1 - ex + ey, it.P2 + ex + ey, it.P3 + ex - ey, 0, 0, 1, 1,
            new Color(1, 1, 1, text.Color.A));
    }

    /// <summary>Text textures are drawn at scales 1/48 of an octave apart, so an animated size reuses them.</summary>
    internal static float Quantize(float scale) => MathF.Pow(2f, MathF.Round(MathF.Log2(scale) * 48f) / 48f);

    static uint Rgb(Color c) => (uint)Byte(c.R) << 16 | (uint)Byte(c.G) << 8 | Byte(c.B);
    static uint Rgba(Color c) => Rgb(c) << 8 | Byte(c.A);
    static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        batch.Dispose();
        sprites?.Dispose();
        texts?.Dispose();
        white.Dispose();
        open.Dispose();
        clipped.Dispose();
    }
}
