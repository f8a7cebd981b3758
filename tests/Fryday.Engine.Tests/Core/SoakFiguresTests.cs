/*
 * Checks that the engine's soak figures count what is still alive and that a long run of written
 * pictures does not grow its records without end. The first test builds a small scene, takes a
 * snapshot, and compares both the snapshot and the event logged from it with hand-counted totals.
 * The second writes and opens twenty files through the platform and looks at what remains.
 */
using System.Numerics;
using Fryday.Engine.Audio;
using Fryday.Engine.Platform;

namespace Fryday.Engine.Tests.Core;

public class SoakFiguresTests
{
    sealed class Later : Behaviour
    {
        void Ring() { }
    }

    sealed class Textures : IHostTextures
    {
        public int TextureCount => 7;
    }

    [Fact]
    public void The_figures_count_every_live_node_inactive_ones_too_but_not_the_destroyed()
    {
        using var g = new TestGame();
        var root = g.App.CreateNode("Root");
        var hidden = g.App.CreateNode("Hidden", root);
        hidden.AddComponent<AudioSource>();
        hidden.SetActive(false);
        g.App.CreateNode("Music").AddComponent<AudioSource>();
        var gone = g.App.CreateNode("Gone", root);
        gone.AddComponent<AudioSource>();
        // The call and the tween below both last 5 seconds, so they are still pending after the
        // single step and count as one each.
        g.App.CreateNode("Caller", root).AddComponent<Later>().Invoke("Ring", 5f);
        g.App.Tweens.Move(root, new Vector3(1, 0, 0), 5f);
        g.App.HostTextures = new Textures();
        // Destroyed before the step and the snapshot, so Root, Hidden, Music and Caller make 4
        // nodes, and the sources on Hidden and Music make 2.
        g.App.Scenes.Destroy(gone);
        g.Step();

        var f = SoakFigures.Take(g.App);

        Assert.Equal((4, 1, 1, 0, 2, 7), (f.Nodes, f.Tweens, f.Calls, f.Routines, f.Sources, f.Textures));
        Assert.InRange(f.HeapBytes, 1, f.RssBytes - 1);
        g.App.Events.Soak(3, f);
        var e = Assert.Single(g.Events("soak"));
        Assert.Equal((3, 4, 7, f.HeapBytes), (e.GetProperty("meal").GetInt32(), e.GetProperty("nodes").GetInt32(),
            e.GetProperty("textures").GetInt32(), e.GetProperty("heap_bytes").GetInt64()));
    }

    [Fact]
    public void A_run_that_writes_a_picture_a_meal_keeps_only_the_latest_files_openable_and_the_latest_pages_recorded()
    {
        using var g = new TestGame();
        var host = (RecordingHostPlatform)g.App.Platform.Host;
        var files = Enumerable.Range(0, 20).Select(i => Path.Combine(g.DataDir, "Pictures", $"meal {i}.png")).ToList();
        foreach (var f in files)
        {
            g.App.Platform.RegisterWrittenFile(f, 10);
            Assert.True(g.App.Platform.OpenUrl(new Uri(f).AbsoluteUri));
        }

        // The second of twenty files has dropped out of the openable set, though it opened right
        // after it was registered.
        Assert.False(g.App.Platform.OpenUrl(files[1]));
        Assert.True(g.App.Platform.OpenUrl(files[^1]));
        Assert.Equal(RecordingHostPlatform.OpenedKept, host.Opened.Count);
        Assert.Equal(files[^1], host.Opened[^1]);
    }
}
