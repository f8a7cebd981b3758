namespace Fryday.Engine.Yaml;

/// <summary>Keys and their values in the order written, written as "key: value" lines or as { key: value }.</summary>
internal sealed class YamlMapping : YamlNode
{
    public YamlMapping(int line, int column) : base(line, column) { }

    public List<YamlEntry> Entries { get; } = new();
}
