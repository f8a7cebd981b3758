namespace Fryday.Engine;

/// <summary>Waits a routine can yield. <c>yield return null</c> waits one frame.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
