using Hunker.Engine.Platform;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Services;

/// <summary>
/// Every format of the table is served by the whole services layer from its entry alone: the settings it names,
/// the ad manager's requests and reloads, the simulated network, the presenter's look and the analytics reports.
/// </summary>
public sealed class AdFormatTableTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly GameRuntime _runtime;
    private readonly SimulatedAdNetwork _network = new();
    private readonly RecordingAnalyticsSdk _analytics = new();
    private readonly RIDOZ_Settings _settings = TestServices.Settings();

    public AdFormatTableTests()
    {
        GameInstances.ResetAll();
        _runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true, Clock = new ManualWallClock(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local)) });
        TestServices.Prepare(_runtime, _settings);
        _runtime.Scenes.SetBuildList([new SceneDefinition("Boot", _ =>
        {
            TestServices.Host(_runtime, _network, _analytics);
            ServicesBootstrap.Create(_runtime);
        })]);
        _runtime.Scenes.LoadScene(0);
    }

    public static TheoryData<string> FullScreenFormats => [.. AdFormat.All.Where(f => f.IsFullScreen).Select(f => f.Name)];

    public void Dispose()
    {
        _runtime.Dispose();
        GameInstances.ResetAll();
    }

    // Shown through the format-keyed show, which any further full-screen format would use: the request at the
    // start, the show with its reports, the overlay in the format's own look, and the next request on its close.
    [Theory]
    [MemberData(nameof(FullScreenFormats))]
    public void Every_full_screen_format_is_requested_shown_in_its_look_reported_and_requested_again(string name)
    {
        var format = AdManagerFixture.Format(name);
        var unit = _settings.AdUnitOf(format);
        for (var i = 0; i < TestServices.StartFrames && !_network.IsReady(format, unit); i++)
        {
            _runtime.Step(Step);
        }

        Assert.True(_network.IsReady(format, unit), "the manager requested the format's ad unit and the network filled it");
        Assert.Equal(1, TestServices.Count(_network, format.LoadCall));
        _analytics.Clear();

        OVAdManager.Instance!.ShowFullScreenAd(format);
        _runtime.Step(Step);
        Assert.True(TestServices.AdShown(_runtime));
        Assert.True(OVAdManager.Instance.IsFullScreenAdOpen);
        Assert.True(AdLook.ByKey.ContainsKey(format.Look), "the format has a look of its own");
        Assert.Equal(AdLook.For(format).Kind, TestServices.Text(_runtime, AdPresenter.KindName));
        Assert.Equal(
            [AnalyticsRecord.AdEvent(AdAction.Clicked, format.AnalyticsType, OVGAManager.AdSdkName, unit), AnalyticsRecord.AdEvent(AdAction.Show, format.AnalyticsType, OVGAManager.AdSdkName, unit)],
            _analytics.Records);

        TestServices.WatchAd(_runtime, Step);
        _runtime.Step(Step);
        Assert.False(TestServices.AdShown(_runtime));
        Assert.False(OVAdManager.Instance.IsFullScreenAdOpen);
        Assert.Equal(2, TestServices.Count(_network, format.LoadCall));
    }

    // Each format reads its own fields: distinct values show a format that names another's.
    [Theory]
    [InlineData("Banner", TestServices.BannerId, 0)]
    [InlineData("Interstitial", TestServices.InterstitialId, 3)]
    [InlineData("Rewarded", TestServices.RewardedId, 7)]
    [InlineData("AppOpen", TestServices.AppOpenId, 0)]
    public void Each_format_reads_the_settings_it_names(string name, string adUnit, int retries)
    {
        var format = AdManagerFixture.Format(name);
        var settings = new RIDOZ_Settings { BannerID = TestServices.BannerId, InterstitialID = TestServices.InterstitialId, RewardedID = TestServices.RewardedId, AppOpenID = TestServices.AppOpenId, InterstitialRetries = 3, RewardedRetries = 7 };
        Assert.Equal((adUnit, true, retries), (settings.AdUnitOf(format), settings.Enables(format), settings.RetriesOf(format)));
    }

    [Fact]
    public void A_format_naming_a_setting_that_is_not_a_formats_is_told_so()
    {
        var stray = new AdFormat(AdEventKind.Hidden) { Name = "Stray", IsFullScreen = true, AdUnitSetting = "StrayID", EnableSetting = "enableAds", RetriesSetting = "appOpenCooldown", Look = "stray" };
        var error = Assert.Throws<InvalidOperationException>(() => _settings.AdUnitOf(stray));
        Assert.Contains("Stray", error.Message, StringComparison.Ordinal);
        Assert.Contains("StrayID", error.Message, StringComparison.Ordinal);

        // The master switch and the cooldown are settings, but no format's own.
        Assert.Throws<InvalidOperationException>(() => _settings.Enables(stray));
        Assert.Throws<InvalidOperationException>(() => _settings.RetriesOf(stray));
    }
}
