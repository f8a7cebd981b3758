namespace Fryday.Engine;

/// <summary>An image resource. Its native size is the SVG's width and height, in design units.</summary>
public sealed class Sprite
{
    public Sprite(string path, float width, float height, string? file = null)
    {
        Path = path;
        Width = width;
        Height = height;
        File = file;
    }

    /// <summary>Resource path, such as "GameImages/MainMenu/play".</summary>
    public string Path { get; }
    public float Width { get; }
    public float Height { get; }
    /// <summary>The SVG file behind it; null for sprites made in code.</summary>
    public string? File { get; }

    /// <summary>The host's texture cache for this sprite.</summary>
    internal object? HostData { get; set; }

    public override string ToString() => Path;
}
