namespace Hunker.Sdk.Ads;

/// <summary>Handles a change of the full-screen ad on the screen.</summary>
/// <param name="ad">The ad as it was when the change happened.</param>
public delegate void FullScreenAdViewHandler(FullScreenAdView ad);
