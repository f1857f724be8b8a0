namespace Hunker.Sdk.Ads;

/// <summary>What the ad SDK tells about a failed load or show.</summary>
/// <param name="Code">The reason, for code to act on.</param>
/// <param name="Message">The reason, in words for a log.</param>
public readonly record struct AdError(AdErrorCode Code, string Message);
