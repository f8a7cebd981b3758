using System.Diagnostics;

namespace Fryday.Engine.Tests.Core;

/// <summary>
/// A small tmpfs over a test's folder, for faults that file modes cannot make for root (a full disk, a
/// read-only folder). Null where mounting is not allowed; the caller then falls back or skips.
/// </summary>
sealed class Mount : IDisposable
{
    public string Dir { get; }

    Mount(string dir) => Dir = dir;

    public static Mount? Tmpfs(string dir, int kib)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return null;
        Directory.CreateDirectory(dir);
        return Run("mount", "-t", "tmpfs", "-o", $"size={kib}k,mode=755", "tmpfs", dir) ? new Mount(dir) : null;
    }

    /// <summary>What is in it now stays, and nothing more can be written.</summary>
    public void MakeReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", Dir), "could not remount read-only");

    static bool Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose() => Run("umount", "-l", Dir);
}
