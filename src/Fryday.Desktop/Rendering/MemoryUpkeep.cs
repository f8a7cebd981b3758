using System.Runtime.InteropServices;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Gives memory back once a scene's art is in. The textures of the scene before are gone by then, but what
/// carried them stays unless told: the pixel buffers kept for reuse, the garbage of the managed heap, and
/// the freed pixels inside the C heap, where the software GL driver keeps its textures. Also sets the C heap
/// to hand large blocks (a texture, a pixel buffer) straight back to the system when they are freed, instead
/// of keeping the hole. On a system without glibc only the managed part applies.
/// </summary>
internal static unsafe class MemoryUpkeep
{
    // glibc's mallopt parameters.
    const int MmapThreshold = -3, TrimThreshold = -1;
    /// <summary>Blocks from this size on are mapped on their own and unmapped when freed.</summary>
    public const int LargeBlockBytes = 256 * 1024;

    static delegate* unmanaged[Cdecl]<int, int, int> mallopt;
    static delegate* unmanaged[Cdecl]<nuint, int> mallocTrim;
    static int busy;

    /// <summary>Called once, first thing, before the graphics library loads. Main thread.</summary>
    public static void TuneNativeHeap()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var opt)) mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)opt;
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) mallocTrim = (delegate* unmanaged[Cdecl]<nuint, int>)trim;
        if (mallopt == null) return;
        // A fixed threshold also stops glibc from raising it after each large free, which is what keeps holes.
        mallopt(MmapThreshold, LargeBlockBytes);
        mallopt(TrimThreshold, 2 * LargeBlockBytes);
    }

    /// <summary>Pixel buffers kept for reuse between scenes at most: a few text images' worth.</summary>
    public const long KeptBetweenScenes = 1 << 20;

    /// <summary>A scene's art is about to come in: the pixel buffers may keep their fill for it. Main thread.</summary>
    public static void BeforeSceneArt() => PixelBuffers.Pool.Limit = PixelPool.MaxKeptBytes;

    /// <summary>
    /// A scene's art is in: the pixel buffers keep little until the next scene, and the heaps are trimmed on a worker,
    /// off the game's thread; a trim still running is enough.
    /// </summary>
    public static void AfterSceneArt()
    {
        PixelBuffers.Pool.Limit = KeptBetweenScenes;
        StartTrim();
    }

    /// <summary>
    /// A picture (a photo) is let go: the heaps are trimmed as after a scene's art, and the managed heap also hands
    /// back the room it kept for the photo's buffers. Main thread.
    /// </summary>
    public static void AfterPicture()
    {
        PixelBuffers.Pool.Trim();
        StartTrim(aggressive: true);
    }

    static void StartTrim(bool aggressive = false)
    {
        if (Interlocked.Exchange(ref busy, 1) != 0) return;
        Task.Run(aggressive ? TrimAll : Trim);
    }

    // Blocking, and a few milliseconds long on a heap this size: only where a frame can spare them.
    static void TrimAll()
    {
        try
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            if (mallocTrim != null) mallocTrim(0);
        }
        finally { Volatile.Write(ref busy, 0); }
    }

    /// <summary>No art has passed through the pixel buffers for this long: those kept for reuse can go.</summary>
    public const long IdleMs = 3000;

    /// <summary>
    /// Called once per frame drawn: when the pixel buffers kept for reuse have been idle for <see cref="IdleMs"/>
    /// (the text, the photo or the grown sprite that needed them is up), they go, and the heaps are trimmed as
    /// after a scene's art. Allocates nothing unless it trims. Main thread.
    /// </summary>
    public static void WhenIdle(long nowMs)
    {
        if (Volatile.Read(ref busy) != 0 || !PixelBuffers.Pool.TrimIfIdle(nowMs, IdleMs)) return;
        StartTrim();
    }

    static void Trim()
    {
        try
        {
            PixelBuffers.Pool.Trim();
            // In the background: the game's thread goes on while the heap is swept.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            if (mallocTrim != null) mallocTrim(0);
        }
        finally { Volatile.Write(ref busy, 0); }
    }
}
