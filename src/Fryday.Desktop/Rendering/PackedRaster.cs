using System.Buffers;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// A cache entry read but not unpacked: its pixels still compressed, in a buffer rented from
/// <see cref="PixelBuffers.Pool"/>, so that they can be unpacked a few rows at a time straight into a
/// texture. Whoever holds it last calls <see cref="Release"/>.
/// </summary>
internal sealed class PackedRaster
{
    public required RasterShape Shape { get; init; }
    public required byte[] Data { get; init; }
    public required int Length { get; init; }
    /// <summary>The entry's file, to forget it by if its pixels turn out damaged; null for a shipped entry, never deleted.</summary>
    public required string? File { get; init; }

    public void Release() => PixelBuffers.Pool.Return(Data);
}
