using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bot;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;

namespace Fryday.Bench;

/// <summary>
/// The batter station's frame while the finger stirs, headless: the station is played through the pointer to
/// the stirring (flour, then each shelf ingredient dragged onto the bowl), then the finger goes down on the bowl
/// and rubs across it, a move every frame, until the batter is smooth. Each frame of the rub is timed (Step plus
/// draw-list build) with its managed allocation. Two plays are made unmeasured first, then several measured.
/// </summary>
internal static class StirBench
{
    const int WarmUpPlays = 2, MeasuredPlays = 8;
    // The press takes a few frames to become a drag; those are not stirring yet.
    const int SkipFrames = 10;

    public static int Run()
    {
        var app = HeadlessGame.Create();
        var step = new List<double>();
        var total = new List<double>();
        var bytes = new List<double>();
        int gen0 = 0;
        for (int play = 0; play < WarmUpPlays + MeasuredPlays; play++)
        {
            if (play == WarmUpPlays) gen0 = GC.CollectionCount(0);
            var scene = PlayToStirring(app);
            bool measure = play >= WarmUpPlays;
            var bowl = app.Camera.ScreenCentreOf(scene.bowl!);
            float reach = 120f * app.Camera.PixelsPerDesignUnit;
            app.Input.PointerDown(bowl);
            for (int f = 0; scene.canMix; f++)
            {
                app.Input.PointerMove(bowl + new Vector2(reach * MathF.Sin(f * 0.15f), 0f));
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                app.Step(HeadlessGame.FrameTime);
                long t1 = Stopwatch.GetTimestamp();
                app.Draw.Build();
                long t2 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                // The frame that ends the stirring starts its follow-ups (delayed calls, the bar hidden): not a stirring frame.
                if (!measure || f < SkipFrames || !scene.canMix) continue;
                step.Add(Us(t1 - t0));
                total.Add(Us(t2 - t0));
                bytes.Add(a1 - a0);
            }
            app.Input.PointerUp(bowl);
            app.Step(HeadlessGame.FrameTime);
        }
        int gcs = GC.CollectionCount(0) - gen0;
        var s = step.ToArray();
        var t = total.ToArray();
        var b = bytes.ToArray();
        int allocFrames = 0;
        for (int i = 0; i < b.Length; i++) if (b[i] > 0) allocFrames++;
        Console.WriteLine($"Stirring the batter (BatterScene headless; {MeasuredPlays} plays to the stirring through the pointer, " +
                          $"{WarmUpPlays} unmeasured before; {t.Length} frames of the finger rubbing the bowl, Step(1/60) + Draw.Build)");
        Console.WriteLine($"  {"CPU us",-14} {"median",8} {"p99",8} {"max",8}");
        Console.WriteLine($"  {"step",-14} {F(Stats.Median(s)),8} {F(Stats.Percentile(s, 99)),8} {F(Stats.Max(s)),8}");
        Console.WriteLine($"  {"frame",-14} {F(Stats.Median(t)),8} {F(Stats.Percentile(t, 99)),8} {F(Stats.Max(t)),8}");
        Console.WriteLine($"  managed bytes per frame: median {Stats.Median(b):0}, max {Stats.Max(b):0}; " +
                          $"{allocFrames} of {b.Length} frames allocated; {gcs} gen0 collections");
        return 0;
    }

    // Loads the station and plays it with the bot's finger until the stirring begins.
    static BatterScene PlayToStirring(App app)
    {
        app.Scenes.LoadNow("BatterScene");
        var finger = new GesturePlayer(app, restSeconds: 0f);
        void Run(float seconds) { for (float x = 0; x < seconds; x += HeadlessGame.FrameTime) Frame(); }
        void Frame() { finger.Step(); app.Step(HeadlessGame.FrameTime); app.Draw.Build(); }
        void Drag(Node item, Node to) { finger.Drag(item, to); while (finger.Busy) Frame(); }
        Run(0.6f);
        var scene = app.Scenes.Find("SceneManager")!.GetComponent<BatterScene>()!;
        var flour = scene.flourBag!.FindChild(BatterScene.FlourName)!;
        Drag(flour, scene.bowl!);
        foreach (var ing in scene.ingredients)
        {
            var item = IngredientShelf.ItemOf(ing)!;
            for (int i = 0; i < 1200 && !item.canDrag; i++) Frame();
            Drag(ing, scene.bowl!);
        }
        for (int i = 0; i < 600 && !scene.canMix; i++) Frame();
        if (!scene.canMix) throw new InvalidOperationException("the batter station never reached the stirring");
        return scene;
    }

    static double Us(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
    static string F(double us) => us.ToString("0.0", CultureInfo.InvariantCulture);
}
