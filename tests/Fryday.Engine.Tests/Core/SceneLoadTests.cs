/*
 * Checks when a scene change happens and what lives through it. `Make` builds a game with the
 * scenes Menu and Hub, loads Menu, runs one frame and hands out live components for the tests to
 * steer and read. `Load` only queues a change, which takes place at the end of the next frame
 * stepped, while `LoadNow` makes it within the call. Hook order is read from `g.Log`, and the
 * counters of `Keeper` show whether frames, repeating calls and routines went on.
 */
using System.Collections;

namespace Fryday.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>Asks for a scene from its every-frame hook, then notes that the frame went on.</summary>
    sealed class Loader : Ticker
    {
        public string? Target;

        protected internal override void Update()
        {
            base.Update();
            if (Target == null) return;
            App.Scenes.Load(Target);
            // Cleared after the request, so the scene is asked for once and not again in later
            // frames.
            Target = null;
        }
    }

    /// <summary>Keeps counting by every means the engine offers: frames, a repeating call and a routine.</summary>
    sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Raised by `Update`, `Beat` and `Count` in turn; the tests compare their growth over a
        /// number of frames.
        /// </summary>
        public int Frames, Calls, RoutineSteps;

        protected internal override void Start()
        {
            // Set up in `Start`, so nothing is counted by `Beat` or `Count` until the node's first
            // frame.
            InvokeRepeating(nameof(Beat), 0.1f, 0.1f);
            StartCoroutine(Count());
        }

        protected internal override void Update() => Frames++;
        void Beat() => Calls++;

        IEnumerator Count()
        {
            while (true) { RoutineSteps++; yield return null; }
        }
    }

    /// <summary>Menu: Button (loads) and Music (keeps counting, with a child); Hub: Table.</summary>
    static TestGame Make(out Loader button, out Keeper music, out Keeper local)
    {
        var g = new TestGame();
        // The scene builders are lambdas, which cannot capture `out` parameters, so they fill
        // these locals and the values are copied out at the end.
        Loader b = null!;
        Keeper m = null!, l = null!;
        // The order of the `Add` calls gives the build index: Menu is 0 and Hub is 1. The builders
        // run when their scene is loaded, so `b`, `m` and `l` are null until `LoadNow` below.
        g.Scenes
            .Add("Menu", roots =>
            {
                var canvas = g.New("Canvas", null, ui: true);
                b = g.Rec<Loader>(g.New("Button", canvas, ui: true));
                l = canvas.AddComponent(new Keeper()) as Keeper ?? throw new InvalidOperationException();
                var musicNode = g.New("Music");
                m = musicNode.AddComponent(new Keeper()) as Keeper ?? throw new InvalidOperationException();
                g.Rec<Recorder>(g.New("Speaker", musicNode));
                roots.Add(canvas);
                roots.Add(musicNode);
            })
            .Add("Hub", roots =>
            {
                var table = g.New("Table");
                g.Rec<Ticker>(table);
                roots.Add(table);
            });
        g.App.Scenes.LoadNow("Menu");
        // Runs the `Start` hooks, so the repeating calls and routines of both keepers are under
        // way before a test begins.
        g.Step();
        button = b;
        music = m;
        local = l;
        return g;
    }

    [Fact]
    public void A_load_waits_for_the_end_of_the_frame_then_replaces_the_scene_with_every_hook()
    {
        using var g = Make(out var button, out _, out _);
        g.App.Scenes.MakePersistent(g.App.Scenes.Find("Music")!);
        g.Log.Clear();
        button.Target = "Hub";
        g.Step();
        Assert.Equal(new[]
        {
            "Button.Update",                          // the frame finishes in the old scene
            "Button.OnDisable", "Button.OnDestroy",   // the old scene goes (the persistent Speaker stays)
            "Table.Awake", "Table.OnEnable",          // the new one wakes at the end of the same frame
        }, g.Log);
        Assert.Equal("Hub", g.App.Scenes.ActiveSceneName);
        Assert.Equal(1, g.App.Scenes.ActiveSceneIndex);
        Assert.True(button.Node.IsDestroyed);
        Assert.False(g.App.Scenes.LoadPending);
        var scene = g.Events("scene").Last();
        Assert.Equal("Hub", scene.GetProperty("name").GetString());
        Assert.Equal(1, scene.GetProperty("index").GetInt32());

        g.Log.Clear();
        g.Step();
        // The new scene woke in the frame of the load, but its `Start` and first `Update` belong
        // to the next one.
        Assert.Equal(new[] { "Table.Start", "Table.Update" }, g.Log);
    }

    [Fact]
    public void A_persistent_node_keeps_its_state_and_its_calls_while_scene_nodes_lose_theirs()
    {
        using var g = Make(out _, out var music, out var local);
        var musicNode = music.Node;
        g.App.Scenes.MakePersistent(musicNode);
        g.Step(11); // 12 frames in: a repeating call every 0.1 s has run once
        Assert.Equal(1, music.Calls);
        var before = (music.Frames, music.Calls, music.RoutineSteps);

        // The first of the 30 frames still runs in Menu and swaps at its end. Music counts that
        // frame too, so it gains exactly 30.
        g.App.Scenes.Load("Hub");
        g.Step(30);
        Assert.Same(musicNode, g.App.Scenes.Find("Music"));
        Assert.NotNull(g.App.Scenes.Find("Speaker"));
        Assert.Equal(before.Frames + 30, music.Frames);
        Assert.Equal(before.RoutineSteps + 30, music.RoutineSteps);
        // Calls began in frame 1 and come every 0.1 s, or six frames: about frames 7, 13, 19, 25,
        // 31 and 37. One falls within the first 12 frames and five more by frame 42.
        Assert.Equal(before.Calls + 5, music.Calls);
        Assert.True(local.Node.IsDestroyed);
        Assert.False(local.IsInvoking("Beat"));
        // Two keepers were running, each with one repeating call and one routine; those of `local`
        // must go with its node.
        Assert.Equal(1, g.App.Invoker.Count);   // only the persistent one is left
        Assert.Equal(1, g.App.Routines.Count);
    }

    [Fact]
    public void A_node_moved_under_a_persistent_node_goes_along_and_one_moved_out_stays_behind()
    {
        using var g = Make(out var button, out var music, out _);
        g.App.Scenes.MakePersistent(music.Node);
        // Both moves come after `MakePersistent`, so what counts is the parent a node has when the
        // load happens, not the one it had when Music was marked.
        button.Node.SetParent(music.Node);
        g.App.Scenes.Find("Speaker")!.SetParent(null);
        g.App.Scenes.LoadNow("Hub");
        Assert.False(button.Node.IsDestroyed);
        Assert.Null(g.App.Scenes.Find("Speaker"));
    }

    /// <summary>
    /// The index is used only when the name is null, so the -1 in the first case never reaches
    /// `Load`.
    /// </summary>
    [Theory]
    [InlineData("Hub", -1, "Hub")]
    [InlineData(null, 1, "Hub")]
    [InlineData(null, 0, "Menu")]
    public void A_scene_loads_by_name_or_by_build_index(string? name, int index, string loaded)
    {
        using var g = Make(out _, out _, out _);
        if (name != null) g.App.Scenes.Load(name);
        else g.App.Scenes.Load(index);
        Assert.True(g.App.Scenes.LoadPending);
        g.Step();
        Assert.Equal(loaded, g.App.Scenes.ActiveSceneName);
        // Menu has two roots, so the check looks for one by name; on a reload of Menu it also
        // shows that the old Canvas is gone.
        Assert.Single(g.App.Scenes.Roots, r => r.Name == (loaded == "Hub" ? "Table" : "Canvas"));
    }

    [Fact]
    public void An_unknown_scene_is_refused_at_the_call_and_the_current_scene_stays()
    {
        using var g = Make(out _, out _, out _);
        Assert.Throws<ArgumentException>(() => g.App.Scenes.Load("Kitchen"));
        // With two scenes the valid indexes are 0 and 1, so 2 is the first one past the end.
        // `ThrowsAny` also accepts types derived from `ArgumentException`, which `Throws` does
        // not.
        Assert.ThrowsAny<ArgumentException>(() => g.App.Scenes.Load(2));
        Assert.ThrowsAny<ArgumentException>(() => g.App.Scenes.Load(-1));
        g.Step();
        Assert.Equal("Menu", g.App.Scenes.ActiveSceneName);
        Assert.False(g.App.Scenes.LoadPending);
    }

    [Fact]
    public void A_destroy_asked_for_before_a_load_still_happens_even_to_a_persistent_node()
    {
        using var g = Make(out _, out var music, out _);
        g.App.Scenes.MakePersistent(music.Node);
        // A destroy normally waits for the end of the frame, but no frame is stepped here, so
        // `LoadNow` itself has to carry it out before it decides what to keep.
        Behaviour.Destroy(music.Node);
        g.App.Scenes.LoadNow("Hub");
        Assert.True(music.Node.IsDestroyed);
        Assert.Null(g.App.Scenes.Find("Music"));
    }
}
