using System.Diagnostics;

namespace Fryday.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or a virtual one (Xvfb, as xvfb-run starts)
/// made for the test run, with a known screen size. Without either, window tests fail under CI and are
/// skipped elsewhere.
/// </summary>
public sealed class XDisplay : IDisposable
{
    public const int ScreenWidth = 1280, ScreenHeight = 1024;
    static readonly Lock StartGate = new();
    readonly Process? server;

    public XDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d)
        {
            Name = d;
            return;
        }
        if (!OperatingSystem.IsLinux()) { Problem = "no DISPLAY and no virtual X server on this system"; return; }
        // Two window collections may make their servers at once: one at a time, so each finds its own number.
        using var turn = StartGate.EnterScope();
        for (int n = 90 + Environment.ProcessId % 50; n < 400 && Name == null; n += 7)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            Process p;
            try
            {
                p = Process.Start(new ProcessStartInfo("Xvfb")
                {
                    ArgumentList = { $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" },
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
            }
            catch (System.ComponentModel.Win32Exception ex)
            {
                Problem = $"no DISPLAY, and Xvfb could not be started: {ex.Message}";
                return;
            }
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server = p;
                Name = $":{n}";
                OwnScreen = true;
            }
            else if (!p.HasExited) p.Kill();
        }
        Problem ??= Name == null ? "no DISPLAY, and no free display for Xvfb" : null;
    }

    /// <summary>The display to use, such as ":93"; null when there is none.</summary>
    public string? Name { get; }
    /// <summary>True when the tests made the display, so its screen size is known.</summary>
    public bool OwnScreen { get; }
    public string? Problem { get; }

    /// <summary>The display's name; fails the test under CI when there is none, skips it elsewhere.</summary>
    public string Require()
    {
        if (Name != null) return Name;
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"window tests need a display: {Problem}");
        Skip.If(true, $"window tests need a display: {Problem}");
        return "";
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server?.Dispose();
    }
}

/// <summary>The window tests, one after another on one display.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "window";
}

/// <summary>
/// The long autoplay run, beside the other window tests on a display of its own (on a shared DISPLAY the
/// game windows still take turns: see <see cref="Desktop.Run"/>).
/// </summary>
[CollectionDefinition(Name)]
public sealed class AutoplayWindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "autoplay window";
}
