using Fryday.Engine;

namespace Fryday.Desktop.Rendering;

/// <summary>What makes two text textures the same: the words, the box and font in pixels, the colours.</summary>
internal readonly record struct TextKey(string Value, int BoxW, int BoxH, int FontPx100, bool Bold, uint Rgb, uint Outline, TextAlign Align);
