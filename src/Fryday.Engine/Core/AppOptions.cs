namespace Fryday.Engine;

/// <summary>What the command line (or a test) sets up before the game starts.</summary>
public sealed class AppOptions
{
    /// <summary>Where every file the game keeps between runs lives; null for the per-user folders.</summary>
    public string? DataDir { get; set; }
    /// <summary>The folder holding Resources/, Scenes/ and Fonts/.</summary>
    public string AssetsDir { get; set; } = DefaultAssetsDir();
    public string? EventsFile { get; set; }
    public float Speed { get; set; } = 1f;
    public int? Seed { get; set; }
    public bool Headless { get; set; }

    /// <summary>assets/ beside the executable (copied at build), else found upwards from it (a source tree).</summary>
    public static string DefaultAssetsDir()
    {
        var here = AppContext.BaseDirectory;
        var beside = System.IO.Path.Combine(here, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(here); d != null; d = d.Parent)
        {
            var a = System.IO.Path.Combine(d.FullName, "assets");
            if (Directory.Exists(System.IO.Path.Combine(a, "Scenes"))) return a;
        }
        return beside;
    }
}
