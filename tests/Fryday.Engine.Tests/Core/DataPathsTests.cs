/*
 * Checks where per-user files go, using paths computed from a made-up home folder and a lookup
 * function in place of the real environment. One test sets a single XDG variable at a time, and
 * the other gives an explicit data folder that must override them all.
 */
namespace Fryday.Engine.Tests.Core;

public class DataPathsTests
{
    const string Home = "/home/kid";

    /// <summary>
    /// Unset, empty and relative values, including "./" and "../" forms, fall back to the default
    /// under the home folder. An absolute value is used, with "fryday" appended except for
    /// pictures.
    /// </summary>
    [Theory]
    // variable, its value (null: unset), the folder expected from it
    [InlineData("XDG_CONFIG_HOME", null, "/home/kid/.config/fryday")]
    [InlineData("XDG_CONFIG_HOME", "/srv/conf", "/srv/conf/fryday")]
    [InlineData("XDG_CONFIG_HOME", "conf", "/home/kid/.config/fryday")]
    [InlineData("XDG_CONFIG_HOME", "./conf", "/home/kid/.config/fryday")]
    [InlineData("XDG_STATE_HOME", null, "/home/kid/.local/state/fryday")]
    [InlineData("XDG_STATE_HOME", "/srv/state", "/srv/state/fryday")]
    [InlineData("XDG_STATE_HOME", "state", "/home/kid/.local/state/fryday")]
    [InlineData("XDG_CACHE_HOME", null, "/home/kid/.cache/fryday")]
    [InlineData("XDG_CACHE_HOME", "", "/home/kid/.cache/fryday")]
    [InlineData("XDG_CACHE_HOME", "/srv/cache", "/srv/cache/fryday")]
    [InlineData("XDG_CACHE_HOME", "../cache", "/home/kid/.cache/fryday")]
    [InlineData("XDG_PICTURES_DIR", null, "/home/kid/Pictures")]
    [InlineData("XDG_PICTURES_DIR", "/media/photos", "/media/photos")]
    [InlineData("XDG_PICTURES_DIR", "Photos", "/home/kid/Pictures")]
    public void Per_user_folders_follow_absolute_XDG_variables_and_ignore_relative_ones(string variable, string? value, string expected)
    {
        // On other systems the rows pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // Only the variable under test has a value; the rest read as unset.
        var paths = new DataPaths(null, v => v == variable ? value : null, Home);
        // Only the settings path is a file, so its folder is compared.
        string actual = variable switch
        {
            "XDG_CONFIG_HOME" => Path.GetDirectoryName(paths.SettingsFile)!,
            "XDG_STATE_HOME" => paths.LogsDir,
            "XDG_CACHE_HOME" => paths.CacheDir,
            _ => paths.PicturesRoot,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_data_folder_holds_everything_whatever_the_environment_says()
    {
        // Every variable answers with an absolute path, which would win if the data folder were
        // not given.
        var paths = new DataPaths("/tmp/run", _ => "/elsewhere", Home);
        Assert.Equal(
            new[] { "/tmp/run/settings.json", "/tmp/run/logs", "/tmp/run/cache", "/tmp/run/Pictures" },
            new[] { paths.SettingsFile, paths.LogsDir, paths.CacheDir, paths.PicturesRoot });
    }
}
