namespace Hunker.Sdk.Ads;

/// <summary>Handles an ad notification that carries information about the ad.</summary>
/// <param name="adUnitId">The ad unit the notification concerns.</param>
/// <param name="info">What the SDK tells about the ad.</param>
public delegate void AdInfoHandler(string adUnitId, AdInfo info);
