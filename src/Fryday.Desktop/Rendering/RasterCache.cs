using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Fryday.Engine;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Drawn art kept on disk, so that a returning player's scenes need neither the SVG library nor the
/// font engine: the premultiplied RGBA of each image, one file per slot (what was drawn, by its path inside
/// the assets folder, at what size), stamped with its sources' content (a hash of the SVG, of the fonts), so
/// that the game moved to another folder still finds its art; packed in runs of pixels (<see cref="PixelRuns"/>) and checksummed.
/// An entry that is missing, stale or damaged in any way is a miss, and the caller draws the image and
/// writes the entry again; nothing here throws, and a missing entry is no exception even inside. Entries
/// are written by one background writer (<see cref="WriteLater"/>), never on the game's thread, and the
/// folder is kept within <see cref="MaxBytes"/> while the game runs. Any thread; two threads never work on
/// one slot at once. Beside it, a read-only folder of entries made when the game was built (see
/// <see cref="ShippedDir"/>) answers what the player's own folder lacks, so that a first run reads its first
/// scenes' art as a returning player does; the player's folder is the only one written, and its entry wins.
/// </summary>
internal sealed class RasterCache
{
    /// <summary>More than this on disk and the least recently used entries go.</summary>
    public const long MaxBytes = 64L << 20;

    const string Extension = ".px";
    // 3: pixels packed in runs (2 was zlib, whose entries are now stale and drawn again).
    const int Version = 3;
    static ReadOnlySpan<byte> Magic => "FRYR"u8;
    static readonly Encoding Utf8 = new UTF8Encoding(false, true);

    readonly string dir;
    readonly string? shipped;
    readonly long maxBytes;
    string? problem, damage;
    int problemTaken, damageTaken;
    // Bytes on disk as last counted by Prune, plus what was written since.
    long bytesOnDisk;
    // A plain queue under a lock, of a class: nothing the start-up path would have to load or compile for it.
    readonly Queue<Pending> queue = new();
    int writing;
    Task drained = Task.CompletedTask;

    public RasterCache(string dir, long maxBytes = MaxBytes, string? shipped = null)
    {
        this.dir = dir;
        this.maxBytes = maxBytes;
        this.shipped = shipped;
    }

    /// <summary>The file that names the view sizes a shipped folder was made for, one WxH a line.</summary>
    public const string ViewsFile = "views.txt";

    /// <summary>
    /// The entries that travel with the game: drawn-art/ beside the executable, or the folder FRYDAY_DRAWN_ART names
    /// (empty: none); null when there is no such folder.
    /// </summary>
    public static string? ShippedDir()
    {
        var d = Environment.GetEnvironmentVariable("FRYDAY_DRAWN_ART") ?? Path.Combine(AppContext.BaseDirectory, "drawn-art");
        return d.Length > 0 && File.Exists(Path.Combine(d, ViewsFile)) ? d : null;
    }

    /// <summary>True when the shipped entries were made for a view of this many pixels (the window's default size).</summary>
    public bool ShipsView(int width, int height)
    {
        if (shipped == null) return false;
        try
        {
            var want = $"{width}x{height}";
            foreach (var line in File.ReadLines(Path.Combine(shipped, ViewsFile)))
                if (line.Trim() == want) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>The cache's folder for a set of game folders: raster/ in the user's cache folder (DIR/cache with --data-dir).</summary>
    public static string DirFor(DataPaths paths) => Path.Combine(paths.CacheDir, "raster");

    public string Dir => dir;

    /// <summary>True when the folder holds at least one entry (the game ran here before).</summary>
    public bool HasEntries()
    {
        try
        {
            if (!Directory.Exists(dir)) return false;
            using var files = Directory.EnumerateFiles(dir, "*" + Extension).GetEnumerator();
            return files.MoveNext();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The slot of an SVG drawn at a size, by its path inside the assets folder (a sprite's resource path).</summary>
    public static string SpriteSlot(string assetPath, int w, int h) => $"svg {w}x{h} {assetPath}";

    /// <summary>The slot of a text image: every field of its key, the words last.</summary>
    public static string TextSlot(in TextKey k) =>
        $"text {k.BoxW}x{k.BoxH} {k.FontPx100} {(k.Bold ? 1 : 0)} {k.Rgb:x6} {k.Outline:x8} {(int)k.Align} {k.Value}";

    /// <summary>
    /// What an entry drawn from these files depends on: their content (length and checksum), not where they are
    /// or when they were copied there. Reads the files whole (a font in well under a millisecond): call it once
    /// per file and run.
    /// </summary>
    public static string Stamp(params string[] files)
    {
        var sb = new StringBuilder();
        foreach (var f in files)
        {
            try
            {
                var bytes = File.ReadAllBytes(f);
                sb.Append(bytes.Length).Append(':').Append(Checksum(bytes).ToString("x8")).Append(';');
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { sb.Append("none;"); }
        }
        return sb.ToString();
    }

    /// <summary>The entry's file: a 64-bit FNV-1a hash of the slot (the entry itself names its slot in full).</summary>
    public string FileFor(string slot)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in slot)
        {
            h = (h ^ (byte)c) * 1099511628211UL;
            h = (h ^ (byte)(c >> 8)) * 1099511628211UL;
        }
        return Path.Combine(dir, h.ToString("x16") + Extension);
    }

    /// <summary>The entry for this slot and stamp, checked and with its pixels still packed, or null when there is none that fits.</summary>
    public PackedRaster? TryReadPacked(string slot, string stamp)
    {
        var file = FileFor(slot);
        byte[]? data = null;
        bool ours = true;
        // A miss is the common case on a first run: no exception for it.
        if (!File.Exists(file))
        {
            if (shipped == null) return null;
            file = Path.Combine(shipped, Path.GetFileName(file));
            if (!File.Exists(file)) return null;
            ours = false;
        }
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            RasterShape shape;
            int length;
            uint sum;
            using (var r = new BinaryReader(fs, Utf8, leaveOpen: true))
            {
                Span<byte> magic = stackalloc byte[4];
                fs.ReadExactly(magic);
                if (!magic.SequenceEqual(Magic)) return Damaged(file);
                // An older version's entry, or another slot's (a hash collision): stale, not damaged.
                if (r.ReadInt32() != Version) return null;
                if (r.ReadString() != slot || r.ReadString() != stamp) return null;
                shape = new RasterShape(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                length = r.ReadInt32();
                sum = r.ReadUInt32();
            }
            if (!shape.IsValid || length <= 0 || length != fs.Length - fs.Position) return Damaged(file);
            data = PixelBuffers.Pool.Rent(length);
            fs.ReadExactly(data, 0, length);
            if (Checksum(data.AsSpan(0, length)) != sum) return Damaged(file);
            var packed = new PackedRaster { Shape = shape, Data = data, Length = length, File = ours ? file : null };
            data = null;
            if (ours) Touch(file);
            return packed;
        }
        catch (Exception ex) when (ex is EndOfStreamException or FormatException or DecoderFallbackException)
        {
            return Damaged(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            if (data != null) PixelBuffers.Pool.Return(data);
        }
    }

    // Not trusted, and said once: the caller draws the image again and its entry is written anew.
    PackedRaster? Damaged(string file)
    {
        Interlocked.CompareExchange(ref damage, $"a damaged entry of the drawn-art cache ({file}) was not used; its image is drawn again", null);
        return null;
    }

    /// <summary>
    /// A stream of the entry's pixels, rows top first. Reading past the last pixel ends the stream; damage met on
    /// the way throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static Stream Unpack(PackedRaster packed) => PixelRuns.Decode(packed.Data, packed.Length, packed.Shape.Bytes);

    /// <summary>Reads the rest of an unpacking stream: true when the pixels ended exactly there, with nothing packed left over.</summary>
    public static bool EndsCleanly(Stream unpacking)
    {
        try { return unpacking.ReadByte() == -1 && unpacking is PixelRuns.Reader { EndsCleanly: true }; }
        catch (InvalidDataException) { return false; }
    }

    /// <summary>Drops an entry found damaged, so the image is drawn and cached again (a shipped one is left: the player's new entry wins).</summary>
    public static void Forget(PackedRaster packed)
    {
        if (packed.File == null) return;
        try { File.Delete(packed.File); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* overwritten when drawn again */ }
    }

    /// <summary>
    /// The entry's pixels unpacked into a buffer rented from <see cref="PixelBuffers.Pool"/> (the caller
    /// returns it), or null when there is no good entry for this slot and stamp (a damaged one is forgotten).
    /// </summary>
    public byte[]? TryRead(string slot, string stamp, out RasterShape shape)
    {
        shape = default;
        var packed = TryReadPacked(slot, stamp);
        if (packed == null) return null;
        var pixels = PixelBuffers.Pool.Rent(packed.Shape.Bytes);
        try
        {
            using var z = Unpack(packed);
            z.ReadExactly(pixels, 0, packed.Shape.Bytes);
            if (EndsCleanly(z))
            {
                shape = packed.Shape;
                var ok = pixels;
                pixels = null;
                return ok;
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException) { }
        finally
        {
            if (pixels != null) PixelBuffers.Pool.Return(pixels);
            packed.Release();
        }
        Forget(packed);
        return null;
    }

    /// <summary>
    /// Queues an entry for the background writer and returns at once: the pixels are copied, so the caller may
    /// reuse its buffer. Any thread; the game's thread never waits for the disk this way.
    /// </summary>
    public void WriteLater(string slot, string stamp, RasterShape shape, byte[] pixels)
    {
        if (!shape.IsValid || pixels.Length < shape.Bytes) return;
        var copy = PixelBuffers.Pool.Rent(shape.Bytes);
        Buffer.BlockCopy(pixels, 0, copy, 0, shape.Bytes);
        lock (queue) queue.Enqueue(new Pending(slot, stamp, shape, copy));
        if (Interlocked.CompareExchange(ref writing, 1, 0) == 0) drained = Task.Run(Drain);
    }

    /// <summary>Waits until every queued entry is on disk (or failed); for tests and a clean exit.</summary>
    public void Flush()
    {
        while (true)
        {
            Task t = Volatile.Read(ref drained);
            t.Wait();
            if (QueueEmpty && Volatile.Read(ref writing) == 0) return;
            Thread.Sleep(1);
        }
    }

    void Drain()
    {
        while (true)
        {
            while (TryTake() is { } e)
            {
                try { Write(e.Slot, e.Stamp, e.Shape, e.Pixels); }
                finally { PixelBuffers.Pool.Return(e.Pixels); }
            }
            Volatile.Write(ref writing, 0);
            // An entry queued between the last look and the flag going down would otherwise wait for the next one.
            if (QueueEmpty || Interlocked.CompareExchange(ref writing, 1, 0) != 0) return;
        }
    }

    bool QueueEmpty
    {
        get { lock (queue) return queue.Count == 0; }
    }

    Pending? TryTake()
    {
        lock (queue) return queue.Count > 0 ? queue.Dequeue() : null;
    }

    sealed record Pending(string Slot, string Stamp, RasterShape Shape, byte[] Pixels);

    /// <summary>Writes an entry (to a temporary file first, so a reader never sees half of one); a failure is noted, not thrown.
    /// Past <see cref="MaxBytes"/> on disk, the least recently used entries go.</summary>
    public void Write(string slot, string stamp, RasterShape shape, byte[] pixels)
    {
        if (!shape.IsValid || pixels.Length < shape.Bytes) return;
        var file = FileFor(slot);
        var tmp = $"{file}.{Environment.ProcessId}-{Environment.CurrentManagedThreadId}.tmp";
        byte[]? packed = null;
        try
        {
            packed = PixelBuffers.Pool.Rent(PixelRuns.MaxPacked(shape.Bytes));
            var payload = packed.AsSpan(0, PixelRuns.Encode(pixels.AsSpan(0, shape.Bytes), packed));
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
            using (var w = new BinaryWriter(fs, Utf8))
            {
                w.Write(Magic);
                w.Write(Version);
                w.Write(slot);
                w.Write(stamp);
                w.Write(shape.Width);
                w.Write(shape.Height);
                w.Write(shape.MarginX);
                w.Write(shape.MarginY);
                w.Write(payload.Length);
                w.Write(Checksum(payload));
                w.Write(payload);
            }
            File.Move(tmp, file, overwrite: true);
            if (Interlocked.Add(ref bytesOnDisk, LengthOf(file)) > maxBytes) Prune(maxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Interlocked.CompareExchange(ref problem, $"drawn art could not be cached in {dir}: {ex.Message}", null);
            try { File.Delete(tmp); }
            catch (Exception) { /* nothing more to do: the entry is simply not there */ }
        }
        finally
        {
            if (packed != null) PixelBuffers.Pool.Return(packed);
        }
    }

    static long LengthOf(string file)
    {
        try { return new FileInfo(file).Length; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>CRC-32C of the packed pixels, eight bytes at a time.</summary>
    static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint c = ~0u;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8) c = BitOperations.Crc32C(c, BinaryPrimitives.ReadUInt64LittleEndian(data[i..]));
        for (; i < data.Length; i++) c = BitOperations.Crc32C(c, data[i]);
        return ~c;
    }

    /// <summary>
    /// The first write problem of the run, once, then the first damaged entry met, once; null otherwise. For the
    /// caller's log, on its own thread.
    /// </summary>
    public string? TakeProblem()
    {
        if (problem != null && Interlocked.Exchange(ref problemTaken, 1) == 0) return problem;
        if (Volatile.Read(ref damage) is { } d && Interlocked.Exchange(ref damageTaken, 1) == 0) return d;
        return null;
    }

    /// <summary>
    /// Keeps the folder within <paramref name="maxBytes"/>, dropping the least recently used entries first, and
    /// clears temporary files that a run left behind. Slow (it lists the folder): call it off the frame.
    /// </summary>
    public void Prune() => Prune(maxBytes);

    /// <summary>As <see cref="Prune()"/>, to a size of the caller's.</summary>
    public void Prune(long maxBytes)
    {
        try
        {
            if (!Directory.Exists(dir)) return;
            var entries = new List<FileInfo>();
            long total = 0;
            var stale = DateTime.UtcNow.AddHours(-1);
            foreach (var f in new DirectoryInfo(dir).EnumerateFiles())
            {
                if (f.Extension == Extension)
                {
                    entries.Add(f);
                    total += f.Length;
                }
                else if (f.Extension == ".tmp" && f.LastWriteTimeUtc < stale) TryDelete(f);
            }
            if (total > maxBytes)
            {
                entries.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
                for (int i = 0; i < entries.Count && total > maxBytes; i++)
                    if (TryDelete(entries[i])) total -= entries[i].Length;
            }
            Interlocked.Exchange(ref bytesOnDisk, total);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* tried again next run */ }
    }

    static bool TryDelete(FileInfo f)
    {
        try { f.Delete(); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    // Marks the entry used, for Prune's order.
    static void Touch(string file)
    {
        try { File.SetLastWriteTimeUtc(file, DateTime.UtcNow); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a read-only cache still reads */ }
    }
}
