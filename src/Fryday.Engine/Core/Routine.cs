using System.Collections;

namespace Fryday.Engine;

/// <summary>A running timed routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour Owner = null!;
    internal double WaitUntil = double.NaN;
    internal bool AtEndOfFrame;
    internal IWaitCondition? Condition;
    internal Routine? Awaited;
    /// <summary>The frame in which the routine last ran; it runs at most once per frame before the end of it.</summary>
    internal long RanInFrame = -1;

    public bool IsRunning { get; internal set; }
}
