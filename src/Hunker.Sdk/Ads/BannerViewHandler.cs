namespace Hunker.Sdk.Ads;

/// <summary>Handles a banner coming on or going off the screen.</summary>
/// <param name="banner">The banner as it was when the change happened.</param>
public delegate void BannerViewHandler(BannerView banner);
