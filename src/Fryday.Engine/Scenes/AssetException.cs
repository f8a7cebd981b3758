namespace Fryday.Engine;

/// <summary>A scene, template or asset file that is missing or malformed; the message names the file (and line).</summary>
public sealed class AssetException : Exception
{
    public AssetException(string file, int line, string message, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {message}" : $"{file}: {message}", inner)
    {
        File = file;
        Line = line;
    }

    public string File { get; }
    public int Line { get; }
}
