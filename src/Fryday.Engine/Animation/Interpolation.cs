namespace Fryday.Engine.Animation;

/// <summary>How a track gets from one key to the next.</summary>
public enum Interpolation
{
    /// <summary>A straight line between keys.</summary>
    Linear,
    /// <summary>A cubic through every key, its slopes set by the neighbouring keys; flat at both ends.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
