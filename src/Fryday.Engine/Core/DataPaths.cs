namespace Fryday.Engine;

/// <summary>
/// Where the game keeps its files. With a data directory everything lives under it; otherwise the
/// per-user folders: settings under $XDG_CONFIG_HOME/fryday, logs under $XDG_STATE_HOME/fryday,
/// pictures under the user's pictures folder.
/// </summary>
public sealed class DataPaths
{
    public DataPaths(string? dataDir)
    {
        if (dataDir != null)
        {
            var root = System.IO.Path.GetFullPath(dataDir);
            SettingsFile = System.IO.Path.Combine(root, "settings.json");
            LogsDir = System.IO.Path.Combine(root, "logs");
            PicturesRoot = System.IO.Path.Combine(root, "Pictures");
            return;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string var, string fallback) =>
            Environment.GetEnvironmentVariable(var) is { Length: > 0 } v ? v : System.IO.Path.Combine(home, fallback);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            SettingsFile = System.IO.Path.Combine(appData, "fryday", "settings.json");
            LogsDir = System.IO.Path.Combine(appData, "fryday", "logs");
            PicturesRoot = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        }
        else
        {
            SettingsFile = System.IO.Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "fryday", "settings.json");
            LogsDir = System.IO.Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), "fryday");
            PicturesRoot = Xdg("XDG_PICTURES_DIR", "Pictures");
        }
    }

    public string SettingsFile { get; }
    public string LogsDir { get; }
    /// <summary>The root that stands for the device's shared storage; pictures go into its "Kettlebay" folder.</summary>
    public string PicturesRoot { get; }
}
