namespace Fryday.Engine;

/// <summary>Resumes the routine at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
