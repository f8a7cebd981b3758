namespace Fryday.Engine.Yaml;

/// <summary>A text value, unquoted and unescaped; an empty value (a key with nothing after it) is a plain "".</summary>
internal sealed class YamlScalar : YamlNode
{
    public YamlScalar(string value, YamlScalarStyle style, int line, int column) : base(line, column)
    {
        Value = value;
        Style = style;
    }

    public string Value { get; }
    public YamlScalarStyle Style { get; }
}
