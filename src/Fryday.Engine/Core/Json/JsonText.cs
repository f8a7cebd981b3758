using System.Globalization;
using System.Text;

namespace Fryday.Engine.Json;

/// <summary>
/// JSON strings for files a person reads: quotes, backslashes and control characters are escaped, other text
/// stays as written, except characters that would not show (odd spaces, line separators, unassigned or private
/// ones, the byte-order mark) and every surrogate, paired or not, so a line stays plain and any string reads back.
/// </summary>
public static class JsonText
{
    const string Hex = "0123456789ABCDEF";

    public static string Quote(string s)
    {
        if (!NeedsEscape(s)) return string.Concat("\"", s, "\"");
        var sb = new StringBuilder(s.Length + 8);
        AppendQuoted(sb, s);
        return sb.ToString();
    }

    public static StringBuilder AppendQuoted(StringBuilder sb, string s)
    {
        sb.Append('"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!Escaped(c)) continue;
            sb.Append(s, run, i - run);
            run = i + 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    sb.Append("\\u").Append(Hex[c >> 12]).Append(Hex[(c >> 8) & 0xF]).Append(Hex[(c >> 4) & 0xF]).Append(Hex[c & 0xF]);
                    break;
            }
        }
        return sb.Append(s, run, s.Length - run).Append('"');
    }

    static bool NeedsEscape(string s)
    {
        foreach (char c in s)
            if (Escaped(c)) return true;
        return false;
    }

    static bool Escaped(char c)
    {
        if (c < 0x7F) return c < 0x20 || c == '"' || c == '\\';
        if (c == '\uFEFF' || char.IsSurrogate(c)) return true;
        return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.SpaceSeparator
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned;
    }
}
