/*
 * Scans a string from front to back with a small state machine: each Read skips space, checks the
 * next character against what may stand there, and publishes one token with its bounds. Commas and
 * colons are checked but never reported, so a caller sees a key, then its value. Open containers
 * are tracked in a depth count and a bit mask instead of by recursion, and decoded text is held
 * until the next string replaces it. Callers must call Read once before looking at a token, and
 * once more after the value to have trailing text rejected.
 */
using System.Globalization;
using System.Text;

namespace Fryday.Engine.Json;

/// <summary>
/// None stands before the first Read and again after the Read that returns false.
/// </summary>
public enum JsonToken { None, StartObject, EndObject, StartArray, EndArray, Key, String, Number, True, False, Null }

/// <summary>Text that is not JSON, with the 1-based line and column where reading stopped.</summary>
public sealed class JsonSyntaxException : Exception
{
    /// <summary>
    /// The message carries the position for people; the properties carry it for callers such as
    /// GameConfig, which passes Line on to its own exception.
    /// </summary>
    public JsonSyntaxException(string what, int line, int column) : base($"{what} at line {line}, column {column}")
    {
        What = what;
        Line = line;
        Column = column;
    }

    public string What { get; }
    public int Line { get; }
    public int Column { get; }
}

/// <summary>
/// A forward-only reader of one JSON value, token by token, so a caller keeps what it read before a fault.
/// Lenient mode takes <c>//</c> and <c>/* */</c> comments and a trailing comma, as a hand-edited file may hold.
/// </summary>
public sealed class JsonReader
{
    /// <summary>
    /// Bound to the width of the objects mask, which has one bit per level in a ulong; a larger
    /// limit needs a wider mask.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// What may come next. KeyOrClose and ValueOrClose hold just after an opening bracket, where an
    /// empty container may close; Key and Value hold after a comma, where a close is a fault unless
    /// lenient.
    /// </summary>
    enum Expect : byte { Value, KeyOrClose, Key, Colon, ValueOrClose, CommaOrClose, End }

    readonly string text;
    readonly bool lenient;
    /// <summary>
    /// Index of the next unread character; the scanners move it past a token only once that token
    /// is found whole.
    /// </summary>
    int pos;
    Expect expect = Expect.Value;
    // One bit per open container: set for an object.
    ulong objects;
    /// <summary>
    /// Number of open containers; the innermost one's bit in the mask is at depth - 1.
    /// </summary>
    int depth;
    /// <summary>
    /// Decoded text of the last key or string. It outlives that token, so GetString checks the
    /// token kind first.
    /// </summary>
    string? str;
    StringBuilder? unescaped;

    public JsonReader(string text, bool lenient = false)
    {
        this.text = text;
        this.lenient = lenient;
    }

    public JsonToken Token { get; private set; }
    /// <summary>Where the current token starts and ends in the text (a skipped container ends after its close).</summary>
    public int TokenStart { get; private set; }
    /// <summary>
    /// Exclusive, so an empty string token is two characters long, its quotes.
    /// </summary>
    public int TokenEnd { get; private set; }
    public int Depth => depth;

    /// <summary>The text of the current token as found, quotes and escapes included.</summary>
    public string RawToken => text[TokenStart..TokenEnd];

    public string Slice(int start, int end) => text[start..end];

    /// <summary>The next token; false once the whole value has been read and only space or comments follow.</summary>
    public bool Read()
    {
        SkipSpace();
        if (expect == Expect.End)
        {
            // Reached only by the Read after the last token, so a caller that stops early would
            // accept "{} x".
            if (pos < text.Length) throw Fault("more text after the end of the value", pos);
            Token = JsonToken.None;
            return false;
        }
        if (pos >= text.Length) throw Fault(depth == 0 && Token == JsonToken.None ? "no JSON value" : "the text ends inside a value", pos);
        char c = text[pos];
        switch (expect)
        {
            case Expect.KeyOrClose or Expect.Key:
                // In the Key state a comma was just read, so '}' here is a trailing comma as in
                // {"a":1,} and passes only in lenient mode.
                if (c == '}' && (expect == Expect.KeyOrClose || lenient)) { Close('}'); return true; }
                if (c != '"') throw Fault(expect == Expect.KeyOrClose ? "expected a quoted key or '}'" : "expected a quoted key", pos);
                ReadString();
                Token = JsonToken.Key;
                expect = Expect.Colon;
                return true;
            case Expect.Colon:
                // The colon and the value after it are taken in one Read, so the token following a
                // key is its value or the start of it.
                if (c != ':') throw Fault("expected ':' after a key", pos);
                pos++;
                SkipSpace();
                if (pos >= text.Length) throw Fault("the text ends inside a value", pos);
                ReadValue(text[pos]);
                return true;
            case Expect.ValueOrClose:
                if (c == ']') { Close(']'); return true; }
                ReadValue(c);
                return true;
            case Expect.CommaOrClose:
                // This state is set only while depth is at least 1, so the shift stays within 0 to
                // 63.
                bool inObject = (objects & (1UL << (depth - 1))) != 0;
                if (c == ',')
                {
                    pos++;
                    expect = inObject ? Expect.Key : Expect.Value;
                    // The Value state has no case for a close, so the ']' of [1,] has to be looked
                    // for here.
                    if (!inObject && lenient)
                    {
                        SkipSpace();
                        if (pos < text.Length && text[pos] == ']') { Close(']'); return true; }
                    }
                    // Recurses once at most: the state is now Key or Value, and neither leads back
                    // to this case.
                    return Read();
                }
                if (c == (inObject ? '}' : ']')) { Close(c); return true; }
                throw Fault(inObject ? "expected ',' or '}'" : "expected ',' or ']'", pos);
            default:
                ReadValue(c);
                return true;
        }
    }

    /// <summary>After the start of an object or array, reads to its close; a scalar is already whole.</summary>
    public void Skip()
    {
        if (Token is not (JsonToken.StartObject or JsonToken.StartArray)) return;
        // The container is already counted in depth, so its close is reached when depth falls one
        // below. For [1,[2]] at the top, depth is 1 and reading goes on until 0, past the inner
        // close at 1.
        int start = TokenStart, inside = depth - 1;
        while (depth > inside) Read();
        // Each Read moved the start; putting it back makes RawToken cover the whole container.
        TokenStart = start;
    }

    /// <summary>The decoded text of a key or string.</summary>
    public string GetString() =>
        Token is JsonToken.Key or JsonToken.String ? str! : throw new InvalidOperationException($"a {Token} is not a string");

    /// <summary>A whole number in the range of an int, written without a fraction or exponent.</summary>
    public bool TryGetInt32(out int value)
    {
        value = 0;
        if (Token != JsonToken.Number) return false;
        var span = text.AsSpan(TokenStart, TokenEnd - TokenStart);
        // Turns away 1.0 and 1e3 though their values are whole; 3000000000 gets past this and
        // fails in the parse, leaving value 0.
        if (span.IndexOfAny('.', 'e', 'E') >= 0) return false;
        return int.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    void ReadValue(char c)
    {
        // Containers return from their own case because their first item may be a close; scalars
        // fall through to the shared state change at the end.
        TokenStart = pos;
        switch (c)
        {
            case '{': Open(true); Token = JsonToken.StartObject; expect = Expect.KeyOrClose; TokenEnd = pos; return;
            case '[': Open(false); Token = JsonToken.StartArray; expect = Expect.ValueOrClose; TokenEnd = pos; return;
            case '"': ReadString(); Token = JsonToken.String; break;
            case 't': Literal("true"); Token = JsonToken.True; break;
            case 'f': Literal("false"); Token = JsonToken.False; break;
            case 'n': Literal("null"); Token = JsonToken.Null; break;
            default:
                if (c == '-' || (c >= '0' && c <= '9')) { ReadNumber(); Token = JsonToken.Number; break; }
                throw Fault($"unexpected {Describe(c)} where a value should be", pos);
        }
        expect = depth == 0 ? Expect.End : Expect.CommaOrClose;
    }

    void Open(bool isObject)
    {
        // Must come before the shift: C# takes a ulong shift count modulo 64, so level 65 would
        // overwrite the bit of the outermost container.
        if (depth >= MaxDepth) throw Fault($"nested deeper than {MaxDepth}", pos);
        // The bit is written either way, since Close leaves the one of an earlier container at
        // this level behind.
        if (isObject) objects |= 1UL << depth;
        else objects &= ~(1UL << depth);
        depth++;
        pos++;
    }

    void Close(char c)
    {
        TokenStart = pos;
        pos++;
        TokenEnd = pos;
        depth--;
        Token = c == '}' ? JsonToken.EndObject : JsonToken.EndArray;
        expect = depth == 0 ? Expect.End : Expect.CommaOrClose;
    }

    void Literal(string word)
    {
        // A text that ends early, such as "tru", compares unequal too. Letters after the word are
        // not checked here; the next Read faults on them.
        if (string.CompareOrdinal(text, pos, word, 0, word.Length) != 0) throw Fault($"unexpected {Describe(text[pos])} where a value should be", pos);
        pos += word.Length;
        TokenEnd = pos;
    }

    void ReadNumber()
    {
        int p = pos;
        if (text[p] == '-') p++;
        // A leading zero stands alone, so in "012" the scan stops at the 1 and the last check
        // below rejects it.
        if (p < text.Length && text[p] == '0') p++;
        else if (!Digits(ref p)) throw Fault("a number without digits", p);
        if (p < text.Length && text[p] == '.')
        {
            p++;
            if (!Digits(ref p)) throw Fault("a number without digits after its '.'", p);
        }
        if (p < text.Length && text[p] is 'e' or 'E')
        {
            p++;
            if (p < text.Length && text[p] is '+' or '-') p++;
            if (!Digits(ref p)) throw Fault("a number without digits in its exponent", p);
        }
        // Inside an object or array a number at the very end may have lost digits to the cut.
        if (p == text.Length && depth > 0) throw Fault("the text ends inside a value", p);
        // "012" or "1x" is no number, rather than a number and then a fault somewhere else.
        if (p < text.Length && (char.IsAsciiLetterOrDigit(text[p]) || text[p] == '.')) throw Fault($"unexpected {Describe(text[p])} in a number", p);
        pos = p;
        TokenEnd = p;
    }

    bool Digits(ref int p)
    {
        int start = p;
        while (p < text.Length && text[p] >= '0' && text[p] <= '9') p++;
        // False when no digit was found, which the callers turn into their own fault.
        return p > start;
    }

    void ReadString()
    {
        // Set here as well as in ReadValue, because keys come straight from Read.
        TokenStart = pos;
        int p = ++pos;
        // Most strings have no escape: a slice, no builder.
        while (p < text.Length)
        {
            char c = text[p];
            if (c == '"') { str = text[pos..p]; pos = TokenEnd = p + 1; return; }
            // The first backslash ends the quick scan; the loop below goes on from the same p,
            // with the clean part before it copied into the builder.
            if (c == '\\') break;
            if (c < 0x20) throw Fault($"{Describe(c)} inside a string", p);
            p++;
        }
        var sb = unescaped ??= new StringBuilder();
        sb.Clear().Append(text, pos, p - pos);
        while (p < text.Length)
        {
            char c = text[p];
            if (c == '"') { str = sb.ToString(); pos = TokenEnd = p + 1; return; }
            if (c < 0x20) throw Fault($"{Describe(c)} inside a string", p);
            if (c != '\\') { sb.Append(c); p++; continue; }
            // A backslash as the very last character has nothing to escape, so it ends as an
            // unfinished string.
            if (p + 1 >= text.Length) break;
            char e = text[p + 1];
            switch (e)
            {
                case '"' or '\\' or '/': sb.Append(e); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    // Surrogates come through as written, paired or not: what was escaped reads back the same.
                    if (p + 6 > text.Length || !ushort.TryParse(text.AsSpan(p + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        throw Fault("a \\u escape without four hex digits", p);
                    sb.Append((char)code);
                    // Backslash, u and four digits are six characters; continue steps over the
                    // two-character advance that the short escapes share.
                    p += 6;
                    continue;
                default: throw Fault($"an unknown escape '\\{e}'", p);
            }
            p += 2;
        }
        throw Fault("the text ends inside a string", text.Length);
    }

    void SkipSpace()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c is ' ' or '\t' or '\n' or '\r') { pos++; continue; }
            if (c != '/') return;
            if (!lenient) throw Fault("a comment, which this file may not hold", pos);
            if (pos + 1 < text.Length && text[pos + 1] == '/')
            {
                int nl = text.IndexOf('\n', pos + 2);
                // A line comment may end the text without a line break.
                pos = nl < 0 ? text.Length : nl + 1;
            }
            else if (pos + 1 < text.Length && text[pos + 1] == '*')
            {
                int close = text.IndexOf("*/", pos + 2, StringComparison.Ordinal);
                if (close < 0) throw Fault("a comment that is never closed", pos);
                pos = close + 2;
            }
            else throw Fault("unexpected '/'", pos);
        }
    }

    static string Describe(char c) => c switch
    {
        '\n' => "a line break",
        '\t' => "a tab",
        < ' ' => $"control character U+{(int)c:X4}",
        _ => $"'{c}'",
    };

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    JsonSyntaxException Fault(string what, int at)
    {
        at = Math.Min(at, text.Length);
        int line = 1, lineStart = 0;
        for (int i = text.IndexOf('\n'); i >= 0 && i < at; i = text.IndexOf('\n', i + 1))
        {
            line++;
            lineStart = i + 1;
        }
        return new JsonSyntaxException(what, line, at - lineStart + 1);
    }
}
