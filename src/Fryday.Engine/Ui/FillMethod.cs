namespace Fryday.Engine;

/// <summary>How a filled image is cut: from the left or from the bottom.</summary>
public enum FillMethod { Horizontal, Vertical }
