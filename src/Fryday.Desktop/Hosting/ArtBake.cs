using Fryday.Desktop.Rendering;
using Fryday.Engine;

namespace Fryday.Desktop;

/// <summary>
/// Makes the drawn art that travels with the game (run by the build: <c>Fryday.Desktop --bake-art DIR</c>): the
/// first scenes (to the hub) played by the bot, headless, at the view of the default window on the usual displays, each
/// frame's sprites drawn as the window would draw them, into a <see cref="RasterCache"/> folder. A first run at
/// one of those sizes then reads its first art instead of loading the SVG library. Entries are keyed by the
/// asset's path and content, as the player's own, so an SVG changed after the bake simply misses.
/// </summary>
internal static class ArtBake
{
    public const string Flag = "--bake-art";

    /// <summary>Displays whose default window's view is baked: the virtual screen of tests and benches, and the commonest monitor.</summary>
    internal static readonly (int W, int H)[] Displays = { (1280, 1024), (1920, 1080) };

    /// <summary>The scenes baked, from the start of the game until the first that is not one of these.</summary>
    internal static readonly string[] Scenes = { "SplashScene", "MainMenuScene", "LoadingScene", "SelectionScene" };

    /// <summary>Game seconds after which a bake stops even if the bot is still in those scenes.</summary>
    const float MaxSeconds = 60f;

    /// <summary>Called by Main for <c>--bake-art DIR</c>; returns the exit status.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 2 || args[1].Length == 0)
        {
            Console.Error.WriteLine($"fryday: {Flag} needs one folder and nothing else");
            return 2;
        }
        var dir = Path.GetFullPath(args[1]);
        try
        {
            Directory.CreateDirectory(dir);
            // Stale entries (art since changed or gone) would only ship dead weight; nothing else in the folder is touched.
            File.Delete(Path.Combine(dir, RasterCache.ViewsFile));
            foreach (var f in Directory.EnumerateFiles(dir, "*.px")) File.Delete(f);
            var cache = new RasterCache(dir, long.MaxValue);
            var views = new List<string>();
            foreach (var (dw, dh) in Displays)
            {
                var (ww, wh) = Letterbox.DefaultWindowSize(dw, dh);
                var box = Letterbox.Fit(ww, wh);
                var view = $"{box.Width}x{box.Height}";
                if (views.Contains(view)) continue;
                Bake(cache, box.Width, box.Height);
                views.Add(view);
            }
            cache.Flush();
            if (cache.TakeProblem() is { } problem) throw new IOException(problem);
            // Written last: a folder without it is never read, so a bake cut short ships nothing half-made.
            File.WriteAllLines(Path.Combine(dir, RasterCache.ViewsFile), views);
            long bytes = 0;
            int n = 0;
            foreach (var f in new DirectoryInfo(dir).EnumerateFiles("*.px")) { bytes += f.Length; n++; }
            Console.Out.WriteLine($"fryday: baked {n} images of drawn art for {string.Join(", ", views)} into {dir} ({bytes / 1024} KiB)");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or AssetException)
        {
            Console.Error.WriteLine($"fryday: the drawn art could not be baked into {dir}: {ex.Message}");
            return 1;
        }
    }

    static void BakeText(RasterCache cache, TextRasterizer raster, string fontStamp, in TextKey key, Text text)
    {
        var slot = RasterCache.TextSlot(key);
        var had = cache.TryRead(slot, fontStamp, out _);
        if (had != null) { PixelBuffers.Pool.Return(had); return; }
        var shape = TextTextures.Draw(raster, key, text.Color, text.Outline, out var buffer);
        try { cache.Write(slot, fontStamp, shape, buffer); }
        finally { PixelBuffers.Pool.Return(buffer); }
    }

    static void Bake(RasterCache cache, int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), $"fryday-bake-{Environment.ProcessId}-{width}x{height}");
        try
        {
            var o = new LaunchOptions { DataDir = data, Autoplay = true, Seed = 1 };
            var app = GameStart.CreateApp(o, headless: true);
            app.Camera.PixelWidth = width;
            app.Camera.PixelHeight = height;
            GameStart.LoadFirstScene(app, o);
            using var sprites = new SpriteTextures(app.Log, cache);
            var fonts = Path.Combine(app.Options.AssetsDir, "Fonts");
            using var text = new TextRasterizer(fonts);
            var fontStamp = TextTextures.FontStamp(fonts);
            var scales = new System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextScale>();
            var seen = new HashSet<TextKey>();
            app.Step(0f);
            while (Array.IndexOf(Scenes, app.Scenes.ActiveSceneName) >= 0 && app.Clock.UnscaledTime < MaxSeconds && !app.QuitRequested)
            {
                app.Draw.Build();
                sprites.Prepare(app.Draw, app.Camera.PixelsPerDesignUnit);
                for (int i = 0; i < app.Draw.Count; i++)
                {
                    ref var it = ref app.Draw.Items[i];
                    if (it.Kind == Fryday.Engine.Rendering.DrawKind.Text && Renderer.TryTextKey(in it, scales, out var key) && seen.Add(key))
                        BakeText(cache, text, fontStamp, key, it.Text!);
                }
                app.Step(1f / 60f);
            }
            if (app.Config.Get(WindowIcon.ConfigKey, "") is { Length: > 0 } icon && app.Resources.SpriteExists(icon))
            {
                var s = app.Resources.LoadSprite(icon);
                WindowIcon.Pixels(cache, icon, s.File!, s.Width, s.Height);
            }
            app.Events.Dispose();
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a temp folder */ }
        }
    }
}
