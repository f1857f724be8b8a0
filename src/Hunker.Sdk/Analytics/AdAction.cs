namespace Hunker.Sdk.Analytics;

/// <summary>What happened to an ad, in an ad event.</summary>
public enum AdAction
{
    /// <summary>The game asked for the ad to be shown.</summary>
    Clicked,

    /// <summary>The ad is being shown.</summary>
    Show,

    /// <summary>The ad could not be shown.</summary>
    FailedShow,

    /// <summary>A rewarded ad granted its reward.</summary>
    RewardReceived,
}
