using System.Globalization;
using Hunker.Engine.Objects;

namespace Hunker.Game.Services;

/// <summary>
/// A sample of the services layer's public operations, each called once by <see cref="ExampleAPICalls"/>.
/// Nothing in the game calls it; it can be bound to a button to try the layer out.
/// </summary>
public sealed class RIDOZExample : Component
{
    /// <summary>
    /// Raises the privacy, timed-splash and start-splash events, asks the ad manager for each kind of show, and
    /// sends the three level progression reports for level 1.
    /// </summary>
    public void ExampleAPICalls()
    {
        var hub = OVEventManager.Instance!;
        hub.OpenPrivacyPolicy.Invoke();
        hub.ShowSplashScreenForInterval.Invoke(4f);
        hub.ShowSplashScreenAtStart.Invoke();

        var ads = OVAdManager.Instance!;
        ads.ShowBannerAd();
        ads.ShowBannerAdWhenAvailable();
        ads.ShowInterstitialAd();
        ads.ShowRewardedAd(RVResult);
        _ = ads.CanShowRewardedAd();

        var level = "Level " + 1.ToString(CultureInfo.InvariantCulture);
        var analytics = OVGAManager.Instance!;
        analytics.SendLevelStartEvent(level);
        analytics.SendLevelCompleteEvent(level);
        analytics.SendLevelFailEvent(level);
    }

    /// <summary>The answer to the sample's rewarded request; does nothing.</summary>
    public void RVResult(bool status)
    {
    }
}
