using Fryday.Engine;
using Fryday.Game;
using Fryday.Game.Bot;

namespace Fryday.Desktop;

/// <summary>What both hosts do before their first frame: make the App, wire the game, open the first scene.</summary>
internal static class GameStart
{
    /// <summary>A fresh App with the game wired in; called once, before the host's loop.</summary>
    public static App CreateApp(LaunchOptions o, bool headless)
    {
        var app = new App(new AppOptions
        {
            DataDir = o.DataDir,
            EventsFile = o.EventsFile,
            Speed = o.Speed,
            Seed = o.Seed,
            Headless = headless,
        });
        GameSetup.Configure(app);
        return app;
    }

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
        if (!o.Autoplay) return null;
        var bot = AutoPlayer.Attach(app);
        bot.Meals = o.Meals ?? 1;
        return bot;
    }

    /// <summary>A fatal error: said on standard error and in the log; returns the exit status.</summary>
    public static int Fatal(App? app, Exception ex)
    {
        var text = ex is AssetException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
        Console.Error.WriteLine($"fryday: fatal error: {text}");
        if (ex is not AssetException) Console.Error.WriteLine(ex.StackTrace);
        try
        {
            if (app != null)
            {
                app.Log.Echo = false;
                app.Log.Error($"fatal: {text}\n{ex}");
            }
        }
        catch (Exception) { /* the log itself failed: standard error has the message */ }
        return 1;
    }
}
