namespace Fryday.Engine.Platform.Ads;

/// <summary>How the house network behaves: how long a load takes, which kinds fail, how long a video runs.</summary>
public sealed class AdSdkSettings
{
    /// <summary>Real seconds from a request to its loaded or failed event.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Kinds whose loads fail (with <see cref="FailureMessage"/>), so every failure path can be reached.</summary>
    public AdKind FailKinds { get; set; }

    public string FailureMessage { get; set; } = "No fill.";

    /// <summary>Real seconds a rewarded card plays before the reward is earned.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Reads "adLoadSeconds", "adFailKinds" (comma-separated kinds) and "adRewardedSeconds" from the game's config.</summary>
    public static AdSdkSettings From(GameConfig config)
    {
        var s = new AdSdkSettings
        {
            LoadSeconds = Math.Max(0f, config.GetFloat("adLoadSeconds", 0.5f)),
            RewardedSeconds = Math.Max(0.5f, config.GetFloat("adRewardedSeconds", 5f)),
        };
        foreach (var part in config.Get("adFailKinds", "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (Enum.TryParse<AdKind>(part, ignoreCase: true, out var k)) s.FailKinds |= k;
        return s;
    }
}
