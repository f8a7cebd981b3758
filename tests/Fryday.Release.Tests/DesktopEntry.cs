using System.Text;

namespace Fryday.Release.Tests;

/// <summary>
/// Reads a desktop entry as a desktop's launcher does: string escapes first, then Exec's quoting into the
/// argument list the launcher starts (no shell involved).
/// </summary>
public static class DesktopEntry
{
    /// <summary>The keys of the [Desktop Entry] group, string escapes resolved.</summary>
    public static Dictionary<string, string> Read(string file)
    {
        var keys = new Dictionary<string, string>();
        bool inGroup = false;
        foreach (var line in File.ReadLines(file))
        {
            if (line.StartsWith('[')) { inGroup = line == "[Desktop Entry]"; continue; }
            int eq = line.IndexOf('=');
            if (!inGroup || line.StartsWith('#') || eq < 0) continue;
            keys[line[..eq].Trim()] = Unescape(line[(eq + 1)..].Trim());
        }
        return keys;
    }

    static string Unescape(string s)
    {
        var b = new StringBuilder();
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i + 1 == s.Length) { b.Append(s[i]); continue; }
            b.Append(s[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c });
        }
        return b.ToString();
    }

    /// <summary>Exec's words. Field codes other than %% are rejected: the game takes nothing from outside.</summary>
    public static List<string> ExecArgs(string exec)
    {
        var args = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted)
            {
                if (c == '"') { quoted = false; continue; }
                if (c == '\\' && i + 1 < exec.Length && "\"`$\\".Contains(exec[i + 1])) c = exec[++i];
                else Assert.True(c is not ('`' or '$' or '\\' or '"'), $"an unescaped {c} inside quotes in Exec: {exec}");
            }
            else if (c == ' ')
            {
                if (any) args.Add(word.ToString());
                word.Clear();
                any = false;
                continue;
            }
            else if (c == '"') { quoted = any = true; continue; }
            if (c == '%')
            {
                Assert.True(i + 1 < exec.Length && exec[i + 1] == '%', $"a field code in Exec: {exec}");
                i++;
            }
            word.Append(c);
            any = true;
        }
        Assert.False(quoted, $"an unclosed quote in Exec: {exec}");
        if (any) args.Add(word.ToString());
        return args;
    }
}
