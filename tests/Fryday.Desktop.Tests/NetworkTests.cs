/*
 * Traces a headless, autoplayed run of the game with strace and compares the connections it tried
 * with those the internet check may make. Traced runs a program and parses its trace into Connect
 * records; CheckTarget works out the permitted addresses and ports from the game's config and the
 * machine's name servers. The test first traces a known connection to prove the tracer works, then
 * proves from the events that the run was complete, and only then looks for strays.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Fryday.Desktop.Tests;

/// <summary>
/// Nothing leaves the machine: a whole run of the game, traced for every connect() of every thread and child
/// process, tries no connection but the internet check's, to the address its config names.
/// </summary>
public class NetworkTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Address is empty and Port 0 for families other than the two internet ones, and Family is "?"
    /// when none can be read. Line keeps the raw trace for the failure message.
    /// </summary>
    sealed record Connect(string Family, string Address, int Port, string Line);

    static readonly Regex Inet = new(@"sa_family=AF_INET, sin_port=htons\((\d+)\), sin_addr=inet_addr\(""([^""]+)""\)");
    /// <summary>
    /// The lazy gap skips whatever fields strace prints between the port and the address.
    /// </summary>
    static readonly Regex Inet6 = new(@"sa_family=AF_INET6, sin6_port=htons\((\d+)\).*?inet_pton\(AF_INET6, ""([^""]+)""");
    static readonly Regex Family = new(@"sa_family=(\w+)");

    /// <summary>Runs a program under strace and returns the connect() calls it tried.</summary>
    static List<Connect> Traced(string program, IEnumerable<string> args, string traceFile, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -f follows threads and child processes, and -o keeps the trace out of the program's own
        // standard error.
        foreach (var a in new[] { "-f", "-e", "trace=connect", "-o", traceFile, program }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With no display named and OpenAL's null driver chosen, the program has no reason to
        // connect to a display or sound server, which would show up as a stray.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { throw new Xunit.Sdk.XunitException("strace is needed for this test (apt-get install strace; .ci/run installs it)"); }
        using (p)
        {
            // Both pipes are drained while the program runs; a full pipe would block it until the
            // timeout.
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                // The whole tree is killed, because the traced program is a child of strace.
                p.Kill(true);
                Assert.Fail($"{program} under strace did not end within {timeoutSeconds} s");
            }
            p.WaitForExit();
            Assert.True(File.Exists(traceFile), $"strace wrote no trace: {stderr.Result}");
        }
        var found = new List<Connect>();
        foreach (var line in File.ReadLines(traceFile))
        {
            // Skips exits, signals and the "connect resumed" halves of interrupted calls, so such
            // a call is counted once.
            if (!line.Contains("connect(", StringComparison.Ordinal)) continue;
            // A line matching neither internet pattern, such as a local socket's, is still
            // recorded and not dropped.
            if (Inet.Match(line) is { Success: true } m4) found.Add(new("AF_INET", m4.Groups[2].Value, int.Parse(m4.Groups[1].Value), line));
            else if (Inet6.Match(line) is { Success: true } m6) found.Add(new("AF_INET6", m6.Groups[2].Value, int.Parse(m6.Groups[1].Value), line));
            else found.Add(new(Family.Match(line) is { Success: true } f ? f.Groups[1].Value : "?", "", 0, line));
        }
        return found;
    }

    /// <summary>Where the internet check may connect: its host's addresses on its port, and the name servers that find them.</summary>
    static (HashSet<string> Addresses, int Port, HashSet<string> NameServers) CheckTarget()
    {
        var dir = Path.GetDirectoryName(Desktop.Dll)!;
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "assets", "config.json")));
        var url = new Uri(config.RootElement.GetProperty("internetCheckUrl").GetString()!);
        var addresses = new HashSet<string>();
        // An address written as a literal needs no lookup; a name is resolved here, in the test's
        // own process, outside the trace.
        if (IPAddress.TryParse(url.Host, out var literal)) addresses.Add(literal.ToString());
        else
        {
            try { foreach (var a in Dns.GetHostAddresses(url.Host)) addresses.Add(a.ToString()); }
            catch (System.Net.Sockets.SocketException) { } // offline here: the game cannot reach it either
        }
        var servers = new HashSet<string>();
        if (File.Exists("/etc/resolv.conf"))
            foreach (var line in File.ReadLines("/etc/resolv.conf"))
                if (line.StartsWith("nameserver", StringComparison.Ordinal)) servers.Add(line["nameserver".Length..].Trim());
        // Uri fills in the scheme's default port when the address names none, such as 443 for
        // https.
        return (addresses, url.Port, servers);
    }

    [Fact]
    public void A_whole_autoplayed_run_tries_no_connection_but_the_internet_check()
    {
        // On other systems the test ends here and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        using var tmp = new TempDir();

        // The tracer itself must see a connection, or an empty trace proves nothing.
        var control = Traced("bash", new[] { "-c", "exec 3<>/dev/tcp/127.0.0.1/9 || true" }, tmp["control.txt"]);
        // Nothing has to listen on port 9, since a refused connect() is traced too.
        Assert.Contains(control, c => c is { Family: "AF_INET", Address: "127.0.0.1", Port: 9 });

        var events = tmp["e.jsonl"];
        var seen = Traced("dotnet", new[] { Desktop.Dll, "--headless", "--autoplay", "--quit-after", "done", "--events", events, "--data-dir", tmp["data"] }, tmp["trace.txt"]);

        var log = Desktop.Events(events);
        // A run that stopped early could try no connection and look fine, so the bot's end and the
        // main scenes are required first.
        Assert.Contains(log.OfType("bot"), e => e.Str("action") == "done");
        foreach (var scene in new[] { "MainMenuScene", "SelectionScene", "PotatoPeelingScene", "FriesCuttingScene", "FriesFryScene" })
            Assert.Contains(log.OfType("scene"), e => e.Str("name") == scene);

        output.WriteLine($"connections tried during the run: {seen.Count}");
        var (addresses, port, servers) = CheckTarget();
        // Address and port must match together: the host on the URL's port, or a name server on
        // 53. A local socket is a stray as well, and no connection at all passes.
        var stray = seen.Where(c => !(c.Family is "AF_INET" or "AF_INET6"
            && (addresses.Contains(c.Address) && c.Port == port || servers.Contains(c.Address) && c.Port == 53))).ToList();
        Assert.True(stray.Count == 0, $"{seen.Count} connections tried, {stray.Count} not the internet check's:\n{string.Join("\n", stray.Select(c => c.Line))}");
    }
}
