/*
 * Converts between audio clips and WAV files on disk. Reading walks the chunks in file order,
 * takes the layout from the format chunk and returns a clip as soon as it meets the sample data,
 * so later chunks are not looked at. Writing emits one fixed mono header and then the samples.
 */
namespace Fryday.Engine.Audio;

/// <summary>Reads and writes 16-bit PCM WAV files (mono; stereo is mixed down on read).</summary>
public static class WavFile
{
    public static AudioClip Read(string name, string file)
    {
        try
        {
            using var br = new BinaryReader(File.OpenRead(file));
            if (new string(br.ReadChars(4)) != "RIFF") throw new FormatException("not a RIFF file");
            br.ReadInt32();
            if (new string(br.ReadChars(4)) != "WAVE") throw new FormatException("not a WAVE file");
            int channels = 1, rate = 44100, bits = 16;
            // A chunk header takes 8 bytes, so a shorter tail ends the search.
            while (br.BaseStream.Position + 8 <= br.BaseStream.Length)
            {
                var id = new string(br.ReadChars(4));
                int size = br.ReadInt32();
                if (id == "fmt ")
                {
                    int format = br.ReadInt16();
                    channels = br.ReadInt16();
                    rate = br.ReadInt32();
                    br.ReadInt32(); br.ReadInt16();
                    bits = br.ReadInt16();
                    if (format != 1 || bits != 16) throw new FormatException("only 16-bit PCM is supported");
                    // The 16 bytes of standard fields are already read; this skips an extension,
                    // so a size of 18 moves on 2 more.
                    br.BaseStream.Seek(size - 16, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    // Two bytes per sample per channel: 400 bytes of stereo give 100 frames.
                    int frames = size / (2 * channels);
                    var samples = new float[frames];
                    for (int i = 0; i < frames; i++)
                    {
                        float sum = 0;
                        for (int c = 0; c < channels; c++) sum += br.ReadInt16() / 32768f;
                        samples[i] = sum / channels;
                    }
                    // Chunks are padded to an even length, which the size leaves out: size 5 skips
                    // 6 bytes.
                    return new AudioClip(name, samples, rate);
                }
                else br.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
            throw new FormatException("no data chunk");
        }
        catch (Exception ex) when (ex is FormatException or EndOfStreamException or IOException)
        {
            throw new AssetException(file, 0, $"malformed WAV: {ex.Message}", ex);
        }
    }

    public static void Write(string file, AudioClip clip)
    {
        using var bw = new BinaryWriter(File.Create(file));
        int n = clip.Samples.Length;
        // The RIFF size omits its own 8 bytes: 4 for WAVE, 24 for the format chunk and 8 for the
        // data header make 36.
        bw.Write("RIFF"u8); bw.Write(36 + n * 2); bw.Write("WAVE"u8);
        bw.Write("fmt "u8); bw.Write(16); bw.Write((short)1); bw.Write((short)1);
        bw.Write(clip.SampleRate); bw.Write(clip.SampleRate * 2); bw.Write((short)2); bw.Write((short)16);
        bw.Write("data"u8); bw.Write(n * 2);
        // Clamping before the cast keeps loud samples from wrapping: 1.5 becomes 32767.
        foreach (var s in clip.Samples) bw.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
    }
}
