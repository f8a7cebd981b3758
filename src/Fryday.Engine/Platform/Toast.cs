namespace Fryday.Engine.Platform;

/// <summary>A toast on screen: a short message shown over the game by the toast overlay.</summary>
public sealed class Toast
{
    internal Toast(string text, double until)
    {
        Text = text;
        Until = until;
    }

    public string Text { get; }
    /// <summary>Unscaled game time at which it goes away.</summary>
    public double Until { get; }
}
