using System.Buffers;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// The buffers that drawn and cached pixels pass through on their way to textures. A pool of its own, holding
/// only a few of each size when they come back: the shared pool would keep dozens per size (several per core),
/// and a scene's art, once uploaded, would stay in memory a second time.
/// </summary>
internal static class PixelBuffers
{
    public static readonly ArrayPool<byte> Pool = ArrayPool<byte>.Create(maxArrayLength: 8 << 20, maxArraysPerBucket: 2);
}
