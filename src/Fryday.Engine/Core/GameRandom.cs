namespace Fryday.Engine;

/// <summary>Every random draw of the game comes from here, so a seeded run can be replayed.</summary>
public sealed class GameRandom
{
    readonly Random rng;

    public GameRandom(int? seed) => rng = seed is int s ? new Random(s) : new Random();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>An int in [min, max) (max excluded).</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)rng.NextDouble();
}
