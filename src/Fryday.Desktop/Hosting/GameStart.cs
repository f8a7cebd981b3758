using Fryday.Engine;
using Fryday.Game;
using Fryday.Game.Bot;

namespace Fryday.Desktop;

/// <summary>What both hosts do before their first frame: make the App, wire the game, open the first scene.</summary>
internal static class GameStart
{
    /// <summary>A fresh App with the game wired in; called once, before the host's loop.</summary>
    /// <param name="assetsDir">For tests: a damaged copy of the assets; else the ones beside the executable.</param>
    public static App CreateApp(LaunchOptions o, bool headless, string? assetsDir = null)
    {
        // A monkey's run is always replayable: without --seed it draws one, which its last event and its faults name.
        if (o.Monkey != null) o.Seed ??= Random.Shared.Next();
        var options = new AppOptions
        {
            DataDir = o.DataDir,
            EventsFile = o.EventsFile,
            Speed = o.Speed,
            Seed = o.Seed,
            Headless = headless,
        };
        if (assetsDir != null) options.AssetsDir = assetsDir;
        var app = new App(options);
        GameSetup.Configure(app);
        // A damaged install still plays: a broken sprite is a blank tile, a broken scene sends the player
        // to the hub (or the main menu) rather than to the desktop.
        app.Resources.BlankForBrokenSprites = true;
        app.Scenes.FallbackScenes.AddRange(FallbackScenes);
        CrashReport.ReportLastCrash(app);
        Running = app;
        return app;
    }

    static readonly string[] FallbackScenes = { "SelectionScene", "MainMenuScene" };

    /// <summary>The process's game, for the handler of exceptions that no one catches (see Program).</summary>
    internal static App? Running { get; private set; }

    /// <summary>Loads the splash, or the scene of --start-scene when the game has it; with --autoplay the bot joins and is returned.</summary>
    public static AutoPlayer? LoadFirstScene(App app, LaunchOptions o)
    {
        var first = GameSetup.FirstScene(app);
        if (o.StartScene is { } wanted)
        {
            if (app.Scenes.IndexOf(wanted) >= 0) first = wanted;
            else
            {
                var msg = $"unknown scene '{wanted}' for --start-scene; starting on {first}. Scenes: {string.Join(", ", app.Scenes.Source!.BuildList)}";
                if (!app.Log.Echo) Console.Error.WriteLine("fryday: " + msg);
                app.Log.Warn(msg);
            }
        }
        if (o.AdTestPanel) Fryday.Game.Ads.TestScript.Install(app);
        app.Scenes.LoadNow(first);
        CrashTest.Arm(app);
        if (o.TapToMove) app.Config.Set(Fryday.Game.Kit.Item.TapToMoveKey, "on");
        if (!o.Autoplay) return null;
        var bot = o.TapToMove ? AutoPlayer.AttachTapping(app) : AutoPlayer.Attach(app);
        bot.Meals = o.Meals ?? 1;
        return bot;
    }

    /// <summary>With --monkey, lets the monkey loose on the first scene (call after <see cref="LoadFirstScene"/>); else null.</summary>
    public static Monkey? AttachMonkey(App app, LaunchOptions o) =>
        o.Monkey is { } seconds ? Monkey.Attach(app, new MonkeyOptions { Seconds = seconds, Seed = o.Seed ?? 0 }) : null;

    /// <summary>The exit status of a monkey's run (0 without one): 0 when the watchdog found nothing, else 3, with each fault on standard error.</summary>
    public static int MonkeyVerdict(Monkey? monkey)
    {
        if (monkey == null) return 0;
        var faults = monkey.Faults;
        if (!monkey.IsDone) Console.Error.WriteLine("fryday: monkey: the run ended before the monkey was done; the bot did not get its last turn");
        if (faults.Count == 0) return 0;
        Console.Error.WriteLine($"fryday: monkey: the watchdog found {faults.Count} fault{(faults.Count == 1 ? "" : "s")} (replay: --seed {monkey.Seed}):");
        foreach (var f in faults) Console.Error.WriteLine("  " + f.Replace("\n", "\n    "));
        return 3;
    }

    /// <summary>
    /// A run that cannot go on: said on standard error and in the log; returns the exit status. A fault of the
    /// machine or the install (a broken scene file at start, no display) is said plainly; anything else is a
    /// crash and also leaves a crash file in the logs folder.
    /// </summary>
    public static int Fatal(App? app, Exception ex, string where = "the main thread")
    {
        string text;
        bool crash = false;
        if (ex is AssetException) text = $"the game cannot start: {ex.Message}";
        else if (ex is NoDisplayException) text = ex.Message;
        // By name: a headless run must not load the window library's assembly to test for its type.
        else if (ex.GetType().Name == "NoSuitableGraphicsDeviceException")
            text = $"the game's window could not be opened ({ex.Message}). {NoDisplayException.Advice}";
        else
        {
            crash = true;
            text = $"{ex.GetType().Name}: {ex.Message}";
        }
        Console.Error.WriteLine($"fryday: fatal error: {text}");
        if (!crash) { LogFatal(app, text, null); return 1; }

        Console.Error.WriteLine(ex.StackTrace);
        // Before the game exists (an events file that cannot be made, say) there is nothing to write up.
        if (app == null) return 1;
        if (ex is BackgroundTaskException b) where = $"the background task '{b.Task}'";
        var file = CrashReport.Write(app, ex, where);
        Console.Error.WriteLine(file != null
            ? $"fryday: the game crashed; what happened is written in {file}"
            : "fryday: the game crashed; no crash file could be written");
        LogFatal(app, text, file == null ? ex.ToString() : $"{ex}\ncrash file: {file}");
        return 1;
    }

    static void LogFatal(App? app, string text, string? details)
    {
        try
        {
            if (app == null) return;
            app.Log.Echo = false;
            app.Log.Error(details == null ? $"fatal: {text}" : $"fatal: {text}\n{details}");
        }
        catch (Exception) { /* the log itself failed: standard error has the message */ }
    }
}
