using System.Numerics;
using Fryday.Engine.Animation;

namespace Fryday.Game.Frying;

/// <summary>
/// A curve made with the scene: keys of (time, value), in time order, joined smoothly (a cubic through every
/// key, its slope set by the neighbouring keys, flat at both ends). Written in a scene file as
/// <c>{ keys: [[0, 0], [0.5, 0.5], [1, 1]] }</c>. Without keys it is the straight line from (0, 0) to (1, 1).
/// </summary>
public sealed class Curve
{
    /// <summary>Keys as (time, value) in time order; set by the scene loader before the owner wakes.</summary>
    public List<Vector2> keys = new() { new Vector2(0, 0), new Vector2(1, 1) };

    /// <summary>
    /// The value at <paramref name="time"/>: the first key's value before it, the last key's after it, 0 with no
    /// keys (and for a time that is not a number). Allocation-free, so every-frame hooks may call it.
    /// </summary>
    public float Evaluate(float time) => Keyframes.Evaluate(keys, time, Interpolation.Smooth);
}
