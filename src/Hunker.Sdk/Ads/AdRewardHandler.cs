namespace Hunker.Sdk.Ads;

/// <summary>Handles the notification that a rewarded ad granted its reward.</summary>
/// <param name="adUnitId">The ad unit of the rewarded ad.</param>
/// <param name="reward">The reward granted.</param>
/// <param name="info">What the SDK tells about the ad.</param>
public delegate void AdRewardHandler(string adUnitId, AdReward reward, AdInfo info);
