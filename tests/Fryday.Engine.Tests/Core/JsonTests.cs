/*
 * Checks the JSON reader, the quoting of strings and the config loader against texts with known
 * outcomes. Accepted text is parsed into a JsonValue and written out again by Compact, so one
 * comparison covers nesting, member order and the spelling of numbers. Refused text must report
 * its line and column. The other tests walk a JsonReader token by token, send quoted strings back
 * through the parser, and load a GameConfig from a temporary file.
 */
using System.Text;
using Fryday.Engine.Json;

namespace Fryday.Engine.Tests.Core;

public class JsonTests
{
    // Compact text of a parsed value, strings re-quoted, so a row states what was read in one line.
    static string Compact(JsonValue v) => v.Kind switch
    {
        JsonKind.Object => "{" + string.Join(",", v.Members.Select(m => JsonText.Quote(m.Key) + ":" + Compact(m.Value))) + "}",
        JsonKind.Array => "[" + string.Join(",", v.Items.Select(Compact)) + "]",
        JsonKind.String => JsonText.Quote(v.Text),
        JsonKind.Number => v.Text,
        _ => v.Kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Each row holds the text, whether lenient reading is on, and the compact result. Lenient
    /// reading admits comments and a trailing comma. Numbers keep their spelling, as -0 and 0E+1
    /// show, and a repeated key stays as two members. The last row nests exactly MaxDepth arrays,
    /// the deepest that is accepted.
    /// </summary>
    public static TheoryData<string, bool, string> Valid => new()
    {
        { " {\"a\" : [ 1 , -0 , 2.5e-3 , 0E+1 ] , \"b\":{}, \"c\":[ ]}\r\n", false, "{\"a\":[1,-0,2.5e-3,0E+1],\"b\":{},\"c\":[]}" },
        { "[true,false,null,\"\"]", false, "[true,false,null,\"\"]" },
        { "\"\\\"\\\\\\/\\b\\f\\n\\r\\t\\u0041\\u00e9\"", false, "\"\\\"\\\\/\\b\\f\\n\\r\\tAé\"" },
        // A pair reads as the one character; a lone half reads as itself, so what was written comes back.
        { "[\"\\uD83D\\uDE00\", \"\\udc00x\"]", false, "[\"\\uD83D\\uDE00\",\"\\uDC00x\"]" },
        { "\"中 é 😀\"", false, "\"中 é \\uD83D\\uDE00\"" },
        { "7", false, "7" },
        { "{\"k\": 1, \"k\": 2}", false, "{\"k\":1,\"k\":2}" },
        { "/* a */ {\"a\": 1, // one\n \"b\": [1, 2,], /* ] } */ } // end", true, "{\"a\":1,\"b\":[1,2]}" },
        { "{\"a\": 1,\n}", true, "{\"a\":1}" },
        { new string('[', JsonReader.MaxDepth) + new string(']', JsonReader.MaxDepth), false, new string('[', JsonReader.MaxDepth) + new string(']', JsonReader.MaxDepth) },
    };

    [Theory, MemberData(nameof(Valid))]
    public void Valid_text_reads_as_written(string text, bool lenient, string expected) =>
        Assert.Equal(expected, Compact(JsonValue.Parse(text, lenient)));

    public static TheoryData<string, bool, int, int> Malformed => new()
    {
        { "", true, 1, 1 },
        { "{\n  \"a\": 1,\n  \"b\" 2\n}", true, 3, 7 },
        { "{\"a\": 1\n \"b\": 2}", true, 2, 2 },
        { "{\"a\": \"one\ntwo\"}", true, 1, 11 },
        { "[\"\\x\"]", true, 1, 3 },
        { "[\"\\u12\"]", true, 1, 3 },
        { "\n\n[\"open", true, 3, 7 },
        { "[01]", true, 1, 3 },
        { "[1.]", true, 1, 4 },
        { "[-]", true, 1, 3 },
        { "[tru]", true, 1, 2 },
        { "[1,,2]", true, 1, 4 },
        { "{,}", true, 1, 2 },
        { "{'a': 1}", true, 1, 2 },
        { "{\"a\": 1}}", true, 1, 9 },
        { "{\"a\": 1} x", true, 1, 10 },
        { "{\"a\": [1,\n2", true, 2, 2 },
        // A number cut at the end of the text may have lost digits.
        { "{\"a\": 12", true, 1, 9 },
        { "{\"a\": 1 /* open", true, 1, 9 },
        { "[1] / 2", true, 1, 5 },
        { "{\"a\": 1 // no comments here\n}", false, 1, 9 },
        { "[1, 2,]", false, 1, 7 },
        { "{\"a\": 1,}", false, 1, 9 },
        { new string('[', JsonReader.MaxDepth + 1), true, 1, JsonReader.MaxDepth + 1 },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void Malformed_text_says_where(string text, bool lenient, int line, int column)
    {
        var ex = Assert.Throws<JsonSyntaxException>(() => JsonValue.Parse(text, lenient));
        Assert.Equal((line, column), (ex.Line, ex.Column));
        // The message must carry the position too, for a reader who sees nothing but the text.
        Assert.EndsWith($"at line {line}, column {column}", ex.Message);
    }

    [Fact]
    public void A_skipped_value_spans_its_text_and_whole_numbers_stay_apart_from_the_rest()
    {
        var r = new JsonReader("{\"a\": [1, {\"b\": \"]\"}] , \"n\": -2147483648, \"big\": 2147483648, \"f\": 1.0, \"e\": 1e2}");
        // Three reads pass the opening brace and the key and stop on the opening bracket, where
        // Skip has a whole array to pass.
        r.Read();
        r.Read();
        r.Read();
        int start = r.TokenStart;
        r.Skip();
        // The "]" inside the string must not end the array, or the slice would be cut short.
        Assert.Equal("[1, {\"b\": \"]\"}]", r.Slice(start, r.TokenEnd));
        var ints = new List<string>();
        while (r.Read() && r.Token == JsonToken.Key)
        {
            var key = r.GetString();
            r.Read();
            // An equals sign marks a number that fits an int, a colon one that does not.
            // -2147483648 is the smallest int and 2147483648 is one above the largest; 1.0 and 1e2
            // are whole in value but not written as whole numbers.
            ints.Add(r.TryGetInt32(out int v) ? $"{key}={v}" : $"{key}:{r.RawToken}");
        }
        Assert.Equal(new[] { "n=-2147483648", "big:2147483648", "f:1.0", "e:1e2" }, ints);
        // The loop ended by reading the closing brace, so the text is used up.
        Assert.False(r.Read());
    }

    [Fact]
    public void Quoted_text_escapes_what_it_must_keeps_the_rest_and_reads_back_whole()
    {
        var controls = new string(Enumerable.Range(0, 0x20).Select(c => (char)c).ToArray());
        var cases = new (string Text, string Quoted)[]
        {
            ("plain / 'text' <b>&", "\"plain / 'text' <b>&\""),
            ("say \"hi\" C:\\dir\\", "\"say \\\"hi\\\" C:\\\\dir\\\\\""),
            (controls, "\"\\u0000\\u0001\\u0002\\u0003\\u0004\\u0005\\u0006\\u0007\\b\\t\\n\\u000B\\f\\r\\u000E\\u000F"
                + "\\u0010\\u0011\\u0012\\u0013\\u0014\\u0015\\u0016\\u0017\\u0018\\u0019\\u001A\\u001B\\u001C\\u001D\\u001E\\u001F\""),
            ("frïtes 炸鱼 ß", "\"frïtes 炸鱼 ß\""),
            // Characters that would not show, and surrogates, paired or alone, go as escapes.
            ("a\u00A0b\u2028c\uFEFFd\u007F\u0085", "\"a\\u00A0b\\u2028c\\uFEFFd\\u007F\\u0085\""),
            ("fish 🐟", "\"fish \\uD83D\\uDC1F\""),
            ("x\uD800y\uDC00", "\"x\\uD800y\\uDC00\""),
        };
        foreach (var (text, quoted) in cases)
        {
            Assert.Equal(quoted, JsonText.Quote(text));
            // The builder starts with one character to show that quoting appends to what is there;
            // the slice then drops it.
            Assert.Equal(quoted, JsonText.AppendQuoted(new StringBuilder("!"), text).ToString()[1..]);
            Assert.Equal(text, JsonValue.Parse(quoted).Text);
            if (!text.Contains('\uD800')) // the system reader refuses a lone half, which is fair: no event holds one
                Assert.Equal(text, System.Text.Json.JsonDocument.Parse(quoted).RootElement.GetString());
        }
    }

    [Theory]
    [InlineData("{\n  \"storeUrl\": \"https://x.example/\\u0066ries\",\n  \"seconds\": 3,\n  \"list\": [ {\"a\": 1} ]\n}", 0, null)]
    [InlineData("{\n  \"storeUrl\": \"x\",\n  \"seconds\" 3\n}", 3, "malformed config")]
    [InlineData("{\"a\": 1} // no comments in the game's own files", 1, "malformed config")]
    [InlineData("[1, 2]", 0, "not a JSON object")]
    public void The_config_keeps_strings_as_text_and_other_values_as_written_and_a_fault_names_its_line(string content, int line, string? says)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("fryday-config-").FullName, "config.json");
        File.WriteAllText(file, content);
        // A row without an expected message is the good file; its line number is not looked at.
        if (says == null)
        {
            var config = new GameConfig(file);
            Assert.Equal(("https://x.example/fries", "3", "[ {\"a\": 1} ]"), (config.Get("storeUrl", ""), config.Get("seconds", ""), config.Get("list", "")));
            Assert.Equal(3f, config.GetFloat("seconds", 0f));
            return;
        }
        var ex = Assert.Throws<AssetException>(() => new GameConfig(file));
        Assert.Equal((file, line), (ex.File, ex.Line));
        Assert.Contains(says, ex.Message);
    }
}
