namespace Fryday.Engine.Yaml;

/// <summary>How a scalar was written: only a plain one can mean null ("~", "null" or nothing).</summary>
internal enum YamlScalarStyle
{
    Plain,
    SingleQuoted,
    DoubleQuoted,
}
