namespace Fryday.Engine.Yaml;

/// <summary>Text that is not YAML, or YAML this reader does not take, at a 1-based line and column.</summary>
internal sealed class YamlSyntaxException : Exception
{
    public YamlSyntaxException(int line, int column, string message) : base(message)
    {
        Line = line;
        Column = column;
    }

    public int Line { get; }
    public int Column { get; }
}
