namespace Fryday.Engine.Platform.Ads;

/// <summary>One ad request: its network extras and whether the ad is for a child.</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
    public bool TagForChildDirectedTreatment { get; set; }

    public AdRequest AddExtra(string key, string value)
    {
        Extras[key] = value;
        return this;
    }
}
