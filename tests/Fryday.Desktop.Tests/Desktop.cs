using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Fryday.Desktop.Tests;

/// <summary>Runs the built executable as a player would start it, and reads what it leaves behind.</summary>
public static class Desktop
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Fryday.Desktop.dll in the desktop project's own output folder (it carries the assets).</summary>
    public static string Dll
    {
        get
        {
            var dir = typeof(Desktop).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "DesktopOutput").Value!;
            var dll = Path.GetFullPath(Path.Combine(dir, "Fryday.Desktop.dll"));
            if (!File.Exists(dll)) throw new FileNotFoundException("the desktop executable is not built", dll);
            return dll;
        }
    }

    // One game window per display at a time: windows side by side would take each other's focus and clicks.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, object> Displays = new();

    /// <summary>
    /// Runs it to the end with <paramref name="display"/> (null: none at all, as on a server) and extra
    /// environment; kills it and fails after <paramref name="timeoutSeconds"/>. A run with a display waits
    /// for any other game window on that display to close first.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? display, IDictionary<string, string>? env = null, int timeoutSeconds = 60,
        Action<Process>? whileRunning = null)
    {
        if (display == null) return RunNow(args, null, env, timeoutSeconds, whileRunning);
        lock (Displays.GetOrAdd(display, _ => new object())) return RunNow(args, display, env, timeoutSeconds, whileRunning);
    }

    static Result RunNow(IEnumerable<string> args, string? display, IDictionary<string, string>? env, int timeoutSeconds, Action<Process>? whileRunning)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // No sound device unless a test asks for one: a missing device must not matter.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // A Release build ships the first scenes' art: the tests of the player's own cache must not lean on it.
        psi.Environment["FRYDAY_DRAWN_ART"] = "";
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            Assert.Fail($"Fryday.Desktop {string.Join(' ', args)} did not end within {timeoutSeconds} s\n{stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The events file's records, in order.</summary>
    public static List<JsonElement> Events(string file) =>
        File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public static IEnumerable<JsonElement> OfType(this IEnumerable<JsonElement> events, string type) =>
        events.Where(e => e.GetProperty("type").GetString() == type);

    public static double T(this JsonElement e) => e.GetProperty("t").GetDouble();
    public static string Str(this JsonElement e, string key) => e.GetProperty(key).GetString()!;

}

/// <summary>A fresh folder for one run's data, events and pictures, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fryday-desktop-").FullName;

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { /* a run still holding a file: the system's temp cleaner has it */ }
    }
}
