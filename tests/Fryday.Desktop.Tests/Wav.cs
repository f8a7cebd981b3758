/*
 * Walks the file's chunks in order, takes the sample format from the fmt chunk and returns the
 * peak of the first data chunk as an absolute value, where 1 is full scale. Samples of all
 * channels count alike, and an empty data chunk after fmt gives 0.
 */
namespace Fryday.Desktop.Tests;

/// <summary>Reads the loudest sample of a WAV file as the sound library's file writer makes them (16-bit, 32-bit or float PCM).</summary>
internal static class Wav
{
    public static double Peak(string file)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int format = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            long size = r.ReadUInt32();
            long next = r.BaseStream.Position + size;
            if (id == "fmt ")
            {
                format = r.ReadUInt16();
                // Skips channel count, sample rate, byte rate and block alignment: 2 + 4 + 4 + 2
                // bytes.
                r.ReadBytes(12);
                bits = r.ReadUInt16();
                // The extensible header keeps the real format code 8 bytes further on, so the
                // chunk needs at least 16 + 8 + 2 = 26 bytes.
                if (format == 0xFFFE && size >= 26) { r.ReadBytes(8); format = r.ReadUInt16(); }
            }
            else if (id == "data")
            {
                // A writer stopped by the process ending may leave the size unset: read to the end.
                long end = size == 0 || next > r.BaseStream.Length ? r.BaseStream.Length : next;
                double peak = 0;
                // Only whole samples are read, so a cut-off last one is ignored.
                while (r.BaseStream.Position + bits / 8 <= end)
                {
                    double v = (format, bits) switch
                    {
                        (3, 32) => r.ReadSingle(),
                        (1, 16) => r.ReadInt16() / 32768.0,
                        (1, 32) => r.ReadInt32() / 2147483648.0,
                        (1, 8) => (r.ReadByte() - 128) / 128.0,
                        _ => throw new InvalidDataException($"unexpected WAV format {format}/{bits}"),
                    };
                    peak = Math.Max(peak, Math.Abs(v));
                }
                return peak;
            }
            // Jumps from the chunk's start, whatever was read of it.
            r.BaseStream.Position = next;
        }
        throw new InvalidDataException("no data chunk");
    }
}
