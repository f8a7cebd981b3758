using System.Globalization;
using System.Text;

namespace Fryday.Engine;

/// <summary>
/// The game's debug log: one file per run under the logs folder, mirrored into the events file.
/// Lines may be written from any thread. A long run (meal after meal) rolls the file over to
/// <c>fryday.log.1</c> at <see cref="MaxFileBytes"/>, so the two together stay under twice that.
/// </summary>
public sealed class GameLog
{
    readonly App app;
    readonly string dir;
    readonly object gate = new();
    StreamWriter? writer;
    long written;
    bool failed;

    public const string FileName = "fryday.log", RolledFileName = "fryday.log.1";

    /// <summary>The size past which the file is rolled over; tests make it small.</summary>
    internal long MaxFileBytes { get; set; } = 4L * 1024 * 1024;

    internal GameLog(App app, string dir)
    {
        this.app = app;
        this.dir = dir;
    }

    /// <summary>Also echo lines to standard error (the window host does).</summary>
    public bool Echo { get; set; }

    public string? FilePath { get; private set; }

    /// <summary>A debug-log line of the game, written verbatim.</summary>
    public void Info(string text) => Write(text);

    public void Warn(string text) => Write("warning: " + text);

    public void Error(string text) => Write("error: " + text);

    readonly List<string> waitingToasts = new();

    /// <summary>
    /// A fault of the machine that the person at the keyboard should know of: a warning in the log, the same
    /// on standard error even when lines are not echoed, and <paramref name="toast"/> over the game from the
    /// next frame on. Any thread.
    /// </summary>
    public void Fault(string text, string? toast = null)
    {
        Write("warning: " + text);
        if (!Echo) Console.Error.WriteLine("fryday: " + text);
        if (toast == null) return;
        // Faults met while the App is being made wait for its platform services.
        var platform = app.Platform;
        if (platform == null) lock (waitingToasts) waitingToasts.Add(toast);
        else platform.RunOnUiThread(() => platform.ShowToast(toast));
    }

    /// <summary>Hands the toasts of faults met while the App was being made to its platform; called once, at the end of that.</summary>
    internal void PostWaitingToasts()
    {
        lock (waitingToasts)
        {
            var platform = app.Platform;
            foreach (var toast in waitingToasts) platform.RunOnUiThread(() => platform.ShowToast(toast));
            waitingToasts.Clear();
        }
    }

    // Ad callbacks log from their own threads.
    void Write(string text)
    {
        app.Events.LogLine(text);
        if (Echo) Console.Error.WriteLine(text);
        lock (gate) WriteFile(text);
    }

    void WriteFile(string text)
    {
        if (failed) return;
        try
        {
            if (writer == null)
            {
                Directory.CreateDirectory(dir);
                FilePath = System.IO.Path.Combine(dir, FileName);
                // An earlier run's rolled part would pass for this run's.
                File.Delete(System.IO.Path.Combine(dir, RolledFileName));
                Open();
            }
            else if (written >= MaxFileBytes)
            {
                writer.Dispose();
                File.Move(FilePath!, System.IO.Path.Combine(dir, RolledFileName), overwrite: true);
                Open();
            }
            var line = $"{app.Clock.UnscaledTime.ToString("0.000", CultureInfo.InvariantCulture)} {text}";
            writer!.WriteLine(line);
            written += Encoding.UTF8.GetByteCount(line) + writer.NewLine.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Console.Error.WriteLine($"fryday: cannot write the log in {dir}: {ex.Message}");
        }
    }

    void Open()
    {
        writer = new StreamWriter(FilePath!, append: false) { AutoFlush = true };
        written = 0;
    }
}
