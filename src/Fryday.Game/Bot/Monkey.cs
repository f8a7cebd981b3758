using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Bot;

/// <summary>
/// --monkey: a child let loose on the game. At a child's pace it presses, double-taps, drags, rubs, flicks and
/// holds whatever answers a finger on screen (dialogs, the HUD, the photo view, ad cards and the pager included),
/// now and then anywhere at all, and mixes in fingers taken away mid-gesture and the window losing focus or
/// hiding. It keeps to one dish at a time: when the game leaves the dish's stations for the menu or the hub, it
/// taps its way back in. It never answers the grown-up check (it may press its cross) and never closes the window.
/// Every so often, and at the end, the bot takes over and must finish the dish from wherever the monkey left it;
/// a watchdog looks on throughout. Started in a station, the monkey spends its time there: in each new meal the bot
/// plays the dish's stations before it. Everything goes through <c>app.Input</c> on the bot's finger
/// (<see cref="GesturePlayer"/>), drawn from one seed, so a run replays. Main thread only.
/// </summary>
public sealed class Monkey : Behaviour
{
    public const string NodeName = "Monkey";
    /// <summary>A child's pace: the next gesture starts this many unscaled seconds after the last began.</summary>
    public const float MinGap = 0.3f, MaxGap = 1.5f;
    /// <summary>The share of gestures aimed anywhere rather than at something that answers.</summary>
    const float StrayShare = 0.2f;
    /// <summary>The share of drags, rubs and holds that the window interrupts midway.</summary>
    const float InterruptShare = 0.08f;

    // How often each move is drawn, in MonkeyMove order.
    static readonly int[] Weights = { 30, 8, 22, 10, 10, 6, 6, 4, 2 };

    readonly MonkeySight sight = new();
    readonly Dictionary<string, MonkeyTally> tallies = new(StringComparer.Ordinal);
    readonly List<Vector2> points = new();
    MonkeyOptions options = new();
    Random rng = new(0);
    GesturePlayer? hand;
    MonkeyWatchdog? watchdog;
    MonkeyTally? here;
    bool begun, sceneChanged = true, fixedDish, goingHome, ferrying;
    int dish = -1;
    // The station it was started in, when it was: the stations before it in a new meal the bot plays through.
    string? startScene;
    double end, nextCheck, nextGesture, nextFiledCheck;
    // A gesture under way: its frames so far, and the frame at which it is cut short, and how.
    int gestureFrames, cutAt = -1;
    MonkeyMove cutBy;
    // The window away (focus or hidden) until this unscaled time.
    MonkeyMove? away;
    double backAt;
    Vector2? secondTap;
    AutoPlayer? bot;
    double botStarted, botDeadline, botBound;
    bool done;

    /// <summary>True once the run is over: the time is up and the last takeover ended, or the watchdog stopped it.</summary>
    public bool IsDone => done;

    /// <summary>True while the bot has the finger.</summary>
    public bool IsTakingOver => bot != null;

    /// <summary>What the watchdog found; empty for a clean run.</summary>
    public IReadOnlyList<string> Faults => watchdog?.Faults ?? Array.Empty<string>();

    /// <summary>The seed of its draws.</summary>
    public int Seed => options.Seed;

    /// <summary>The monkey's tallies by scene.</summary>
    public IReadOnlyDictionary<string, MonkeyTally> Tallies => tallies;

    /// <summary>The dish it keeps to (its hub button's name), or null while it has none.</summary>
    public string? Dish => dish < 0 ? null : HubBot.Dishes[dish].Button;

    /// <summary>
    /// Lets a monkey loose on a running game, once, after the first scene has loaded (or before): started in a
    /// station, it keeps to that station's dish; elsewhere to whichever dish it comes into.
    /// </summary>
    public static Monkey Attach(App app, MonkeyOptions options)
    {
        if (app.Scenes.Find(NodeName)?.GetComponent<Monkey>() is { } existing) return existing;
        var node = app.CreateNode(NodeName);
        app.Scenes.MakePersistent(node);
        var m = node.AddComponent<Monkey>();
        m.Begin(options);
        return m;
    }

    void Begin(MonkeyOptions o)
    {
        options = o;
        rng = new Random(o.Seed);
        hand = new GesturePlayer(App, restSeconds: 0);
        watchdog = new MonkeyWatchdog(App);
        watchdog.Start();
        dish = DishOf(App.Scenes.ActiveSceneName);
        fixedDish = dish >= 0;
        startScene = fixedDish ? App.Scenes.ActiveSceneName : null;
        double now = App.Clock.UnscaledTime;
        end = now + o.Seconds;
        nextCheck = o.CheckEvery > 0 ? now + o.CheckEvery : double.PositiveInfinity;
        nextGesture = now + Gap();
        Subscribe(App.Scenes.SceneLoaded, _ => sceneChanged = true);
        begun = true;
    }

    protected override void OnDestroy() => watchdog?.Stop();

    protected override void Update()
    {
        if (!begun || done || hand == null || watchdog == null) return;
        double now = App.Clock.UnscaledTime;
        if (sceneChanged) EnterScene();
        if (now >= nextFiledCheck)
        {
            nextFiledCheck = now + 1;
            watchdog.CheckFiledOnce();
        }
        if (bot != null)
        {
            if (ferrying) WatchFerry(now);
            else WatchTakeover(now);
            return;
        }
        if (away != null)
        {
            if (now >= backAt) ComeBack();
            return;
        }
        if (hand.Busy)
        {
            if (++gestureFrames == cutAt) Cut();
            else hand.Step();
            return;
        }
        if (hand.Held) { hand.Lift(); return; }
        // The bot makes only our dish: from another, the monkey goes home first.
        if ((now >= end || now >= nextCheck) && !InOtherDish())
        {
            TakeOver(now);
            return;
        }
        if (BeforeStart(App.Scenes.ActiveSceneName))
        {
            Ferry(now);
            return;
        }
        if (secondTap is { } at)
        {
            secondTap = null;
            TapAt(at);
            return;
        }
        if (now < nextGesture) return;
        nextGesture = now + Gap();
        if (!Steer()) Play();
    }

    void EnterScene()
    {
        sceneChanged = false;
        var scene = App.Scenes.ActiveSceneName;
        if (!tallies.TryGetValue(scene, out here)) tallies[scene] = here = new MonkeyTally();
        here.Visits++;
        // The finger went with the old scene.
        hand!.Abort();
        secondTap = null;
        goingHome = false;
        int d = DishOf(scene);
        if (d >= 0 && !fixedDish) dish = d;
        watchdog!.CheckFiledOnce();
    }

    // ---- the monkey's play ----

    void Play()
    {
        sight.Look(App);
        var found = sight.Found;
        if (sight.CheckShowing)
        {
            // Refused: a child cannot read the question, so it only ever gives up on it.
            if (found.Count > 0 && rng.NextDouble() < 0.5) Tap(found[0], stray: false);
            return;
        }
        var move = Draw();
        if (move is MonkeyMove.Focus or MonkeyMove.Hidden)
        {
            GoAway(move);
            return;
        }
        bool stray = found.Count == 0 || rng.NextDouble() < StrayShare;
        var node = stray ? null : found[rng.Next(found.Count)];
        var at = node != null ? App.Camera.ScreenCentreOf(node) : Anywhere();
        here!.Stray += stray ? 1 : 0;
        gestureFrames = 0;
        cutAt = -1;
        switch (move)
        {
            case MonkeyMove.Tap:
                Tap(node, stray, at);
                break;
            case MonkeyMove.DoubleTap:
                Count(MonkeyMove.DoubleTap);
                TapAt(at);
                secondTap = at;
                break;
            case MonkeyMove.Drag:
            case MonkeyMove.Cancel:
                var target = found.Count > 1 && rng.NextDouble() < 0.5 ? found[rng.Next(found.Count)] : null;
                float seconds = Range(0.4f, 1.2f);
                if (node != null && target != null && target != node) hand!.Drag(node, target, seconds);
                else
                {
                    points.Clear();
                    points.Add(at);
                    points.Add(Clamp(at + Away(Range(80, 400))));
                    hand!.Trace(points, seconds, over: node);
                }
                Count(MonkeyMove.Drag);
                if (move == MonkeyMove.Cancel) CutAt(MonkeyMove.Cancel, seconds);
                else MaybeInterrupt(seconds);
                break;
            case MonkeyMove.Rub:
                points.Clear();
                var reach = Away(Range(20, 80));
                int times = rng.Next(2, 6);
                for (int i = 0; i <= 2 * times; i++) points.Add(i % 2 == 0 ? at : Clamp(at + reach));
                float rub = Range(0.6f, 2f);
                hand!.Trace(points, rub, over: node);
                Count(MonkeyMove.Rub);
                MaybeInterrupt(rub);
                break;
            case MonkeyMove.Flick:
                points.Clear();
                points.Add(at);
                points.Add(Clamp(at + Away(Range(80, 260))));
                hand!.Trace(points, 0.1f, over: node);
                Count(MonkeyMove.Flick);
                break;
            case MonkeyMove.Hold:
                points.Clear();
                points.Add(at);
                points.Add(Clamp(at + Away(Range(0, 4)))); // a held finger wobbles, under the drag threshold
                points.Add(at);
                float hold = Range(1f, 3f);
                hand!.Trace(points, hold, over: node);
                Count(MonkeyMove.Hold);
                MaybeInterrupt(hold);
                break;
        }
    }

    MonkeyMove Draw()
    {
        int total = 0;
        for (int i = 0; i < Weights.Length; i++) total += Weights[i];
        int pick = rng.Next(total);
        for (int i = 0; i < Weights.Length; i++)
        {
            if (pick < Weights[i]) return (MonkeyMove)i;
            pick -= Weights[i];
        }
        return MonkeyMove.Tap;
    }

    void Tap(Node? node, bool stray, Vector2 at = default)
    {
        Count(MonkeyMove.Tap);
        gestureFrames = 0;
        cutAt = -1;
        if (node != null && !stray) hand!.Tap(node);
        else TapAt(node != null ? App.Camera.ScreenCentreOf(node) : at);
    }

    void TapAt(Vector2 at)
    {
        points.Clear();
        points.Add(at);
        points.Add(at);
        gestureFrames = 0;
        cutAt = -1;
        hand!.Trace(points, GesturePlayer.TapHoldSeconds);
    }

    // ---- interruptions: the finger taken away, the window away ----

    void MaybeInterrupt(float seconds)
    {
        if (rng.NextDouble() >= InterruptShare) return;
        CutAt(rng.NextDouble() < 0.7 ? MonkeyMove.Focus : MonkeyMove.Hidden, seconds);
    }

    // Somewhere inside the gesture, by its frames at the current frame length.
    void CutAt(MonkeyMove how, float seconds)
    {
        float dt = App.Clock.UnscaledDeltaTime > 0 ? App.Clock.UnscaledDeltaTime : 1f / 60f;
        int frames = Math.Max(2, (int)(seconds / dt));
        cutAt = rng.Next(1, frames);
        cutBy = how;
    }

    void Cut()
    {
        cutAt = -1;
        if (cutBy != MonkeyMove.Cancel) GoAway(cutBy);
        else
        {
            Count(MonkeyMove.Cancel);
            hand!.Abort();
        }
    }

    void GoAway(MonkeyMove how)
    {
        Count(how);
        // As the window host does: the finger is gone with the focus.
        hand!.Abort();
        secondTap = null;
        away = how;
        if (how == MonkeyMove.Focus)
        {
            App.SetPaused(true);
            backAt = App.Clock.UnscaledTime + Range(0.3f, 3f);
        }
        else
        {
            App.SetHidden(true);
            backAt = App.Clock.UnscaledTime + Range(0.3f, 2f);
        }
    }

    void ComeBack()
    {
        if (away == MonkeyMove.Focus) App.SetPaused(false);
        else if (away == MonkeyMove.Hidden) App.SetHidden(false);
        away = null;
        nextGesture = App.Clock.UnscaledTime + Gap();
    }

    // ---- keeping to the dish ----

    /// <summary>
    /// Outside the dish's stations, with nothing popped up over the menu or the hub, taps the way back in: play,
    /// then the dish's button; at the hub with the dish already on the table, home (to start a new meal) when the
    /// dish is the one it was started in, or else it lets the child choose again. In a station of another dish it
    /// goes home. Returns true when it tapped or waits.
    /// </summary>
    bool Steer()
    {
        var scene = App.Scenes.ActiveSceneName;
        bool foreign = InOtherDish();
        if (!foreign && scene != MainMenuScene.SceneName && scene != SelectionScene.SceneName) return false;
        if (App.Platform.Ads.Card != null || GrownUpCheck.Showing(App) != null) return false;
        if (App.Scenes.Find("PrivacyDialog") is { IsDestroyed: false, ActiveInHierarchy: true }) return false;
        var dialogs = App.Scenes.Find("Dialogs")?.GetComponent<DialogsScript>();
        if (dialogs is { IsShowing: true })
        {
            if (!goingHome || dialogs.VisibleDialog != dialogs.mainMenuDialog) return false;
            return SteerTap(dialogs.mainMenuDialog?.FindChild("Panel")?.FindChild("Yes"));
        }
        if (foreign)
        {
            // A second tap that went through a closing dialog onto another dish: home, and back into ours.
            if (scene == LoadingScene.SceneName) return false;
            goingHome = true;
            return SteerHome(App.Scenes.Find("Hud")?.GetComponent<SettingsButton>());
        }
        if (scene == MainMenuScene.SceneName) return SteerTap(App.Scenes.Find("Play"));
        var hub = App.Scenes.Find("SceneManager")?.GetComponent<SelectionScene>();
        if (hub == null) return false;
        if (dish < 0) return false; // the hub is the child's: it picks a dish itself
        var button = HubButton(hub, dish);
        if (button is { IsDestroyed: false, ActiveInHierarchy: true }) return SteerTap(button);
        if (!fixedDish)
        {
            dish = -1;
            return false;
        }
        // The dish is made: home, and a new meal.
        goingHome = true;
        if (hub.finalMenu is { ActiveInHierarchy: true } final)
            return SteerTap(final.GetComponent<FinalMenu>()?.menu?.FindChild("Home"));
        return SteerHome(hub.settingsButton?.GetComponent<SettingsButton>());
    }

    // The HUD's fan, then its home button; the home dialog's yes follows.
    bool SteerHome(SettingsButton? hud)
    {
        if (hud == null) return false;
        return SteerTap(hud.IsMenuOpen ? hud.Node.FindChild("Home") : hud.Node);
    }

    // In (or on the way into) a station of a dish other than the one it keeps to.
    bool InOtherDish()
    {
        if (!fixedDish) return false;
        var scene = App.Scenes.ActiveSceneName;
        int d = scene == LoadingScene.SceneName ? DishOf(Constants.Of(App).sceneToLoad) : DishOf(scene);
        return d >= 0 && d != dish;
    }

    bool SteerTap(Node? node)
    {
        if (!BotSight.IsSettled(App, node)) return true; // wait for it to settle
        here!.Steer++;
        gestureFrames = 0;
        cutAt = -1;
        hand!.Tap(node!);
        return true;
    }

    static Node? HubButton(SelectionScene hub, int dish) => HubBot.Dishes[dish].Button switch
    {
        "Fish" => hub.fish,
        "Fries" => hub.fries,
        "Dip" => hub.dip,
        "Drink" => hub.drink,
        _ => null,
    };

    static int DishOf(string scene)
    {
        var dishes = HubBot.Dishes;
        for (int d = 0; d < dishes.Length; d++)
            if (Array.IndexOf(dishes[d].Stations, scene) >= 0) return d;
        return -1;
    }

    // ---- the bot takes over ----

    // A station of its dish before the one it was started in: a new meal, after the dish was made.
    bool BeforeStart(string scene)
    {
        if (startScene == null) return false;
        var stations = HubBot.Dishes[dish].Stations;
        int at = Array.IndexOf(stations, scene);
        return at >= 0 && at < Array.IndexOf(stations, startScene);
    }

    /// <summary>
    /// The bot plays the new meal's stations up to the one the monkey was started in, so that the monkey's time is
    /// spent there rather than in the dish's first station; the bot's turn is not the monkey's time.
    /// </summary>
    void Ferry(double now)
    {
        HandOver(now);
        ferrying = true;
        here!.Ferries++;
        App.Events.Write("monkey", ("action", "ferry"), ("scene", App.Scenes.ActiveSceneName), ("to", startScene), ("bound", botBound));
    }

    void WatchFerry(double now)
    {
        if (App.Scenes.ActiveSceneName == startScene || bot!.IsDone)
        {
            Release();
            ferrying = false;
            end += now - botStarted;
            nextCheck += now - botStarted;
            nextGesture = now + Gap();
            return;
        }
        if (now < botDeadline) return;
        watchdog!.Report($"stuck in {App.Scenes.ActiveSceneName}: the bot could not play a new meal through to {startScene} within {botBound:0} s; " +
                         $"last gestures:\n{watchdog.LastGestures}");
        Release();
        ferrying = false;
        Finish();
    }

    void TakeOver(double now)
    {
        HandOver(now);
        here!.Takeovers++;
        App.Events.Write("monkey", ("action", "takeover"), ("scene", App.Scenes.ActiveSceneName), ("dish", Dish ?? "none"), ("bound", botBound));
    }

    void HandOver(double now)
    {
        var dishes = HubBot.Dishes;
        // On the way into a dish (the loading screen), that dish; else the first not made yet.
        if (dish < 0) dish = DishOf(Constants.Of(App).sceneToLoad);
        if (dish < 0) dish = FirstUnmade();
        bot = AutoPlayer.Attach(App);
        // The bot makes only the dishes whose stations it has a bot for: only this one.
        for (int d = 0; d < dishes.Length; d++)
        {
            if (d == dish) continue;
            foreach (var s in dishes[d].Stations) bot.Bots.Remove(s);
        }
        int stations = dish < 0 ? 0 : dishes[dish].Stations.Length;
        botBound = options.TakeoverBase + options.TakeoverPerStation * stations;
        botStarted = now;
        botDeadline = now + botBound;
    }

    int FirstUnmade()
    {
        var dishes = HubBot.Dishes;
        for (int d = 0; d < dishes.Length; d++)
            if (App.Scenes.Find(dishes[d].Dish) == null) return d;
        return -1;
    }

    void WatchTakeover(double now)
    {
        if (bot!.IsDone)
        {
            Release();
            if (now >= end) Finish();
            else
            {
                // The bot's turn is not the monkey's time.
                end += now - botStarted;
                nextCheck = options.CheckEvery > 0 ? now + options.CheckEvery : double.PositiveInfinity;
                nextGesture = now + Gap();
            }
            return;
        }
        if (now < botDeadline) return;
        watchdog!.Report($"stuck in {App.Scenes.ActiveSceneName}: the bot could not finish the {Dish ?? "meal"} within {botBound:0} s " +
                         $"from where the monkey left it; last gestures:\n{watchdog.LastGestures}");
        Release();
        Finish();
    }

    void Release()
    {
        var b = bot!;
        bot = null;
        b.Enabled = false;
        b.Hand?.Abort();
        Destroy(b.Node);
    }

    // ---- the end ----

    void Finish()
    {
        if (away != null) ComeBack();
        hand!.Abort();
        watchdog!.CheckFiledOnce();
        watchdog.CheckPictures();
        watchdog.Stop();
        done = true;
        var all = new MonkeyTally();
        foreach (var (scene, t) in tallies)
        {
            App.Events.Write("monkey", Fields(scene, t, watchdog.FaultsIn(scene)));
        }
        var faults = watchdog.Faults;
        App.Events.Write("monkey", ("action", "end"), ("seed", options.Seed), ("seconds", options.Seconds),
            ("gestures", Total()), ("pictures", watchdog.Pictures), ("faults", faults.Count),
            ("found", faults.Count == 0 ? "nothing" : string.Join(" | ", faults)));
    }

    static (string, object?)[] Fields(string scene, MonkeyTally t, IReadOnlyList<string> found)
    {
        var f = new List<(string, object?)> { ("scene", scene), ("visits", t.Visits), ("gestures", t.Total) };
        foreach (var m in Enum.GetValues<MonkeyMove>()) f.Add((Key(m), t[m]));
        f.Add(("stray", t.Stray));
        f.Add(("steer", t.Steer));
        f.Add(("takeovers", t.Takeovers));
        f.Add(("ferries", t.Ferries));
        f.Add(("found", found.Count == 0 ? "nothing" : string.Join(" | ", found)));
        return f.ToArray();
    }

    int Total()
    {
        int n = 0;
        foreach (var t in tallies.Values) n += t.Total;
        return n;
    }

    static string Key(MonkeyMove m) => m switch
    {
        MonkeyMove.DoubleTap => "double_tap",
        _ => m.ToString().ToLowerInvariant(),
    };

    // ---- draws ----

    void Count(MonkeyMove m) => here!.Count(m);

    float Gap() => Range(MinGap, MaxGap);

    float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    Vector2 Anywhere() => new(Range(0, App.Camera.PixelWidth), Range(0, App.Camera.PixelHeight));

    // A step of so many design units in a random direction, in view pixels.
    Vector2 Away(float designUnits)
    {
        float a = Range(0, MathF.Tau);
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * BotSight.Pixels(App, designUnits);
    }

    Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, new Vector2(App.Camera.PixelWidth - 1, App.Camera.PixelHeight - 1));
}
