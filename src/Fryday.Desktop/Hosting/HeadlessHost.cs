using Fryday.Engine;

namespace Fryday.Desktop;

/// <summary>
/// Runs the game with no window, no graphics and no sound device: fixed frames of 1/60 s of game time
/// (times --speed), as fast as the machine goes, until the game quits or --quit-after is reached.
/// URLs and the clipboard go to the recording platform, so the events file is the only trace.
/// </summary>
internal static class HeadlessHost
{
    /// <summary>Called once by Main; returns the exit status.</summary>
    public static int Run(LaunchOptions o)
    {
        App? app = null;
        try
        {
            app = GameStart.CreateApp(o, headless: true);
            if (o.Captures.Count > 0)
                Console.Error.WriteLine("fryday: --capture needs the window; no pictures are taken in headless mode");
            var bot = GameStart.LoadFirstScene(app, o);
            var monkey = GameStart.AttachMonkey(app, o);
            float dt = o.Speed / 60f;
            app.Step(0f); // frame zero: the first scene starts at game time 0, as in the window
            while (!app.QuitRequested)
            {
                app.Step(dt);
                if (o.QuitAfter is { } s && app.Clock.UnscaledTime >= s - 1e-6) app.Quit();
                if (o.QuitWhenDone && bot?.IsDone == true) app.Quit();
                if (monkey?.IsDone == true) app.Quit();
            }
            app.Events.Dispose();
            return GameStart.MonkeyVerdict(monkey);
        }
        catch (Exception ex)
        {
            return GameStart.Fatal(app, ex);
        }
    }
}
