using Fryday.Engine;

namespace Fryday.Game.Bot;

/// <summary>
/// --autoplay: the game plays by itself, as a child would, through the same pointer events as a finger. A
/// persistent node carries this behaviour across scenes; each frame it lets the finger finish its gesture, or
/// answers a dialog, or asks the scene's bot for the next gesture. The bot waits for what the scene shows rather
/// than for fixed times, so it keeps up at any --speed. With <see cref="Meals"/> above 1 it makes the meal again from
/// the main menu; after each meal it writes a <c>soak</c> event of what the run holds. When the last meal is made it
/// stays idle; --quit-after ends the run.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public const string NodeName = "AutoPlayer";

    readonly DialogAnswerer dialogs = new();
    GesturePlayer? hand;
    SceneBot? bot;
    bool sceneChanged = true;

    /// <summary>The bots by scene; add one here for a scene the bot should learn to play.</summary>
    public BotDispatcher Bots { get; } = BotDispatcher.CreateDefault();

    /// <summary>Whole meals to make in a row (--meals), at least 1.</summary>
    public int Meals
    {
        get => Bots.Plan.Meals;
        set => Bots.Plan.Meals = value;
    }

    /// <summary>The finger; null until the node has woken.</summary>
    public GesturePlayer? Hand => hand;

    /// <summary>True once a bot has said it is done.</summary>
    public bool IsDone => hand?.Finished == true;

    /// <summary>
    /// Puts the bot into a running game, once (a second call returns the same bot). Call on the main thread after
    /// the first scene has loaded or before; the bot looks at the scene from the next frame on.
    /// </summary>
    public static AutoPlayer Attach(App app)
    {
        if (app.Scenes.Find(NodeName)?.GetComponent<AutoPlayer>() is { } existing) return existing;
        var node = app.CreateNode(NodeName);
        app.Scenes.MakePersistent(node);
        return node.AddComponent<AutoPlayer>();
    }

    /// <summary>The bot carries items with two taps instead of a drag (--tap-to-move); the game's taps are on for the run.</summary>
    public static AutoPlayer AttachTapping(App app)
    {
        var player = Attach(app);
        player.tapToMove = true;
        if (player.hand != null) player.hand.TapToMove = true;
        app.Config.Set(Kit.Item.TapToMoveKey, "on");
        return player;
    }

    bool tapToMove;

    protected override void Awake()
    {
        hand = new GesturePlayer(App) { TapToMove = tapToMove };
        Subscribe(App.Scenes.SceneLoaded, _ => sceneChanged = true);
        Bots.Plan.MealMade += MealMade;
    }

    protected override void OnDestroy() => Bots.Plan.MealMade -= MealMade;

    void MealMade(int meal) => App.Events.Soak(meal, SoakFigures.Take(App));

    protected override void Update()
    {
        if (hand == null) return;
        if (sceneChanged)
        {
            sceneChanged = false;
            hand.Abort();
            Bots.Plan.HomeWanted = false;
            bot = Bots.For(App.Scenes.ActiveSceneName);
            dialogs.Begin(App);
            bot?.Begin(App);
        }
        if (hand.Finished) return;
        if (hand.Busy)
        {
            hand.Step();
            return;
        }
        if (dialogs.Answer(App, hand, Bots.Plan)) return;
        bot?.Think(App, hand);
    }
}
