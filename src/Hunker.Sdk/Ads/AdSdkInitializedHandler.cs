namespace Hunker.Sdk.Ads;

/// <summary>Handles the ad SDK's initialisation-complete notification.</summary>
/// <param name="configuration">The SDK's configuration.</param>
public delegate void AdSdkInitializedHandler(AdSdkConfiguration configuration);
