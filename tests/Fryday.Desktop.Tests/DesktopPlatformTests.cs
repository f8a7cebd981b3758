/*
 * Covers where the desktop build meets the system: opening addresses, turning samples into 16-bit
 * sound, and running without a sound device. Nothing is launched and no device is opened: one test
 * inspects the start information, another passes in a delegate that records it, and the silent
 * output is created with a problem text.
 */
using Fryday.Desktop.Audio;
using Fryday.Desktop.Platform;
using Fryday.Engine;
using Fryday.Engine.Audio;

namespace Fryday.Desktop.Tests;

public class DesktopPlatformTests
{
    [Fact]
    public void AnAddressOpensAsOneArgumentOfTheOpenerWithoutAShell()
    {
        // Full of characters a shell would act on, such as &, ; and $(...), so it comes through
        // whole only as a single plain argument.
        const string address = "https://kettlebay.example/?a=1&b=$(touch /tmp/x);echo `id`";
        var psi = DesktopPlatform.OpenerFor(address);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        Assert.Equal(new[] { address }, psi.ArgumentList);
        // .NET refuses to start a process that has both Arguments and ArgumentList filled, so this
        // one must stay empty.
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("https://kettlebay.example/games", true)]
    [InlineData("file:///home/kid/Pictures/Kettlebay/Kettlebay12252026101500.png", false)]
    public void WebPagesGoToTheOpenerWhileTheSavedPhotoOpensNoViewer(string address, bool opener)
    {
        var dir = Directory.CreateTempSubdirectory("fryday-open-").FullName;
        try
        {
            var app = new App(new AppOptions { DataDir = dir });
            var started = new List<string>();
            // Stands in for starting the process: it notes the arguments and reports success.
            var platform = new DesktopPlatform(app.Log, psi => { started.AddRange(psi.ArgumentList); return true; });

            // The photo counts as opened too, although nothing is started for it.
            Assert.True(platform.Open(address));
            Assert.Equal(opener ? new[] { address } : Array.Empty<string>(), started);
            app.Events.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The low byte comes first, so 0xFF, 0x7F is 32767 and 0x01, 0x80 is -32767: the range is
    /// symmetric and -32768 is not used for -1. A sample of 0.5 gives 0x4000, or 16384, which is
    /// 16383.5 rounded up. NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0x00, 0x00)]
    [InlineData(1f, 0xFF, 0x7F)]
    [InlineData(-1f, 0x01, 0x80)]
    [InlineData(0.5f, 0x00, 0x40)]
    [InlineData(2f, 0xFF, 0x7F)]      // too loud: clipped, not wrapped round
    [InlineData(-3f, 0x01, 0x80)]
    [InlineData(float.NaN, 0x00, 0x00)]
    public void SamplesBecomeLittleEndianSixteenBitPcm(float sample, byte low, byte high)
    {
        Assert.Equal(new[] { low, high }, AudioOutput.Pcm16(new[] { sample }));
    }

    [Fact]
    public void SilentOutputLeavesOnlyTheSixteenBitCopyOfTheClipsThatPlay()
    {
        var dir = Directory.CreateTempSubdirectory("fryday-audio-").FullName;
        try
        {
            var app = new App(new AppOptions { DataDir = dir });
            var samples = new float[1000];
            samples[1] = 0.5f;
            samples[2] = -0.25f;
            // The clip gets its own copy, so the samples stay at hand for the comparison after the
            // clip has let go of its floats.
            var played = new AudioClip("Sounds/a", (float[])samples.Clone(), 1000);
            var idle = new AudioClip("Sounds/b", new float[4], 1000);
            app.CreateNode("Speaker").AddComponent<AudioSource>().PlayOneShot(played);
            app.Step(1 / 60f);
            using var output = AudioOutput.Create(app, "no device");

            output.Sync();

            Assert.False(output.Enabled);
            // Even with no device, the sync drops the floats of the clip that played, while the
            // idle clip keeps its own.
            Assert.False(played.HoldsFloatSamples);
            Assert.True(idle.HoldsFloatSamples);
            Assert.Equal(AudioOutput.Pcm16(samples), played.Pcm16());
            app.Events.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }
}
