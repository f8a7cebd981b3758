using System.Diagnostics;
using Fryday.Desktop.Rendering;
using Fryday.Engine.Imaging;

namespace Fryday.Desktop.Tests;

/// <summary>A photo taken in the hub with the mouse, in the real window, as a child would take it.</summary>
[Collection(WindowCollection.Name)]
public class PhotoWindowTests(XDisplay x)
{
    [SkippableFact]
    public void A_photo_from_the_hub_lands_in_the_pictures_folder_as_a_png_of_the_window_with_the_scene_in_it()
    {
        var display = x.Require();
        Skip.IfNot(x.OwnScreen, "the clicks need the known screen of the tests' own display");
        using var tmp = new TempDir();
        var events = tmp["e.jsonl"];
        var (w, h) = Letterbox.DefaultWindowSize(XDisplay.ScreenWidth, XDisplay.ScreenHeight);
        // Design units (640 x 960, from the top-left) to window pixels: the default window is the view.
        (int, int) At(float dx, float dy) => ((int)(dx * w / 640f), (int)(dy * h / 960f));
        bool clicked = false;

        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--start-scene", "SelectionScene", "--quit-after", "8" },
            display, timeoutSeconds: 60, whileRunning: p =>
            {
                var sw = Stopwatch.StartNew();
                while (!p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(20)
                       && !(File.Exists(events) && File.ReadAllText(events).Contains("\"name\":\"SelectionScene\""))) Thread.Sleep(50);
                Thread.Sleep(1500); // the opening cover fades
                var (sx, sy) = At(80, 160); // the settings button
                clicked = X11.Click(display, "Fryday", sx, sy);
                Thread.Sleep(900); // the menu fans out
                var (cx, cy) = At(80, 160 + 3 * 129); // the camera, the fifth menu button, slid down
                X11.Click(display, "Fryday", cx, cy);
            });

        Assert.True(clicked, "no window titled Fryday to click");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var log = Desktop.Events(events);
        Assert.Contains(log.OfType("toast"), e => e.Str("text") == "Snapshot saved to gallery!");
        var pictures = Directory.GetFiles(Path.Combine(tmp.Path, "Pictures", "Kettlebay"), "Kettlebay*.png");
        var picture = Assert.Single(pictures);
        Assert.Contains(log.OfType("file"), e => e.Str("path") == picture);

        var (pw, ph, rgb) = PngReader.Decode(File.ReadAllBytes(picture));
        Assert.Equal((w, h), (pw, ph));
        var colours = new HashSet<int>();
        for (int i = 0; i + 2 < rgb.Length; i += 3) colours.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        Assert.True(colours.Count > 1000, $"the photo looks blank: {colours.Count} colours");
        // The hub's wooden table fills the lower half: its warm wood must be in the picture.
        int wood = 0;
        for (int y = ph * 3 / 5; y < ph * 4 / 5; y++)
        for (int xx = 0; xx < pw / 8; xx++)
        {
            int i = (y * pw + xx) * 3;
            if (rgb[i] > 170 && rgb[i + 1] is > 100 and < 180 && rgb[i + 2] < 120) wood++;
        }
        Assert.True(wood > pw / 8 * (ph / 5) / 4, $"the table is not in the photo ({wood} wood pixels)");
    }
}
