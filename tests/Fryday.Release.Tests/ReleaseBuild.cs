using System.Diagnostics;
using System.Text;

namespace Fryday.Release.Tests;

/// <summary>
/// One run of tools/release.sh for linux-x64 into a temporary folder, shared by the tests of the release
/// (a publish takes most of a minute). What is missing to run it is a failure under CI and a skip elsewhere.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public const string AppId = "org.fryday.Fryday";

    public ReleaseBuild()
    {
        Root = FindRoot();
        Out = Directory.CreateTempSubdirectory("fryday-release-").FullName;
        foreach (var tool in new[] { "xvfb-run", "tar", "bash" })
            if (!Tools.Exists(tool)) { Problem = $"{tool} is not installed"; return; }
        var r = Tools.Run("bash", [Path.Combine(Root, "tools", "release.sh"), "--rid", "linux-x64", "--out", Out], timeoutSeconds: 900);
        if (r.ExitCode != 0) { Failure = $"tools/release.sh exited with {r.ExitCode}\n{r.Output}"; return; }
        Output = r.Output;
        Version = Directory.GetFiles(Out, "fryday-*-linux-x64.tar.gz").Select(Path.GetFileName).Single()!
            ["fryday-".Length..^"-linux-x64.tar.gz".Length];
    }

    public string Root { get; }
    public string Out { get; }
    public string Output { get; } = "";
    public string Version { get; } = "";
    /// <summary>Why the release could not be attempted here (a missing tool).</summary>
    public string? Problem { get; }
    /// <summary>Why the release script failed.</summary>
    public string? Failure { get; }

    public string Tarball => Path.Combine(Out, $"fryday-{Version}-linux-x64.tar.gz");

    /// <summary>Fails on a broken release; skips (fails under CI) when it could not be attempted.</summary>
    public void Require()
    {
        if (Failure != null) Assert.Fail(Failure);
        Tools.Require(Problem);
    }

    /// <summary>The tarball unpacked into <paramref name="dir"/>; returns its top folder.</summary>
    public string Unpack(string dir)
    {
        var r = Tools.Run("tar", ["-xzf", Tarball, "-C", dir]);
        Assert.True(r.ExitCode == 0, r.Output);
        return Path.Combine(dir, $"fryday-{Version}-linux-x64");
    }

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Fryday.sln"))) return d.FullName;
        throw new InvalidOperationException("no Fryday.sln above the test's folder");
    }

    public void Dispose()
    {
        try { Directory.Delete(Out, true); }
        catch (IOException) { }
    }
}

public static class Tools
{
    public sealed record Result(int ExitCode, string Output);

    public static bool Exists(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Skips the test for <paramref name="problem"/>, or fails it under CI, where nothing may be missing.</summary>
    public static void Require(string? problem)
    {
        if (problem == null) return;
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(problem);
        Skip.If(true, problem);
    }

    /// <summary>Runs a program without a shell; standard output and error together.</summary>
    public static Result Run(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The test host's build variables would steer the script's own dotnet builds.
        foreach (var key in psi.Environment.Keys.ToList())
            if (key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)
                || key == "DOTNET_HOST_PATH")
                psi.Environment.Remove(key);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            Assert.Fail($"{file} {string.Join(' ', args)} did not end within {timeoutSeconds} s\n{output}");
        }
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    /// <summary>Width and height from a PNG's header.</summary>
    public static (int Width, int Height) PngSize(string file)
    {
        var b = new byte[24];
        using (var f = File.OpenRead(file)) f.ReadExactly(b);
        Assert.True(b[1] == 'P' && b[2] == 'N' && b[3] == 'G', $"{file} is not a PNG");
        return (b[16] << 24 | b[17] << 16 | b[18] << 8 | b[19], b[20] << 24 | b[21] << 16 | b[22] << 8 | b[23]);
    }
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseBuild>
{
    public const string Name = "release";
}
