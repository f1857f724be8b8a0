namespace Hunker.Sdk.Ads;

/// <summary>The reward a rewarded ad grants.</summary>
/// <param name="Label">What is rewarded, as the ad unit names it.</param>
/// <param name="Amount">How much of it.</param>
public readonly record struct AdReward(string Label, int Amount);
