using Fryday.Engine.Audio;

namespace Fryday.Engine;

/// <summary>
/// What a run holds at one moment: the live nodes of the tree, the engine's pending work, the audio sources, the
/// host's textures and the process's memory. Taken between meals of a long run to show whether anything grows.
/// </summary>
public readonly record struct SoakFigures(
    int Nodes, int Tweens, int Calls, int Routines, int Sources, int Textures, long HeapBytes, long RssBytes)
{
    /// <summary>
    /// Counts now, after a full blocking collection (so the heap is what is still reachable). Slow: the tree is
    /// walked and the collector runs; main thread, between frames' work, never per frame.
    /// </summary>
    public static SoakFigures Take(App app)
    {
        int nodes = 0, sources = 0;
        var roots = app.Scenes.Roots;
        for (int i = 0; i < roots.Count; i++) CountTree(roots[i], ref nodes, ref sources);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return new SoakFigures(nodes, app.Tweens.Count, app.Invoker.Count, app.Routines.Count, sources,
            app.HostTextures?.TextureCount ?? 0, GC.GetTotalMemory(false), ResidentBytes());
    }

    static void CountTree(Node n, ref int nodes, ref int sources)
    {
        if (n.IsDestroyed) return;
        nodes++;
        var components = n.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is AudioSource) sources++;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) CountTree(children[i], ref nodes, ref sources);
    }

    /// <summary>The process's resident memory: VmRSS where /proc has it, else the working set.</summary>
    public static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line.AsSpan(6).Trim();
                if (kb.EndsWith("kB")) kb = kb[..^2].TrimEnd();
                if (long.TryParse(kb, out var k)) return k * 1024;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Environment.WorkingSet;
    }
}
