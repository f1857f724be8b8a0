namespace Hunker.Sdk.Ads;

/// <summary>The configuration the ad SDK reports when its initialisation completes.</summary>
/// <param name="HasUserConsent">The consent flag in force when the initialisation completed.</param>
/// <param name="IsTestMode">True when the ads served are not real ads (a simulated network always says so).</param>
public readonly record struct AdSdkConfiguration(bool HasUserConsent, bool IsTestMode);
