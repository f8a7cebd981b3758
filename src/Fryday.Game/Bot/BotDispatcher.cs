namespace Fryday.Game.Bot;

/// <summary>
/// Picks the bot for the scene on screen, by scene name. A scene without a bot (the splash, the loading screen,
/// a dish the bot cannot make yet) is left to run by itself. Add bots before the run; look-ups are on the main thread.
/// </summary>
public sealed class BotDispatcher
{
    readonly List<SceneBot> bots = new();

    /// <summary>How many meals the bots make in a row.</summary>
    public MealPlan Plan { get; } = new();

    /// <summary>The bots for the menu, the hub and every station that has one.</summary>
    public static BotDispatcher CreateDefault()
    {
        var d = new BotDispatcher();
        d.Add(new MainMenuBot());
        d.Add(new HubBot(d));
        d.Add(new FishSelectionBot());
        d.Add(new PotatoPeelingBot());
        d.Add(new FriesCuttingBot());
        d.Add(new FriesFryBot());
        d.Add(new PepperBot());
        d.Add(new BatterBot());
        d.Add(new FishFryBot());
        d.Add(new DipDressingBot());
        d.Add(new SodaSelectionBot());
        d.Add(new DipMakingBot());
        d.Add(new DipMixingBot());
        return d;
    }

    /// <summary>Adds a bot, replacing one for the same scene.</summary>
    public void Add(SceneBot bot)
    {
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].SceneName != bot.SceneName) continue;
            bots[i] = bot;
            return;
        }
        bots.Add(bot);
    }

    /// <summary>Takes away the bot for a scene, if there is one (tests).</summary>
    public void Remove(string sceneName)
    {
        for (int i = 0; i < bots.Count; i++)
            if (bots[i].SceneName == sceneName) { bots.RemoveAt(i); return; }
    }

    /// <summary>The bot for a scene, or null when it has none.</summary>
    public SceneBot? For(string sceneName)
    {
        for (int i = 0; i < bots.Count; i++)
            if (bots[i].SceneName == sceneName) return bots[i];
        return null;
    }
}
