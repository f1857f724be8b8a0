/*
 * Checks when initialisation completes, what happens to requests made before it, and which frame
 * times and options the network accepts. Completion is driven by time: Initialize only starts the
 * wait, and later updates add up frame time until the latency is reached. The tests therefore call
 * Initialize, step the clock through the log and read the entries, while the last one checks that
 * bad options already stop the constructor.
 */
using Hunker.Sdk.Ads;

namespace Hunker.Sdk.Tests.Ads;

public class SimulatedAdNetworkInitializationTests
{
    /// <summary>
    /// The frame is the latency times 60: 0.5 s gives 30 and 2 s gives 120. Zero gives 1, not 0,
    /// because notifications are only delivered by an update.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30)] // the default latency, at 60 frames a second
    [InlineData(0.0, 1)] // no latency still waits for the next frame
    [InlineData(2.0, 120)]
    public void Initialization_completes_once_on_the_frame_that_reaches_the_latency(double latency, int frame)
    {
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions { InitializationLatencySeconds = latency });
        var log = new AdNotificationLog(network);

        network.Initialize();
        Assert.Empty(log.Entries);

        Assert.Equal(frame, log.FramesUntilEntry());
        // Five more seconds of frames run without taking the entries, so a repeated completion
        // would show up as a second line.
        log.Frames(300);
        Assert.Equal(["InitializationCompleted consent=False"], log.Entries);
        Assert.True(network.IsInitialized);
    }

    [Fact]
    public void A_second_initialize_neither_restarts_nor_repeats_the_completion()
    {
        var network = new SimulatedAdNetwork();
        var log = new AdNotificationLog(network);
        network.SetHasUserConsent(true);

        network.Initialize();
        log.Step(0.3);
        network.Initialize();
        // 0.3 s and 0.2 s make up the 0.5 s latency. Had the second Initialize restarted the wait,
        // only 0.2 s would have passed and the log would be empty.
        log.Step(0.2);
        Assert.Equal(["InitializationCompleted consent=True"], log.Take());

        network.Initialize();
        log.Frames(120);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Nothing_completes_without_initialize_and_loads_before_completion_fail()
    {
        var network = new SimulatedAdNetwork();
        var log = new AdNotificationLog(network);

        network.LoadInterstitial(TestNetworks.Interstitial);
        network.LoadRewardedAd(TestNetworks.Rewarded);
        network.LoadAppOpenAd(TestNetworks.AppOpen);
        network.CreateBanner(TestNetworks.Banner, BannerAnchor.BottomCenter);
        log.Frames(600);

        Assert.False(network.IsInitialized);
        // The interstitial and rewarded failures are delivered although the network never
        // initialised. The app-open load fails without an entry, as that format has no load
        // notification, and the banner simply waits.
        Assert.Equal(
            [
                "InterstitialLoadFailed inter-unit NotInitialized",
                "RewardedAdLoadFailed rewarded-unit NotInitialized",
            ],
            log.Entries);
        Assert.False(network.IsInterstitialReady(TestNetworks.Interstitial));
        Assert.False(network.IsRewardedAdReady(TestNetworks.Rewarded));
        Assert.False(network.IsAppOpenAdReady(TestNetworks.AppOpen));
        Assert.False(network.Banners[0].IsLoaded);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-1.0)]
    public void A_frame_time_that_is_not_a_positive_number_counts_as_zero(double seconds)
    {
        var network = new SimulatedAdNetwork();
        network.Initialize();

        network.Update(seconds);

        // Each value would do harm if added to the clock: NaN would stick to every later sum,
        // infinity would complete the initialisation at once, and a negative time would run
        // backwards.
        Assert.Equal(0, network.ElapsedSeconds);
        Assert.False(network.IsInitialized);
    }

    /// <summary>
    /// Each row breaks a single option, so the name in the exception can only come from that one. A
    /// refresh interval of zero is refused, although zero is a valid initialisation latency. The
    /// cast 9 is not a defined fill mode.
    /// </summary>
    public static TheoryData<SimulatedAdNetworkOptions, string> BadOptions => new()
    {
        { new SimulatedAdNetworkOptions { InitializationLatencySeconds = -0.1 }, nameof(SimulatedAdNetworkOptions.InitializationLatencySeconds) },
        { new SimulatedAdNetworkOptions { InitializationLatencySeconds = double.NaN }, nameof(SimulatedAdNetworkOptions.InitializationLatencySeconds) },
        { new SimulatedAdNetworkOptions { LoadSeconds = double.PositiveInfinity }, nameof(SimulatedAdNetworkOptions.LoadSeconds) },
        { new SimulatedAdNetworkOptions { BannerRefreshSeconds = 0 }, nameof(SimulatedAdNetworkOptions.BannerRefreshSeconds) },
        { new SimulatedAdNetworkOptions { RewardedSeconds = -8 }, nameof(SimulatedAdNetworkOptions.RewardedSeconds) },
        { new SimulatedAdNetworkOptions { FlakyFailureChance = 1.5 }, nameof(SimulatedAdNetworkOptions.FlakyFailureChance) },
        { new SimulatedAdNetworkOptions { FillMode = (AdFillMode)9 }, nameof(SimulatedAdNetworkOptions.FillMode) },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Options_out_of_range_are_refused_naming_the_option(SimulatedAdNetworkOptions options, string name)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new SimulatedAdNetwork(options));
        // ParamName must hold the name of the offending option rather than that of the
        // constructor's parameter, so a caller can tell which setting to correct.
        Assert.Equal(name, e.ParamName);
    }
}
