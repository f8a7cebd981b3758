namespace Fryday.Engine.Platform;

/// <summary>A captured frame: 8-bit RGB, no alpha, rows from the top.</summary>
public sealed record ScreenImage(int Width, int Height, byte[] Rgb);
