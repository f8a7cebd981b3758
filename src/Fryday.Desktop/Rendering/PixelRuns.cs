using System.Buffers.Binary;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// The packing of drawn art on disk: runs of 32-bit pixels. The game's art is flat colours on clear ground,
/// so runs pack it to about an eighth of its size (twice what zlib gives), reading it back is little
/// more than copying, and no compression library loads before the first frame. Each op is a varint tag, then pixels:
/// tag = (count - 1) * 2 + kind; kind 0 is a literal of count pixels, kind 1 one pixel repeated count times.
/// </summary>
internal static class PixelRuns
{
    /// <summary>Runs shorter than this stay literal: a run op costs a tag and a pixel.</summary>
    const int MinRun = 3;
    const int MaxCount = 1 << 27;

    /// <summary>The most bytes <see cref="Encode"/> writes for <paramref name="bytes"/> bytes of pixels.</summary>
    public static int MaxPacked(int bytes) => bytes + bytes / 4 + 16;

    /// <summary>Packs RGBA pixels (whole pixels) into <paramref name="output"/>, at least <see cref="MaxPacked"/> long; returns the length.</summary>
    public static int Encode(ReadOnlySpan<byte> pixels, Span<byte> output)
    {
        if (pixels.Length % 4 != 0) throw new ArgumentException("not whole pixels", nameof(pixels));
        int n = pixels.Length / 4, o = 0, literal = 0, i = 0;
        while (i < n)
        {
            uint p = Pixel(pixels, i);
            int j = i + 1;
            while (j < n && j - i < MaxCount && Pixel(pixels, j) == p) j++;
            if (j - i < MinRun)
            {
                i = j;
                continue;
            }
            o = Literal(pixels, literal, i, output, o);
            o = Tag(output, o, j - i, 1);
            BinaryPrimitives.WriteUInt32LittleEndian(output[o..], p);
            o += 4;
            literal = i = j;
        }
        return Literal(pixels, literal, n, output, o);
    }

    static uint Pixel(ReadOnlySpan<byte> pixels, int i) => BinaryPrimitives.ReadUInt32LittleEndian(pixels[(i * 4)..]);

    static int Literal(ReadOnlySpan<byte> pixels, int from, int to, Span<byte> output, int o)
    {
        while (from < to)
        {
            int count = Math.Min(to - from, MaxCount);
            o = Tag(output, o, count, 0);
            pixels.Slice(from * 4, count * 4).CopyTo(output[o..]);
            o += count * 4;
            from += count;
        }
        return o;
    }

    static int Tag(Span<byte> output, int o, int count, int kind)
    {
        uint v = (uint)(count - 1) * 2 + (uint)kind;
        while (v >= 0x80)
        {
            output[o++] = (byte)(v | 0x80);
            v >>= 7;
        }
        output[o++] = (byte)v;
        return o;
    }

    /// <summary>
    /// A stream of the pixels packed in <paramref name="data"/>, which unpack to exactly <paramref name="bytes"/>
    /// bytes: an op past them or cut short throws <see cref="InvalidDataException"/>; packed bytes left after
    /// the last pixel are found by <see cref="Reader.EndsCleanly"/>.
    /// </summary>
    public static Reader Decode(byte[] data, int length, int bytes) => new(data, length, bytes);

    internal sealed class Reader : Stream
    {
        readonly byte[] data;
        readonly int end;
        readonly int total;
        int at, produced;
        // The op being read: bytes of it still to give, and for a run its pixel.
        int left;
        bool run;
        uint pixel;

        public Reader(byte[] data, int length, int total)
        {
            this.data = data;
            end = length;
            this.total = total;
        }

        /// <summary>True when the pixels ended exactly at the end of the packed bytes.</summary>
        public bool EndsCleanly => produced == total && left == 0 && at == end;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = 0;
            while (n < buffer.Length && produced < total)
            {
                if (left == 0) NextOp();
                int take = Math.Min(left, buffer.Length - n);
                if (run)
                {
                    // Ops start on whole pixels, so a byte's place in its pixel is its place in the image.
                    int k = 0;
                    for (; k < take && ((produced + k) & 3) != 0; k++) buffer[n + k] = (byte)(pixel >> (8 * ((produced + k) & 3)));
                    // Whole pixels, two at a time through a pointer: a generic fill would be compiled, slowly, on the
                    // first frame, and a checked write per pixel makes a full-view background cost milliseconds.
                    int whole = (take - k) & ~3;
                    if (whole > 0)
                    {
                        Fill(buffer.Slice(n + k, whole), pixel);
                        k += whole;
                    }
                    for (; k < take; k++) buffer[n + k] = (byte)(pixel >> (8 * ((produced + k) & 3)));
                }
                else data.AsSpan(at, take).CopyTo(buffer[n..]);
                if (!run) at += take;
                left -= take;
                produced += take;
                n += take;
            }
            return n;
        }

        static unsafe void Fill(Span<byte> whole, uint pixel)
        {
            uint le = BitConverter.IsLittleEndian ? pixel : BinaryPrimitives.ReverseEndianness(pixel);
            ulong two = le | (ulong)le << 32;
            fixed (byte* start = whole)
            {
                byte* p = start, end = start + whole.Length;
                for (; p + 8 <= end; p += 8) *(ulong*)p = two;
                if (p < end) *(uint*)p = le;
            }
        }

        void NextOp()
        {
            uint v = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (at >= end || shift > 28) throw new InvalidDataException("drawn art: a packed op is cut short");
                byte b = data[at++];
                v |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) break;
            }
            long bytes = ((long)(v >> 1) + 1) * 4;
            if (bytes > total - produced) throw new InvalidDataException("drawn art: more pixels packed than the image holds");
            run = (v & 1) == 1;
            if (run)
            {
                if (end - at < 4) throw new InvalidDataException("drawn art: a packed run is cut short");
                pixel = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at));
                at += 4;
            }
            else if (end - at < bytes) throw new InvalidDataException("drawn art: packed pixels are cut short");
            left = (int)bytes;
        }

        public override int ReadByte()
        {
            Span<byte> one = stackalloc byte[1];
            return Read(one) == 1 ? one[0] : -1;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => total;
        public override long Position { get => produced; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
