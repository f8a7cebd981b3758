namespace Fryday.Game.Bot;

/// <summary>How long a monkey plays and how it is checked.</summary>
public sealed class MonkeyOptions
{
    /// <summary>Unscaled game seconds of random play in all, not counting the bot's turns between.</summary>
    public double Seconds { get; init; } = 60;

    /// <summary>The seed of the monkey's draws: the same seed, the same gestures.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// After every so many unscaled game seconds of play the bot takes over and must finish the dish; it always does at
    /// the end. Zero or less: only at the end.
    /// </summary>
    public double CheckEvery { get; init; } = 300;

    /// <summary>The bot's time to finish a dish, in unscaled game seconds: this plus <see cref="TakeoverPerStation"/> for each station.</summary>
    public double TakeoverBase { get; init; } = 60;

    public double TakeoverPerStation { get; init; } = 60;
}
