namespace Fryday.Engine.Platform.Ads;

/// <summary>What a rewarded ad pays.</summary>
public sealed record Reward(string Type, double Amount);
