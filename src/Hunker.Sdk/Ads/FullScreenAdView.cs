namespace Hunker.Sdk.Ads;

/// <summary>The full-screen ad on the screen, as the game's overlay draws it.</summary>
/// <param name="Format">Interstitial, rewarded or app-open.</param>
/// <param name="AdUnitId">The ad unit the ad was shown for.</param>
/// <param name="DurationSeconds">The length of the ad's countdown.</param>
/// <param name="SecondsLeft">Seconds of the countdown still to run; 0 once it has ended.</param>
/// <param name="CloseAvailable">True once the countdown has ended: the close button may be offered.</param>
/// <param name="RewardEarned">True once a rewarded ad has granted its reward (always false for other kinds).</param>
public readonly record struct FullScreenAdView(
    AdFormat Format,
    string AdUnitId,
    double DurationSeconds,
    double SecondsLeft,
    bool CloseAvailable,
    bool RewardEarned);
