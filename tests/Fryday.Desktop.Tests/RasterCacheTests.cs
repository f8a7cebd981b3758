/*
 * Checks the disk cache of drawn sprites by running the drawing path again and again over one
 * temporary folder. Run draws a single sprite with a fresh App and returns its texture state,
 * which tells where the pixels came from: Pending holds newly drawn ones, Packed an entry read
 * from disk. Between runs the tests damage, move or change the SVG or the entry and see which of
 * the two comes back. The later tests call RasterCache directly for its size limit and its misses,
 * and the last one checks the scale sprites are drawn at.
 */
using System.Numerics;
using Fryday.Desktop.Rendering;
using Fryday.Engine;

namespace Fryday.Desktop.Tests;

/// <summary>Drawn art kept on disk between runs: each "run" here is a fresh App drawing one sprite, as a new process would.</summary>
public class RasterCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own and starts with an
    /// empty cache.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("fryday-cache-").FullName;

    string Svg => Path.Combine(dir, "art.svg");
    /// <summary>
    /// Has to agree with what RasterCache.DirFor gives for an App whose DataDir is this folder,
    /// since the tests look for the entries here.
    /// </summary>
    string CacheDir => Path.Combine(dir, "cache", "raster");

    public RasterCacheTests() => File.WriteAllText(Svg, Square("#E8553D"));

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The colours passed in are all seven characters long, so a change of fill leaves the file's
    /// length as it was.
    /// </summary>
    static string Square(string fill) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><rect width="20" height="20" fill="{fill}"/></svg>""";

    /// <summary>The sprite's state after one frame's preparation, in a run of its own (its writes done).</summary>
    SpriteTexture Run(string? svg = null, string? shipped = null)
    {
        var app = new App(new AppOptions { DataDir = dir });
        var n = app.CreateNode("art", null, ui: true);
        n.Rect!.Size = new Vector2(20, 20);
        n.AddComponent<Image>().Sprite = new Sprite("GameImages/art", 20, 20, svg ?? Svg);
        // The draw list has to be built first: Prepare works from it, and the sprite is looked up
        // in its Items below.
        app.Draw.Build();
        var cache = new RasterCache(RasterCache.DirFor(app.Paths), shipped: shipped);
        var sprites = new SpriteTextures(app.Log, cache);
        sprites.Prepare(app.Draw, app.Camera.PixelsPerDesignUnit);
        // Waits for the queued writes; without it the next run could look for an entry that is not
        // on disk yet.
        cache.Flush();
        return sprites.Of(app.Draw.Items[0].Sprite!)!;
    }

    [Fact]
    public void ShippedArtAnswersAFirstRunAndADamagedShippedEntryIsRedrawnIntoThePlayersOwnFolder()
    {
        // Draws the entry that is then moved out of the player's cache to play the shipped folder,
        // which leaves the player's side empty.
        Run();
        var shipped = Path.Combine(dir, "game", "drawn-art");
        Directory.CreateDirectory(Path.GetDirectoryName(shipped)!);
        Directory.Move(CacheDir, shipped);
        var entry = Directory.GetFiles(shipped, "*.px").Single();

        var first = Run(shipped: shipped);
        // No Pending means nothing was drawn, and no Picture that the SVG was not opened: the
        // pixels came from the shipped entry alone.
        Assert.Null(first.Pending);
        Assert.Null(first.Picture);
        Assert.NotNull(first.Packed);
        Assert.False(Directory.Exists(CacheDir) && Directory.GetFiles(CacheDir).Length > 0); // nothing copied over

        var bytes = File.ReadAllBytes(entry);
        // Flips one bit near the end. The length stays the same, so the damage can only be noticed
        // from the content.
        bytes[^10] ^= 0x40;
        File.WriteAllBytes(entry, bytes);
        var damaged = Run(shipped: shipped);
        Assert.NotNull(damaged.Pending);
        Assert.Equal(bytes, File.ReadAllBytes(entry)); // the game's own folder is never written
        var own = Directory.GetFiles(CacheDir, "*.px").Single();

        var after = Run(shipped: shipped);
        Assert.Null(after.Pending);
        Assert.Equal(own, after.Packed!.File); // the player's entry wins over the damaged one
    }

    /// <summary>
    /// Reads exactly as many bytes as the shape calls for, then insists on a clean end, so an entry
    /// with too much in it fails as surely as one with too little.
    /// </summary>
    static byte[] Unpacked(PackedRaster p)
    {
        var px = new byte[p.Shape.Bytes];
        using var z = RasterCache.Unpack(p);
        z.ReadExactly(px);
        Assert.True(RasterCache.EndsCleanly(z));
        return px;
    }

    [Fact]
    public void AReturningRunReadsItsArtBackInsteadOfDrawingIt()
    {
        var first = Run();
        Assert.NotNull(first.Pending);
        Assert.True(Directory.Exists(CacheDir) && Directory.GetFiles(CacheDir, "*.px").Length == 1);

        var again = Run();
        Assert.Null(again.Pending);
        Assert.Null(again.Picture); // the SVG was never opened
        Assert.Equal((first.PendingW, first.PendingH), (again.Packed!.Shape.Width, again.Packed.Shape.Height));
        // Pending may be longer than the image, so only its first width x height x 4 bytes are
        // compared.
        Assert.Equal(first.Pending.AsSpan(0, first.PendingW * first.PendingH * 4).ToArray(), Unpacked(again.Packed));
    }

    /// <summary>
    /// Whatever the damage, the same is expected: the sprite is drawn without failing, the log
    /// names the file, and the run after that reads a good entry again.
    /// </summary>
    [Theory]
    [InlineData("a byte of the pixels flipped")]
    [InlineData("cut short")]
    [InlineData("emptied")]
    [InlineData("not an entry at all")]
    public void ADamagedEntryIsDrawnAgainAndWrittenAnew(string damage)
    {
        Run();
        var file = Directory.GetFiles(CacheDir, "*.px").Single();
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "a byte of the pixels flipped": bytes[^10] ^= 0x40; break;
            case "cut short": bytes = bytes[..(bytes.Length - 7)]; break;
            case "emptied": bytes = []; break;
            default: bytes = System.Text.Encoding.UTF8.GetBytes(Square("#000000")); break;
        }
        File.WriteAllBytes(file, bytes);

        var damaged = Run();
        Assert.NotNull(damaged.Pending);
        Assert.False(damaged.Failed);
        Assert.Contains($"damaged entry of the drawn-art cache ({file})", File.ReadAllText(Path.Combine(dir, "logs", "fryday.log")));
        Assert.NotNull(Run().Packed);
    }

    [Fact]
    public void AnEntryOfAnOlderPackingIsDrawnAgainAndRewrittenWithoutBeingCalledDamaged()
    {
        Run();
        var file = Directory.GetFiles(CacheDir, "*.px").Single();
        var bytes = File.ReadAllBytes(file);
        // The number fills bytes 4 to 7 and the rest of the entry stays intact, so only the
        // version tells it from a current one.
        BitConverter.GetBytes(2).CopyTo(bytes, 4); // the zlib-packed entries of earlier builds
        File.WriteAllBytes(file, bytes);

        var stale = Run();
        Assert.NotNull(stale.Pending);
        var log = Path.Combine(dir, "logs", "fryday.log");
        // The log file may not exist when nothing was worth logging, and that passes too.
        Assert.False(File.Exists(log) && File.ReadAllText(log).Contains("damaged"));
        Assert.NotEqual(bytes, File.ReadAllBytes(file));
        Assert.NotNull(Run().Packed);
    }

    [Fact]
    public void AGameMovedToAnotherFolderStillReadsItsArtBack()
    {
        Run();
        var moved = Path.Combine(dir, "elsewhere", "art.svg");
        Directory.CreateDirectory(Path.GetDirectoryName(moved)!);
        File.Copy(Svg, moved);
        // The copy differs in both path and time of change, so the entry is found only if neither
        // is part of what identifies the art.
        File.SetLastWriteTimeUtc(moved, DateTime.UtcNow.AddDays(3));

        var again = Run(moved);
        Assert.Null(again.Pending);
        Assert.NotNull(again.Packed);
    }

    [Fact]
    public void AChangedSvgIsDrawnAgainNotReadBack()
    {
        Run();
        // Same length and the same time of change, new colour: only the content tells the two apart.
        var time = File.GetLastWriteTimeUtc(Svg);
        File.WriteAllText(Svg, Square("#4FB3E8"));
        File.SetLastWriteTimeUtc(Svg, time);

        var changed = Run();
        Assert.NotNull(changed.Pending);
        // Pixels are four bytes in the order red, green, blue, alpha, so #4FB3E8 reads back as 4F
        // B3 E8 and a full FF.
        Assert.Equal(new byte[] { 0x4F, 0xB3, 0xE8, 0xFF }, changed.Pending[..4]);
        Assert.Equal(new byte[] { 0x4F, 0xB3, 0xE8, 0xFF }, Unpacked(Run().Packed!)[..4]);
        // The new drawing takes the old entry's place; a second file would mean that stale art
        // piles up.
        Assert.Single(Directory.GetFiles(CacheDir, "*.px"));
    }

    [Fact]
    public void PruningKeepsTheCacheWithinItsSizeDroppingTheLeastRecentlyUsed()
    {
        var cache = new RasterCache(CacheDir);
        var px = new byte[64 * 64 * 4];
        Random.Shared.NextBytes(px); // little to pack, so each entry is about as large as its pixels
        var slots = new[] { "a", "b", "c" };
        for (int i = 0; i < slots.Length; i++)
        {
            cache.Write(slots[i], "", new RasterShape(64, 64), px);
            // Ages are set by hand because the three writes come too close together to be ordered:
            // "a" is 10 hours old, "b" 9 and "c" 8.
            File.SetLastWriteTimeUtc(cache.FileFor(slots[i]), DateTime.UtcNow.AddHours(i - 10));
        }
        Assert.NotNull(cache.TryReadPacked("a", ""));   // reading marks "a" used: "b" is now the oldest
        long entry = new FileInfo(cache.FileFor("a")).Length;

        // Room for two of the three entries, so exactly one has to go.
        cache.Prune(2 * entry);

        Assert.Equal(new[] { true, false, true }, slots.Select(s => File.Exists(cache.FileFor(s))));
    }

    [Fact]
    public void WritingKeepsTheCacheWithinItsSizeWhileTheGameRuns()
    {
        var px = new byte[64 * 64 * 4];
        Random.Shared.NextBytes(px);
        // The limit is 49,152 bytes, while the ten entries together hold about 163,840, so older
        // ones must be dropped as the writes are made.
        var cache = new RasterCache(CacheDir, maxBytes: 3 * px.Length);
        for (int i = 0; i < 10; i++) cache.WriteLater("slot " + i, "", new RasterShape(64, 64), px);
        cache.Flush();

        long total = Directory.GetFiles(CacheDir, "*.px").Sum(f => new FileInfo(f).Length);
        Assert.InRange(total, 1, 3 * px.Length);
        // The newest entry has to survive the pruning that its own write may set off.
        Assert.NotNull(cache.TryReadPacked("slot 9", ""));
    }

    [Fact]
    public void AMissThrowsNothingEvenInside()
    {
        var cache = new RasterCache(CacheDir);
        int thrown = 0, self = Environment.CurrentManagedThreadId;
        EventHandler<System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs> count = (_, _) =>
        {
            // The event fires for exceptions that are caught as well, and for the whole process,
            // so those of other threads are left out.
            if (Environment.CurrentManagedThreadId == self) thrown++;
        };
        AppDomain.CurrentDomain.FirstChanceException += count;
        try { Assert.Null(cache.TryReadPacked("never drawn", "")); }
        finally { AppDomain.CurrentDomain.FirstChanceException -= count; }
        // A plain miss must be found out without an exception, even one that the cache would catch
        // itself.
        Assert.Equal(0, thrown);
    }

    /// <summary>
    /// Steps grow by a factor of 1.25 from the view's scale: 1.1 is covered by 1.25, while 1.3
    /// needs the next one, 1.25 x 1.25 = 1.5625.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]          // seen at the view's scale: drawn pixel for pixel
    [InlineData(1.0005f, 1f, 1f)]     // rounding in the layout is not growth
    [InlineData(1.1f, 1f, 1.25f)]     // grown: the first step that covers it
    [InlineData(1.3f, 1f, 1.5625f)]
    [InlineData(0.5f, 0.5f, 0.5f)]    // a smaller view
    public void SpritesAreDrawnAtTheViewsScaleOrTheFirstStepAboveWhatTheyNeed(float needed, float ppdu, float drawn)
    {
        float s = SpriteTextures.RasterScale(needed, ppdu);
        Assert.Equal(drawn, s, 4);
        // A sprite drawn at the chosen scale must count as good enough for the same need, or it
        // would be drawn again at every check. For 1.0005 drawn at 1, both methods have to allow
        // the same small difference.
        Assert.False(SpriteTexture.NeedsRaster(new SpriteTexture { Pending = new byte[4], Scale = s }, needed));
    }
}
