/*
 * Checks full-screen ads from show to close: the countdown, the reward, the close button, clicks,
 * and shows that are refused. A show, close or dismissal changes FullScreenAd and readiness at
 * once, but its notifications wait in order for the next update. Tests therefore check the state
 * right after a call, then step a frame and compare the log. Only one ad can be on the screen, so
 * it has to be closed or dismissed before another can be shown.
 */
using Hunker.Sdk.Ads;

namespace Hunker.Sdk.Tests.Ads;

public class SimulatedAdNetworkShowTests
{
    [Fact]
    public void Showing_an_ad_that_is_not_ready_fails_to_display_and_puts_nothing_on_the_screen()
    {
        var (network, log) = TestNetworks.Initialized();

        network.ShowInterstitial(TestNetworks.Interstitial);
        network.ShowRewardedAd(TestNetworks.Rewarded);
        network.ShowAppOpenAd(TestNetworks.AppOpen); // app-open ads have no display-failure notification
        // Checked before the step as well as after it: a refused show must not put an ad up even
        // for the moment until its failure is delivered.
        Assert.Null(network.FullScreenAd);
        log.Step(AdNotificationLog.Frame);

        Assert.Equal(
            [
                "InterstitialDisplayFailed inter-unit NotReady",
                "RewardedAdDisplayFailed rewarded-unit NotReady",
            ],
            log.Entries);
        Assert.Null(network.FullScreenAd);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_grants_its_reward_at_the_end_and_is_hidden_when_closed()
    {
        var (network, log) = TestNetworks.Loaded();

        network.ShowRewardedAd(TestNetworks.Rewarded);
        // Showing uses up the load, so the unit stops being ready while its ad is still on the
        // screen.
        Assert.False(network.IsRewardedAdReady(TestNetworks.Rewarded));
        // The ad is visible before any update has run, with the full 8 s left, no close button and
        // no reward.
        Assert.Equal(new FullScreenAdView(AdFormat.Rewarded, TestNetworks.Rewarded, 8, 8, false, false), network.FullScreenAd);
        log.Step(AdNotificationLog.Frame);
        Assert.Equal(
            [
                "FullScreenAdOpened Rewarded rewarded-unit",
                "RewardedAdDisplayed rewarded-unit",
                "RewardedAdRevenuePaid rewarded-unit",
            ],
            log.Take());

        // With the frame above this makes 300 frames, or 5 s, leaving 3 of the 8 s. The comparison
        // allows for the rounding error of adding 1/60 that many times.
        log.Frames(299); // 5 s in
        var midway = network.FullScreenAd!.Value;
        Assert.Equal(3, midway.SecondsLeft, precision: 6);
        Assert.False(midway.CloseAvailable);
        Assert.False(network.Close());

        // The remaining 3 s are 180 frames, so the reward comes on frame 480, exactly 8 s after
        // the show.
        Assert.Equal(180, log.FramesUntilEntry());
        Assert.Equal(["RewardedAdRewardReceived rewarded-unit Rewardx1"], log.Take());
        Assert.Equal(new FullScreenAdView(AdFormat.Rewarded, TestNetworks.Rewarded, 8, 0, true, true), network.FullScreenAd);

        log.Frames(120); // the ad stays up, and rewards once, until the player closes it
        Assert.Empty(log.Entries);
        Assert.True(network.Close());
        // Closing empties the screen at once and a second Close finds nothing, while the hidden
        // and closed notifications wait for the step below.
        Assert.Null(network.FullScreenAd);
        Assert.False(network.Close());
        Assert.Empty(log.Entries);
        log.Step(AdNotificationLog.Frame);
        Assert.Equal(["RewardedAdHidden rewarded-unit", "FullScreenAdClosed Rewarded rewarded-unit"], log.Entries);
    }

    [Fact]
    public void A_rewarded_ad_left_before_its_countdown_ends_grants_no_reward()
    {
        var (network, log) = TestNetworks.Loaded();
        network.ShowRewardedAd(TestNetworks.Rewarded);
        // Stops 0.1 s short of the reward. Close would still be refused here, so the ad is left
        // through Dismiss, which does not wait for the countdown.
        log.Step(7.9);
        log.Take();

        Assert.True(network.Dismiss());
        // Ten more seconds pass the moment at which the countdown would have ended, so a reward
        // left pending by the dismissal would appear.
        log.Frames(600);

        Assert.Equal(["RewardedAdHidden rewarded-unit", "FullScreenAdClosed Rewarded rewarded-unit"], log.Entries);
        Assert.False(network.Dismiss());
    }

    /// <summary>
    /// The entries expected on opening and on closing. App-open ads have no displayed notification,
    /// so only the screen's own event announces them, but they do report being hidden.
    /// </summary>
    public static TheoryData<AdFormat, string[], string[]> OtherKinds => new()
    {
        {
            AdFormat.Interstitial,
            ["FullScreenAdOpened Interstitial inter-unit", "InterstitialDisplayed inter-unit"],
            ["InterstitialHidden inter-unit", "FullScreenAdClosed Interstitial inter-unit"]
        },
        {
            AdFormat.AppOpen,
            ["FullScreenAdOpened AppOpen appopen-unit"],
            ["AppOpenAdHidden appopen-unit", "FullScreenAdClosed AppOpen appopen-unit"]
        },
    };

    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void Interstitial_and_app_open_ads_offer_the_close_button_when_their_countdown_ends(
        AdFormat format, string[] opened, string[] closed)
    {
        var (network, log) = TestNetworks.Loaded(new SimulatedAdNetworkOptions { InterstitialSeconds = 4, AppOpenSeconds = 3 });
        // Must match the durations set in the options above, as the frame counts below are worked
        // out from it.
        var seconds = format == AdFormat.Interstitial ? 4 : 3;

        network.Show(format, TestNetworks.UnitOf(format));
        log.Step(AdNotificationLog.Frame);
        Assert.Equal(opened, log.Take());
        // One frame has already run, so this stops a frame short of the end: 1 + 238 = 239 of 240
        // frames for 4 s, and 1 + 178 = 179 of 180 for 3 s.
        log.Frames((seconds * 60) - 2);
        Assert.False(network.FullScreenAd!.Value.CloseAvailable);
        Assert.False(network.Close());

        log.Frames(1);
        Assert.True(network.FullScreenAd!.Value.CloseAvailable);
        Assert.False(network.FullScreenAd!.Value.RewardEarned);
        // The close button appears without a notification, so a game has to read it from the view.
        Assert.Empty(log.Entries);
        Assert.True(network.Close());
        log.Step(AdNotificationLog.Frame);
        Assert.Equal(closed, log.Entries);
    }

    [Fact]
    public void A_show_while_an_ad_is_on_the_screen_fails_and_leaves_both_ads_as_they_were()
    {
        var (network, log) = TestNetworks.Loaded();
        network.ShowRewardedAd(TestNetworks.Rewarded);
        log.Step(AdNotificationLog.Frame);
        log.Take();

        network.ShowInterstitial(TestNetworks.Interstitial);
        network.ShowRewardedAd(TestNetworks.Rewarded);
        // Also refused, but without an entry, since app-open ads have no display-failure
        // notification. The readiness check at the end shows that its load was not spent.
        network.ShowAppOpenAd(TestNetworks.AppOpen);
        log.Step(AdNotificationLog.Frame);

        // The two errors differ because readiness is checked before the screen. The interstitial
        // is loaded and is stopped by the ad showing, while the rewarded unit spent its load on
        // that very ad.
        Assert.Equal(
            [
                "InterstitialDisplayFailed inter-unit AlreadyShowing",
                "RewardedAdDisplayFailed rewarded-unit NotReady",
            ],
            log.Entries);
        Assert.Equal(AdFormat.Rewarded, network.FullScreenAd!.Value.Format);
        Assert.True(network.IsInterstitialReady(TestNetworks.Interstitial));
        Assert.True(network.IsAppOpenAdReady(TestNetworks.AppOpen));
    }

    [Fact]
    public void Clicks_on_the_ad_on_the_screen_are_reported_for_its_kind()
    {
        var (network, log) = TestNetworks.Loaded();
        Assert.False(network.ClickFullScreenAd());

        network.ShowInterstitial(TestNetworks.Interstitial);
        Assert.True(network.ClickFullScreenAd());
        // Frees the screen within the same frame; otherwise the app-open show below would be
        // refused.
        network.Dismiss();
        network.ShowAppOpenAd(TestNetworks.AppOpen);
        // The click is accepted, yet the list below ends with the app-open ad's opening, because
        // this format has no click notification.
        Assert.True(network.ClickFullScreenAd());
        log.Step(AdNotificationLog.Frame);

        // Everything above happened without an update, so one step delivers it all in the order of
        // the calls.
        Assert.Equal(
            [
                "FullScreenAdOpened Interstitial inter-unit",
                "InterstitialDisplayed inter-unit",
                "InterstitialClicked inter-unit",
                "InterstitialHidden inter-unit",
                "FullScreenAdClosed Interstitial inter-unit",
                "FullScreenAdOpened AppOpen appopen-unit",
            ],
            log.Entries);
    }

    [Fact]
    public void Handlers_may_call_back_into_the_network_and_what_they_cause_arrives_on_the_next_update()
    {
        // With a load time of zero, the reload requested by a handler completes on the very next
        // update, which puts its place in the queue to the test.
        var (network, log) = TestNetworks.Loaded(new SimulatedAdNetworkOptions { LoadSeconds = 0 });
        // Subscribed after the log, so the log writes an entry down before the handler reacts to
        // it.
        network.RewardedAdHidden += (unit, _) => network.LoadRewardedAd(unit);
        network.FullScreenAdClosed += _ => network.ShowInterstitial(TestNetworks.Interstitial);

        network.ShowRewardedAd(TestNetworks.Rewarded);
        network.Dismiss();
        log.Step(AdNotificationLog.Frame);
        Assert.Equal(
            [
                "FullScreenAdOpened Rewarded rewarded-unit",
                "RewardedAdDisplayed rewarded-unit",
                "RewardedAdRevenuePaid rewarded-unit",
                "RewardedAdHidden rewarded-unit",
                "FullScreenAdClosed Rewarded rewarded-unit",
            ],
            log.Take());
        // The handler's show took effect during the update, so the interstitial is already up,
        // although its notifications were not part of the entries just taken.
        Assert.Equal(AdFormat.Interstitial, network.FullScreenAd!.Value.Format);

        // What the handlers caused was queued before the load that completes in this update.
        log.Step(AdNotificationLog.Frame);
        Assert.Equal(
            [
                "FullScreenAdOpened Interstitial inter-unit",
                "InterstitialDisplayed inter-unit",
                "RewardedAdLoaded rewarded-unit",
            ],
            log.Entries);
        // Confirms that calls made from inside handlers did not cause any delivery outside a step.
        Assert.Empty(log.OutsideUpdate);
    }
}
