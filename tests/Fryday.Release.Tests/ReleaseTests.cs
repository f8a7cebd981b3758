using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Xml.Linq;

namespace Fryday.Release.Tests;

/// <summary>The linux-x64 release as a parent gets it: unpack, install, start from the menu entry, remove.</summary>
[Collection(ReleaseCollection.Name)]
public class ReleaseTests(ReleaseBuild release)
{
    static readonly int[] IconSizes = { 16, 32, 48, 64, 128, 256, 512 };
    const string AppId = ReleaseBuild.AppId;

    [SkippableFact]
    public void TheGameInstallsUnderAnAwkwardFolderStartsFromItsMenuEntryWithoutDotnetAndUninstallsLeavingOnlyThePictures()
    {
        release.Require();
        using var tmp = new TempDir();
        var unpacked = release.Unpack(tmp.Path);
        var home = Directory.CreateDirectory(tmp["home"]).FullName;
        // Every character that a shell or the menu entry's quoting would treat specially.
        var prefix = Path.Combine(home, "Mum's \"fun\" $HOME `x` 100% a\\b & c");
        var env = UserEnv(home);

        Install(unpacked, prefix, env);
        var settings = Path.Combine(home, ".config", "fryday", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, "{\"Sfx\": 1}");
        // Installing again replaces the first install and keeps the player's settings.
        Install(unpacked, prefix, env);
        Assert.True(File.Exists(settings), "installing again lost the settings");

        var exe = Path.Combine(prefix, "lib", "fryday", "Fryday.Desktop");
        var entry = DesktopEntry.Read(Path.Combine(prefix, "share", "applications", AppId + ".desktop"));
        var argv = DesktopEntry.ExecArgs(entry["Exec"]);
        Assert.Equal([exe], argv);
        Assert.Equal(exe, entry["TryExec"]);
        Assert.Equal(AppId, entry["Icon"]);
        foreach (var s in IconSizes)
            Assert.Equal((s, s), Tools.PngSize(Path.Combine(prefix, "share", "icons", "hicolor", $"{s}x{s}", "apps", AppId + ".png")));
        Assert.Equal(exe, new FileInfo(Path.Combine(prefix, "bin", "fryday")).LinkTarget);

        // Self-contained: the runtime travels beside the executable, and no dotnet is on the path it starts with.
        Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(prefix, "lib", "fryday", "Fryday.Desktop.runtimeconfig.json")));
        var run = Tools.Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "env", "PATH=/nonexistent", "DOTNET_ROOT=/nonexistent", .. argv, "--quit-after", "0"],
            new Dictionary<string, string?>(env) { ["ALSOFT_DRIVERS"] = "null" }, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, run.Output);
        // It ran as the user's game: its own files (settings, drawn art) are now in the user's folders, for uninstall to find.
        Assert.NotEmpty(Directory.GetDirectories(home, "fryday", SearchOption.AllDirectories).Where(d => !d.StartsWith(prefix)));

        var picture = Path.Combine(home, "Pictures", "Kettlebay", "meal.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllText(picture, "a picture of the meal");
        var un = Tools.Run("bash", [Path.Combine(prefix, "lib", "fryday", "uninstall.sh")], env);
        Assert.True(un.ExitCode == 0, un.Output);

        Assert.False(Directory.Exists(prefix), "the uninstall left the install folder");
        // The user's standard folders (~/.config, ~/.local/state) may stay; nothing of the game's may.
        Assert.Equal([picture], Directory.GetFiles(home, "*", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetDirectories(home, "fryday", SearchOption.AllDirectories));
    }

    [SkippableFact]
    public void TheInstalledMenuEntryAndMetainfoPassTheirValidatorsAndShowTheGamesOwnScreenshots()
    {
        release.Require();
        Tools.Require(Tools.Exists("desktop-file-validate") ? null : "desktop-file-validate is not installed (desktop-file-utils)");
        Tools.Require(Tools.Exists("appstreamcli") ? null : "appstreamcli is not installed (appstream)");
        using var tmp = new TempDir();
        var unpacked = release.Unpack(tmp.Path);
        var home = Directory.CreateDirectory(tmp["home"]).FullName;
        var prefix = Path.Combine(home, ".local");
        Install(unpacked, prefix, UserEnv(home));

        var desktop = Tools.Run("desktop-file-validate", [Path.Combine(prefix, "share", "applications", AppId + ".desktop")]);
        Assert.True(desktop.ExitCode == 0 && desktop.Output.Trim() == "", desktop.Output);
        var metainfoFile = Path.Combine(prefix, "share", "metainfo", AppId + ".metainfo.xml");
        var metainfo = Tools.Run("appstreamcli", ["validate", "--no-net", metainfoFile]);
        Assert.True(metainfo.ExitCode == 0, metainfo.Output);

        var c = XDocument.Load(metainfoFile).Root!;
        Assert.Equal(AppId, c.Element("id")!.Value);
        Assert.Equal(AppId + ".desktop", c.Element("launchable")!.Value);
        Assert.Equal(release.Version, c.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        Assert.Equal("offline-only", c.Element("supports")!.Element("internet")!.Value);
        var rating = c.Element("content_rating")!;
        Assert.Equal("oars-1.1", rating.Attribute("type")!.Value);
        Assert.All(rating.Elements("content_attribute").Where(a => !a.Attribute("id")!.Value.StartsWith("money-")),
            a => Assert.Equal("none", a.Value));
        // Each screenshot named in the metainfo is one the game took, at the size the metainfo says.
        var shots = c.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!).ToList();
        Assert.True(shots.Count >= 3, $"{shots.Count} screenshots");
        foreach (var image in shots)
        {
            var png = Path.Combine(release.Out, "screenshots", Path.GetFileName(new Uri(image.Value).AbsolutePath));
            Assert.Equal(((int)image.Attribute("width")!, (int)image.Attribute("height")!), Tools.PngSize(png));
            Assert.True(new FileInfo(png).Length > 50_000, $"{png} looks blank");
        }

        // The checksums are of the files as shipped.
        var sums = File.ReadAllLines(Path.Combine(release.Out, "SHA256SUMS")).Select(l => l.Split("  ", 2)).ToDictionary(p => p[1], p => p[0]);
        using (var f = File.OpenRead(release.Tarball))
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(f)), sums[Path.GetFileName(release.Tarball)]);
    }

    [SkippableFact]
    public void TheTrimmedBuildIsPrecompiledThroughoutAndStillPlaysItselfToTheEnd()
    {
        release.Require();
        using var tmp = new TempDir();
        var game = Path.Combine(release.Unpack(tmp.Path), "game");

        // The game's, its libraries' and the trimmed runtime's code is precompiled (trimming rewrites assemblies,
        // so a precompile that runs before it leaves plain IL to be compiled at every start).
        var plainIl = new List<string>();
        foreach (var name in new[] { "Fryday.Desktop", "Fryday.Engine", "Fryday.Game", "MonoGame.Framework", "SkiaSharp", "Svg.Skia", "System.Private.CoreLib" })
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(game, name + ".dll")));
            if (pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size == 0) plainIl.Add(name);
        }
        Assert.Empty(plainIl);

        // Behaviours, scene-file fields and the SVG library are all reached by reflection:
        // a trimmed-away member shows up as an error on the self-played path.
        var events = tmp["events.jsonl"];
        var r = Tools.Run(Path.Combine(game, "Fryday.Desktop"),
            ["--headless", "--autoplay", "--seed", "1", "--quit-after", "done", "--data-dir", tmp["data"], "--events", events]);
        Assert.True(r.ExitCode == 0, r.Output);
        var lines = File.ReadAllLines(events);
        Assert.Contains(lines, l => l.Contains("\"type\":\"bot\"") && l.Contains("\"action\":\"done\""));
        Assert.DoesNotContain(lines, l => l.Contains("\"type\":\"log\"") && (l.Contains("rror") || l.Contains("xception")));
    }

    [SkippableFact]
    public void TheReleaseShipsTheFirstScenesDrawnArtForTheDefaultWindow()
    {
        release.Require();
        using var tmp = new TempDir();
        var art = Path.Combine(release.Unpack(tmp.Path), "game", "drawn-art");
        // The view of the default window on a 1280x1024 screen, and on a 1920x1080 one.
        Assert.Equal(["580x870", "612x918"], File.ReadAllLines(Path.Combine(art, "views.txt")));
        Assert.True(Directory.GetFiles(art, "*.px").Length > 50, "too few images of drawn art shipped");
    }

    /// <summary>A user whose folders are all under <paramref name="home"/> (the XDG variables unset: their defaults).</summary>
    static Dictionary<string, string?> UserEnv(string home) => new()
    {
        ["HOME"] = home,
        ["XDG_CONFIG_HOME"] = null,
        ["XDG_STATE_HOME"] = null,
        ["XDG_CACHE_HOME"] = null,
        ["XDG_DATA_HOME"] = null,
        ["XDG_PICTURES_DIR"] = null,
    };

    static void Install(string unpacked, string prefix, Dictionary<string, string?> env)
    {
        var r = Tools.Run("bash", [Path.Combine(unpacked, "install.sh"), "--prefix", prefix], env);
        Assert.True(r.ExitCode == 0, r.Output);
    }
}

public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fryday-install-").FullName;
    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
