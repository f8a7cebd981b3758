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
internal sealed class Renderer : IDisposable, IHostTextures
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
    bool backdropLooked;
    bool sceneChanged;
    readonly RasterizerState open = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>Made as soon as the window's device exists, before the game is ready.</summary>
    public Renderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new QuadBatch(device);
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        // Bytes, as every sprite is uploaded: one more element type would be one more set of methods compiled at start-up.
        white.SetData(new byte[] { 255, 255, 255, 255 });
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
        app.Scenes.SceneLoaded.Add(_ => sceneChanged = true);
        app.HostTextures = this;
    }

    /// <summary>The sprites' and texts' textures held now, and the white one.</summary>
    public int TextureCount => sprites.TextureCount + texts.Count + 1;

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
    /// Nothing hidden is drawn: the list starts at its topmost opaque item that covers the view, a quad under a
    /// later opaque rectangle is skipped, and a sprite is drawn only where its texture shows.
    /// </summary>
    public void DrawFrame(in Letterbox box, long nowMs)
    {
        float ppdu = app.Camera.PixelsPerDesignUnit;
        sprites.Prepare(app.Draw, ppdu, dropOthers: sceneChanged);
        sceneChanged = false;
        var items = app.Draw.Items;
        int count = app.Draw.Count;
        int first = Resolve(items, count, box, ppdu, nowMs);
        bool viewCovered = first >= 0;
        if (first < 0) first = 0;
        bool letterboxed = box.Width < box.WindowWidth || box.Height < box.WindowHeight;

        // After a switch to or from fullscreen the device can keep the old viewport.
        device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        batch.DrawCalls = 0;
        batch.Fill = 0;
        cleared = false;
        batch.Begin(-box.X, box.WindowWidth - box.X, -box.Y, box.WindowHeight - box.Y, open, SamplerState.LinearClamp);
        bool backdropDrawn = false, backdropOpaque = false;
        if (letterboxed) backdropDrawn = DrawBackdrop(box, ppdu, nowMs, out backdropOpaque);
        // Cream shows wherever nothing opaque is drawn: the clear gives it, and a plate over the backdrop.
        if (!backdropOpaque && (letterboxed || !viewCovered))
        {
            device.Clear(Cream);
            cleared = true;
        }
        if (backdropDrawn && !viewCovered) batch.AddRect(white, 0, 0, box.Width, box.Height, 0, 0, 1, 1, CreamPlate, solid: true);
        batch.Flush();

        var (sx, sy, sw, sh) = box.TopDown;
        device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(sx, sy, sw, sh);
        batch.Begin(-box.X, box.WindowWidth - box.X, -box.Y, box.WindowHeight - box.Y, clipped, SamplerState.LinearClamp);
        for (int i = first; i < count; i++)
        {
            ref var it = ref items[i];
            switch (it.Kind)
            {
                case DrawKind.Sprite:
                    var tex = textureOf[i];
                    if (tex != null && !Hidden(i)) DrawSprite(ref it, tex, sprites.Of(it.Sprite!)!, i);
                    break;
                case DrawKind.Solid:
                    if (!Hidden(i)) batch.Add(white, it.P0, it.P1, it.P2, it.P3, 0, 0, 1, 1, it.Color, solid: it.Color.A >= 1f);
                    break;
                case DrawKind.Text:
                    DrawText(ref it, nowMs);
                    break;
            }
        }
        batch.Flush();
        LastDrawCalls = batch.DrawCalls;
        LastFill = (batch.Fill + (cleared ? box.WindowWidth * box.WindowHeight : 0)) / Math.Max(1f, box.Width * box.Height);
        texts.Sweep(nowMs);
        sprites.Sweep(nowMs);
        MemoryUpkeep.WhenIdle(nowMs);
    }

    // What the window shows: the draw list, textures and text of the frame last put on screen.
    DrawItem[] shown = new DrawItem[256];
    Texture2D?[] shownTextures = new Texture2D?[256];
    (string Value, float Size, Color Color, Color Outline, bool Bold, TextAlign Align)[] shownTexts = new (string, float, Color, Color, bool, TextAlign)[16];
    int shownCount = -1;
    Letterbox shownBox;

    /// <summary>Main-thread time a frame may spend uploading art that was prepared in the background.</summary>
    static readonly long UploadBudgetTicks = System.Diagnostics.Stopwatch.Frequency * 4 / 1000;

    /// <summary>
    /// True when every sprite of the frame has its texture. Otherwise the missing art is being drawn (or read
    /// back) on worker threads, or uploaded a few textures a frame, and the caller should neither step the
    /// game nor present until it is all there: the window stays responsive and shows the frame before.
    /// </summary>
    public bool Ready(long nowMs)
    {
        if (sceneChanged) MemoryUpkeep.BeforeSceneArt();
        if (!sprites.PrepareInBackground(app.Draw, app.Camera.PixelsPerDesignUnit, dropOthers: sceneChanged)) return false;
        if (sceneChanged) trimDue = true;
        sceneChanged = false;
        if (!sprites.UploadSome(app.Draw, UploadBudgetTicks, nowMs)) return false;
        if (!texts.FontsOpen && !TextsReady(nowMs)) return false;
        // The scene before is let go and this one's art is in: what carried it can go back.
        if (trimDue) MemoryUpkeep.AfterSceneArt();
        trimDue = false;
        return true;
    }

    bool trimDue;

    // Until the fonts are open, every text of the frame comes from the textures held or the cache; text that is in
    // neither has the fonts opened on a worker, and the frame waits for them rather than opening them on this thread.
    bool TextsReady(long nowMs)
    {
        var items = app.Draw.Items;
        bool all = true;
        for (int i = 0; i < app.Draw.Count && all; i++)
            if (items[i].Kind == DrawKind.Text && TryTextKey(in items[i], textScales, out var key, peek: true))
                all = texts.TryWithoutFonts(key, nowMs);
        return all || texts.FontsReady();
    }

    /// <summary>
    /// Prepares the frame's art and tells whether it would look any different from the frame the window shows:
    /// a frame that would not need not be drawn or presented.
    /// </summary>
    public bool Changed(in Letterbox box, long nowMs)
    {
        float ppdu = app.Camera.PixelsPerDesignUnit;
        sprites.Prepare(app.Draw, ppdu, dropOthers: sceneChanged);
        sceneChanged = false;
        var items = app.Draw.Items;
        int count = app.Draw.Count;
        Resolve(items, count, box, ppdu, nowMs);
        if (count != shownCount || box != shownBox) return true;
        int t = 0;
        for (int i = 0; i < count; i++)
        {
            ref var a = ref items[i];
            ref var b = ref shown[i];
            if (a.Kind != b.Kind || a.Sprite != b.Sprite || a.Text != b.Text || a.Color != b.Color
                || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3
                || a.U0 != b.U0 || a.V0 != b.V0 || a.U1 != b.U1 || a.V1 != b.V1 || textureOf[i] != shownTextures[i])
                return true;
            if (a.Kind == DrawKind.Text)
            {
                var x = a.Text!;
                if (t >= shownTexts.Length || (x.Value, x.FontSize, x.Color, x.Outline, x.Bold, x.Align) != shownTexts[t]) return true;
                t++;
            }
        }
        return false;
    }

    /// <summary>The frame just drawn is what the window shows now; called after a draw into the window, not into a picture.</summary>
    public void MarkShown(in Letterbox box)
    {
        var items = app.Draw.Items;
        int count = app.Draw.Count;
        if (shown.Length < count)
        {
            shown = new DrawItem[items.Length];
            shownTextures = new Texture2D?[items.Length];
        }
        Array.Copy(items, shown, count);
        Array.Copy(textureOf, shownTextures, count);
        int t = 0;
        for (int i = 0; i < count; i++)
        {
            if (items[i].Kind != DrawKind.Text) continue;
            if (t == shownTexts.Length) Array.Resize(ref shownTexts, t * 2);
            var x = items[i].Text!;
            shownTexts[t++] = (x.Value, x.FontSize, x.Color, x.Outline, x.Bold, x.Align);
        }
        shownCount = count;
        shownBox = box;
    }

    /// <summary>The window must be drawn again in full on the next frame (it was resized, shown again, or is unknown).</summary>
    public void Invalidate() => shownCount = -1;

    /// <summary>Draw calls of the last frame drawn.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Pixels the last frame filled (the clear included), in views: 1 is the view's area once.</summary>
    public float LastFill { get; private set; }
    bool cleared;
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextScale> textScales = new();

    // This frame's sprite textures by draw-list index, and the opaque rectangles above the first item drawn.
    Texture2D?[] textureOf = new Texture2D?[256];
    // Arrays, not a list of tuples: that list's code would be compiled on the first frame.
    int[] opaqueIndex = new int[16];
    (float X0, float Y0, float X1, float Y1)[] opaqueBox = new (float, float, float, float)[16];
    int opaqueCount;

    /// <summary>
    /// Looks up every sprite's texture (so that art under a cover stays in use) and gathers, from the top
    /// down, the opaque axis-aligned rectangles; returns the index of the topmost one covering the view, or -1.
    /// </summary>
    int Resolve(DrawItem[] items, int count, in Letterbox box, float ppdu, long nowMs)
    {
        if (textureOf.Length < count) textureOf = new Texture2D?[Math.Max(count, textureOf.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            textureOf[i] = it.Kind == DrawKind.Sprite ? sprites.Get(it.Sprite!, SpriteTextures.NeededScale(it, it.Sprite!, ppdu), nowMs) : null;
        }
        opaqueCount = 0;
        var view = (0f, 0f, (float)box.Width, (float)box.Height);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var it = ref items[i];
            bool isOpaque = it.Kind switch
            {
                DrawKind.Solid => it.Color.A >= 1f,
                DrawKind.Sprite => textureOf[i] != null && it.Color.A >= 1f && sprites.Of(it.Sprite!) is { Opaque: true },
                _ => false,
            };
            if (!isOpaque || !DrawCulling.IsAxisAligned(it.P0, it.P1, it.P3)) continue;
            var r = DrawCulling.Box(it.P0, it.P1, it.P2, it.P3);
            if (DrawCulling.Contains(r, view)) return i;
            if (opaqueCount == opaqueIndex.Length)
            {
                Array.Resize(ref opaqueIndex, opaqueCount * 2);
                Array.Resize(ref opaqueBox, opaqueCount * 2);
            }
            opaqueIndex[opaqueCount] = i;
            opaqueBox[opaqueCount++] = r;
        }
        return -1;
    }

    /// <summary>True when a quad lies wholly under a later opaque rectangle.</summary>
    bool Hidden(int i)
    {
        if (opaqueCount == 0) return false;
        ref var it = ref app.Draw.Items[i];
        var b = DrawCulling.Box(it.P0, it.P1, it.P2, it.P3);
        // The list runs from the top down: only the rectangles above this item hide it.
        for (int k = 0; k < opaqueCount && opaqueIndex[k] > i; k++)
            if (DrawCulling.Contains(opaqueBox[k], b)) return true;
        return false;
    }

    void DrawSprite(ref DrawItem it, Texture2D tex, SpriteTexture info, int i)
    {
        Vector2 p0 = it.P0, p1 = it.P1, p2 = it.P2, p3 = it.P3;
        float u0 = it.U0, v0 = it.V0, u1 = it.U1, v1 = it.V1;
        if (DrawCulling.WithinTexture(u0, v0, u1, v1)
            && !DrawCulling.Trim(ref p0, ref p1, ref p2, ref p3, ref u0, ref v0, ref u1, ref v1,
                info.ContentU0, info.ContentV0, info.ContentU1, info.ContentV1))
            return;
        batch.Add(tex, p0, p1, p2, p3, u0, v0, u1, v1, it.Color, solid: info.Opaque && it.Color.A >= 1f,
            exact: DrawCulling.PixelExact(p0, p1, p3, u0, v0, u1, v1, tex.Width, tex.Height));
    }

    /// <summary>Tiles the whole window with the backdrop; true when it was drawn, <paramref name="solid"/> when it hides what is under it.</summary>
    bool DrawBackdrop(in Letterbox box, float ppdu, long nowMs, out bool solid)
    {
        solid = false;
        // Looked up when first needed: a window that fits the view never shows it.
        if (!backdropLooked)
        {
            backdropLooked = true;
            backdrop = TryLoad(BackdropSprite);
        }
        if (backdrop == null) return false;
        var tex = sprites.Get(backdrop, ppdu, nowMs);
        if (tex == null) return false;
        solid = sprites.Of(backdrop)!.Opaque;
        // Tiles at the view's scale, lined up on the view's centre so both sides match.
        float tw = backdrop.Width * ppdu, th = backdrop.Height * ppdu;
        float left = -box.X, bottom = -box.Y;
        float u0 = (left - box.Width / 2f) / tw, v0 = (bottom - box.Height / 2f) / th;
        float u1 = u0 + box.WindowWidth / tw, v1 = v0 + box.WindowHeight / th;
        batch.SetSampler(SamplerState.LinearWrap);
        batch.AddRect(tex, left, bottom, box.WindowWidth, box.WindowHeight, u0, v0, u1, v1, Color.White, solid);
        batch.SetSampler(SamplerState.LinearClamp);
        return true;
    }

    void DrawText(ref DrawItem it, long nowMs)
    {
        var text = it.Text!;
        if (!TryTextKey(in it, textScales, out var key)) return;
        int boxW = key.BoxW, boxH = key.BoxH;
        var tt = texts.Get(key, text.Color, text.Outline, nowMs);
        // The texture reaches past the box by its margins: widen the quad along its own axes.
        var ex = (it.P3 - it.P0) * (tt.MarginX / (float)boxW);
        var ey = (it.P1 - it.P0) * (tt.MarginY / (float)boxH);
        batch.Add(tt.Texture, it.P0 - ex - ey, it.P1 - ex + ey, it.P2 + ex + ey, it.P3 + ex - ey, 0, 0, 1, 1,
            new Color(1, 1, 1, text.Color.A));
    }

    /// <summary>The texture a text item of the draw list is drawn from this frame (its scale chosen in <paramref name="scales"/>); false when nothing shows.</summary>
    internal static bool TryTextKey(in DrawItem it, System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextScale> scales, out TextKey key,
        bool peek = false)
    {
        key = default;
        var text = it.Text!;
        var rect = text.Node.Rect;
        if (rect == null) return false;
        var local = rect.LocalRect;
        if (local.W <= 0 || local.H <= 0 || it.PixelHeight <= 0) return false;
        var scale = scales.GetValue(text, static _ => new TextScale());
        float q = peek ? scale.Peek(it.PixelHeight / local.H) : scale.For(it.PixelHeight / local.H);
        int boxW = Math.Max(1, (int)MathF.Ceiling(local.W * q));
        int boxH = Math.Max(1, (int)MathF.Ceiling(local.H * q));
        key = new TextKey(text.Value, boxW, boxH, (int)MathF.Round(text.FontSize * q * 100f), text.Bold,
            Rgb(text.Color), Rgba(text.Outline), text.Align);
        return true;
    }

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
