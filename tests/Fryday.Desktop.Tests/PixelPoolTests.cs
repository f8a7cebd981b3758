using Fryday.Desktop.Rendering;

namespace Fryday.Desktop.Tests;

/// <summary>The pool pixels pass through on their way to textures: sized by powers of two, bounded, emptied on demand.</summary>
public class PixelPoolTests
{
    [Theory]
    [InlineData(0, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(580 * 870 * 4, 1 << 21)]
    [InlineData(PixelPool.MaxPooledLength, PixelPool.MaxPooledLength)]
    [InlineData(PixelPool.MaxPooledLength + 1, PixelPool.MaxPooledLength + 1)]
    public void Rents_the_size_step_that_holds_the_request(int asked, int length) =>
        Assert.Equal(length, new PixelPool().Rent(asked).Length);

    [Fact]
    public void A_buffer_comes_back_once_and_only_to_one_renter()
    {
        var pool = new PixelPool();
        var a = pool.Rent(1000);
        pool.Return(a);
        pool.Return(a);
        Assert.Equal(a.Length, pool.KeptBytes);
        Assert.Same(a, pool.Rent(1000));
        Assert.NotSame(a, pool.Rent(1000));
    }

    [Fact]
    public void Keeps_a_few_of_each_size_and_a_bounded_total()
    {
        var pool = new PixelPool();
        var small = new byte[PixelPool.PerSize + 1][];
        for (int i = 0; i < small.Length; i++) small[i] = pool.Rent(4096);
        foreach (var b in small) pool.Return(b);
        Assert.Equal(PixelPool.PerSize * 4096L, pool.KeptBytes);

        // Big buffers of every step up to the largest: more than the bound if all were kept.
        for (int size = 1 << 20; size <= PixelPool.MaxPooledLength; size <<= 1)
            for (int i = 0; i < PixelPool.PerSize; i++) pool.Return(new byte[size]);
        Assert.InRange(pool.KeptBytes, 1, PixelPool.MaxKeptBytes);

        // Not of the pool's making (no size step) or too large: never kept.
        long before = pool.KeptBytes;
        pool.Return(new byte[3000]);
        pool.Return(new byte[PixelPool.MaxPooledLength * 2]);
        Assert.Equal(before, pool.KeptBytes);
    }

    [Fact]
    public void Trim_lets_every_kept_buffer_go()
    {
        var pool = new PixelPool();
        var a = pool.Rent(1 << 20);
        pool.Return(a);
        pool.Trim();
        Assert.Equal(0, pool.KeptBytes);
        Assert.NotSame(a, pool.Rent(1 << 20));
    }

    [Fact]
    public void Between_scenes_it_keeps_only_its_limit_and_lets_all_go_once_idle()
    {
        var pool = new PixelPool { Limit = 64 * 1024 };
        var small = pool.Rent(16 * 1024);
        var photo = pool.Rent(580 * 870 * 4);
        pool.Return(photo);
        pool.Return(small);
        Assert.Equal(small.Length, pool.KeptBytes);   // the photo's buffer is not kept past the limit

        long now = Environment.TickCount64;
        Assert.False(pool.TrimIfIdle(now, idleMs: 60_000));   // just used
        Assert.Equal(small.Length, pool.KeptBytes);
        Assert.True(pool.TrimIfIdle(now + 60_000, idleMs: 60_000));
        Assert.Equal(0, pool.KeptBytes);
        Assert.False(pool.TrimIfIdle(now + 120_000, idleMs: 60_000));   // nothing left to let go

        pool.Limit = PixelPool.MaxKeptBytes;   // a scene's art comes in: the photo-sized buffer is kept again
        pool.Return(photo);
        Assert.Equal(photo.Length, pool.KeptBytes);
    }
}
