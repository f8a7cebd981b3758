namespace Fryday.Engine;

/// <summary>Every random draw of the game comes from here, so a seeded run can be replayed.</summary>
public sealed class GameRandom
{
    readonly Random rng;

    /// <param name="seed">Null for a seed of its own, which <see cref="Seed"/> then tells, so that any run can be replayed.</param>
    public GameRandom(int? seed)
    {
        Seed = seed ?? Random.Shared.Next();
        rng = new Random(Seed);
    }

    /// <summary>The seed of this run's draws (the one given, or the one picked).</summary>
    public int Seed { get; }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>An int in [min, max) (max excluded).</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)rng.NextDouble();
}
