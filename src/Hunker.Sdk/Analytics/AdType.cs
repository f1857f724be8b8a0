namespace Hunker.Sdk.Analytics;

/// <summary>The kind of ad an ad event concerns.</summary>
public enum AdType
{
    /// <summary>A rewarded video.</summary>
    RewardedVideo,

    /// <summary>An interstitial.</summary>
    Interstitial,

    /// <summary>An offer wall; the game reports its app-open ads under this type.</summary>
    OfferWall,

    /// <summary>A banner.</summary>
    Banner,
}
