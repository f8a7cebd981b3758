/*
 * Makes one change to the node tree from inside one hook, for each pairing of the two enums, and
 * checks that the hooks recorded for each node fit the state it ends in. Cases supplies the pairs,
 * Stage builds the scene and drives it through Run, and Meddler makes the change when its hook
 * arrives. The ticking nodes share the game's one log, so order between nodes can be checked as
 * well as each node's own sequence. Nodes and Actor are filled only when the scene loads, so Run
 * or LoadNow must come before they are read.
 */
using System.Numerics;
using Fryday.Engine.Input;

namespace Fryday.Engine.Tests.Core;

/// <summary>Changes of the tree made from inside a hook, and what every node's hooks look like afterwards.</summary>
public class HookChangeTests
{
    /// <summary>
    /// Seen from the actor: Self is its own node, Before the sibling ahead of it and Next the one
    /// behind. Moving Next or NextKid under Before puts it at a place that a walk in tree order has
    /// already passed.
    /// </summary>
    public enum Change
    {
        DestroySelf, DestroyNext, ReparentSelfToRoot, MakePersistent, ReparentNext,
        MoveNextKidUnderBefore, ActivateSleeper, DeactivateNext, AddChild,
    }

    public enum Hook { Awake, OnEnable, Start, Update, OnDisable, OnDestroy, PointerDown }

    /// <summary>Ticks and records like the others, and makes its change once, from the hook it is told.</summary>
    sealed class Meddler : Ticker, IPointerDownHandler
    {
        public Hook When;
        public Change What;
        public Node Before = null!, Next = null!, NextKid = null!, Sleeper = null!;
        bool done;

        void Maybe(Hook hook)
        {
            if (done || hook != When) return;
            // Set before the change is made, since the change can lead to the same hook being
            // called again and would then be repeated.
            done = true;
            switch (What)
            {
                case Change.DestroySelf: Destroy(Node); break;
                case Change.DestroyNext: Destroy(Next); break;
                case Change.ReparentSelfToRoot: Node.SetParent(null); break;
                case Change.MakePersistent: App.Scenes.MakePersistent(Node); break;
                case Change.ReparentNext: Next.SetParent(Before); break;
                case Change.MoveNextKidUnderBefore: NextKid.SetParent(Before); break;
                case Change.ActivateSleeper: Sleeper.SetActive(true); break;
                case Change.DeactivateNext: Next.SetActive(false); break;
                case Change.AddChild: App.CreateNode("Added", Node).AddComponent(new Ticker { Log = Log }); break;
            }
        }

        /// <summary>
        /// The base call comes first so the hook is logged ahead of whatever hooks the change sets
        /// off.
        /// </summary>
        protected internal override void Awake() { base.Awake(); Maybe(Hook.Awake); }
        protected internal override void OnEnable() { base.OnEnable(); Maybe(Hook.OnEnable); }
        protected internal override void Start() { base.Start(); Maybe(Hook.Start); }
        protected internal override void Update() { base.Update(); Maybe(Hook.Update); }
        protected internal override void OnDisable() { base.OnDisable(); Maybe(Hook.OnDisable); }
        protected internal override void OnDestroy() { base.OnDestroy(); Maybe(Hook.OnDestroy); }
        /// <summary>
        /// Makes the change but records nothing: a tap is no lifecycle hook, and the checks on the
        /// log know only those.
        /// </summary>
        public void OnPointerDown(PointerEvent e) => Maybe(Hook.PointerDown);
    }

    /// <summary>
    /// Canvas (a root) holding Before, Actor (the meddler, a full-screen tap target, with Kid), Next (with NextKid)
    /// and Sleeper (built inactive); then the root Later. Every node but Canvas ticks and records.
    /// </summary>
    sealed class Stage : IDisposable
    {
        /// <summary>
        /// Must match the order in which the scene is built below. Sleeper and Added are left out
        /// because they may wake long after the load, where tree order says nothing about them.
        /// </summary>
        public static readonly string[] TreeOrder = { "Before", "Actor", "Kid", "Next", "NextKid", "Later" };
        public readonly TestGame G = new();
        public readonly Dictionary<string, Node> Nodes = new();
        public Meddler Actor = null!;

        public Stage(Hook when, Change what)
        {
            // Only registers the builder; the nodes come into being when Run or a test loads the
            // scene.
            G.Scenes.Add("S", roots =>
            {
                var canvas = G.New("Canvas", ui: true);
                canvas.Rect!.SizeDelta = new Vector2(640, 960);
                canvas.LocalScale = new Vector3(1 / 96f, 1 / 96f, 1 / 96f);
                var before = Ticking("Before", canvas);
                var actor = G.New("Actor", canvas, ui: true);
                actor.Rect!.SizeDelta = new Vector2(640, 960);
                actor.AddComponent(new Image());
                Nodes["Actor"] = actor;
                Ticking("Kid", actor);
                var next = Ticking("Next", canvas);
                var nextKid = Ticking("NextKid", next);
                var sleeper = Ticking("Sleeper", canvas);
                // Switched off before the load, so it stays unwoken unless the change activates
                // it.
                sleeper.SetActive(false);
                // Made after its siblings because it holds references to them. Kid already exists
                // by now, but the actor still wakes first: hooks follow the tree, not the order of
                // adding.
                Actor = new Meddler { Log = G.Log, When = when, What = what, Before = before, Next = next, NextKid = nextKid, Sleeper = sleeper };
                actor.AddComponent(Actor);
                roots.Add(canvas);
                roots.Add(Ticking("Later", null));
            });
        }

        Node Ticking(string name, Node? parent)
        {
            var n = G.New(name, parent);
            G.Rec<Ticker>(n);
            Nodes[name] = n;
            return n;
        }

        public void Run()
        {
            // Loading and two frames bring Awake, OnEnable, Start and Update by themselves; the
            // other three hooks have to be provoked, which is why only they have a case below.
            G.App.Scenes.LoadNow("S");
            G.Step(2);
            switch (Actor.When)
            {
                case Hook.OnDisable: Nodes["Actor"].SetActive(false); break;
                case Hook.OnDestroy: Behaviour.Destroy(Nodes["Actor"]); break;
                // Half of 640 by 960, the size given to both canvas and actor, so the tap aims at
                // the actor's middle.
                case Hook.PointerDown: G.App.Input.PointerDown(new Vector2(320, 480)); break;
            }
            // Gives destroys that wait for the end of a frame, and starts that wait for the next
            // one, time to happen before the log is judged.
            G.Step(2);
            // A node made by AddChild joins the others here, so its hooks are checked by the same
            // rules.
            if (G.App.Scenes.Find("Added") is { } added) Nodes["Added"] = added;
        }

        /// <summary>In the tree: up to a root the scene manager holds, nothing on the way destroyed.</summary>
        public bool InTree(Node n)
        {
            var top = n;
            for (var p = n; p != null; p = p.Parent)
            {
                if (p.IsDestroyed) return false;
                top = p;
            }
            return G.App.Scenes.Roots.Contains(top);
        }

        /// <summary>
        /// The dot in the prefix keeps "Next" from also taking the lines of "NextKid"; name and dot
        /// are then cut off, so "Next.Start" gives "Start".
        /// </summary>
        public List<string> HooksOf(string name) =>
            G.Log.Where(l => l.StartsWith(name + ".")).Select(l => l[(name.Length + 1)..]).ToList();

        public void Dispose() => G.Dispose();
    }

    public static TheoryData<Hook, Change> Cases()
    {
        var data = new TheoryData<Hook, Change>();
        // Seven hooks by nine changes make 63 cases, and a new enum value joins in by itself.
        foreach (var h in Enum.GetValues<Hook>())
            foreach (var c in Enum.GetValues<Change>()) data.Add(h, c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_made_from_a_hook_leaves_every_node_exactly_the_hooks_its_final_state_calls_for(Hook when, Change what)
    {
        using var s = new Stage(when, what);
        s.Run();

        // One more frame: nothing is left over, and exactly the live, active nodes tick, once each, in tree order.
        int settled = s.G.Log.Count;
        s.G.Step();
        var live = new List<string>();
        // Canvas is active too but has no ticker and is not in Nodes, so it is passed over.
        foreach (var r in s.G.App.Scenes.Roots) TreeWalk(r, n => { if (n.ActiveInHierarchy && s.Nodes.ContainsValue(n)) live.Add(n.Name); });
        Assert.Equal(live.Select(n => n + ".Update"), s.G.Log.Skip(settled));

        foreach (var (name, node) in s.Nodes)
        {
            var hooks = s.HooksOf(name);
            var why = $"{name} in {when}/{what}: {string.Join(", ", hooks)}";
            // Replays the node's hooks as a small state machine: Awake first and once, OnEnable
            // and OnDisable in turn, Start once and while enabled, Update only after Start, and
            // nothing after OnDestroy.
            bool enabled = false, started = false, destroyed = false;
            for (int i = 0; i < hooks.Count; i++)
            {
                var h = hooks[i];
                Assert.False(destroyed, why);
                Assert.True(i == 0 ? h == "Awake" : h != "Awake", why);
                switch (h)
                {
                    case "OnEnable": Assert.False(enabled, why); enabled = true; break;
                    case "OnDisable": Assert.True(enabled, why); enabled = false; break;
                    case "Start": Assert.True(enabled && !started, why); started = true; break;
                    case "Update": Assert.True(enabled && started, why); break;
                    case "OnDestroy": Assert.False(enabled, why); destroyed = true; break;
                }
            }
            // Without the updates, a live and active node must show just these three hooks, so a
            // needless OnDisable and OnEnable pair, say from a move to another parent, fails.
            var wakes = hooks.Where(h => h != "Update").ToList();
            // A node destroyed before it ever woke must have no hooks at all; one that woke must
            // have had its OnDestroy.
            if (node.IsDestroyed)
                Assert.Equal(hooks.Count > 0, destroyed);
            else if (s.InTree(node) && node.ActiveInHierarchy)
                Assert.True(wakes.SequenceEqual(new[] { "Awake", "OnEnable", "Start" }), why);
            else
                Assert.False(enabled || destroyed, why);
        }

        // Wakes and starts of the load keep tree order, and every start comes after every wake.
        var woken = s.G.Log.Where(l => l.EndsWith(".Awake")).Select(l => l[..^6]).Where(Stage.TreeOrder.Contains).ToList();
        // Nodes the change kept from waking are absent from both sides. The six characters cut off
        // are ".Awake", and ".Start" is as long.
        Assert.Equal(Stage.TreeOrder.Where(woken.Contains), woken);
        // Stops at the first Update, because a node started in a later frame is free to come out
        // of tree order.
        var firstStarts = s.G.Log.TakeWhile(l => !l.EndsWith(".Update")).Where(l => l.EndsWith(".Start"))
            .Select(l => l[..^6]).Where(Stage.TreeOrder.Contains).ToList();
        Assert.Equal(Stage.TreeOrder.Where(firstStarts.Contains), firstStarts);
        Assert.True(s.G.Log.FindLastIndex(l => l.EndsWith(".Awake") && Stage.TreeOrder.Contains(l[..^6]))
                    < s.G.Log.FindIndex(l => l.EndsWith(".Start")));
    }

    static void TreeWalk(Node n, Action<Node> visit)
    {
        if (n.IsDestroyed) return;
        visit(n);
        foreach (var c in n.Children) TreeWalk(c, visit);
    }

    [Fact]
    public void A_node_made_persistent_in_its_Awake_leaves_its_next_sibling_its_hooks_in_order()
    {
        // The actor leaves Canvas while the children of Canvas are still being woken, so the walk
        // must neither skip Next nor wake anything twice.
        using var s = new Stage(Hook.Awake, Change.MakePersistent);
        s.G.App.Scenes.LoadNow("S");
        s.G.Step();
        Assert.Equal(new[]
        {
            "Before.Awake", "Before.OnEnable", "Actor.Awake", "Actor.OnEnable", "Kid.Awake", "Kid.OnEnable",
            "Next.Awake", "Next.OnEnable", "NextKid.Awake", "NextKid.OnEnable", "Later.Awake", "Later.OnEnable",
            "Before.Start", "Actor.Start", "Kid.Start", "Next.Start", "NextKid.Start", "Later.Start",
            // Actor is now the last root, after Later
            "Before.Update", "Next.Update", "NextKid.Update", "Later.Update", "Actor.Update", "Kid.Update",
        }, s.G.Log);
        Assert.True(s.Nodes["Actor"].Persistent);
    }
}
