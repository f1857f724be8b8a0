using Hunker.Sdk.Ads;

namespace Hunker.Sdk.Tests.Ads;

/// <summary>Ad unit names and ready-made networks for the tests.</summary>
internal static class TestNetworks
{
    public const string Banner = "banner-unit";
    public const string Interstitial = "inter-unit";
    public const string Rewarded = "rewarded-unit";
    public const string AppOpen = "appopen-unit";

    /// <summary>A network whose initialisation has completed, with a log that has forgotten that notification.</summary>
    public static (SimulatedAdNetwork Network, AdNotificationLog Log) Initialized(SimulatedAdNetworkOptions? options = null)
    {
        var network = new SimulatedAdNetwork(options ?? new SimulatedAdNetworkOptions());
        var log = new AdNotificationLog(network);
        network.Initialize();
        log.Step(network.Options.InitializationLatencySeconds);
        Assert.True(network.IsInitialized);
        log.Take();
        return (network, log);
    }

    /// <summary>An initialised network with one ad loaded for each of the three full-screen units.</summary>
    public static (SimulatedAdNetwork Network, AdNotificationLog Log) Loaded(SimulatedAdNetworkOptions? options = null)
    {
        var (network, log) = Initialized(options);
        network.LoadInterstitial(Interstitial);
        network.LoadRewardedAd(Rewarded);
        network.LoadAppOpenAd(AppOpen);
        log.Step(network.Options.LoadSeconds);
        Assert.True(network.IsInterstitialReady(Interstitial) && network.IsRewardedAdReady(Rewarded) && network.IsAppOpenAdReady(AppOpen));
        log.Take();
        return (network, log);
    }

    public static string UnitOf(AdFormat format) =>
        format == AdFormat.Interstitial ? Interstitial
        : format == AdFormat.Rewarded ? Rewarded
        : format == AdFormat.AppOpen ? AppOpen
        : Banner;
}
