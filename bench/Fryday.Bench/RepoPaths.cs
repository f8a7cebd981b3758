namespace Fryday.Bench;

/// <summary>Finds the source tree (the folder holding Fryday.sln) from the working directory or the bench's own folder.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = Find();

    public static string EmptyWindowDll => Path.Combine(Root, "bench", "EmptyWindow", "bin", "Release", "net10.0", "EmptyWindow.dll");
    public static string DesktopDll => Path.Combine(Root, "src", "Fryday.Desktop", "bin", "Release", "net10.0", "Fryday.Desktop.dll");

    static string Find()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Fryday.sln"))) return d.FullName;
        throw new InvalidOperationException("cannot find the source tree (no Fryday.sln above the working directory)");
    }
}
