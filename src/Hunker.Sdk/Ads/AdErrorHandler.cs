namespace Hunker.Sdk.Ads;

/// <summary>Handles an ad notification of a failure.</summary>
/// <param name="adUnitId">The ad unit the notification concerns.</param>
/// <param name="error">What went wrong.</param>
public delegate void AdErrorHandler(string adUnitId, AdError error);
