namespace Fryday.Game.Kit;

/// <summary>What a child can carry with two taps, one on it and one where it should go; the bot's carry watches these.</summary>
public interface ITapCarried
{
    /// <summary>Taps carry it in this game.</summary>
    bool TapsMove { get; }

    /// <summary>A tap has taken it up: the next tap sends it.</summary>
    bool IsTapLifted { get; }

    /// <summary>On its way after that tap, until it has arrived and been let go.</summary>
    bool IsCarrying { get; }
}
