namespace Fryday.Engine.Yaml;

/// <summary>One key of a mapping with its value.</summary>
internal sealed class YamlEntry
{
    public YamlEntry(YamlScalar key, YamlNode value)
    {
        Key = key;
        Value = value;
    }

    public YamlScalar Key { get; }
    public YamlNode Value { get; }

    public void Deconstruct(out YamlScalar key, out YamlNode value)
    {
        key = Key;
        value = Value;
    }
}
