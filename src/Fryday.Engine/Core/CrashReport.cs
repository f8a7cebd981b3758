using System.Globalization;
using System.Reflection;
using System.Text;

namespace Fryday.Engine;

/// <summary>
/// What a crash leaves behind: crash-&lt;time&gt;.txt in the logs folder with the exception, the scene, the seed
/// and the latest events, and a note that the next start reads and reports in its log.
/// </summary>
public static class CrashReport
{
    /// <summary>The note in the logs folder naming the last crash's file; gone once a start has reported it.</summary>
    public const string NoteName = "last-crash";

    /// <summary>
    /// Writes the crash file for <paramref name="ex"/>, met <paramref name="where"/> (the main thread, a task),
    /// and the note; returns the file, or null when the logs folder cannot be written. Any thread; never throws.
    /// </summary>
    public static string? Write(App app, Exception ex, string where)
    {
        try
        {
            var text = new StringBuilder();
            var version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            text.Append("Fryday").Append(version == null ? "" : " " + version).Append(" crashed at ")
                .AppendLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture));
            text.Append("where: ").AppendLine(where);
            text.Append("scene: ").AppendLine(app.Scenes.ActiveSceneName.Length > 0 ? app.Scenes.ActiveSceneName : "(none yet)");
            text.Append("seed: ").Append(app.Random.Seed.ToString(CultureInfo.InvariantCulture))
                .Append(" (replay with --seed ").Append(app.Random.Seed.ToString(CultureInfo.InvariantCulture)).AppendLine(")");
            text.Append("game time: ").Append(app.Clock.UnscaledTime.ToString("0.000", CultureInfo.InvariantCulture)).AppendLine(" s");
            text.AppendLine().AppendLine("exception:").AppendLine(ex.ToString());
            var recent = app.Events.Recent();
            text.AppendLine().Append("last ").Append(recent.Length).AppendLine(" events:");
            foreach (var line in recent) text.AppendLine(line);

            var dir = app.Paths.LogsDir;
            Directory.CreateDirectory(dir);
            var stem = Path.Combine(dir, $"crash-{DateTime.Now:yyyyMMdd-HHmmss}");
            var file = stem + ".txt";
            for (int i = 2; File.Exists(file); i++) file = $"{stem}-{i}.txt";
            File.WriteAllText(file, text.ToString());
            File.WriteAllText(Path.Combine(dir, NoteName), Path.GetFileName(file));
            return file;
        }
        catch (Exception)
        {
            // A crash report that fails must not hide the crash: the caller still says it on standard error.
            return null;
        }
    }

    /// <summary>At start: says in the log that the last run crashed, naming its file, and clears the note.</summary>
    public static void ReportLastCrash(App app)
    {
        var note = Path.Combine(app.Paths.LogsDir, NoteName);
        try
        {
            if (!File.Exists(note)) return;
            var name = File.ReadAllText(note).Trim();
            app.Log.Warn($"the last run crashed; what happened is in {Path.Combine(app.Paths.LogsDir, name)}");
            File.Delete(note);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* said next time */ }
    }
}
