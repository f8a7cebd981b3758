using System.Numerics;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// The buffers that drawn and cached pixels pass through on their way to textures. A pool of its own, holding
/// only a few of each size when they come back, and no more than <see cref="MaxKeptBytes"/> in all: the
/// shared pool would keep dozens per size (several per core), and a scene's art, once uploaded, would stay in
/// memory a second time. <see cref="Trim"/> lets them all go once a scene's art is in, and
/// <see cref="PixelPool.TrimIfIdle"/> once no art has passed for a while (text, a photo, a sprite grown later).
/// </summary>
internal static class PixelBuffers
{
    public static readonly PixelPool Pool = new();
}

/// <summary>Byte buffers by power-of-two size, a few of each kept for reuse. Any thread.</summary>
internal sealed class PixelPool
{
    /// <summary>Buffers larger than this are never kept.</summary>
    public const int MaxPooledLength = 8 << 20;
    /// <summary>Kept of each size at most.</summary>
    public const int PerSize = 2;
    /// <summary>Bytes kept in all at most; a buffer coming back past it is let go.</summary>
    public const long MaxKeptBytes = 16L << 20;

    readonly object gate = new();
    readonly byte[]?[][] kept = NewBuckets();
    long keptBytes, limit = MaxKeptBytes;
    // Environment.TickCount64 of the last rent or return.
    long lastUsedMs = Environment.TickCount64;

    static byte[]?[][] NewBuckets()
    {
        var b = new byte[]?[BucketOf(MaxPooledLength) + 1][];
        for (int i = 0; i < b.Length; i++) b[i] = new byte[]?[PerSize];
        return b;
    }

    // Bucket i holds buffers of 16 << i bytes.
    static int BucketOf(int length) => Math.Max(0, BitOperations.Log2((uint)Math.Max(length, 16) - 1) + 1 - 4);

    /// <summary>A buffer of at least <paramref name="minimumLength"/> bytes, its content undefined.</summary>
    public byte[] Rent(int minimumLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(minimumLength);
        if (minimumLength > MaxPooledLength) return GC.AllocateUninitializedArray<byte>(minimumLength);
        int b = BucketOf(minimumLength);
        lock (gate)
        {
            lastUsedMs = Environment.TickCount64;
            var slots = kept[b];
            for (int i = 0; i < slots.Length; i++)
                if (slots[i] is { } found)
                {
                    slots[i] = null;
                    keptBytes -= found.Length;
                    return found;
                }
        }
        return GC.AllocateUninitializedArray<byte>(16 << b);
    }

    /// <summary>Hands a buffer back; it is kept for the next <see cref="Rent"/> if there is room.</summary>
    public void Return(byte[] buffer)
    {
        int length = buffer.Length;
        // Only buffers this pool could have made (a power of two from 16 up) go in a bucket.
        if (length > MaxPooledLength || length < 16 || !BitOperations.IsPow2(length)) return;
        int b = BucketOf(length);
        lock (gate)
        {
            lastUsedMs = Environment.TickCount64;
            if (keptBytes + length > limit) return;
            var slots = kept[b];
            int free = -1;
            for (int i = 0; i < slots.Length; i++)
            {
                if (ReferenceEquals(slots[i], buffer)) return;
                if (slots[i] == null && free < 0) free = i;
            }
            if (free < 0) return;
            slots[free] = buffer;
            keptBytes += length;
        }
    }

    /// <summary>
    /// Bytes kept in all at most from now on, up to <see cref="MaxKeptBytes"/>: the whole while a scene's art comes in,
    /// little in between, when what passes (a text, a photo, a sprite grown) seldom comes again soon. Lowering it
    /// keeps what is held until <see cref="Trim"/>.
    /// </summary>
    public long Limit
    {
        get { lock (gate) return limit; }
        set { lock (gate) limit = Math.Clamp(value, 0, MaxKeptBytes); }
    }

    /// <summary>Bytes held for reuse now.</summary>
    public long KeptBytes
    {
        get { lock (gate) return keptBytes; }
    }

    /// <summary>Lets every kept buffer go (the collector takes them back).</summary>
    public void Trim()
    {
        lock (gate) Clear();
    }

    /// <summary>
    /// Lets every kept buffer go when none was rented or returned in the <paramref name="idleMs"/> before
    /// <paramref name="nowMs"/> (Environment.TickCount64); true when it held any. No allocation.
    /// </summary>
    public bool TrimIfIdle(long nowMs, long idleMs)
    {
        lock (gate)
        {
            if (keptBytes == 0 || nowMs - lastUsedMs < idleMs) return false;
            Clear();
            return true;
        }
    }

    void Clear()
    {
        foreach (var slots in kept) Array.Clear(slots);
        keptBytes = 0;
    }
}
