/*
 * Checks how full-screen ad loads are answered: after the load time, according to the fill mode,
 * and once per load. Tests request loads on an initialised network, step the clock past the load
 * time and compare the log with the readiness queries. For flaky filling they also check that
 * outcomes depend on the seed and the order of requests, never on how time is cut into frames.
 */
using System.Globalization;
using Hunker.Sdk.Ads;

namespace Hunker.Sdk.Tests.Ads;

public class SimulatedAdNetworkLoadTests
{
    /// <summary>
    /// Readiness is listed next to the entries because an app-open load has no notification either
    /// way; for that format the boolean is the only sign of success or failure.
    /// </summary>
    public static TheoryData<AdFillMode, AdFormat, bool, string[]> Results => new()
    {
        { AdFillMode.Fill, AdFormat.Interstitial, true, ["InterstitialLoaded inter-unit"] },
        { AdFillMode.Fill, AdFormat.Rewarded, true, ["RewardedAdLoaded rewarded-unit"] },
        { AdFillMode.Fill, AdFormat.AppOpen, true, [] }, // app-open ads have no load notifications
        { AdFillMode.NoFill, AdFormat.Interstitial, false, ["InterstitialLoadFailed inter-unit NoFill"] },
        { AdFillMode.NoFill, AdFormat.Rewarded, false, ["RewardedAdLoadFailed rewarded-unit NoFill"] },
        { AdFillMode.NoFill, AdFormat.AppOpen, false, [] },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_load_answers_after_the_load_time_by_the_fill_mode(AdFillMode mode, AdFormat format, bool ready, string[] expected)
    {
        var (network, log) = TestNetworks.Initialized(new SimulatedAdNetworkOptions { FillMode = mode, LoadSeconds = 0.25 });
        var unit = TestNetworks.UnitOf(format);

        network.Load(format, unit);
        // 14 frames make about 0.233 s, just short of the 0.25 s load time; the 15th frame reaches
        // it.
        log.Frames(14);
        Assert.Empty(log.Entries);
        Assert.False(network.IsReady(format, unit));

        log.Frames(1);
        Assert.Equal(expected, log.Entries);
        Assert.Equal(ready, network.IsReady(format, unit));
    }

    [Fact]
    public void A_load_for_a_unit_already_loading_or_loaded_changes_nothing()
    {
        var (network, log) = TestNetworks.Initialized();

        network.LoadInterstitial(TestNetworks.Interstitial);
        log.Step(0.1);
        // The repeated request must not restart the load: 0.1 s and 0.15 s add up to 0.25 s, while
        // a restarted load would still have 0.1 s to go.
        network.LoadInterstitial(TestNetworks.Interstitial);
        log.Step(0.15);
        Assert.Equal(["InterstitialLoaded inter-unit"], log.Take());

        network.LoadInterstitial(TestNetworks.Interstitial);
        log.Frames(60);
        Assert.Empty(log.Entries);
        Assert.True(network.IsInterstitialReady(TestNetworks.Interstitial));
        Assert.False(network.IsInterstitialReady("another-unit"));
    }

    /// <summary>
    /// Requests one rewarded load per unit, all at the same moment, then lets them finish in a
    /// single step. Returns whether each unit filled, in request order, so two runs can be compared
    /// element by element.
    /// </summary>
    private static bool[] FlakyOutcomes(int seed, int count)
    {
        var (network, log) = TestNetworks.Initialized(new SimulatedAdNetworkOptions { FillMode = AdFillMode.Flaky, Seed = seed });
        var units = new string[count];
        for (var i = 0; i < count; i++)
        {
            units[i] = "unit-" + i.ToString(CultureInfo.InvariantCulture);
            network.LoadRewardedAd(units[i]);
        }

        log.Step(network.Options.LoadSeconds);
        // A load answers with exactly one entry, loaded or failed, so the entry count must equal
        // the number of requests.
        Assert.Equal(count, log.Entries.Count);
        return Array.ConvertAll(units, network.IsRewardedAdReady);
    }

    [Fact]
    public void Flaky_loads_fail_about_half_the_time_and_the_same_seed_gives_the_same_outcomes()
    {
        var first = FlakyOutcomes(seed: 7, count: 400);
        var again = FlakyOutcomes(seed: 7, count: 400);
        var otherSeed = FlakyOutcomes(seed: 8, count: 400);

        Assert.Equal(first, again);
        Assert.NotEqual(first, otherSeed);
        var failures = first.Count(filled => !filled);
        // At a chance of one half, 400 loads give 200 failures on average with a standard
        // deviation of 10, so the range allows four deviations each way. The seed is fixed, so the
        // result cannot vary between runs.
        Assert.InRange(failures, 160, 240);
    }

    [Fact]
    public void Flaky_outcomes_follow_the_requests_not_the_frame_times()
    {
        var options = new SimulatedAdNetworkOptions { FillMode = AdFillMode.Flaky, Seed = 3 };
        var (network, log) = TestNetworks.Initialized(options);
        var (steady, steadyLog) = TestNetworks.Initialized(options);

        // The same sequence of requests, once spread over uneven frames and once all in one frame.
        for (var i = 0; i < 20; i++)
        {
            network.LoadInterstitial("u" + i.ToString(CultureInfo.InvariantCulture));
            // Steps cycle through 0.05, 0.15 and 0.25 s, so loads overlap and finish in uneven
            // groups, while the steady network gets no update until the loop ends.
            log.Step(0.05 + (i % 3 * 0.1));
            steady.LoadInterstitial("u" + i.ToString(CultureInfo.InvariantCulture));
        }

        log.Step(1);
        steadyLog.Step(1);
        // Both sides are sorted because only the outcome of each unit is compared, and an entry
        // contains both the unit and its result.
        Assert.Equal(steadyLog.Entries.Order(), log.Entries.Order());
    }
}
