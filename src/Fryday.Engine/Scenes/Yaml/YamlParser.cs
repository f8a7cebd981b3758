using System.Globalization;
using System.Text;

namespace Fryday.Engine.Yaml;

/// <summary>
/// Reads the YAML our scene and template files are written in: block mappings and lists by indentation,
/// flow lists and mappings (nested, over several lines), plain, single- and double-quoted scalars, comments
/// and one document. What the files have no use for (anchors, aliases, tags, block scalars, directives,
/// explicit keys, tabs, several documents) is an error at its place rather than a guess.
/// </summary>
internal sealed class YamlParser
{
    readonly string s;
    int pos;
    // 1-based line of pos and the index its line starts at; columns are 0-based inside, 1-based outside.
    int line = 1;
    int lineStart;
    readonly StringBuilder sb = new();

    YamlParser(string text) => s = text;

    int Col => pos - lineStart;
    bool AtEnd => pos >= s.Length;
    char C => pos < s.Length ? s[pos] : '\0';
    char Ahead(int n) => pos + n < s.Length ? s[pos + n] : '\0';

    /// <summary>The file's one document, or null when it holds nothing but comments and blank lines.</summary>
    /// <exception cref="YamlSyntaxException">The text is malformed or uses what this reader does not take.</exception>
    public static YamlNode? Parse(string text)
    {
        if (text.Contains('\r')) text = text.Replace("\r\n", "\n").Replace('\r', '\n');
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        int nul = text.IndexOf('\0');
        if (nul >= 0)
        {
            int at = text.LastIndexOf('\n', Math.Max(nul - 1, 0));
            throw new YamlSyntaxException(text.AsSpan(0, nul).Count('\n') + 1, nul - at, "a NUL character: this is not a text file");
        }
        return new YamlParser(text).Document();
    }

    YamlNode? Document()
    {
        SkipToContent();
        if (!AtEnd && C == '%') throw Fail("directives (%) are not read here: start the file with its first key");
        YamlNode? root = null;
        if (AtDocumentMarker('-'))
        {
            pos += 3;
            SkipSpaces();
            // Only a one-line value may share the marker's line; a block mapping or list starts below it.
            if (!AtEnd && C != '\n' && C != '#') root = BlockNode(-1, false);
        }
        if (root == null)
        {
            SkipToContent();
            if (AtEnd || AtDocumentMarker('.')) return null;
            if (AtDocumentMarker('-')) throw Fail("only one YAML document is allowed");
            root = BlockNode(-1, true);
        }

        // After the root, "..." may end the document; another "---" or any more text is a second document.
        int markerLine = 0, markerColumn = 0;
        bool marked = false;
        while (true)
        {
            SkipToContent();
            if (AtEnd) break;
            if (AtDocumentMarker('-') || AtDocumentMarker('.'))
            {
                if (C == '-' && markerLine == 0) (markerLine, markerColumn) = (line, Col + 1);
                marked = true;
                pos += 3;
                continue;
            }
            throw Fail(marked ? "only one YAML document is allowed" : "this line's indentation matches nothing above it");
        }
        if (markerLine > 0) throw new YamlSyntaxException(markerLine, markerColumn, "only one YAML document is allowed");
        return root;
    }

    // ---- block context ----

    /// <summary>
    /// A node starting here, inside a block whose column is <paramref name="indent"/>. Only at the start of a
    /// line or after "- " (<paramref name="mayOpenBlock"/>) can a block mapping or list begin.
    /// </summary>
    YamlNode BlockNode(int indent, bool mayOpenBlock)
    {
        int l = line, c = Col;
        char ch = C;
        if (ch == '-' && IsBlank(Ahead(1)))
        {
            if (!mayOpenBlock) throw Fail("a '- ' list cannot start on its key's line: put its items on the lines below");
            return BlockSequence(c, false);
        }
        if (ch is '[' or '{')
        {
            var flow = FlowNode(indent);
            SkipSpaces();
            if (C == ':' && IsBlank(Ahead(1))) throw new YamlSyntaxException(l, c + 1, "a key must be a plain name");
            EndOfLine();
            return flow;
        }
        var scalar = ch is '"' or '\'' ? Quoted(indent) : Plain(indent, false);
        SkipSpaces();
        if (C == ':' && IsBlank(Ahead(1)))
        {
            if (scalar.Line != line)
                throw Fail("mapping values are not allowed here: this ':' is inside the value above (is the indentation right?)");
            if (!mayOpenBlock)
                throw Fail("mapping values are not allowed here: a value on its key's line cannot be a mapping (write { key: value }, or put its keys on the lines below)");
            return BlockMapping(c, scalar);
        }
        EndOfLine();
        return scalar;
    }

    /// <summary>A block mapping whose keys stand at column <paramref name="m"/>; the first key is read, the reader is on its ':'.</summary>
    YamlMapping BlockMapping(int m, YamlScalar key)
    {
        var map = new YamlMapping(key.Line, key.Column);
        while (true)
        {
            CheckUnique(map, key);
            // An empty value stands just after its ':'.
            int emptyLine = line, emptyColumn = Col + 2;
            pos++;
            SkipSpaces();
            YamlNode value;
            if (AtEnd || C is '\n' or '#')
            {
                SkipToContent();
                if (AtBlockContent() && Col > m) value = BlockNode(m, true);
                else if (AtBlockContent() && Col == m && C == '-' && IsBlank(Ahead(1))) value = BlockSequence(m, true);
                else value = new YamlScalar("", YamlScalarStyle.Plain, emptyLine, emptyColumn);
            }
            else value = BlockNode(m, false);
            map.Entries.Add(new YamlEntry(key, value));

            SkipToContent();
            if (!AtBlockContent() || Col < m) return map;
            if (Col > m) throw Fail($"this line's indentation matches no key above it (the keys here stand at column {m + 1})");
            key = BlockKey();
        }
    }

    YamlScalar BlockKey()
    {
        char ch = C;
        if (ch == '-' && IsBlank(Ahead(1))) throw Fail("a list item where a key was expected: is the indentation right?");
        if (ch is '[' or '{') throw Fail("a key must be a plain name");
        var key = ch is '"' or '\'' ? Quoted(Col) : Plain(Col, false);
        SkipSpaces();
        if (C == ':' && IsBlank(Ahead(1)) && key.Line == line) return key;
        throw new YamlSyntaxException(key.Line, key.Column, "expected 'key: value' here");
    }

    /// <summary>
    /// A "- " list whose dashes stand at column <paramref name="d"/>. An indentless list (a key's items at the
    /// key's own column) ends at the next key.
    /// </summary>
    YamlSequence BlockSequence(int d, bool indentless)
    {
        var seq = new YamlSequence(line, Col + 1);
        while (true)
        {
            int emptyLine = line, emptyColumn = Col + 2;
            pos++;
            SkipSpaces();
            YamlNode item;
            if (AtEnd || C is '\n' or '#')
            {
                SkipToContent();
                item = AtBlockContent() && Col > d ? BlockNode(d, true) : new YamlScalar("", YamlScalarStyle.Plain, emptyLine, emptyColumn);
            }
            else item = BlockNode(d, true);
            seq.Items.Add(item);

            SkipToContent();
            if (!AtBlockContent() || Col < d) return seq;
            if (Col > d) throw Fail($"this line's indentation matches no item above it (the items here stand at column {d + 1})");
            if (C != '-' || !IsBlank(Ahead(1)))
            {
                if (indentless) return seq;
                throw Fail("expected '- ' for the next item of the list: is the indentation right?");
            }
        }
    }

    bool AtBlockContent() => !AtEnd && !AtDocumentMarker('-') && !AtDocumentMarker('.');

    /// <summary>After a value: only spaces and a comment may follow it on its line.</summary>
    void EndOfLine()
    {
        SkipSpaces();
        if (AtEnd || C == '\n') return;
        if (C == '#')
        {
            if (pos > 0 && s[pos - 1] != ' ') throw Fail("a comment needs a space before its '#'");
            SkipComment();
            return;
        }
        throw Fail($"unexpected '{C}' after the value: quote the whole value, or start a comment with ' #'");
    }

    // ---- flow context ----

    YamlNode FlowNode(int indent)
    {
        return C switch
        {
            '[' => FlowSequence(indent),
            '{' => FlowMapping(indent),
            '"' or '\'' => Quoted(indent),
            _ => Plain(indent, true),
        };
    }

    YamlSequence FlowSequence(int indent)
    {
        int l = line;
        var seq = new YamlSequence(line, Col + 1);
        pos++;
        while (true)
        {
            SkipFlowSpace(indent, '[', l);
            if (C == ']') { pos++; return seq; }
            if (C == ',') throw Fail("an empty entry in a list: two commas, or a comma first");
            if (C == '}') throw Fail($"a '}}' closes the '[' of line {l}: write ']'");
            var item = FlowNode(indent);
            SkipFlowSpace(indent, '[', l);
            if (C == ':' && (item is YamlScalar { Style: not YamlScalarStyle.Plain } || IsBlank(Ahead(1)) || IsFlowIndicator(Ahead(1))))
            {
                // [key: value] is a list holding a one-key mapping.
                if (item is not YamlScalar key) throw new YamlSyntaxException(item.Line, item.Column, "a key must be a plain name");
                var pair = new YamlMapping(key.Line, key.Column);
                pos++;
                SkipFlowSpace(indent, '[', l);
                pair.Entries.Add(new YamlEntry(key, C is ',' or ']' ? new YamlScalar("", YamlScalarStyle.Plain, line, Col + 1) : FlowNode(indent)));
                SkipFlowSpace(indent, '[', l);
                item = pair;
            }
            seq.Items.Add(item);
            if (C == ',') { pos++; continue; }
            if (C == ']') { pos++; return seq; }
            if (C == '}') throw Fail($"a '}}' closes the '[' of line {l}: write ']'");
            throw Fail($"expected ',' or ']' in the list opened at line {l}");
        }
    }

    YamlMapping FlowMapping(int indent)
    {
        int l = line;
        var map = new YamlMapping(line, Col + 1);
        pos++;
        while (true)
        {
            SkipFlowSpace(indent, '{', l);
            if (C == '}') { pos++; return map; }
            if (C == ',') throw Fail("an empty entry in a mapping: two commas, or a comma first");
            if (C == ']') throw Fail($"a ']' closes the '{{' of line {l}: write '}}'");
            if (C is '[' or '{') throw Fail("a key must be a plain name");
            var key = C is '"' or '\'' ? Quoted(indent) : Plain(indent, true);
            SkipFlowSpace(indent, '{', l);
            YamlNode value;
            if (C == ':' && (key.Style != YamlScalarStyle.Plain || IsBlank(Ahead(1)) || IsFlowIndicator(Ahead(1))))
            {
                pos++;
                SkipFlowSpace(indent, '{', l);
                value = C is ',' or '}' ? new YamlScalar("", YamlScalarStyle.Plain, line, Col + 1) : FlowNode(indent);
                SkipFlowSpace(indent, '{', l);
            }
            else if (C is ',' or '}') value = new YamlScalar("", YamlScalarStyle.Plain, line, Col + 1);
            else throw Fail($"expected ':' after the key '{key.Value}'");
            CheckUnique(map, key);
            map.Entries.Add(new YamlEntry(key, value));
            if (C == ',') { pos++; continue; }
            if (C == '}') { pos++; return map; }
            if (C == ']') throw Fail($"a ']' closes the '{{' of line {l}: write '}}'");
            throw Fail($"expected ',' or '}}' in the mapping opened at line {l}");
        }
    }

    /// <summary>
    /// Spaces, comments and line breaks between the parts of a flow collection. Its lines stay indented under
    /// the block it is in (a closing bracket may stand at the block's own column), so a bracket left open is
    /// reported where the next key or item starts rather than at the end of the file.
    /// </summary>
    void SkipFlowSpace(int indent, char open, int openLine)
    {
        bool newLine = false;
        while (true)
        {
            SkipSpaces();
            if (AtEnd) throw Fail($"the file ends inside the '{open}' opened at line {openLine}");
            char ch = C;
            if (ch == '#')
            {
                if (pos > lineStart && s[pos - 1] != ' ') throw Fail("a comment needs a space before its '#'");
                SkipComment();
                continue;
            }
            if (ch == '\n') { NextLine(); newLine = true; continue; }
            if (newLine && (AtDocumentMarker('-') || AtDocumentMarker('.') || Col < indent || Col == indent && ch is not (']' or '}')))
                throw Fail($"the '{open}' opened at line {openLine} is not closed before this line");
            return;
        }
    }

    // ---- scalars ----

    /// <summary>
    /// An unquoted scalar: it ends at ": ", at " #", at a line break not followed by a deeper line and, inside
    /// a flow collection, at ",[]{}". Deeper lines carry it on, folded: one break is a space, each blank line a break.
    /// </summary>
    YamlScalar Plain(int indent, bool flow)
    {
        CheckPlainStart(flow);
        int l = line, c = Col;
        int first = pos, firstEnd = pos;
        bool folded = false;
        while (true)
        {
            int segment = pos, end = pos;
            while (pos < s.Length)
            {
                char ch = s[pos];
                if (ch == '\n' || ch == ':' && EndsPlain(Ahead(1), flow) || ch == '#' && pos > segment && s[pos - 1] == ' ' ||
                    flow && IsFlowIndicator(ch)) break;
                if (ch == '\t') throw Fail("a tab: indent and separate with spaces");
                pos++;
                if (ch != ' ') end = pos;
            }
            if (folded) sb.Append(s, segment, end - segment);
            else firstEnd = end;
            if (AtEnd || C != '\n') break;

            // A deeper line that goes on with the text?
            int savePos = pos, saveLine = line, saveStart = lineStart, breaks = 0;
            while (true)
            {
                NextLine();
                while (C == ' ') pos++;
                if (C == '\n') { breaks++; continue; }
                break;
            }
            char next = C;
            if (AtEnd || Col <= indent || next is '#' or '\t' || AtDocumentMarker('-') || AtDocumentMarker('.') ||
                next == ':' && EndsPlain(Ahead(1), flow) || flow && IsFlowIndicator(next))
            {
                (pos, line, lineStart) = (savePos, saveLine, saveStart);
                break;
            }
            if (!folded)
            {
                sb.Clear();
                sb.Append(s, first, firstEnd - first);
                folded = true;
            }
            if (breaks == 0) sb.Append(' ');
            else sb.Append('\n', breaks);
        }
        var value = folded ? sb.ToString() : s.Substring(first, firstEnd - first);
        return new YamlScalar(value, YamlScalarStyle.Plain, l, c + 1);
    }

    void CheckPlainStart(bool flow)
    {
        char ch = C, next = Ahead(1);
        string? why = ch switch
        {
            '&' => "anchors (&name) are not read here: write the value out",
            '*' => "aliases (*name) are not read here: write the value out",
            '!' => "tags (!) are not read here: write the value plainly",
            '|' or '>' => "block scalars (| and >) are not read here: write the text in double quotes, with \\n for a line break",
            '%' or '@' or '`' => $"a value cannot start with '{ch}': put it in quotes",
            '?' when IsBlank(next) => "explicit keys ('? ') are not read here: write key: value",
            ':' when EndsPlain(next, flow) => "a key is missing before this ':'",
            '-' when flow && (IsBlank(next) || IsFlowIndicator(next)) => "a '- ' item cannot stand inside [ ] or { }: separate items with commas",
            ',' or ']' or '}' => $"unexpected '{ch}'",
            '\t' => "a tab: indent and separate with spaces",
            _ => null,
        };
        if (why != null) throw Fail(why);
    }

    YamlScalar Quoted(int indent)
    {
        char q = C;
        int l = line, c = Col;
        pos++;
        sb.Clear();
        while (true)
        {
            if (AtEnd) throw Fail($"the file ends inside the quoted value opened at line {l}");
            char ch = s[pos];
            if (ch == q)
            {
                if (q == '\'' && Ahead(1) == '\'') { sb.Append('\''); pos += 2; continue; }
                pos++;
                break;
            }
            if (ch == '\\' && q == '"')
            {
                if (Ahead(1) == '\n')
                {
                    // An escaped line break joins the lines without a space.
                    pos++;
                    QuotedBreak(indent, l, false);
                    continue;
                }
                Escape();
                continue;
            }
            if (ch is ' ' or '\t')
            {
                int run = pos;
                while (C is ' ' or '\t') pos++;
                if (C != '\n') sb.Append(s, run, pos - run);
                continue;
            }
            if (ch == '\n')
            {
                QuotedBreak(indent, l, true);
                continue;
            }
            sb.Append(ch);
            pos++;
        }
        return new YamlScalar(sb.ToString(), q == '"' ? YamlScalarStyle.DoubleQuoted : YamlScalarStyle.SingleQuoted, l, c + 1);
    }

    /// <summary>From the break at pos to the text of the next line: one break folds to a space, each blank line is a break.</summary>
    void QuotedBreak(int indent, int openLine, bool fold)
    {
        int breaks = 0;
        while (C == '\n')
        {
            NextLine();
            breaks++;
            while (C is ' ' or '\t') pos++;
        }
        if (AtEnd) throw Fail($"the file ends inside the quoted value opened at line {openLine}");
        if (Col <= indent || AtDocumentMarker('-') || AtDocumentMarker('.'))
            throw Fail($"the quoted value opened at line {openLine} is not closed before this line");
        // An escaped break adds nothing itself; blank lines after it still count.
        if (fold && breaks == 1) sb.Append(' ');
        else if (breaks > 1) sb.Append('\n', breaks - 1);
    }

    void Escape()
    {
        char e = Ahead(1);
        pos += 2;
        switch (e)
        {
            case '0': sb.Append('\0'); break;
            case 'a': sb.Append('\a'); break;
            case 'b': sb.Append('\b'); break;
            case 't' or '\t': sb.Append('\t'); break;
            case 'n': sb.Append('\n'); break;
            case 'v': sb.Append('\v'); break;
            case 'f': sb.Append('\f'); break;
            case 'r': sb.Append('\r'); break;
            case 'e': sb.Append('\x1b'); break;
            case ' ' or '"' or '/' or '\\': sb.Append(e); break;
            case 'N': sb.Append('\u0085'); break;
            case '_': sb.Append('\u00a0'); break;
            case 'L': sb.Append('\u2028'); break;
            case 'P': sb.Append('\u2029'); break;
            case 'x': sb.Append(HexChar(2)); break;
            case 'u': sb.Append(HexChar(4)); break;
            case 'U': sb.Append(HexChar(8)); break;
            default:
                pos -= 2;
                throw Fail(e == '\0' ? "the file ends inside the quoted value" : $"unknown escape '\\{e}' in a double-quoted value");
        }
    }

    string HexChar(int digits)
    {
        if (pos + digits <= s.Length &&
            int.TryParse(s.AsSpan(pos, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code) &&
            code is >= 0 and <= 0x10FFFF && code is < 0xD800 or > 0xDFFF)
        {
            pos += digits;
            return char.ConvertFromUtf32(code);
        }
        pos -= 2;
        throw Fail($"an escape '\\{s[pos + 1]}' needs {digits} hex digits of a character");
    }

    // ---- spaces, comments, lines ----

    void SkipSpaces()
    {
        while (C == ' ') pos++;
        if (C == '\t') throw Fail("a tab: indent and separate with spaces");
    }

    void SkipComment()
    {
        int end = s.IndexOf('\n', pos);
        pos = end < 0 ? s.Length : end;
    }

    void NextLine()
    {
        pos++;
        line++;
        lineStart = pos;
    }

    /// <summary>Past spaces, comments and blank lines to the next text (or the end).</summary>
    void SkipToContent()
    {
        while (true)
        {
            SkipSpaces();
            if (AtEnd) return;
            if (C == '#')
            {
                if (pos > lineStart && s[pos - 1] != ' ') return;
                SkipComment();
                continue;
            }
            if (C != '\n') return;
            NextLine();
        }
    }

    bool AtDocumentMarker(char c) =>
        pos == lineStart && pos + 2 < s.Length && s[pos] == c && s[pos + 1] == c && s[pos + 2] == c && IsBlank(Ahead(3));

    void CheckUnique(YamlMapping map, YamlScalar key)
    {
        foreach (var e in map.Entries)
            if (e.Key.Value == key.Value)
                throw new YamlSyntaxException(key.Line, key.Column, $"the key '{key.Value}' is given twice (first at line {e.Key.Line})");
    }

    static bool IsBlank(char c) => c is ' ' or '\t' or '\n' or '\0';

    static bool IsFlowIndicator(char c) => c is ',' or '[' or ']' or '{' or '}';

    static bool EndsPlain(char next, bool flow) => IsBlank(next) || flow && IsFlowIndicator(next);

    YamlSyntaxException Fail(string message) => new(line, Col + 1, message);
}
