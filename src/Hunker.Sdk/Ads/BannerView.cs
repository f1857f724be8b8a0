namespace Hunker.Sdk.Ads;

/// <summary>A banner, as the game's overlay draws it.</summary>
/// <param name="AdUnitId">The banner's ad unit.</param>
/// <param name="Anchor">Where on the screen the banner sits.</param>
/// <param name="BackgroundColor">The colour drawn behind the creative.</param>
/// <param name="IsLoaded">True once a creative has loaded; a later failed refresh keeps the last one.</param>
/// <param name="ShowRequested">True between a show and the next hide.</param>
/// <param name="LoadCount">How many creatives have loaded so far; a refresh changes it.</param>
public readonly record struct BannerView(
    string AdUnitId,
    BannerAnchor Anchor,
    AdColor BackgroundColor,
    bool IsLoaded,
    bool ShowRequested,
    int LoadCount)
{
    /// <summary>True when the banner is on the screen: loaded and asked to show.</summary>
    public bool IsVisible => IsLoaded && ShowRequested;
}
