using System.Numerics;
using Fryday.Desktop.Rendering;
using Fryday.Engine;

namespace Fryday.Desktop.Tests;

/// <summary>Many meals in one process: what the run holds must not grow from meal to meal.</summary>
public class SoakTests
{
    const int Meals = 20;
    /// <summary>
    /// The managed heap's growth per meal, fitted over the later meals, that is still noise: the run's own caches
    /// settle within the first meals and hold a few hundred bytes of timing either way after. A scene, a picture
    /// or a sprite kept per meal is many times this.
    /// </summary>
    const double HeapNoiseBytesPerMeal = 1024;

    [Fact]
    public void TwentyMealsHeadlessEndWithWhatTheSecondHeld()
    {
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];

        var r = Desktop.Run(new[] { "--headless", "--autoplay", "--meals", $"{Meals}", "--quit-after", "done", "--events", events, "--data-dir", tmp.Path },
            display: null, timeoutSeconds: 180);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = Desktop.Events(events);
        var soak = log.OfType("soak").ToList();
        Assert.Equal(Enumerable.Range(1, Meals), soak.Select(e => e.GetProperty("meal").GetInt32()));
        string Held(System.Text.Json.JsonElement e) =>
            string.Join(" ", new[] { "nodes", "tweens", "calls", "routines", "sources", "textures" }.Select(k => $"{k}={e.GetProperty(k).GetInt32()}"));
        var second = Held(soak[1]);
        Assert.All(soak.Skip(1), e => Assert.Equal(second, Held(e)));
        Assert.Contains("nodes=", second);
        Assert.Equal(0, soak[0].GetProperty("textures").GetInt32());

        // The heap's trend over the later half: a least-squares slope, so one meal's collection timing cannot decide it.
        var later = soak.Skip(Meals / 2).Select(e => (X: (double)e.GetProperty("meal").GetInt32(), Y: (double)e.GetProperty("heap_bytes").GetInt64())).ToList();
        double mx = later.Average(p => p.X), my = later.Average(p => p.Y);
        double slope = later.Sum(p => (p.X - mx) * (p.Y - my)) / later.Sum(p => (p.X - mx) * (p.X - mx));
        Assert.True(slope < HeapNoiseBytesPerMeal, $"the heap grows {slope:0} bytes a meal over meals {Meals / 2 + 1}-{Meals}");
        Assert.All(soak, e => Assert.True(e.GetProperty("rss_bytes").GetInt64() > e.GetProperty("heap_bytes").GetInt64(), e.ToString()));

        // Each meal leaves its picture, none written over; the run ends on the last meal.
        var pictures = log.OfType("file").Select(e => e.Str("path")).ToList();
        Assert.Equal(Meals, pictures.Distinct().Count());
        Assert.Equal(Meals, Directory.GetFiles(Path.Combine(tmp.Path, "Pictures", "Kettlebay")).Length);
        Assert.Single(log.OfType("bot"), e => e.Str("action") == "done");
        Assert.Equal("quit", log[^1].Str("type"));
    }

    [Fact]
    public void ASpriteDrawnOnceLeavesTheTexturesListOnceLetGoAndComesBackWhenDrawnAgain()
    {
        var dir = Directory.CreateTempSubdirectory("fryday-soak-").FullName;
        try
        {
            var file = Path.Combine(dir, "a.svg");
            File.WriteAllText(file, """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#FF8A65"/></svg>""");
            var app = new App(new AppOptions { DataDir = dir });
            var sprites = new SpriteTextures(app.Log);
            long now = 0;
            Sprite? first = null;
            Node? shown = null;
            // As each meal's picture: a new sprite, shown, then gone with its scene.
            for (int meal = 0; meal < 5; meal++)
            {
                shown = app.CreateNode($"picture {meal}", null, ui: true);
                shown.Rect!.Size = new Vector2(1, 1);
                var sprite = new Sprite($"picture {meal}", 10, 10, file);
                first ??= sprite;
                shown.AddComponent<Image>().Sprite = sprite;
                app.Draw.Build();
                sprites.Prepare(app.Draw, 1f);
                shown.SetActive(false);
                app.Draw.Build();
                sprites.Prepare(app.Draw, 1f, dropOthers: true);
                sprites.Sweep(now += 1001);
            }
            Assert.Equal(0, sprites.EntryCount);

            shown!.SetActive(true);
            shown.GetComponent<Image>()!.Sprite = first;
            app.Draw.Build();
            sprites.Prepare(app.Draw, 1f);
            sprites.Sweep(now += 1001);
            Assert.Equal(1, sprites.EntryCount);
            Assert.NotNull(sprites.Of(first!)!.Pending);
        }
        finally { Directory.Delete(dir, true); }
    }
}
