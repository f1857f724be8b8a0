namespace Hunker.Sdk.Ads;

/// <summary>What the ad SDK tells about the ad a notification concerns.</summary>
/// <param name="AdUnitId">The ad unit the ad was served for.</param>
/// <param name="Format">The kind of ad.</param>
/// <param name="NetworkName">The network that served the ad.</param>
/// <param name="Revenue">The revenue of the impression, in dollars; non-zero only on revenue notifications.</param>
public readonly record struct AdInfo(string AdUnitId, AdFormat Format, string NetworkName, double Revenue);
