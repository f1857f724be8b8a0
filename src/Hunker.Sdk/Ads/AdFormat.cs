namespace Hunker.Sdk.Ads;

/// <summary>The four kinds of ad the ad SDK serves.</summary>
public enum AdFormat
{
    /// <summary>A strip at one of the screen's anchors, shown over the game.</summary>
    Banner,

    /// <summary>A full-screen ad shown between moments of play.</summary>
    Interstitial,

    /// <summary>A full-screen ad that grants a reward when watched to the end.</summary>
    Rewarded,

    /// <summary>A full-screen ad shown when the player returns to the application.</summary>
    AppOpen,
}
