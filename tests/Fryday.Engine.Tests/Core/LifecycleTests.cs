/*
 * Checks which hooks behaviours receive, and in what order, as scenes load, run, get switched off
 * and on, are rearranged and are destroyed. The recording behaviours write to the game's one log,
 * which is compared as a whole list, so a missing, extra or misplaced hook fails. Clearing the log
 * between stages limits a list to what the latest actions caused. Waking happens at once on a load
 * or when a component is added to a live node, while Start and Update need a Step.
 */
namespace Fryday.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Root (child Kid, which ticks), Other, and Sleeper built inactive.</summary>
    static (TestGame g, Node root, Node sleeper) SmallScene()
    {
        var g = new TestGame();
        // Filled by the builder, which runs inside LoadNow, so both are set by the time they are
        // returned.
        Node root = null!, sleeper = null!;
        g.Scenes.Add("S", roots =>
        {
            root = g.New("Root");
            g.Rec<Recorder>(root);
            g.Rec<Ticker>(g.New("Kid", root));
            var other = g.New("Other");
            g.Rec<Recorder>(other);
            sleeper = g.New("Sleeper");
            g.Rec<Recorder>(sleeper);
            sleeper.SetActive(false);
            roots.AddRange(new[] { root, other, sleeper });
        });
        // No frame is stepped here: the caller gets a scene that has woken but not started, with
        // the wake hooks still in the log.
        g.App.Scenes.LoadNow("S");
        return (g, root, sleeper);
    }

    [Fact]
    public void Hooks_run_in_order_through_wake_start_frames_deactivation_and_destroy()
    {
        var (g, root, sleeper) = SmallScene();
        using var _ = g;
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Kid.Awake", "Kid.OnEnable", "Other.Awake", "Other.OnEnable" }, g.Log);

        g.Log.Clear();
        g.Step(2);
        // The first frame runs every Start before any Update; the second adds only the other
        // Kid.Update.
        Assert.Equal(new[] { "Root.Start", "Kid.Start", "Other.Start", "Kid.Update", "Kid.Update" }, g.Log);

        g.Log.Clear();
        sleeper.SetActive(true); // first activation wakes it at once; its Start waits for the next frame
        Assert.Equal(new[] { "Sleeper.Awake", "Sleeper.OnEnable" }, g.Log);
        g.Step();
        Assert.Equal(new[] { "Sleeper.Awake", "Sleeper.OnEnable", "Sleeper.Start", "Kid.Update" }, g.Log);

        g.Log.Clear();
        // The frame in between adds no Update, and switching back on brings OnEnable alone, with
        // no second Awake or Start. Parents come before children both ways.
        root.SetActive(false);
        g.Step();
        root.SetActive(true);
        Assert.Equal(new[] { "Root.OnDisable", "Kid.OnDisable", "Root.OnEnable", "Kid.OnEnable" }, g.Log);

        g.Log.Clear();
        Behaviour.Destroy(root); // waits for the end of the frame: this frame's Update still runs
        Assert.False(root.IsDestroyed);
        g.Step();
        // Destroying goes from the child up, each node disabled and then destroyed, the reverse of
        // the parent-first order of deactivation.
        Assert.Equal(new[] { "Kid.Update", "Kid.OnDisable", "Kid.OnDestroy", "Root.OnDisable", "Root.OnDestroy" }, g.Log);
        Assert.True(root.IsDestroyed);
        Assert.Null(g.App.Scenes.Find("Kid"));

        g.Log.Clear();
        g.Step();
        Assert.Empty(g.Log);
    }

    [Fact]
    public void The_pause_hook_reaches_active_behaviours_once_per_change()
    {
        var (g, _, _) = SmallScene();
        using var __ = g;
        g.Step();
        g.Log.Clear();
        g.App.SetPaused(true);
        // Already paused, so this call must add nothing. Sleeper is missing from the list because
        // it is inactive.
        g.App.SetPaused(true);
        g.App.SetPaused(false);
        Assert.Equal(new[] { "Root.Pause", "Kid.Pause", "Other.Pause", "Root.Resume", "Kid.Resume", "Other.Resume" }, g.Log);
    }

    /// <summary>Looks for its partner in Awake (as services are looked up) and reads it in Start.</summary>
    sealed class Seeker : Behaviour
    {
        public List<string> Log = null!;
        public string Partner = "";
        public bool Ready;
        Node? found;

        protected internal override void Awake()
        {
            // Partner has to be set before the node wakes; a name that is not found leaves null,
            // and Start then reports False.
            found = Find(Partner);
            // Set at the end of Awake, so a partner reading it in Start can tell whether this one
            // has woken.
            Ready = true;
        }

        protected internal override void Start()
        {
            var p = found?.GetComponent<Seeker>();
            Log.Add($"{Name}: found {Partner}={found != null}, partner awake={p?.Ready}");
        }
    }

    [Fact]
    public void Start_comes_after_every_wake_of_the_scene_and_wake_sees_the_whole_scene()
    {
        using var g = new TestGame();
        g.Scenes.Add("S", roots =>
        {
            var a = g.New("A");
            a.AddComponent(new Seeker { Log = g.Log, Partner = "B" }); // B is a later root
            var b = g.New("B");
            b.AddComponent(new Seeker { Log = g.Log, Partner = "Deep" });
            // Two levels below a root, to show that the search goes down the tree; it has no
            // Seeker of its own.
            g.New("Deep", g.New("Mid", b));
            roots.Add(a);
            roots.Add(b);
        });
        g.App.Scenes.LoadNow("S");
        g.Step();
        // A wakes before B and still finds it, and sees it awake because starts wait for all
        // wakes. The blank at the end is the null for Deep, which has no Seeker to ask.
        Assert.Equal(new[] { "A: found B=True, partner awake=True", "B: found Deep=True, partner awake=" }, g.Log);
    }

    [Fact]
    public void Updates_follow_tree_order_after_siblings_are_reordered_or_reparented()
    {
        using var g = new TestGame();
        var root = g.App.CreateNode("Root");
        var nodes = new[] { "A", "B", "C" }.Select(n => g.App.CreateNode(n, root)).ToArray();
        foreach (var n in nodes) g.Rec<Ticker>(n);
        // Uses up the wake and start hooks, so that only updates are left to compare.
        g.Step();
        g.Log.Clear();

        nodes[2].SetAsFirstSibling();
        g.Step();
        Assert.Equal(new[] { "C.Update", "A.Update", "B.Update" }, g.Log);

        g.Log.Clear();
        nodes[2].SetParent(nodes[1]); // now last in tree order, under B
        nodes[0].SiblingIndex = 5;    // past the end: last of its siblings
        // Root now holds B, with C under it, and then A; a node ticks before its children, which
        // gives B, C, A.
        g.Step();
        Assert.Equal(new[] { "B.Update", "C.Update", "A.Update" }, g.Log);
    }

    /// <summary>Switches itself off as it wakes.</summary>
    sealed class Shy : Ticker
    {
        protected internal override void Awake()
        {
            // Logged before it switches off, so its Awake shows in the list while no OnEnable
            // follows.
            base.Awake();
            Enabled = false;
        }
    }

    [Fact]
    public void A_component_added_to_a_live_node_wakes_at_once_and_starts_next_frame_unless_disabled()
    {
        using var g = new TestGame();
        var n = g.App.CreateNode("N");
        g.Step();
        g.Rec<Ticker>(n);
        var off = new Recorder { Log = g.Log, Enabled = false };
        n.AddComponent(off);
        g.Rec<Shy>(n);
        // The first pair is the ticker's. The two single wakes are the recorder added disabled and
        // the one that disables itself: being disabled holds back OnEnable, not Awake.
        Assert.Equal(new[] { "N.Awake", "N.OnEnable", "N.Awake", "N.Awake" }, g.Log);

        g.Log.Clear();
        g.Step();
        Assert.Equal(new[] { "N.Start", "N.Update" }, g.Log);

        g.Log.Clear();
        off.Enabled = true;
        g.Step();
        // The Start held back while it was disabled comes now, ahead of the ticker's Update in the
        // same frame.
        Assert.Equal(new[] { "N.OnEnable", "N.Start", "N.Update" }, g.Log);
    }

    [Fact]
    public void A_disabled_behaviour_stops_ticking_and_a_destroyed_component_leaves_its_node()
    {
        using var g = new TestGame();
        var n = g.App.CreateNode("N");
        var t = g.Rec<Ticker>(n);
        var keep = g.Rec<Recorder>(n);
        g.Step();
        g.Log.Clear();

        t.Enabled = false;
        g.Step(2);
        t.Enabled = true;
        g.Step();
        // Two frames disabled give no updates, and enabling again does not repeat Start.
        Assert.Equal(new[] { "N.OnDisable", "N.OnEnable", "N.Update" }, g.Log);

        g.Log.Clear();
        Behaviour.Destroy(t);
        g.Step(2);
        // The component still ticks in the frame that destroys it and goes at that frame's end;
        // the second frame adds nothing.
        Assert.Equal(new[] { "N.Update", "N.OnDisable", "N.OnDestroy" }, g.Log);
        Assert.Same(keep, Assert.Single(n.Components));
        Assert.False(n.IsDestroyed);
    }

    sealed class Faulty : Behaviour
    {
        protected internal override void Awake() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_hook_is_reported_and_the_rest_of_the_scene_still_wakes()
    {
        // Without this flag the fixture throws on a failed hook, and the test would end there.
        using var g = new TestGame(hookFailuresAreFatal: false);
        g.Scenes.Add("S", roots =>
        {
            var bad = g.New("Bad");
            bad.AddComponent(new Faulty());
            // Added after the faulty one on the same node, so its hooks prove that waking went on
            // past the exception.
            g.Rec<Recorder>(bad);
            roots.Add(bad);
        });
        g.App.Scenes.LoadNow("S");
        g.Step();
        Assert.Equal("Bad (Faulty).Awake: boom", Assert.Single(g.Failures));
        Assert.Equal(new[] { "Bad.Awake", "Bad.OnEnable", "Bad.Start" }, g.Log);
        Assert.Contains(g.LogLines(), l => l.Contains("boom"));
    }
}
