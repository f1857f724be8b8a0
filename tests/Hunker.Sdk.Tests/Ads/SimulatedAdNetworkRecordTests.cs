/*
 * Checks what the network keeps and costs: the record of calls, the absence of the SDK key, the
 * rule that notifications arrive only inside Update, and the absence of allocations in play. The
 * record and delivery tests compare call lists and log entries. The key test walks the network's
 * object graph by reflection. The allocation tests replace the log with QuietHandlers, whose
 * counters also prove that the measured code really delivered something.
 */
using System.Collections;
using Hunker.Sdk.Ads;
using Hunker.Testing;

namespace Hunker.Sdk.Tests.Ads;

public class SimulatedAdNetworkRecordTests
{
    private const string Key = "k3y_0f-the-acc0unt_that-must-never-show-anywhere-0123456789abcdefghijklmnopqrstuvwxyz";

    [Fact]
    public void The_network_records_what_it_was_asked_in_order()
    {
        var network = new SimulatedAdNetwork();
        // Consent is a nullable boolean: null means not asked yet, which must stay distinct from a
        // refusal. The Assert.False further down fails on null, so it proves that the refusal was
        // stored.
        Assert.Null(network.UserConsent);
        Assert.False(network.HasSdkKey);

        network.SetHasUserConsent(false);
        network.SetSdkKey(Key);
        network.Initialize();
        // Runs past the default latency so that the later calls meet an initialised network.
        // Update is not in the expected record, and neither is the readiness query below.
        network.Update(1);
        network.CreateBanner(TestNetworks.Banner, BannerAnchor.TopLeft);
        network.ShowBanner(TestNetworks.Banner);
        network.LoadInterstitial(TestNetworks.Interstitial);
        _ = network.IsInterstitialReady(TestNetworks.Interstitial);
        network.ShowRewardedAd(TestNetworks.Rewarded);
        network.LoadAppOpenAd(TestNetworks.AppOpen);
        network.HideBanner(TestNetworks.Banner);

        Assert.False(network.UserConsent);
        Assert.True(network.HasSdkKey);
        // Only the length of the key can be read back, which is enough to confirm that the key
        // arrived.
        Assert.Equal(Key.Length, network.SdkKeyLength);
        // A request is recorded whether or not it succeeds: the rewarded show is listed although
        // nothing was loaded for it. The list is compared in order, so moving a call above means
        // moving its row here.
        Assert.Equal(
            [
                new AdCall(AdCallKind.SetHasUserConsent, ""),
                new AdCall(AdCallKind.SetSdkKey, ""),
                new AdCall(AdCallKind.Initialize, ""),
                new AdCall(AdCallKind.CreateBanner, TestNetworks.Banner),
                new AdCall(AdCallKind.ShowBanner, TestNetworks.Banner),
                new AdCall(AdCallKind.LoadInterstitial, TestNetworks.Interstitial),
                new AdCall(AdCallKind.ShowRewardedAd, TestNetworks.Rewarded),
                new AdCall(AdCallKind.LoadAppOpenAd, TestNetworks.AppOpen),
                new AdCall(AdCallKind.HideBanner, TestNetworks.Banner),
            ],
            network.Calls);

        network.SetSdkKey("");
        Assert.False(network.HasSdkKey);
        Assert.Equal(0, network.SdkKeyLength);
    }

    [Fact]
    public void The_sdk_key_is_not_kept_anywhere_in_the_network()
    {
        var network = new SimulatedAdNetwork();
        var log = new AdNotificationLog(network);
        network.SetSdkKey(Key);
        network.Initialize();
        // Runs past the initialisation, so the search also covers the state left behind after the
        // key was in use.
        log.Step(1);

        // Compares by reference, so that two distinct objects that count as equal are both
        // visited. The walk is lazy and fills this set only while the next assertion consumes it,
        // so the count must be checked afterwards.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Assert.DoesNotContain(Key, StringsReachableFrom(network, seen, depth: 0));
        Assert.DoesNotContain(log.Entries, e => e.Contains(Key, StringComparison.Ordinal));
        Assert.True(seen.Count > 5); // the walk did look inside the network
    }

    [Fact]
    public void Every_notification_arrives_inside_update_never_inside_the_call_that_caused_it()
    {
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions { FillMode = AdFillMode.Flaky, Seed = 1 });
        var log = new AdNotificationLog(network);
        var names = new HashSet<string>(StringComparer.Ordinal);

        // Every operation of the SDK and of the screen, checked for silence as it is called.
        void Call(Action operation)
        {
            var before = log.Entries.Count;
            operation();
            Assert.Equal(before, log.Entries.Count);
        }

        // Asked before Initialize, so this load fails at once inside the network; even that
        // failure must wait for the first update.
        Call(() => network.LoadInterstitial(TestNetworks.Interstitial));
        Call(() => network.SetHasUserConsent(true));
        Call(() => network.Initialize());
        Call(() => network.CreateBanner(TestNetworks.Banner, BannerAnchor.Centered));
        Call(() => network.ShowBanner(TestNetworks.Banner));
        for (var round = 0; round < 40; round++)
        {
            Call(() => network.LoadInterstitial(TestNetworks.Interstitial));
            Call(() => network.LoadRewardedAd(TestNetworks.Rewarded));
            Call(() => network.LoadAppOpenAd(TestNetworks.AppOpen));
            log.Step(0.5);
            Call(() => network.ShowRewardedAd(TestNetworks.Rewarded));
            Call(() => network.ShowInterstitial(TestNetworks.Interstitial));
            Call(() => network.ClickFullScreenAd());
            Call(() => network.ClickBanner(TestNetworks.Banner));
            // Even rounds wait 9 s, past the 8 s countdown of a rewarded ad, so its reward is
            // granted and Close works. Odd rounds wait 1 s, so Close is refused for it and Dismiss
            // has to clear the screen. The alternation brings out both endings.
            log.Step(round % 2 == 0 ? 9 : 1);
            Call(() => network.Close());
            Call(() => network.Dismiss());
            Call(() => network.ShowAppOpenAd(TestNetworks.AppOpen));
            // Fails as already showing when the app-open ad took the screen and the interstitial
            // is ready; with flaky filling either of them may be missing, so the result varies
            // from round to round.
            Call(() => network.ShowInterstitial(TestNetworks.Interstitial));
            Call(() => network.HideBanner(TestNetworks.Banner));
            log.Step(6);
            Call(() => network.Close());
            Call(() => network.ShowBanner(TestNetworks.Banner));
            log.Step(3);
            foreach (var entry in log.Take())
            {
                // An entry starts with the notification's name followed by a space, so the first
                // part is the name.
                names.Add(entry.Split(' ')[0]);
            }
        }

        Assert.Empty(log.OutsideUpdate);
        // Takes the event names from the two interfaces by reflection. An event added to either
        // fails this test until the log subscribes to it and the rounds above trigger it.
        var everyNotification = typeof(IAdSdk).GetEvents().Concat(typeof(IAdScreen).GetEvents()).Select(e => e.Name);
        Assert.Equal(everyNotification.Order(), names.Order());
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        // No notification log here: its handlers format strings.
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions { BannerRefreshSeconds = 0.5, RewardedSeconds = 6 });
        var handlers = new QuietHandlers(network);
        network.Initialize();
        network.Update(1);
        network.CreateBanner(TestNetworks.Banner, BannerAnchor.BottomCenter);
        network.ShowBanner(TestNetworks.Banner);

        // Each round watches a rewarded ad, loaded and shown beforehand (asking records the call), for 7 s of
        // frames: the banner refreshes every half second and the reward comes at 6 s.
        void NextAd()
        {
            network.Close();
            network.LoadRewardedAd(TestNetworks.Rewarded);
            network.Update(1);
            network.ShowRewardedAd(TestNetworks.Rewarded);
        }

        void Watch()
        {
            // 420 frames of 1/60 s are 7 s, one more than the countdown, so the reward is
            // delivered within the watched stretch.
            for (var i = 0; i < 420; i++)
            {
                network.Update(AdNotificationLog.Frame);
                // The views are read each frame as a game's drawing code would, so allocations
                // made by the properties themselves are caught too. The results go into the
                // handlers so that the reads are used.
                var ad = network.FullScreenAd;
                var banners = network.Banners;
                for (var b = 0; b < banners.Count; b++)
                {
                    handlers.Visible += banners[b].IsVisible ? 1 : 0;
                }

                handlers.SecondsLeft = ad?.SecondsLeft ?? 0;
            }
        }

        ThreadAllocations.AssertNone(Watch, prepare: NextAd);

        // One reward per round, warm-up included. A smaller number would mean that some rounds
        // watched an empty screen, which would make the allocation check worthless.
        Assert.Equal(ThreadAllocations.DefaultWarmUpRounds + ThreadAllocations.DefaultRounds, handlers.Rewards);
        Assert.True(handlers.Count > 10); // refreshes and impressions were delivered meanwhile
    }

    [Fact]
    public void Without_its_record_a_network_allocates_nothing_for_first_requests_or_a_long_session()
    {
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions { BannerRefreshSeconds = 0.5, RecordCalls = false });
        var handlers = new QuietHandlers(network);
        network.Initialize();
        network.CreateBanner(TestNetworks.Banner, BannerAnchor.TopCenter);
        network.ShowBanner(TestNetworks.Banner);
        network.Update(1);

        // Measured: the first request of each full-screen kind (its unit is new to the network), then many
        // rounds of showing and closing them while the banner refreshes: every call a game makes in play.
        var before = GC.GetAllocatedBytesForCurrentThread();
        network.LoadInterstitial(TestNetworks.Interstitial);
        network.LoadRewardedAd(TestNetworks.Rewarded);
        network.LoadAppOpenAd(TestNetworks.AppOpen);
        for (var round = 0; round < 300; round++)
        {
            // Finishes the rewarded load requested at the end of the previous round. The
            // interstitial requested mid-round finishes during the second 10 s update.
            network.Update(1);
            network.ShowInterstitial(TestNetworks.Interstitial);
            network.Update(10);
            network.Close();
            network.LoadInterstitial(TestNetworks.Interstitial);
            network.ShowRewardedAd(TestNetworks.Rewarded);
            network.Update(10);
            network.Close();
            network.LoadRewardedAd(TestNetworks.Rewarded);
            network.ShowBanner(TestNetworks.Banner);
        }

        // Read before the assertions, which may allocate themselves. There is no warm-up round, so
        // a buffer that grew on first use would be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Empty(network.Calls);
        Assert.True(handlers.Rewards > 0);
        // More than one notification per round on average, which shows that the banner kept
        // refreshing during the measurement.
        Assert.True(handlers.Count > 300);
    }

    /// <summary>Handlers that count without allocating.</summary>
    private sealed class QuietHandlers
    {
        /// <summary>
        /// The delegates are created here, once, so subscribing must come before any measurement
        /// starts. Interstitial and app-open notifications are left without a handler.
        /// </summary>
        public QuietHandlers(SimulatedAdNetwork network)
        {
            network.BannerLoaded += OnInfo;
            network.BannerRevenuePaid += OnInfo;
            network.RewardedAdRewardReceived += OnReward;
            network.BannerShown += OnBanner;
        }

        /// <summary>
        /// One total for banner loads, banner revenue and banners shown; rewards are counted apart
        /// because a test compares them exactly.
        /// </summary>
        public int Count { get; private set; }

        /// <summary>
        /// Adds up visible banners over all watched frames, so it grows by one per frame for a
        /// single visible banner.
        /// </summary>
        public int Visible { get; set; }

        public double SecondsLeft { get; set; }

        public int Rewards { get; private set; }

        private void OnInfo(string adUnitId, AdInfo info) => Count++;

        private void OnReward(string adUnitId, AdReward reward, AdInfo info) => Rewards++;

        private void OnBanner(BannerView banner) => Count++;
    }

    /// <summary>Every string reachable through the fields of <paramref name="value"/>, a few levels deep.</summary>
    private static IEnumerable<string> StringsReachableFrom(object? value, HashSet<object> seen, int depth)
    {
        // Levels 0 to 6 are searched. The limit bounds the walk where it leaves the network's own
        // objects, for example through delegates into the runtime's reflection data.
        if (value is null || depth > 6)
        {
            yield break;
        }

        // Must come before the IEnumerable branch, since a string is itself a sequence of
        // characters and would be taken apart. Strings are not added to the seen set either.
        if (value is string s)
        {
            yield return s;
            yield break;
        }

        var type = value.GetType();
        // Primitives and enums are leaves that hold no strings. Reference types are entered once,
        // which ends cycles; value types skip the set because each read boxes a new object that
        // would never match.
        if (type.IsPrimitive || type.IsEnum || (!type.IsValueType && !seen.Add(value)))
        {
            yield break;
        }

        if (value is IEnumerable items)
        {
            // Collections are walked by item as well as by field, so their contents are found one
            // level down instead of behind internal arrays.
            foreach (var item in items)
            {
                foreach (var found in StringsReachableFrom(item, seen, depth + 1))
                {
                    yield return found;
                }
            }
        }

        // Reflection on a derived type leaves out the private fields of its base types, so each
        // level of the hierarchy is asked for its own. DeclaredOnly keeps inherited fields from
        // being visited twice.
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var field in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                              | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                foreach (var found in StringsReachableFrom(field.GetValue(value), seen, depth + 1))
                {
                    yield return found;
                }
            }
        }
    }
}
