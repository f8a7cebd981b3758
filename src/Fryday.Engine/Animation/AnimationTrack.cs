using System.Numerics;

namespace Fryday.Engine.Animation;

/// <summary>
/// One animated value of an <see cref="Animator"/>: a node below the animator, the property it drives
/// and its keys. Filled from scene data, e.g.
/// <c>{ target: Body, property: PositionY, keys: [[0, 0], [0.5, 40]], interpolation: Smooth }</c>.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>A "/"-separated child path from the animator's node; empty for that node itself.</summary>
    public string Target = "";
    public AnimatedProperty Property;
    /// <summary>Keys as (time in seconds, value), in time order; two keys at one time make a jump.</summary>
    public List<Vector2> Keys = new();
    public Interpolation Interpolation;

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float LastTime => Keys.Count == 0 ? 0f : Keys[^1].X;

    /// <summary>
    /// The value at <paramref name="time"/>: the first key's value before it, the last key's after it.
    /// Allocation-free; may be called at any time once the keys are in time order.
    /// </summary>
    public float Evaluate(float time) => Keyframes.Evaluate(Keys, time, Interpolation);

    /// <summary>Puts the keys in time order, keeping the order of keys at the same time.</summary>
    internal void SortKeys()
    {
        var k = Keys;
        for (int i = 1; i < k.Count; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].X > key.X) { k[j + 1] = k[j]; j--; }
            k[j + 1] = key;
        }
    }
}
