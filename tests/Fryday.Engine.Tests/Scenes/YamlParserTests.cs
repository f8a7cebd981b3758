/*
 * Holds the engine's YAML parser against YamlDotNet, which serves as the reference for how a text
 * reads. Ours and Reference each parse a text and print its tree in one shared format, with the
 * kind and position of each node and the style and value of each scalar, so comparing two strings
 * compares the whole trees. Malformed texts go through the engine's parser alone, which must name
 * the right line. A change to the format in Describe has to be made in Reference too, or the
 * comparisons break.
 */
using System.Text;
using Fryday.Engine.Yaml;
using Ref = YamlDotNet.RepresentationModel;
using RefCore = YamlDotNet.Core;

namespace Fryday.Engine.Tests.Scenes;

public class YamlParserTests
{
    /// <summary>
    /// Gives one test case per YAML file at any depth under the assets folder, so a new file is
    /// covered without a change here. The paths are relative to that folder, and the test joins
    /// them to it again.
    /// </summary>
    public static TheoryData<string> AssetFiles()
    {
        var assets = AppOptions.DefaultAssetsDir();
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(assets, "*.yaml", SearchOption.AllDirectories))
            data.Add(Path.GetRelativePath(assets, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(AssetFiles))]
    public void Every_game_file_reads_as_the_reference_parser_reads_it(string relative)
    {
        var text = File.ReadAllText(Path.Combine(AppOptions.DefaultAssetsDir(), relative));
        Assert.Equal(Reference(text), Ours(text));
    }

    // What a developer may write that the game's files do not use yet; each reads as the reference reads it.
    public static TheoryData<string> Snippets => new()
    {
        // flow collections nested and over several lines, with comments and a trailing comma
        "a: { x: 1, y: [2, [3, []]], z, w: {} }\nb: [\n  1,   # one\n  { c: d },\n  \"e\",\n]\nc: {\n  k: [a,\n    b], }\n",
        // empty values in every place, nulls, and values that only look special
        "a:\nb: ~\nc: null\nd: \"\"\ne: ''\nf: [a, ]\ng: { h: , i: }\nj:\n  -\n  - ''\n  - ~\n",
        // colons, hashes, dashes and dots inside plain values
        "a: /Canvas/Logo#Animator\nb: Sounds/click\nc: a:b\nd: [a:b, c#d, -1, -.5, 1e3]\ne: x # comment\nf: -x\ng: :x\nh: ?x\ni: a - b, c\n",
        // quoted keys and values with their escapes
        "\"Canvas/Help Space\": 'it''s'\n'b c': \"tab\\there \\\"q\\\" \\\\ \\u00e9 \\x41 \\U0001F41F \\/ \\n\"\n\"#Probe\": '#FFFFFF'\n",
        // plain and quoted scalars folded over lines, blank lines kept as breaks
        "a: one\n  two\n\n  three\nb: 'x\n  y\n\n\n  z'\nc: \"p \\\n   q\"\nd: \"r\n\n  s\"\n",
        // indentless lists, lists of lists, mappings in lists
        "a:\n- x\n- y: 1\n  z: [2]\n- - p\n  - q\nb:\n  - name: A\n    children:\n    - name: B\n    - { name: C }\n",
        // document markers, comments and blank lines anywhere, a file that starts indented
        "--- # start\n\n# c\n  a: 1\n\n  # inner\n  b:\n    # before\n    - 1\n\n...\n",
        "- [a, b]\n- {a: 1}\n- \"q\"\n-\n  k: v\n",
        "{ flow: at, the: top }\n",
        "a: 'quoted' # and a comment\nb: [ ] # empty\n",
        "key with spaces : 1\nb: [long\n    text , \"x  \n  y\" ]   \nc: trailing   \n",
        "a: \"p\\\n\n  q\"\nb: # note\n  - # first\n    x\n  -   [ ]\nc: 'a  b''\n\n\n  c  '\n",
    };

    /// <summary>
    /// A snippet added here must be valid YAML with exactly one document: the reference throws on a
    /// broken text, and Reference asserts the single document.
    /// </summary>
    [Theory]
    [MemberData(nameof(Snippets))]
    public void What_a_developer_may_write_reads_as_the_reference_reads_it(string text)
    {
        Assert.Equal(Reference(text), Ours(text));
    }

    // Lines count from 1; each fault names its own line, not the end of the file or the next good line.
    public static TheoryData<string, int, string> Malformed => new()
    {
        { "a: 1\n\tb: 2\n", 2, "a tab" },
        { "a:\n  - 1\n  -\t2\n", 3, "a tab" },
        { "a: [unclosed\n", 2, "the file ends inside the '[' opened at line 1" },
        { "a:\n  b: [1,\n  c: 2\n", 3, "the '[' opened at line 2 is not closed" },
        { "a: { x: 1\nb: 2\n", 2, "the '{' opened at line 1 is not closed" },
        { "a: [1, 2}\n", 1, "write ']'" },
        { "a: [1,, 2]\n", 1, "an empty entry" },
        { "a: [1 2\n  3] x\n", 2, "unexpected 'x'" },
        { "a: \"open\nb: 2\n", 2, "the quoted value opened at line 1 is not closed" },
        { "a: 'open\n", 2, "the file ends inside the quoted value opened at line 1" },
        { "a: \"\\q\"\n", 1, "unknown escape '\\q'" },
        { "a: \"\\u12\"\n", 1, "4 hex digits" },
        { "a: b: c\n", 1, "mapping values are not allowed here" },
        { "scene: Name : stray : colons\n", 1, "mapping values are not allowed here" },
        { "a: x\n  b: 2\n", 2, "mapping values are not allowed here" },
        { "a: \"x\"\n  b: 2\n", 2, "matches no key above it (the keys here stand at column 1)" },
        { "a:\n    b: 1\n  c: 2\n", 3, "matches no key above it" },
        { "- a\n- b\n  - c: 1\n", 3, "mapping values are not allowed here" },
        { "-\n    - a\n  - b\n", 3, "matches no item above it" },
        { "- a\n  - b: 1\n", 2, "mapping values are not allowed here" },
        { "- a\nb: 1\n", 2, "expected '- '" },
        { "a: 1\n- b\n", 2, "a list item where a key was expected" },
        { "a: 1\nb\nc: 2\n", 2, "expected 'key: value'" },
        { "a: 1\nb: 2\na: 3\n", 3, "the key 'a' is given twice (first at line 1)" },
        { "a: { x: 1, x: 2 }\n", 1, "the key 'x' is given twice" },
        { "a: - b\n", 1, "cannot start on its key's line" },
        { "a: \"x\" y\n", 1, "unexpected 'y'" },
        { "a: \"x\"# c\n", 1, "a space before its '#'" },
        { "[a, b]: 1\n", 1, "a key must be a plain name" },
        { "a: [- b]\n", 1, "cannot stand inside [ ]" },
        // What the game's files have no use for is refused where it stands, never read as something else.
        { "a: &x 1\nb: *x\n", 1, "anchors" },
        { "a: 1\nb: *x\n", 2, "aliases" },
        { "a: !!str 1\n", 1, "tags" },
        { "a: 1\nb: |\n  text\n", 2, "block scalars" },
        { "a: >\n  text\n", 1, "block scalars" },
        { "%YAML 1.2\n---\na: 1\n", 1, "directives" },
        { "? a\n: 1\n", 1, "explicit keys" },
        { "a: 1\n---\nb: 2\n", 3, "only one YAML document" },
        { "a: 1\n...\nb: 2\n", 3, "only one YAML document" },
        { "a: 1\n---\n", 2, "only one YAML document" },
        { "a: @x\n", 1, "put it in quotes" },
        { "a: 1\n\0", 2, "NUL" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_text_names_its_line(string text, int line, string says)
    {
        // Throws accepts this exact type only, so an index or format exception that escapes the
        // parser fails the case.
        var ex = Assert.Throws<YamlSyntaxException>(() => YamlParser.Parse(text));
        Assert.Contains(says, ex.Message);
        Assert.Equal(line, ex.Line);
    }

    [Fact]
    public void Nothing_but_comments_is_no_document_and_line_endings_do_not_count()
    {
        // Null means that there is no document at all; Ours turns it into an empty string, as
        // Reference does for a stream without documents.
        Assert.Null(YamlParser.Parse("# only a comment\n\n   \n"));
        Assert.Null(YamlParser.Parse(""));
        // The trees are compared with their positions, so this also holds that the byte order mark
        // takes up no column and that \r\n counts as one line break. The quoted value runs over a
        // break as well, so a stray \r would show in it.
        Assert.Equal(Ours("a: 1\nb:\n  - 'x\n    y'\n"), Ours("\uFEFFa: 1\r\nb:\r\n  - 'x\r\n    y'\r\n"));
    }

    [Fact]
    public void A_one_key_mapping_may_stand_in_a_flow_list()
    {
        // Columns count from 1 over the whole line: x stands at 5, z at 8 and the opening quote of
        // q at 14. Each pair becomes a mapping of its own, placed where its key starts.
        var seq = Assert.IsType<YamlSequence>(Assert.IsType<YamlMapping>(YamlParser.Parse("a: [x, z: 2, \"q\": ]\n")).Entries[0].Value);
        Assert.Equal("S 1:5 Plain x", Describe(seq.Items[0]).Trim());
        Assert.Equal("M 1:8\n  S 1:8 Plain z\n    S 1:11 Plain 2", Describe(seq.Items[1]).Trim());
        // The value left out is an empty plain scalar placed at the ']' in column 19. Describe
        // leaves a space after the style when the value is empty, so only line breaks are trimmed
        // from the end here.
        Assert.Equal("M 1:14\n  S 1:14 DoubleQuoted q\n    S 1:19 Plain ", Describe(seq.Items[2]).TrimStart().TrimEnd('\n'));
    }

    // ---- both trees as text: kind, position, style and value of every node ----

    static string Ours(string text)
    {
        var root = YamlParser.Parse(text);
        return root == null ? "" : Describe(root);
    }

    /// <summary>
    /// Prints the tree depth first, two spaces per level. A key goes one level below its mapping
    /// and its value two below, which tells them apart: "a: 1" gives M 1:1, then S 1:1 Plain a
    /// indented by 2, then S 1:4 Plain 1 indented by 4.
    /// </summary>
    static string Describe(YamlNode root)
    {
        var sb = new StringBuilder();
        void Walk(YamlNode n, int depth)
        {
            sb.Append(' ', depth * 2);
            switch (n)
            {
                case YamlScalar s:
                    sb.Append($"S {s.Line}:{s.Column} {s.Style} {s.Value}\n");
                    break;
                case YamlSequence q:
                    sb.Append($"Q {q.Line}:{q.Column}\n");
                    foreach (var item in q.Items) Walk(item, depth + 1);
                    break;
                case YamlMapping m:
                    sb.Append($"M {m.Line}:{m.Column}\n");
                    foreach (var (k, v) in m.Entries)
                    {
                        Walk(k, depth + 1);
                        Walk(v, depth + 2);
                    }
                    break;
            }
        }
        Walk(root, 0);
        return sb.ToString();
    }

    static string Reference(string text)
    {
        var stream = new Ref.YamlStream();
        stream.Load(new StringReader(text));
        if (stream.Documents.Count == 0) return "";
        // A YAML stream may hold several documents, and only the first is printed below, so a
        // second has to fail here rather than go unnoticed.
        Assert.Single(stream.Documents);
        var sb = new StringBuilder();
        void Walk(Ref.YamlNode n, int depth)
        {
            sb.Append(' ', depth * 2);
            switch (n)
            {
                case Ref.YamlScalarNode s:
                    // The library's style is turned into the engine's enum so that both trees
                    // print the same names. Any style but these three throws, block scalars among
                    // them, which the engine's parser refuses anyway.
                    var style = s.Style switch
                    {
                        RefCore.ScalarStyle.SingleQuoted => YamlScalarStyle.SingleQuoted,
                        RefCore.ScalarStyle.DoubleQuoted => YamlScalarStyle.DoubleQuoted,
                        RefCore.ScalarStyle.Plain => YamlScalarStyle.Plain,
                        var other => throw new InvalidOperationException($"unexpected style {other}"),
                    };
                    sb.Append($"S {s.Start.Line}:{s.Start.Column} {style} {s.Value}\n");
                    break;
                case Ref.YamlSequenceNode q:
                    sb.Append($"Q {q.Start.Line}:{q.Start.Column}\n");
                    foreach (var item in q.Children) Walk(item, depth + 1);
                    break;
                case Ref.YamlMappingNode m:
                    sb.Append($"M {m.Start.Line}:{m.Start.Column}\n");
                    // Pairs are printed in the order the library lists them, not sorted, so the
                    // engine's Entries must come in that same order to match.
                    foreach (var kv in m.Children)
                    {
                        Walk(kv.Key, depth + 1);
                        Walk(kv.Value, depth + 2);
                    }
                    break;
            }
        }
        Walk(stream.Documents[0].RootNode, 0);
        return sb.ToString();
    }
}
