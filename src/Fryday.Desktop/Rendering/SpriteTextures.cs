using System.Buffers;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Fryday.Engine;
using Fryday.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Sprite textures. Each SVG is drawn at the view's scale, pixel for pixel, or when it is seen larger, at
/// the first 25 % step past the view's scale that covers it, and drawn again only when it is seen past
/// its texture (a bounce, a bigger window). The steps keep sizes the same from run to run, so the cache
/// finds them, and most art is drawn no larger than the view needs. The sprites a frame needs are
/// drawn together on worker threads before the frame is drawn (a new scene's art in one go), and
/// textures unused for a few seconds are let go. Textures live on the sprite. With a
/// <see cref="RasterCache"/>, pixels drawn in an earlier run are read back instead of drawn.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    /// <summary>The step between texture scales, so small growth (a bounce, a resize) reuses the texture.</summary>
    public const float Headroom = 1.25f;
    /// <summary>A texture not drawn for this long is let go (the art of a scene left behind).</summary>
    public const long EvictAfterMs = 5000;

    readonly GameLog log;
    readonly RasterCache? cache;
    readonly List<SpriteTexture> all = new();
    // The textures to draw this frame, each holding its sprite and scale: a list of tuples would be compiled at start-up.
    readonly List<SpriteTexture> jobs = new();
    readonly string?[] failures = new string?[64];
    readonly Action<int> runJob;
    long lastSweep, pass;
    float viewScale = 1f;

    public SpriteTextures(GameLog log, RasterCache? cache = null)
    {
        this.log = log;
        this.cache = cache;
        runJob = RunJob;
    }

    /// <summary>Set once the window's graphics device exists; pixels drawn before wait for it.</summary>
    public GraphicsDevice? Device { get; set; }

    /// <summary>Textures held now; counts the list, so not per frame.</summary>
    public int TextureCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < all.Count; i++) if (all[i].Texture != null) n++;
            return n;
        }
    }

    /// <summary>Stopwatch ticks spent drawing SVGs since the host last took them.</summary>
    public long WorkTicks { get; set; }

    /// <summary>
    /// Draws, in parallel, every sprite of the draw list that needs new pixels. Needs no graphics device,
    /// so start-up calls it on a worker thread while the window opens; later the renderer calls it at the
    /// start of each frame. With <paramref name="dropOthers"/> (the first frame of a new scene) the
    /// textures of sprites not in the list go first, so two scenes' art are never held at once.
    /// Never run two at once. Without <paramref name="parallel"/> the sprites are taken one after another on the
    /// calling thread: for art expected in the cache, where each is a file read and workers would cost more to start.
    /// </summary>
    public void Prepare(DrawList list, float ppdu, bool dropOthers = false, bool parallel = true)
    {
        if (background != null) FinishBackground();
        if (Collect(list, ppdu, dropOthers) == 0) return;
        long start = Stopwatch.GetTimestamp();
        if (jobs.Count == 1 || !parallel)
            for (int i = 0; i < jobs.Count; i++) RunJob(i);
        else RunJobsInParallel();
        FinishJobs();
        WorkTicks += Stopwatch.GetTimestamp() - start;
    }

    Task? background;
    bool unpackAhead;

    /// <summary>
    /// As <see cref="Prepare"/>, but the drawing (or reading back and unpacking) happens on worker threads
    /// while the caller goes on: true once every sprite of the list has its pixels, false while they are
    /// still being made (call again on a later frame). Main thread.
    /// </summary>
    public bool PrepareInBackground(DrawList list, float ppdu, bool dropOthers = false)
    {
        if (background != null)
        {
            if (!background.IsCompleted) return false;
            FinishBackground();
        }
        if (Collect(list, ppdu, dropOthers) == 0) return true;
        unpackAhead = true;
        background = Task.Run(() =>
        {
            if (jobs.Count == 1) RunJob(0);
            else RunJobsInParallel();
        });
        return false;
    }

    // Apart, so that a start-up that takes its art one after another never loads the parallel library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void RunJobsInParallel() => Parallel.For(0, jobs.Count, runJob);

    void FinishBackground()
    {
        background!.Wait();
        background = null;
        unpackAhead = false;
        FinishJobs();
    }

    /// <summary>
    /// Uploads the pixels that wait for the list's sprites, for at most <paramref name="budgetTicks"/> of
    /// Stopwatch time (a texture at least): true when none wait any more. Main thread.
    /// </summary>
    public bool UploadSome(DrawList list, long budgetTicks, long nowMs)
    {
        if (Device == null) return true;
        long start = Stopwatch.GetTimestamp();
        var items = list.Items;
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref items[i];
            if (it.Kind != DrawKind.Sprite || Of(it.Sprite!) is not { HasPending: true } t) continue;
            if (Stopwatch.GetTimestamp() - start > budgetTicks) return false;
            t.LastUsed = nowMs;
            if (t.Packed != null) Unpack(t);
            else Upload(t);
        }
        return true;
    }

    // The sprites of the list that need new pixels, as this frame's jobs; returns how many.
    int Collect(DrawList list, float ppdu, bool dropOthers)
    {
        var items = list.Items;
        int count = list.Count;
        pass++;
        viewScale = ppdu;
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            if (it.Kind == DrawKind.Sprite) Entry(it.Sprite!).Seen = pass;
        }
        if (dropOthers)
        {
            for (int i = 0; i < all.Count; i++)
                if (all[i].Seen != pass) Drop(all[i]);
        }
        else if (pictures > 0) DropPicturesNotIn(pass);
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            if (it.Kind != DrawKind.Sprite || it.Sprite!.File == null) continue;
            float needed = NeededScale(it, it.Sprite, ppdu);
            var t = Entry(it.Sprite);
            if (!SpriteTexture.NeedsRaster(t, needed)) continue;
            if (t.Job >= 0)
            {
                if (needed > t.JobNeeded) t.JobNeeded = needed;
                continue;
            }
            AddJob(t, it.Sprite, needed);
        }
        return jobs.Count;
    }

    void FinishJobs()
    {
        for (int i = 0; i < jobs.Count; i++)
        {
            jobs[i].Job = -1;
            jobs[i].JobSprite = null;
            if (i < failures.Length && failures[i] is { } f) { log.Warn(f); failures[i] = null; }
        }
        jobs.Clear();
        if (cache?.TakeProblem() is { } problem) log.Warn(problem);
    }

    /// <summary>The texture for a sprite seen at <paramref name="needed"/> pixels per design unit; null if it cannot be drawn. Main thread.</summary>
    public Texture2D? Get(Sprite sprite, float needed, long nowMs)
    {
        var t = Entry(sprite);
        t.LastUsed = nowMs;
        if (sprite.Pixels != null)
        {
            if (t.Texture == null && Device != null) UploadPicture(t, sprite);
            return t.Texture;
        }
        if (SpriteTexture.NeedsRaster(t, needed) && sprite.File != null)
        {
            if (background != null) FinishBackground();
            long start = Stopwatch.GetTimestamp();
            AddJob(t, sprite, needed);
            RunJob(0);
            jobs.Clear();
            t.Job = -1;
            t.JobSprite = null;
            if (failures[0] is { } f) { log.Warn(f); failures[0] = null; }
            if (cache?.TakeProblem() is { } problem) log.Warn(problem);
            WorkTicks += Stopwatch.GetTimestamp() - start;
        }
        if (Device != null)
        {
            if (t.Packed != null) Unpack(t);
            else if (t.Pending != null) Upload(t);
        }
        return t.Texture;
    }

    /// <summary>
    /// Pixels per design unit a sprite is seen at: at least the view's own scale (so a sprite shrunk by a
    /// tween stays sharp when it grows back), at most four times it (so a zoom cannot ask for huge textures).
    /// </summary>
    internal static float NeededScale(in DrawItem it, Sprite s, float ppdu)
    {
        float du = MathF.Abs(it.U1 - it.U0), dv = MathF.Abs(it.V1 - it.V0);
        float sx = du > 1e-4f && s.Width > 0 ? it.PixelWidth / (du * s.Width) : 0f;
        float sy = dv > 1e-4f && s.Height > 0 ? it.PixelHeight / (dv * s.Height) : 0f;
        return Math.Clamp(Math.Max(sx, sy), ppdu, 4f * ppdu);
    }

    /// <summary>
    /// The scale a sprite seen at <paramref name="needed"/> pixels per design unit is drawn at: the view's
    /// own, <paramref name="ppdu"/>, times the fewest <see cref="Headroom"/> steps that cover it.
    /// </summary>
    internal static float RasterScale(float needed, float ppdu)
    {
        if (!(ppdu > 0f)) return needed * Headroom;
        float s = ppdu;
        // Past 32 steps a texture is far beyond the largest anyway.
        for (int i = 0; i < 32 && !SpriteTexture.Covers(s, needed); i++) s *= Headroom;
        return s;
    }

    /// <summary>What the cache holds for a sprite, if anything.</summary>
    internal SpriteTexture? Of(Sprite sprite) => sprite.HostData as SpriteTexture;

    SpriteTexture Entry(Sprite sprite)
    {
        if (sprite.HostData is SpriteTexture t)
        {
            if (!t.Listed) List(t);
            return t;
        }
        t = new SpriteTexture();
        sprite.HostData = t;
        List(t);
        return t;
    }

    void List(SpriteTexture t)
    {
        t.Listed = true;
        all.Add(t);
    }

    /// <summary>Sprites listed now: those holding a texture or pixels, and those let go since the last sweep.</summary>
    internal int EntryCount => all.Count;

    void AddJob(SpriteTexture t, Sprite sprite, float needed)
    {
        t.Job = jobs.Count;
        t.JobSprite = sprite;
        t.JobNeeded = needed;
        jobs.Add(t);
    }

    void RunJob(int i)
    {
        var t = jobs[i];
        var sprite = t.JobSprite!;
        float needed = t.JobNeeded;
        try
        {
            var (w, h, scale, atLimit) = SvgRasterizer.Size(sprite.Width, sprite.Height, RasterScale(needed, viewScale));
            var packed = Cached(sprite, t, w, h, out var slot, out var stamp);
            t.DropPending();
            byte[]? buffer = null;
            if (packed != null && unpackAhead) buffer = UnpackWhole(packed, w, h);
            if (packed != null && buffer == null && !unpackAhead) t.Packed = packed;
            else if (buffer == null)
            {
                buffer = Draw(sprite, t, w, h);
                if (slot != null) cache!.WriteLater(slot, stamp!, new RasterShape(w, h), buffer);
            }
            if (buffer != null)
            {
                t.Pending = buffer;
                t.PendingW = w;
                t.PendingH = h;
                var bounds = PixelBounds.Start(w);
                bounds.Add(buffer.AsSpan(0, w * h * 4), h);
                t.PendingBounds = bounds;
            }
            t.Scale = scale;
            t.AtLimit = atLimit;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            t.Failed = true;
            if (i < failures.Length) failures[i] = $"sprite '{sprite.Path}' could not be drawn from {sprite.File}: {ex.Message}";
        }
    }

    /// <summary>
    /// The cache's entry for an SVG at a size, or null; on a miss, <paramref name="slot"/> and
    /// <paramref name="stamp"/> say where the drawn pixels belong (null without a cache).
    /// </summary>
    PackedRaster? Cached(Sprite sprite, SpriteTexture t, int w, int h, out string? slot, out string? stamp)
    {
        slot = stamp = null;
        if (cache == null) return null;
        var s = RasterCache.SpriteSlot(sprite.Path, w, h);
        var st = t.Stamp ??= RasterCache.Stamp(sprite.File!);
        var packed = cache.TryReadPacked(s, st);
        if (packed != null && packed.Shape.Width == w && packed.Shape.Height == h) return packed;
        packed?.Release();
        slot = s;
        stamp = st;
        return null;
    }

    // A cache entry unpacked whole on a worker, so that the game's thread only uploads it; null (and the entry
    // forgotten) when it turns out damaged.
    static byte[]? UnpackWhole(PackedRaster packed, int w, int h)
    {
        var pixels = PixelBuffers.Pool.Rent(w * h * 4);
        bool ok = false;
        try
        {
            using var z = RasterCache.Unpack(packed);
            z.ReadExactly(pixels, 0, w * h * 4);
            ok = RasterCache.EndsCleanly(z);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException) { }
        finally { packed.Release(); }
        if (ok) return pixels;
        PixelBuffers.Pool.Return(pixels);
        RasterCache.Forget(packed);
        return null;
    }

    // Kept apart so that a run whose art all comes from the cache never loads the SVG library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static byte[] Draw(Sprite sprite, SpriteTexture t, int w, int h)
    {
        var picture = (SkiaSharp.SKPicture)(t.Picture ??= SvgRasterizer.Parse(sprite.File!));
        var buffer = PixelBuffers.Pool.Rent(w * h * 4);
        try
        {
            SvgRasterizer.Render(picture, sprite.Width, sprite.Height, w, h, buffer);
            return buffer;
        }
        catch
        {
            PixelBuffers.Pool.Return(buffer);
            throw;
        }
    }

    /// <summary>Rows unpacked and uploaded at a time, so a cached image never sits whole in memory twice.</summary>
    const int StripBytes = 256 * 1024;

    // A damaged entry is forgotten, and the sprite drawn from its SVG on the next frame.
    void Unpack(SpriteTexture t)
    {
        var packed = t.Packed!;
        t.Packed = null;
        int w = packed.Shape.Width, h = packed.Shape.Height, rows = Math.Clamp(StripBytes / (w * 4), 1, h);
        var tex = new Texture2D(Device!, w, h, false, SurfaceFormat.Color);
        var strip = PixelBuffers.Pool.Rent(rows * w * 4);
        var bounds = PixelBounds.Start(w);
        bool ok = false;
        try
        {
            using var z = RasterCache.Unpack(packed);
            for (int y = 0; y < h; y += rows)
            {
                int n = Math.Min(rows, h - y);
                z.ReadExactly(strip, 0, n * w * 4);
                bounds.Add(strip.AsSpan(0, n * w * 4), n);
                tex.SetData(0, new Rectangle(0, y, w, n), strip, 0, n * w * 4);
            }
            ok = RasterCache.EndsCleanly(z);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException) { }
        finally
        {
            PixelBuffers.Pool.Return(strip);
            packed.Release();
        }
        if (!ok)
        {
            tex.Dispose();
            RasterCache.Forget(packed);
            t.Scale = 0;
            t.AtLimit = false;
            return;
        }
        t.Texture?.Dispose();
        t.Texture = tex;
        t.SetBounds(bounds, w, h);
    }

    void Upload(SpriteTexture t)
    {
        var tex = new Texture2D(Device!, t.PendingW, t.PendingH, false, SurfaceFormat.Color);
        tex.SetData(t.Pending!, 0, t.PendingW * t.PendingH * 4);
        var bounds = t.PendingBounds ?? ScanBounds(t);
        t.PendingBounds = null;
        t.SetBounds(bounds, t.PendingW, t.PendingH);
        PixelBuffers.Pool.Return(t.Pending!);
        t.Pending = null;
        t.Texture?.Dispose();
        t.Texture = tex;
    }

    static PixelBounds ScanBounds(SpriteTexture t)
    {
        var bounds = PixelBounds.Start(t.PendingW);
        bounds.Add(t.Pending.AsSpan(0, t.PendingW * t.PendingH * 4), t.PendingH);
        return bounds;
    }

    // A picture made at run time (a captured frame): RGB pixels, shown at their own size. Uploaded in strips, so
    // the photo is never held a second time as RGBA.
    void UploadPicture(SpriteTexture t, Sprite sprite)
    {
        int w = sprite.PixelWidth, h = sprite.PixelHeight, rows = Math.Clamp(StripBytes / (w * 4), 1, h);
        var rgb = sprite.Pixels!;
        var tex = new Texture2D(Device!, w, h, false, SurfaceFormat.Color);
        var strip = PixelBuffers.Pool.Rent(rows * w * 4);
        try
        {
            for (int y = 0; y < h; y += rows)
            {
                int n = Math.Min(rows, h - y);
                for (int i = 0, j = y * w * 3; i < n * w * 4; i += 4, j += 3)
                {
                    strip[i] = rgb[j];
                    strip[i + 1] = rgb[j + 1];
                    strip[i + 2] = rgb[j + 2];
                    strip[i + 3] = 255;
                }
                tex.SetData(0, new Rectangle(0, y, w, n), strip, 0, n * w * 4);
            }
        }
        catch
        {
            tex.Dispose();
            throw;
        }
        finally { PixelBuffers.Pool.Return(strip); }
        t.Texture = tex;
        t.IsPicture = true;
        t.Opaque = true;
        t.Scale = 1;
        t.AtLimit = true;
        pictures++;
    }

    // Picture textures held now. A picture is shown once (a photo in its frame) and its pixels stay on the sprite,
    // so its texture goes on the first frame that does not draw it, not seconds later.
    int pictures;

    // The photo leaves garbage in both heaps (its pixels, its file's bytes, the frame drawn for it): trimmed with it.
    void DropPicturesNotIn(long seen)
    {
        bool dropped = false;
        for (int i = 0; i < all.Count && pictures > 0; i++)
            if (all[i] is { IsPicture: true, Texture: not null } t && t.Seen != seen)
            {
                Drop(t);
                dropped = true;
            }
        if (dropped) MemoryUpkeep.AfterPicture();
    }

    /// <summary>Once a second, lets go of textures unused for <see cref="EvictAfterMs"/>; called once per frame.</summary>
    public void Sweep(long nowMs)
    {
        if (nowMs - lastSweep < 1000) return;
        lastSweep = nowMs;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Texture != null && nowMs - all[i].LastUsed > EvictAfterMs) Drop(all[i]);
        // Entries that hold nothing leave the list (the sprite keeps its entry and lists it again when drawn), so
        // sprites drawn once, such as each picture of the meal, do not pile up over a long run.
        int w = 0;
        for (int r = 0; r < all.Count; r++)
        {
            var t = all[r];
            if (t.Texture == null && t.Picture == null && !t.HasPending && t.Job < 0) t.Listed = false;
            else all[w++] = t;
        }
        all.RemoveRange(w, all.Count - w);
    }

    void Drop(SpriteTexture t)
    {
        if (t.IsPicture && t.Texture != null) pictures--;
        t.IsPicture = false;
        t.Texture?.Dispose();
        t.Texture = null;
        if (t.Picture != null) DisposePicture(t);
        t.DropPending();
        t.ClearBounds();
        t.Scale = 0;
        t.AtLimit = false;
    }

    // Kept apart, as Draw is: a method that names the SVG library's types loads it when compiled, also when
    // inlined into another, and a returning player's run has no parsed SVG to let go.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void DisposePicture(SpriteTexture t)
    {
        ((SkiaSharp.SKPicture)t.Picture!).Dispose();
        t.Picture = null;
    }

    public void Dispose()
    {
        background?.Wait();
        foreach (var t in all)
        {
            t.Texture?.Dispose();
            if (t.Picture != null) DisposePicture(t);
            t.DropPending();
        }
        all.Clear();
    }
}
