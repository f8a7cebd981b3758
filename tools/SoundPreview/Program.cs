// Writes every sound recipe as a 16-bit mono WAV so it can be listened to and inspected
// (for instance with `sox FILE -n stat` or `sox FILE -n spectrogram`).
// Usage: dotnet run --project tools/SoundPreview -- OUTPUT_FOLDER [PATH_FILTER]
using System.Diagnostics;
using Fryday.Engine.Audio;
using Fryday.Game.Sounds;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SoundPreview OUTPUT_FOLDER [PATH_FILTER]");
    return 2;
}

string folder = args[0];
string filter = args.Length > 1 ? args[1] : "";
Directory.CreateDirectory(folder);

foreach (string path in SoundRecipes.Paths)
{
    if (!path.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
    SoundRecipes.Create(path); // warm up, so the time below is the render and not the JIT
    var watch = Stopwatch.StartNew();
    AudioClip clip = SoundRecipes.Create(path)!;
    double ms = watch.Elapsed.TotalMilliseconds;
    string file = Path.Combine(folder, path.Replace('/', '_') + ".wav");
    WriteWav(file, clip);
    float peak = clip.Samples.Length == 0 ? 0 : clip.Samples.Max(MathF.Abs);
    Console.WriteLine($"{path,-24} {clip.Length,7:0.000} s  peak {peak:0.000}  {ms,7:0.00} ms  -> {file}");
}
return 0;

static void WriteWav(string file, AudioClip clip)
{
    using var w = new BinaryWriter(File.Create(file));
    int bytes = clip.Samples.Length * 2;
    w.Write("RIFF"u8);
    w.Write(36 + bytes);
    w.Write("WAVE"u8);
    w.Write("fmt "u8);
    w.Write(16);
    w.Write((short)1);            // PCM
    w.Write((short)1);            // mono
    w.Write(clip.SampleRate);
    w.Write(clip.SampleRate * 2); // bytes per second
    w.Write((short)2);            // block align
    w.Write((short)16);           // bits per sample
    w.Write("data"u8);
    w.Write(bytes);
    foreach (float x in clip.Samples)
        w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f));
}
