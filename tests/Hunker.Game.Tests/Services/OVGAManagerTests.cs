/*
 * Checks when the analytics SDK is started, stopped and fed with reports. Each test builds a
 * RidozFixture, stores the answers of an earlier run with Answered, and then calls Start, which
 * loads a scene and steps past the services' consent check; the answers have to be stored first
 * because that check reads them. Reports go through OVGAManager and are then compared in two
 * lists: f.Analytics.Records holds what reached the SDK, while manager.Reports holds the level
 * lines whether or not the SDK was running. Tests about single reports clear the SDK's records
 * first, so that the start-up entries do not count.
 */
using Hunker.Game.Core;
using Hunker.Game.Services;
using Hunker.Sdk.Analytics;
using static Hunker.Game.Tests.Services.RidozFixture;

namespace Hunker.Game.Tests.Services;

public sealed class OVGAManagerTests
{
    /// <summary>
    /// What a start with consent and ads on records, in this order. A second start within the same
    /// run adds the same pair again.
    /// </summary>
    private static readonly AnalyticsRecord[] Started = [AnalyticsRecord.Initialization, AnalyticsRecord.ImpressionSubscription];

    /// <summary>
    /// A stored 1 is the one value here that counts as consent: a missing key, 0 and 2 leave the
    /// SDK object unspawned. The loaded event is still raised once in each of the four cases, so it
    /// tells that the step is over and not that the SDK is running.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_services_start_spawns_and_starts_the_sdk_only_with_consent_and_always_reports_it_loaded(int? consent, bool given)
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent);
        f.Start(MenuIndex);
        var manager = OVGAManager.Instance!;

        Assert.Equal(1, f.Count("AnalyticsSdkLoaded"));
        Assert.Equal(given, RIDOZ.Instance!.AnalyticsObject is { IsAlive: true });
        Assert.Equal(given ? Started : Array.Empty<AnalyticsRecord>(), f.Analytics.Records);

        f.Analytics.Clear();
        manager.SendLevelStartEvent("Level 4");
        manager.SendAdClickEvent(AdType.Interstitial);
        // With consent the level start and the ad click make two records; without it neither
        // reaches the SDK.
        Assert.Equal(given ? 2 : 0, f.Analytics.Records.Count);
        // The manager's own list gets the level line in both cases, and no line for the ad click.
        Assert.Equal(["start: Level 4"], manager.Reports);
    }

    /// <summary>
    /// With the start policy already answered, no panel holds the services back, so the SDK object
    /// exists before the menu loads. The menu scene creates services too, so the parent check also
    /// shows that the first services object is still the live instance.
    /// </summary>
    [Fact]
    public void The_sdk_object_lives_under_the_services_and_outlives_scene_loads()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        f.Start(SplashIndex);
        var sdkObject = RIDOZ.Instance!.AnalyticsObject!;

        f.Load(MenuIndex);

        Assert.True(sdkObject.IsAlive);
        Assert.Same(RIDOZ.Instance.Owner.Transform, sdkObject.Transform.Parent);
        Assert.Equal(AnalyticsSdkComponent.ObjectName, sdkObject.Name);
        Assert.Same(f.Analytics, sdkObject.GetComponent<AnalyticsSdkComponent>()!.Sdk);
    }

    [Fact]
    public void With_ads_switched_off_the_sdk_starts_without_the_impression_subscription()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        // Has to be set before Start, because the services act on the settings while they start.
        f.Settings.enableAds = false;
        f.Start(MenuIndex);

        Assert.Equal([AnalyticsRecord.Initialization], f.Analytics.Records);
        Assert.Equal(0, f.Count("AdSdkLoaded"));
    }

    [Fact]
    public void Reports_made_while_the_first_run_consent_panel_is_up_are_dropped()
    {
        // Consent is already 1 here, but the missing start policy key makes this a first run, so
        // the panel opens and the services wait for its answer. A stored consent alone starts
        // nothing.
        using var f = new RidozFixture().Answered(startPolicyShown: null, consent: 1);
        f.Start(SplashIndex);
        Assert.Equal(["ShowSplashScreenAtStart", "OpenPrivacyPolicy"], f.RaisedNames);

        var manager = OVGAManager.Instance!;
        manager.SendLevelStartEvent("Level 1");
        manager.SendShowAdEvent(AdType.RewardedVideo);
        manager.SendAdRewardedGrantedEvent();

        Assert.Empty(f.Analytics.Records);
        Assert.Null(RIDOZ.Instance!.AnalyticsObject);
        // The level line is kept on the manager although nothing was sent, and the two ad reports
        // leave no trace in either list.
        Assert.Equal(["start: Level 1"], manager.Reports);
    }

    /// <summary>
    /// Each row names the call, the ad type passed to it and the one record expected. The placement
    /// is the fixture's unit id for that type, with OfferWall reported under the app-open id. The
    /// granted call takes no type, so its row relies on the manager reporting RewardedVideo by
    /// itself.
    /// </summary>
    public static TheoryData<string, AdType, AnalyticsRecord> AdReports() => new()
    {
        { "click", AdType.Interstitial, AnalyticsRecord.AdEvent(AdAction.Clicked, AdType.Interstitial, "max", "unit-interstitial") },
        { "show", AdType.Interstitial, AnalyticsRecord.AdEvent(AdAction.Show, AdType.Interstitial, "max", "unit-interstitial") },
        { "failed", AdType.Interstitial, AnalyticsRecord.AdEvent(AdAction.FailedShow, AdType.Interstitial, "max", "unit-interstitial") },
        { "click", AdType.RewardedVideo, AnalyticsRecord.AdEvent(AdAction.Clicked, AdType.RewardedVideo, "max", "unit-rewarded") },
        { "failed", AdType.RewardedVideo, AnalyticsRecord.AdEvent(AdAction.FailedShow, AdType.RewardedVideo, "max", "unit-rewarded") },
        { "show", AdType.OfferWall, AnalyticsRecord.AdEvent(AdAction.Show, AdType.OfferWall, "max", "unit-app-open") },
        { "click", AdType.Banner, AnalyticsRecord.AdEvent(AdAction.Clicked, AdType.Banner, "max", "unit-banner") },
        { "granted", AdType.RewardedVideo, AnalyticsRecord.AdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "max", "unit-rewarded") },
    };

    [Theory]
    [MemberData(nameof(AdReports))]
    public void An_ad_report_carries_the_sdk_name_and_the_ad_unit_of_its_type_as_placement(string operation, AdType type, AnalyticsRecord expected)
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        f.Start(MenuIndex);
        // Drops the two start-up records, so the comparison below sees the report alone.
        f.Analytics.Clear();

        Send(OVGAManager.Instance!, operation, type);

        Assert.Equal([expected], f.Analytics.Records);
    }

    [Fact]
    public void The_placement_is_read_from_the_settings_at_each_report()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        f.Start(MenuIndex);
        f.Analytics.Clear();

        // Changed after the services have started: a placement copied at start-up would still read
        // unit-interstitial.
        f.Settings.InterstitialID = "unit-interstitial-2";
        OVGAManager.Instance!.SendShowAdEvent(AdType.Interstitial);

        Assert.Equal("unit-interstitial-2", Assert.Single(f.Analytics.Records).Placement);
    }

    /// <summary>
    /// The same level is started twice with a fail in between, which shows that a repeated start is
    /// sent again and that both lists keep the order of the calls.
    /// </summary>
    [Fact]
    public void Level_reports_carry_their_status_and_name()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        f.Start(MenuIndex);
        f.Analytics.Clear();
        var manager = OVGAManager.Instance!;

        manager.SendLevelStartEvent("Level 7");
        manager.SendLevelFailEvent("Level 7");
        manager.SendLevelStartEvent("Level 7");
        manager.SendLevelCompleteEvent("Level 7");

        Assert.Equal(
            [
                AnalyticsRecord.ProgressionEvent(ProgressionStatus.Start, "Level 7"),
                AnalyticsRecord.ProgressionEvent(ProgressionStatus.Fail, "Level 7"),
                AnalyticsRecord.ProgressionEvent(ProgressionStatus.Start, "Level 7"),
                AnalyticsRecord.ProgressionEvent(ProgressionStatus.Complete, "Level 7"),
            ],
            f.Analytics.Records);
        Assert.Equal(["start: Level 7", "fail: Level 7", "start: Level 7", "complete: Level 7"], manager.Reports);
    }

    /// <summary>
    /// The start with consent 0 has already raised the loaded event, and the later spawn does not
    /// raise it again, hence the count of 1. A listener cannot learn of a late SDK start from that
    /// event.
    /// </summary>
    [Fact]
    public void Consent_given_later_in_the_menu_starts_the_sdk_without_a_loaded_event()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 0);
        f.Start(MenuIndex);
        Assert.Null(RIDOZ.Instance!.AnalyticsObject);

        ChangeConsent(f, 1);
        OVGAManager.Instance!.SendLevelStartEvent("Level 2");

        Assert.True(RIDOZ.Instance.AnalyticsObject is { IsAlive: true });
        Assert.Equal([.. Started, AnalyticsRecord.ProgressionEvent(ProgressionStatus.Start, "Level 2")], f.Analytics.Records);
        Assert.Equal(1, f.Count("AnalyticsSdkLoaded"));
    }

    /// <summary>
    /// Walks through the answers 1, 0, 0, 1 after a start with consent. The first finds a live
    /// object and adds nothing, the second destroys it, the third finds none and the fourth spawns
    /// a new one. So the start-up pair stands in the records twice and the consent event is counted
    /// four times.
    /// </summary>
    [Fact]
    public void Withdrawn_consent_destroys_the_sdk_object_and_stops_reports_at_once_and_consent_again_restarts_it()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        f.Start(MenuIndex);
        var manager = OVGAManager.Instance!;
        var first = RIDOZ.Instance!.AnalyticsObject!;

        // Given again while the object exists: nothing but the switch.
        ChangeConsent(f, 1);
        Assert.Same(first, RIDOZ.Instance.AnalyticsObject);
        Assert.Equal(Started, f.Analytics.Records);

        ChangeConsent(f, 0);
        // No frame is stepped between the change and this check, so the object has to die within
        // the raise of the event itself.
        Assert.False(first.IsAlive);
        manager.SendLevelCompleteEvent("Level 1");
        manager.SendAdFailedEvent(AdType.Banner);
        Assert.Equal(Started, f.Analytics.Records);

        // Withdrawn again with no object: nothing to destroy, nothing goes wrong.
        ChangeConsent(f, 0);

        ChangeConsent(f, 1);
        var second = RIDOZ.Instance.AnalyticsObject!;
        Assert.True(second.IsAlive);
        Assert.NotSame(first, second);
        Assert.Equal([.. Started, .. Started], f.Analytics.Records);
        Assert.Equal(1, f.Count("AnalyticsSdkLoaded"));
        Assert.Equal(4, f.Count("ConsentStatusChanged"));
    }

    [Fact]
    public void Withdrawn_consent_copes_with_an_sdk_object_that_is_already_gone()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        f.Start(MenuIndex);
        var sdkObject = RIDOZ.Instance!.AnalyticsObject!;
        // The withdrawal below then finds the object already destroyed. That must neither throw
        // nor keep the next consent from spawning a new one.
        f.Runtime.DestroyNow(sdkObject);

        ChangeConsent(f, 0);
        ChangeConsent(f, 1);

        Assert.True(RIDOZ.Instance.AnalyticsObject is { IsAlive: true });
        Assert.Equal([.. Started, .. Started], f.Analytics.Records);
    }

    // As the menu's privacy panel does: store the consent, then raise the event.
    private static void ChangeConsent(RidozFixture f, int consent)
    {
        f.Runtime.Prefs.SetInt(PrefKeys.HasConsent, consent);
        // Comes second because the event carries no value: a listener that reads the store has to
        // find the new answer there.
        f.Hub.ConsentStatusChanged.Invoke();
    }

    /// <summary>
    /// Turns the operation names of AdReports into calls. A name other than click, show or failed
    /// ends in the granted report, which ignores the type, so a misspelt row would land there too.
    /// </summary>
    private static void Send(OVGAManager manager, string operation, AdType type)
    {
        switch (operation)
        {
            case "click":
                manager.SendAdClickEvent(type);
                break;
            case "show":
                manager.SendShowAdEvent(type);
                break;
            case "failed":
                manager.SendAdFailedEvent(type);
                break;
            default:
                manager.SendAdRewardedGrantedEvent();
                break;
        }
    }
}
