namespace Fryday.Engine.Yaml;

/// <summary>A node of a YAML file: a scalar, a sequence or a mapping, with where it starts (1-based line and column).</summary>
internal abstract class YamlNode
{
    protected YamlNode(int line, int column)
    {
        Line = line;
        Column = column;
    }

    public int Line { get; }
    public int Column { get; }
}
