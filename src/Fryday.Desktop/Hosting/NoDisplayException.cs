namespace Fryday.Desktop;

/// <summary>There is no display to open the game's window on: the run stops, and says how to go without one.</summary>
internal sealed class NoDisplayException : Exception
{
    public const string Advice = "Start the game from a desktop session, or run it with --headless to play without a window.";

    public NoDisplayException(string problem) : base($"{problem}. {Advice}") { }
}
