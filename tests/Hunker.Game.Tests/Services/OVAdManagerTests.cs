/*
 * Tests the ad manager against a scripted ad SDK: what it asks of the SDK, what it reports to
 * analytics and how it answers its callers. A test builds an AdManagerFixture with its settings,
 * usually brings it to the ready state, takes a Mark of the log, then calls the manager or raises
 * an SDK event and compares the lines added since. SDK calls, reports and the splash cover share
 * that one log, so a comparison also fixes their order. Two clocks matter: Seconds and Frames run
 * the game time behind delays and back-offs, while Leave and Clock.Advance move the wall clock
 * that the app-open cooldown is measured on.
 */
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;

namespace Hunker.Game.Tests.Services;

/// <summary>
/// Keeps no instance state. A test makes and disposes its own fixture, because the settings have to
/// be altered before the manager starts.
/// </summary>
public sealed class OVAdManagerTests
{
    /// <summary>
    /// These ids serve both as the argument of the raised SDK events and as text in the expected
    /// log lines, so a call made with another kind's id fails the comparison.
    /// </summary>
    private const string Banner = TestServices.BannerId;
    private const string Interstitial = TestServices.InterstitialId;
    private const string Rewarded = TestServices.RewardedId;
    private const string AppOpen = TestServices.AppOpenId;

    // ---- Start-up and settings ----

    [Theory]
    [InlineData(1, "True")]
    [InlineData(null, "False")]
    [InlineData(0, "False")]
    [InlineData(2, "False")]
    public void The_start_passes_the_stored_consent_and_the_key_creates_the_banner_on_the_sdks_report_and_requests_a_second_later(int? consent, string flag)
    {
        // Only a stored 1 counts as consent; a missing value, 0 and 2 are all passed on as False.
        using var f = new AdManagerFixture(consent: consent);

        // The order is part of the check: consent and key must reach the SDK before Initialize.
        // Analytics start-up lines share the log and are filtered out here.
        Assert.Equal(["SetHasUserConsent " + flag, "SetSdkKey", "Initialize"], f.Log.Where(l => !l.StartsWith("analytics", StringComparison.Ordinal)));
        // The log line for the key carries no value, so its length is checked separately.
        Assert.Equal(86, f.Sdk.KeyLength);

        // Nothing more until the SDK reports back, however long that takes.
        var log = f.Mark();
        f.Seconds(3f);
        Assert.Empty(log());

        f.Initialize();
        // The SDK's report creates and styles the banner within the same call, before a frame has
        // run. No full-screen ad is requested yet.
        Assert.Equal(
            [
                $"CreateBanner {Banner} BottomCenter",
                $"SetBannerExtraParameter {Banner} adaptive_banner=true",
                $"SetBannerBackgroundColor {Banner} 1,1,1,0",
                "AdSdkLoaded",
            ],
            log());
        // Only the banner's handlers are attached at this point; those of the other three kinds
        // are first counted after the delayed requests below.
        Assert.Equal(2, f.Sdk.Handlers(AdFormat.Banner));
        Assert.Equal(0, f.Sdk.Handlers(AdFormat.Interstitial) + f.Sdk.Handlers(AdFormat.Rewarded) + f.Sdk.Handlers(AdFormat.AppOpen));

        // The two waits bracket the one-second delay: at 0.95 s the log still has its four lines,
        // and at 1.05 s the three load requests have followed.
        f.Seconds(0.95f);
        Assert.Equal(4, log().Count);
        f.Seconds(0.1f);
        Assert.Equal([$"LoadInterstitial {Interstitial}", $"LoadRewardedAd {Rewarded}", $"LoadAppOpenAd {AppOpen}"], log().Skip(4));
        // Handlers only for what the manager acts on: loads and failed loads of the kinds it retries, closes and
        // failed displays, and the reward.
        Assert.Equal(4, f.Sdk.Handlers(AdFormat.Interstitial));
        // One more than the interstitial's four (load, failed load, close, failed display), for
        // the reward. The app-open ad has a single handler, so its failed loads are not retried.
        Assert.Equal(5, f.Sdk.Handlers(AdFormat.Rewarded));
        Assert.Equal(1, f.Sdk.Handlers(AdFormat.AppOpen));

        // The other notifications change nothing.
        var rest = f.Mark();
        f.Sdk.RaiseTheRest(Banner, Interstitial, Rewarded);
        f.Frames(2);
        Assert.Empty(rest());
    }

    [Fact]
    public void With_ads_switched_off_the_sdk_is_never_started_and_every_request_is_refused_without_a_report()
    {
        using var f = new AdManagerFixture(s => s.enableAds = false);
        // Every ad is marked ready, so a refusal can only come from the switch and not from a
        // missing ad.
        f.Sdk.InterstitialReady = f.Sdk.RewardedReady = f.Sdk.AppOpenReady = true;
        f.Initialize();
        f.Seconds(2f);

        f.Ads.ShowBannerAd();
        f.Ads.ShowBannerAdWhenAvailable();
        f.Ads.HideBannerAd();
        f.Ads.ShowInterstitialAd();
        f.Ads.ShowRewardedAd(f.Answer);
        f.Ads.StartAppOpenAd();
        f.Leave(1000);

        // The rewarded request is the only one with a callback, and it must still be answered,
        // once, with false; otherwise a caller would wait for ever.
        Assert.Equal([false], f.Answers);
        Assert.False(f.Ads.CanShowRewardedAd());
        // Reports start with "report", not "analytics", so this filter lets them through and a
        // single one would fail the test.
        Assert.DoesNotContain(f.Log, l => !l.StartsWith("analytics", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag chooses how the kind is disabled: true turns its setting off, false empties its ad
    /// unit id. Both ways are tried for the four kinds.
    /// </summary>
    public static TheoryData<AdFormat, bool> SwitchedOffKinds => new()
    {
        { AdFormat.Banner, true }, { AdFormat.Banner, false },
        { AdFormat.Interstitial, true }, { AdFormat.Interstitial, false },
        { AdFormat.Rewarded, true }, { AdFormat.Rewarded, false },
        { AdFormat.AppOpen, true }, { AdFormat.AppOpen, false },
    };

    // A kind is off when its setting is off or its ad unit is empty: no handlers, no requests, no shows, no reports.
    [Theory]
    [MemberData(nameof(SwitchedOffKinds))]
    public void A_kind_switched_off_or_without_an_ad_unit_is_never_requested_and_refuses_its_shows(AdFormat kind, bool bySetting)
    {
        using var f = new AdManagerFixture(s => SwitchOff(s, kind, bySetting));
        f.Sdk.InterstitialReady = f.Sdk.RewardedReady = f.Sdk.AppOpenReady = true;
        f.Ready();
        // Raised even when the banner is the disabled kind: with no handler attached, the event
        // must not lead to a show.
        f.Sdk.BannerLoads(Banner);
        f.Frames(1);
        var log = f.Mark();

        if (kind == AdFormat.Banner)
        {
            f.Ads.ShowBannerAd();
            f.Ads.ShowBannerAdWhenAvailable();
        }
        else if (kind == AdFormat.Interstitial)
        {
            f.Ads.ShowInterstitialAd();
        }
        else if (kind == AdFormat.Rewarded)
        {
            f.Ads.ShowRewardedAd(f.Answer);
            Assert.Equal([false], f.Answers);
            Assert.False(f.Ads.CanShowRewardedAd());
        }
        else
        {
            f.Ads.StartAppOpenAd();
            f.Leave(1000);
        }

        f.Frames(2);
        Assert.Empty(log());
        Assert.Equal(0, f.Sdk.Handlers(kind));
        // Unlike log(), which starts at the mark, this searches the whole log, so a create or load
        // call made during start-up is caught too.
        Assert.DoesNotContain(f.Log, l => l.Contains(kind.Name, StringComparison.Ordinal) && !l.StartsWith("analytics", StringComparison.Ordinal));

        // The other kinds are unaffected.
        var other = kind == AdFormat.Rewarded ? AdFormat.Interstitial : AdFormat.Rewarded;
        // A control: it proves that the start-up did run, so the empty results above come from the
        // one disabled kind.
        Assert.True(f.Sdk.Handlers(other) > 0);
    }

    // ---- Loading and the back-off ----

    // The wait after a failure is 2 to the power of the counter after its increment, at most 64 s; the counter
    // starts at the configured value and a successful load sets it to 0.
    [Theory]
    [InlineData("Interstitial", 10, false, new double[] { 64, 64 })]
    [InlineData("Interstitial", 10, true, new double[] { 2, 4, 8 })]
    [InlineData("Interstitial", 0, false, new double[] { 2, 4, 8, 16, 32, 64, 64 })]
    [InlineData("Interstitial", 3, false, new double[] { 16, 32 })]
    [InlineData("Rewarded", 10, false, new double[] { 64 })]
    [InlineData("Rewarded", 10, true, new double[] { 2, 4, 8 })]
    [InlineData("Rewarded", 0, false, new double[] { 2, 4 })]
    public void A_failed_load_is_retried_after_the_back_off_of_its_counter(string kindName, int startCounter, bool loadFirst, double[] waits)
    {
        var kind = AdManagerFixture.Format(kindName);
        // Sets the counter's starting value, not a limit on attempts. Starting at 3, the first
        // failure makes it 4 and waits 2^4 = 16 s, the next 32 s. Starting at 10, 2^11 = 2048 is
        // cut to 64 s.
        using var f = new AdManagerFixture(s => s.InterstitialRetries = s.RewardedRetries = startCounter);
        f.Ready();
        var requests = f.Requests(kind);
        // The single entry is the request made at start-up. The list holds the game time of each
        // request and grows as frames run, which the loop below relies on.
        Assert.Single(requests);
        // A successful load first resets the counter to 0, so even a start of 10 gives waits of 2,
        // 4 and 8 s.
        if (loadFirst)
        {
            if (kind == AdFormat.Interstitial)
            {
                f.Sdk.InterstitialLoads(Interstitial);
            }
            else
            {
                f.Sdk.RewardedLoads(Rewarded);
            }
        }

        foreach (var wait in waits)
        {
            var count = requests.Count;
            var failedAt = f.Runtime.Time.TimeAsDouble;
            if (kind == AdFormat.Interstitial)
            {
                f.Sdk.InterstitialFails(Interstitial);
            }
            else
            {
                f.Sdk.RewardedFails(Rewarded);
            }

            // Stops at the first new request. The frame limit keeps a retry that never comes from
            // looping for ever; the count check after the loop then fails instead.
            for (var i = 0; i < 70 * 60 && requests.Count == count; i++)
            {
                f.Frames(1);
            }

            Assert.Equal(count + 1, requests.Count);
            // A retry may not come early, but it can only happen on a frame, so up to one and a
            // half steps of lateness are allowed.
            Assert.InRange(requests[^1] - failedAt, wait, wait + (1.5 * AdManagerFixture.Step));
        }
    }

    [Fact]
    public void Closing_or_failing_to_display_requests_the_next_ad_at_once_and_a_load_before_the_sdk_is_ready_is_dropped()
    {
        using var f = new AdManagerFixture();

        // Before the SDK's report: nothing is requested, now or later.
        f.Ads.LoadInterstitialAd();
        f.Ads.LoadRewardedAd();
        f.Ads.LoadAppOpenAd();
        // Longer than the longest back-off of 64 s, so a request that had been queued for a retry,
        // rather than dropped, would show up by now.
        f.Seconds(70f);
        Assert.Empty(f.Sdk.InterstitialRequests);
        Assert.Empty(f.Sdk.RewardedRequests);
        Assert.Empty(f.Sdk.AppOpenRequests);

        f.Ready();
        var log = f.Mark();
        f.Sdk.InterstitialCloses(Interstitial);
        f.Sdk.InterstitialFailsToDisplay(Interstitial);
        f.Sdk.RewardedCloses(Rewarded);
        f.Sdk.RewardedFailsToDisplay(Rewarded);
        f.Sdk.AppOpenCloses(AppOpen);

        // Five events give five requests with no frame run in between, so these reloads bypass the
        // back-off. The start-up requests are absent because they were logged before the mark.
        Assert.Equal(
            [
                $"LoadInterstitial {Interstitial}", $"LoadInterstitial {Interstitial}",
                $"LoadRewardedAd {Rewarded}", $"LoadRewardedAd {Rewarded}",
                $"LoadAppOpenAd {AppOpen}",
            ],
            log());
    }

    // ---- The banner ----

    [Fact]
    public void The_banner_fails_its_show_until_loaded_and_then_every_loaded_report_shows_it_again()
    {
        using var f = new AdManagerFixture();
        // A hide before the SDK's report leaves no lasting effect: the loads further down still
        // show the banner.
        f.Ads.HideBannerAd();
        f.Ready();
        var log = f.Mark();

        f.Ads.ShowBannerAd();
        // A show request reports Clicked first and its outcome second, even when it fails. No
        // ShowBanner call reaches the SDK.
        Assert.Equal([$"report Clicked Banner max {Banner}", $"report FailedShow Banner max {Banner}"], log());

        // A failed load is only written down; the banner is still not loaded.
        log = f.Mark();
        f.Sdk.BannerFails(Banner);
        f.Ads.ShowBannerAd();
        Assert.Equal([$"report Clicked Banner max {Banner}", $"report FailedShow Banner max {Banner}"], log());

        log = f.Mark();
        // The show happens inside the loaded event itself, with no frame needed, and a repeated
        // event repeats the whole sequence.
        f.Sdk.BannerLoads(Banner);
        f.Sdk.BannerLoads(Banner);
        string[] shown = [$"report Clicked Banner max {Banner}", $"ShowBanner {Banner}", $"report Show Banner max {Banner}"];
        Assert.Equal([.. shown, .. shown], log());

        log = f.Mark();
        f.Ads.HideBannerAd();
        Assert.Equal([$"HideBanner {Banner}"], log());
    }

    [Fact]
    public void Each_wait_for_the_banner_shows_it_once_when_it_loads()
    {
        // With this setting off, a loaded event does not show the banner by itself, so the shows
        // below come from the waits alone.
        using var f = new AdManagerFixture(s => s.showBannerAdAtStart = false);
        f.Ready();
        var log = f.Mark();

        f.Ads.ShowBannerAdWhenAvailable();
        f.Ads.ShowBannerAdWhenAvailable();
        f.Seconds(5f);
        Assert.Empty(log());

        f.Sdk.BannerLoads(Banner);
        // The waits look at the banner's state once a frame, so the load changes nothing until the
        // next frame. Two waits then give two full shows, not one merged show.
        Assert.Empty(log());
        f.Frames(1);
        string[] shown = [$"report Clicked Banner max {Banner}", $"ShowBanner {Banner}", $"report Show Banner max {Banner}"];
        Assert.Equal([.. shown, .. shown], log());

        // The waits are over; a later load shows nothing, and a new wait shows at once.
        log = f.Mark();
        f.Sdk.BannerLoads(Banner);
        f.Frames(2);
        Assert.Empty(log());
        f.Ads.ShowBannerAdWhenAvailable();
        Assert.Equal(shown, log());
    }

    // ---- Interstitials ----

    [Fact]
    public void An_interstitial_is_shown_whenever_one_is_ready_with_its_reports_before_it_and_none_is_requested_when_none_is()
    {
        using var f = new AdManagerFixture();
        f.Ready();

        var log = f.Mark();
        f.Ads.ShowInterstitialAd();
        // No LoadInterstitial line follows the failure: a refused show does not request an ad.
        Assert.Equal([$"report Clicked Interstitial max {Interstitial}", $"report FailedShow Interstitial max {Interstitial}"], log());

        f.Sdk.InterstitialReady = true;
        log = f.Mark();
        // The second request comes while the first ad is still up and is passed on all the same.
        // Both reports are written before the SDK call.
        f.Ads.ShowInterstitialAd();
        f.Ads.ShowInterstitialAd();
        string[] shown = [$"report Clicked Interstitial max {Interstitial}", $"report Show Interstitial max {Interstitial}", $"ShowInterstitial {Interstitial}"];
        Assert.Equal([.. shown, .. shown], log());
    }

    // ---- Rewarded ads ----

    [Fact]
    public void A_rewarded_request_before_the_services_start_or_the_sdk_reports_is_answered_false_at_once_without_a_report()
    {
        using (var f = new AdManagerFixture(answered: false))
        {
            f.Sdk.RewardedReady = true;
            f.Ads.ShowRewardedAd(f.Answer);

            Assert.Equal([false], f.Answers);
            // Checks the whole log rather than a mark: at this stage not even the start-up calls
            // have been made.
            Assert.Empty(f.Log);
        }

        using (var f = new AdManagerFixture())
        {
            f.Sdk.RewardedReady = true;
            var log = f.Mark();
            f.Ads.ShowRewardedAd(f.Answer);

            Assert.Equal([false], f.Answers);
            Assert.Empty(log());

            // The readiness question does not wait for the SDK's report.
            Assert.True(f.Ads.CanShowRewardedAd());
        }
    }

    [Fact]
    public void A_rewarded_request_with_no_ad_ready_reports_clicked_and_failed_and_is_answered_false_at_once()
    {
        using var f = new AdManagerFixture();
        f.Ready();
        var log = f.Mark();

        Assert.False(f.Ads.CanShowRewardedAd());
        f.Ads.ShowRewardedAd(f.Answer);

        Assert.Equal([false], f.Answers);
        // The answer and both reports come within the call, and no load is requested, unlike an
        // app-open offer that finds no ad.
        Assert.Equal([$"report Clicked RewardedVideo max {Rewarded}", $"report FailedShow RewardedVideo max {Rewarded}"], log());
    }

    /// <summary>
    /// The order in which the SDK's events arrive after a rewarded ad is shown.
    /// </summary>
    public enum Ending
    {
        RewardThenClose,
        CloseThenReward,
        DisplayFails,
    }

    // The first of the reward, the close and the display failure decides the one answer.
    [Theory]
    [InlineData(Ending.RewardThenClose, true)]
    [InlineData(Ending.CloseThenReward, false)]
    [InlineData(Ending.DisplayFails, false)]
    public void A_shown_rewarded_ad_answers_once_as_its_first_ending_says(Ending ending, bool answer)
    {
        using var f = new AdManagerFixture();
        f.Ready();
        f.Sdk.RewardedReady = true;
        var log = f.Mark();

        Assert.True(f.Ads.CanShowRewardedAd());
        f.Ads.ShowRewardedAd(f.Answer);
        // Showing the ad answers nothing yet; the callback is held until one of the ending events
        // arrives.
        Assert.Empty(f.Answers);
        Assert.Equal([$"report Clicked RewardedVideo max {Rewarded}", $"report Show RewardedVideo max {Rewarded}", $"ShowRewardedAd {Rewarded}"], log());

        log = f.Mark();
        switch (ending)
        {
            case Ending.RewardThenClose:
                f.Sdk.RewardedGrants(Rewarded);
                f.Sdk.RewardedCloses(Rewarded);
                Assert.Equal([$"report RewardReceived RewardedVideo max {Rewarded}", $"LoadRewardedAd {Rewarded}"], log());
                break;
            case Ending.CloseThenReward:
                f.Sdk.RewardedCloses(Rewarded);
                f.Sdk.RewardedGrants(Rewarded);
                // A reward that arrives after the close is still reported, although the caller has
                // already been told false.
                Assert.Equal([$"LoadRewardedAd {Rewarded}", $"report RewardReceived RewardedVideo max {Rewarded}"], log());
                break;
            default:
                f.Sdk.RewardedFailsToDisplay(Rewarded);
                f.Sdk.RewardedCloses(Rewarded);
                // The failed display and the close each request an ad, so there are two loads but
                // still a single answer.
                Assert.Equal([$"LoadRewardedAd {Rewarded}", $"LoadRewardedAd {Rewarded}"], log());
                break;
        }

        Assert.Equal([answer], f.Answers);
    }

    [Fact]
    public void A_request_replaced_by_a_newer_one_is_never_answered()
    {
        using var f = new AdManagerFixture();
        f.Ready();
        f.Sdk.RewardedReady = true;
        var first = new List<bool>();

        f.Ads.ShowRewardedAd(first.Add);
        f.Ads.ShowRewardedAd(f.Answer);
        f.Sdk.RewardedGrants(Rewarded);
        f.Sdk.RewardedCloses(Rewarded);

        // The manager holds one waiting callback. The newer request overwrites the older, which
        // gets no answer at all, not even false.
        Assert.Empty(first);
        Assert.Equal([true], f.Answers);

        // A callback that asks again from inside its answer keeps its new request waiting.
        var again = new List<bool>();
        // The first grant answers this callback with true, and the request made inside it then
        // waits for the second grant. This needs the old callback to be cleared before it is
        // called; clearing it afterwards would erase the new request. The final list has two
        // entries because the earlier part of the test left one.
        f.Ads.ShowRewardedAd(ok =>
        {
            again.Add(ok);
            f.Ads.ShowRewardedAd(f.Answer);
        });
        f.Sdk.RewardedGrants(Rewarded);
        f.Sdk.RewardedGrants(Rewarded);
        Assert.Equal([true], again);
        Assert.Equal([true, true], f.Answers);
    }

    // ---- The app-open rule ----

    // More than the cooldown since the manager was created offers an app-open ad on return; exactly the cooldown does not.
    [Theory]
    [InlineData(150.0, 149.999, false)]
    [InlineData(150.0, 150.0, false)]
    [InlineData(150.0, 150.001, true)]
    [InlineData(30.0, 30.0, false)]
    [InlineData(30.0, 30.5, true)]
    public void A_return_to_the_app_offers_an_app_open_ad_only_past_the_cooldown(double cooldown, double away, bool offered)
    {
        // Values as close as 150.0 and 150.001 can be told apart because the frames run by the
        // fixture do not move the wall clock.
        using var f = new AdManagerFixture(s => s.appOpenCooldown = cooldown);
        f.Ready();
        f.Sdk.AppOpenReady = true;
        var log = f.Mark();

        f.Leave(away);

        // An offer logs only the Clicked report and the splash cover here; the ad itself comes
        // later in game time.
        Assert.Equal(offered ? [$"report Clicked OfferWall max {AppOpen}", "splash 5"] : [], log());
    }

    [Fact]
    public void An_offered_app_open_ad_comes_a_second_after_the_splash_cover()
    {
        using var f = new AdManagerFixture();
        f.Ready();
        f.Sdk.AppOpenReady = true;
        var log = f.Mark();

        f.Leave(200);
        // At 0.9 s only the offer is logged; at 1.05 s the show has followed, which places it one
        // second after the cover.
        f.Seconds(0.9f);
        Assert.Equal([$"report Clicked OfferWall max {AppOpen}", "splash 5"], log());
        f.Seconds(0.15f);
        Assert.Equal([$"report Clicked OfferWall max {AppOpen}", "splash 5", $"report Show OfferWall max {AppOpen}", $"ShowAppOpenAd {AppOpen}"], log());

        // With none ready, the offer reports its failure and requests one.
        f.Sdk.AppOpenReady = false;
        log = f.Mark();
        f.Ads.StartAppOpenAd();
        // With no ad to show there is no splash cover and no wait: the failure is reported and a
        // load requested within the call.
        Assert.Equal([$"report Clicked OfferWall max {AppOpen}", $"report FailedShow OfferWall max {AppOpen}", $"LoadAppOpenAd {AppOpen}"], log());
    }

    [Fact]
    public void Interstitial_and_rewarded_shows_restart_the_cooldown_and_app_open_ads_and_pauses_do_not()
    {
        using var f = new AdManagerFixture();
        f.Ready();
        f.Sdk.InterstitialReady = f.Sdk.RewardedReady = f.Sdk.AppOpenReady = true;

        // A pause alone offers nothing, however long after.
        var log = f.Mark();
        f.Runtime.App.SetPaused(true);
        f.Clock.Advance(TimeSpan.FromSeconds(400));
        f.Frames(1);
        // The offer is decided on the return, not on the pause, so a frame run while paused adds
        // nothing.
        Assert.Empty(log());
        f.Runtime.App.SetPaused(false);
        f.Seconds(1.1f);
        Assert.Contains($"ShowAppOpenAd {AppOpen}", log());
        // The close matters: while a full-screen ad counts as open, later returns offer nothing.
        f.Sdk.AppOpenCloses(AppOpen);

        // The app-open ad does not restart the cooldown: the next return offers one again.
        log = f.Mark();
        // One more second is enough, since the clock is now 401 s past the manager's creation. Had
        // the app-open ad restarted the cooldown, nothing would be offered.
        f.Leave(1);
        Assert.Equal([$"report Clicked OfferWall max {AppOpen}", "splash 5"], log());
        f.Seconds(1.1f);
        f.Sdk.AppOpenCloses(AppOpen);

        f.Ads.ShowInterstitialAd();
        f.Sdk.InterstitialCloses(Interstitial);
        log = f.Mark();
        // Exactly 150 s after the interstitial's show, so still within the cooldown. The next
        // return brings it to 151 s and is offered an ad, which also shows that an unsuccessful
        // return does not restart the count.
        f.Leave(150);
        Assert.Empty(log());
        f.Leave(1);
        Assert.Equal([$"report Clicked OfferWall max {AppOpen}", "splash 5"], log());
        f.Seconds(1.1f);
        f.Sdk.AppOpenCloses(AppOpen);

        f.Ads.ShowRewardedAd(f.Answer);
        log = f.Mark();
        f.Leave(100);
        Assert.Empty(log());
    }

    // The player leaves while a full-screen ad is up, long past the cooldown: neither a return while it is still up
    // nor the return after it ended (closed or failed to display while he was away) offers an app-open ad; the
    // next return does.
    [Theory]
    [InlineData("Interstitial", false)]
    [InlineData("Interstitial", true)]
    [InlineData("Rewarded", false)]
    [InlineData("Rewarded", true)]
    [InlineData("AppOpen", false)]
    public void No_app_open_ad_is_offered_while_a_full_screen_ad_is_up_nor_on_the_return_that_ends_it(string kindName, bool failsToDisplay)
    {
        var kind = AdManagerFixture.Format(kindName);
        using var f = new AdManagerFixture();
        f.Ready();
        f.Sdk.InterstitialReady = f.Sdk.RewardedReady = f.Sdk.AppOpenReady = true;
        if (kind == AdFormat.Interstitial)
        {
            f.Ads.ShowInterstitialAd();
        }
        else if (kind == AdFormat.Rewarded)
        {
            f.Ads.ShowRewardedAd(f.Answer);
        }
        else
        {
            // An app-open ad is brought up the way a player meets it: a return past the cooldown,
            // then the one-second wait under the cover.
            f.Leave(200);
            f.Seconds(1.1f);
            Assert.Contains($"ShowAppOpenAd {AppOpen}", f.Log);
        }

        Assert.True(f.Ads.IsFullScreenAdOpen);
        var log = f.Mark();
        f.Leave(200);
        f.Seconds(1.1f);
        Assert.Equal(0, Offers(log()));

        // The ad ends while the app is paused, and the flag drops at once. The return that follows
        // must still offer nothing, although the cooldown is long past, so the manager has to
        // remember that an ad was up when the player left.
        f.Runtime.App.SetPaused(true);
        f.Frames(1);
        End(f, kind, failsToDisplay);
        Assert.False(f.Ads.IsFullScreenAdOpen);
        f.Clock.Advance(TimeSpan.FromSeconds(200));
        f.Runtime.App.SetPaused(false);
        f.Seconds(1.1f);
        // The log was marked before the first return and keeps growing, so this count covers both
        // returns.
        Assert.Equal(0, Offers(log()));
        Assert.DoesNotContain($"ShowAppOpenAd {AppOpen}", log());

        log = f.Mark();
        f.Leave(200);
        f.Seconds(1.1f);
        Assert.Equal([$"report Clicked OfferWall max {AppOpen}", "splash 5", $"report Show OfferWall max {AppOpen}", $"ShowAppOpenAd {AppOpen}"], log());
    }

    // An offered app-open ad waiting for its show is not offered again, and its show is dropped (a failed show)
    // when another full-screen ad came up during the wait: the game's time stands still under that ad, so the
    // app-open ad would otherwise come up the moment it closes.
    [Fact]
    public void An_app_open_ad_waiting_for_its_show_is_not_offered_again_and_gives_way_to_another_full_screen_ad()
    {
        using var f = new AdManagerFixture();
        f.Ready();
        f.Sdk.InterstitialReady = f.Sdk.AppOpenReady = true;
        var log = f.Mark();

        f.Leave(200);
        // Leaves the offer 0.3 s into its one-second wait, so the second return finds it still
        // pending and must add no second offer.
        f.Seconds(0.3f);
        f.Leave(200);
        Assert.Equal([$"report Clicked OfferWall max {AppOpen}", "splash 5"], log());

        // Comes up during the wait. When the wait ends, the pending app-open ad is given up with a
        // FailedShow report and no call to the SDK.
        f.Ads.ShowInterstitialAd();
        f.Seconds(1.1f);
        Assert.Equal(
            [$"report Clicked OfferWall max {AppOpen}", "splash 5", $"report Clicked Interstitial max {Interstitial}", $"report Show Interstitial max {Interstitial}",
             $"ShowInterstitial {Interstitial}", $"report FailedShow OfferWall max {AppOpen}"],
            log());

        // Once the interstitial has closed, a return past the cooldown of its start offers the ad again.
        f.Sdk.InterstitialCloses(Interstitial);
        log = f.Mark();
        f.Leave(200);
        f.Seconds(1.1f);
        Assert.Equal([$"report Clicked OfferWall max {AppOpen}", "splash 5", $"report Show OfferWall max {AppOpen}", $"ShowAppOpenAd {AppOpen}"], log());
    }

    /// <summary>
    /// Counts offers by their Clicked report, which is written once per offer before the splash
    /// cover.
    /// </summary>
    private static int Offers(List<string> log) => log.Count(line => line == $"report Clicked OfferWall max {AppOpen}");

    /// <summary>
    /// Raises the SDK event that ends the ad of the given kind. The casts give the choice between
    /// two method groups a delegate type, so that the chosen one can be called with the id. For an
    /// app-open ad the flag is ignored; the theory passes only false for it.
    /// </summary>
    private static void End(AdManagerFixture f, AdFormat kind, bool failsToDisplay)
    {
        if (kind == AdFormat.Interstitial)
        {
            (failsToDisplay ? (Action<string>)f.Sdk.InterstitialFailsToDisplay : f.Sdk.InterstitialCloses)(Interstitial);
        }
        else if (kind == AdFormat.Rewarded)
        {
            (failsToDisplay ? (Action<string>)f.Sdk.RewardedFailsToDisplay : f.Sdk.RewardedCloses)(Rewarded);
        }
        else
        {
            f.Sdk.AppOpenCloses(AppOpen);
        }
    }

    // Each kind's own settings, named here rather than through the format table, so a format naming a wrong
    // field shows.
    private static void SwitchOff(RIDOZ_Settings s, AdFormat kind, bool bySetting)
    {
        if (kind == AdFormat.Banner)
        {
            // Exactly one of the two switches changes, so a failure points to the one at fault.
            // With bySetting true, "&= false" turns the setting off and the id stays; with false,
            // "&= true" leaves the setting as it was and the id is emptied.
            s.enableBannerAds &= !bySetting;
            s.BannerID = bySetting ? s.BannerID : string.Empty;
        }
        else if (kind == AdFormat.Interstitial)
        {
            s.enableInterstitialAds &= !bySetting;
            s.InterstitialID = bySetting ? s.InterstitialID : string.Empty;
        }
        else if (kind == AdFormat.Rewarded)
        {
            s.enableRewardedAds &= !bySetting;
            s.RewardedID = bySetting ? s.RewardedID : string.Empty;
        }
        else
        {
            s.enableAppOpenAds &= !bySetting;
            s.AppOpenID = bySetting ? s.AppOpenID : string.Empty;
        }
    }
}
