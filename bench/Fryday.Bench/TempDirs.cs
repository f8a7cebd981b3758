namespace Fryday.Bench;

/// <summary>Throw-away data directories, so no run touches the user's settings; removed at exit.</summary>
internal static class TempDirs
{
    static readonly string Root = Path.Combine(Path.GetTempPath(), $"fryday-bench-{Environment.ProcessId}");
    static int next;

    /// <summary>A new empty directory under this run's root.</summary>
    public static string New()
    {
        var dir = Path.Combine(Root, (next++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void DeleteAll()
    {
        try { if (Directory.Exists(Root)) Directory.Delete(Root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
