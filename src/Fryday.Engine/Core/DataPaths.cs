namespace Fryday.Engine;

/// <summary>
/// Where the game keeps its files. With a data directory everything lives under it; otherwise the
/// per-user folders: settings under $XDG_CONFIG_HOME/fryday, logs under $XDG_STATE_HOME/fryday,
/// drawn-art caches under $XDG_CACHE_HOME/fryday, pictures under the user's pictures folder.
/// An XDG variable that is empty or not an absolute path is ignored, as the XDG rules ask.
/// </summary>
public sealed class DataPaths
{
    public DataPaths(string? dataDir)
        : this(dataDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
    {
    }

    /// <summary>For tests: the environment and home folder are given rather than read.</summary>
    internal DataPaths(string? dataDir, Func<string, string?> env, string home)
    {
        if (dataDir != null)
        {
            var root = System.IO.Path.GetFullPath(dataDir);
            SettingsFile = System.IO.Path.Combine(root, "settings.json");
            LogsDir = System.IO.Path.Combine(root, "logs");
            CacheDir = System.IO.Path.Combine(root, "cache");
            PicturesRoot = System.IO.Path.Combine(root, "Pictures");
            return;
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            SettingsFile = System.IO.Path.Combine(appData, "fryday", "settings.json");
            LogsDir = System.IO.Path.Combine(appData, "fryday", "logs");
            CacheDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "fryday", "cache");
            PicturesRoot = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        }
        else
        {
            SettingsFile = System.IO.Path.Combine(Xdg(env, "XDG_CONFIG_HOME", home, ".config"), "fryday", "settings.json");
            LogsDir = System.IO.Path.Combine(Xdg(env, "XDG_STATE_HOME", home, ".local/state"), "fryday");
            CacheDir = System.IO.Path.Combine(Xdg(env, "XDG_CACHE_HOME", home, ".cache"), "fryday");
            PicturesRoot = Xdg(env, "XDG_PICTURES_DIR", home, "Pictures");
        }
    }

    /// <summary>The folder an XDG variable names, or the usual one under home when it is unset, empty or relative.</summary>
    internal static string Xdg(Func<string, string?> env, string variable, string home, string fallback) =>
        env(variable) is { Length: > 0 } v && System.IO.Path.IsPathRooted(v) ? v : System.IO.Path.Combine(home, fallback);

    public string SettingsFile { get; }
    public string LogsDir { get; }
    /// <summary>Files the game can make again (drawn art); losing them only costs time.</summary>
    public string CacheDir { get; }
    /// <summary>The root that stands for the device's shared storage; pictures go into its "Kettlebay" folder.</summary>
    public string PicturesRoot { get; }
}
