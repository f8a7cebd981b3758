namespace Fryday.Engine.Yaml;

/// <summary>A list, written as "- " items or as [a, b].</summary>
internal sealed class YamlSequence : YamlNode
{
    public YamlSequence(int line, int column) : base(line, column) { }

    public List<YamlNode> Items { get; } = new();
}
