namespace Fryday.Engine.Tests.Core;

public class ListenerListTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_made_while_running_count_from_the_next_call()
    {
        var log = new List<string>();
        var list = new ListenerList<int>();
        Action<int> late = v => log.Add("late " + v);
        Action<int> second = v => log.Add("second " + v);
        list.Add(v =>
        {
            log.Add("first " + v);
            if (v != 1) return;
            list.Remove(second); // still called this time
            list.Add(late);      // not called this time
            list.Invoke(2);      // fired again from inside: a full call of its own
        });
        list.Add(second);

        list.Invoke(1);
        Assert.Equal(new[] { "first 1", "first 2", "late 2", "second 1" }, log);

        log.Clear();
        list.Invoke(3);
        Assert.Equal(new[] { "first 3", "late 3" }, log);
    }

    [Fact]
    public void A_failing_listener_stops_the_call_but_not_the_next_one()
    {
        var calls = 0;
        var list = new ListenerList();
        list.Add(() => { if (++calls == 1) throw new InvalidOperationException("once"); });
        list.Add(() => calls += 10);
        Assert.Throws<InvalidOperationException>(list.Invoke);
        list.Invoke();
        Assert.Equal(12, calls);
    }

    sealed class Hearer : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Hear(int v) => Heard.Add("method " + v);
        public Action<int> ThisOnly => v => Heard.Add("lambda " + v); // uses only this
    }

    [Fact]
    public void A_listener_of_a_destroyed_behaviour_is_skipped_and_one_with_no_known_owner_still_runs()
    {
        using var g = new TestGame();
        var list = new ListenerList<int>();
        var gone = g.App.CreateNode("Gone").AddComponent<Hearer>();
        var node = g.App.CreateNode("Stays");
        var removed = node.AddComponent<Hearer>();
        var kept = node.AddComponent<Hearer>();
        var free = new List<int>();
        list.Add(gone.Hear);
        list.Add(gone.ThisOnly);
        list.Add(removed.Hear);
        list.Add(kept.Hear);
        list.Add(free.Add); // a plain list is nobody's behaviour
        list.Invoke(1);

        Behaviour.Destroy(gone.Node);
        Behaviour.Destroy(removed);
        g.Step();
        Assert.Equal(2, list.Count);
        list.Invoke(2);
        Assert.Equal(new[] { "method 1", "lambda 1" }, gone.Heard);
        Assert.Equal(new[] { "method 1" }, removed.Heard);
        Assert.Equal(new[] { "method 1", "method 2" }, kept.Heard);
        Assert.Equal(new[] { 1, 2 }, free);
    }

    /// <summary>
    /// Listens to the back key and to scene loads, with a method and with a lambda that captures a local, and
    /// takes the close button.
    /// </summary>
    sealed class Menu : Behaviour
    {
        public List<string> Log = null!;

        protected internal override void Start()
        {
            var prefix = Name + " saw ";
            Subscribe(App.BackPressed, OnBack);
            Subscribe(App.Scenes.SceneLoaded, scene => Log.Add(prefix + scene));
            App.CloseHandler = AskFirst;
        }

        void OnBack() => Log.Add(Name + " back");

        bool AskFirst()
        {
            Log.Add(Name + " asks");
            return true;
        }
    }

    [Fact]
    public void Subscriptions_to_app_events_and_the_close_handler_go_with_their_behaviour_and_do_not_keep_it_alive()
    {
        using var g = new TestGame();
        var keeper = g.App.CreateNode("Keeper");
        keeper.AddComponent(new Menu { Log = g.Log });
        g.App.Scenes.MakePersistent(keeper);
        g.Scenes.Add("Main", roots =>
        {
            var n = g.New("Main");
            n.AddComponent(new Menu { Log = g.Log });
            roots.Add(n);
        });
        g.Scenes.Add("Hub", roots => roots.Add(g.New("Hub")));
        g.App.Scenes.LoadNow("Main");
        g.Step();
        g.App.PressBack();
        g.App.RequestClose(); // the menu that started last holds the close button
        Assert.Equal(new[] { "Keeper back", "Main back", "Main asks" }, g.Log);

        g.Log.Clear();
        var main = Watch(g.App, "Main");
        g.App.Scenes.LoadNow("Hub");
        // Gone before the back key is pressed again: nothing waits for the next call to let it go.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(main.IsAlive, "the destroyed menu is still held");
        Assert.Equal(1, g.App.BackPressed.Count);
        g.App.PressBack();
        Assert.Equal(new[] { "Keeper saw Hub", "Keeper back" }, g.Log);
        Assert.Null(g.App.CloseHandler);
        g.App.RequestClose();
        Assert.True(g.App.QuitRequested);
    }

    // Out of line, so that no temporary of the test keeps the behaviour alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference Watch(App app, string node) => new(app.Scenes.Find(node)!.GetComponent<Menu>());
}
