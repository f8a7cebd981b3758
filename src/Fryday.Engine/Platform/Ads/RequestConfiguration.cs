namespace Fryday.Engine.Platform.Ads;

/// <summary>What applies to every request of the run: the child tags and the test devices.</summary>
public sealed class RequestConfiguration
{
    public bool TagForChildDirectedTreatment { get; init; }
    public bool TagForUnderAgeOfConsent { get; init; }
    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();
}
