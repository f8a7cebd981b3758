using System.Diagnostics;

namespace Fryday.Bench;

/// <summary>
/// Runs a whole process and measures it. Peak memory comes from GNU time's maximum resident set when
/// /usr/bin/time exists (exact, taken by the kernel at exit), else from polling VmHWM in /proc while it runs.
/// </summary>
internal static class ProcessMeter
{
    const string GnuTime = "/usr/bin/time";

    public static bool HasGnuTime => File.Exists(GnuTime);

    public static ProcessSample Run(string file, IReadOnlyList<string> args)
    {
        var output = new OutputTail(20);
        string? timeOut = null;
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (HasGnuTime)
        {
            timeOut = Path.Combine(TempDirs.New(), "time.txt");
            psi.FileName = GnuTime;
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%e %M");
            psi.ArgumentList.Add("-o");
            psi.ArgumentList.Add(timeOut);
            psi.ArgumentList.Add(file);
        }
        else psi.FileName = file;
        foreach (var a in args) psi.ArgumentList.Add(a);

        long peakKiB = 0;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        p.OutputDataReceived += (_, e) => output.Add(e.Data);
        p.ErrorDataReceived += (_, e) => output.Add(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (timeOut == null)
        {
            // VmHWM only grows, so the last reading before exit is the peak, give or take the final few ms.
            while (!p.HasExited)
            {
                peakKiB = Math.Max(peakKiB, ReadHwmKiB(p.Id));
                Thread.Sleep(2);
            }
        }
        p.WaitForExit();
        sw.Stop();

        if (timeOut != null && File.Exists(timeOut))
        {
            // GNU time prefixes "Command exited with non-zero status N" on failure; the figures are the last line.
            var lines = File.ReadAllLines(timeOut);
            var last = lines.Length > 0 ? lines[^1].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
            if (last.Length == 2) long.TryParse(last[1], out peakKiB);
        }
        return new ProcessSample(sw.Elapsed.TotalMilliseconds, peakKiB, p.ExitCode, output.ToString());
    }

    static long ReadHwmKiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length >= 2 && long.TryParse(parts[1], out var kib) ? kib : 0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
