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
/// The services over the simulated network and its presenter, as a player meets them: a full-screen ad freezes
/// the game, and the player leaves the window while it is up and comes back long after the app-open cooldown.
/// </summary>
public sealed class AppOpenBehindAdTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly ManualWallClock _clock = new(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local));
    private readonly GameRuntime _runtime;
    private readonly SimulatedAdNetwork _network = new();

    public AppOpenBehindAdTests()
    {
        GameInstances.ResetAll();
        _runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true, Clock = _clock });
        TestServices.Prepare(_runtime);
        _runtime.Scenes.SetBuildList([new SceneDefinition("Boot", _ =>
        {
            TestServices.Host(_runtime, _network, new RecordingAnalyticsSdk());
            ServicesBootstrap.Create(_runtime);
        })]);
        _runtime.Scenes.LoadScene(0);
        for (var i = 0; i < TestServices.StartFrames && !ReadyToShowEveryKind(); i++)
        {
            _runtime.Step(Step);
        }

        Assert.True(ReadyToShowEveryKind(), "the network loaded an ad of every kind");
    }

    public void Dispose()
    {
        _runtime.Dispose();
        GameInstances.ResetAll();
    }

    // The ad the player left in is closed once he is back; no second ad follows it, and the app-open ad stays
    // loaded for the next return.
    [Theory]
    [InlineData("Interstitial")]
    [InlineData("Rewarded")]
    public void Coming_back_during_a_full_screen_ad_queues_no_app_open_ad_behind_it(string firstName)
    {
        Show(AdManagerFixture.Format(firstName));
        _runtime.Step(Step);
        Assert.True(TestServices.AdShown(_runtime));

        LeaveFor(200);
        TestServices.WatchAd(_runtime, Step);
        Assert.False(TestServices.AdShown(_runtime));

        for (var i = 0; i < 600; i++)
        {
            _runtime.Step(Step);
            Assert.False(TestServices.AdShown(_runtime), $"no ad came up {i + 1} frames after the first closed");
        }

        Assert.Equal(0, TestServices.Count(_network, AdCallKind.ShowAppOpenAd));
        Assert.True(_network.IsAppOpenAdReady(TestServices.AppOpenId));

        // The next return, with no ad up, offers the app-open ad; closing it queues nothing either.
        LeaveFor(200);
        for (var i = 0; i < 120 && !TestServices.AdShown(_runtime); i++)
        {
            _runtime.Step(Step);
        }

        Assert.Equal(AdFormat.AppOpen, _network.FullScreenAd?.Format);
        LeaveFor(200);
        TestServices.WatchAd(_runtime, Step);
        for (var i = 0; i < 600; i++)
        {
            _runtime.Step(Step);
        }

        Assert.False(TestServices.AdShown(_runtime));
        Assert.Equal(1, TestServices.Count(_network, AdCallKind.ShowAppOpenAd));
    }

    private bool ReadyToShowEveryKind() =>
        TestServices.AdsReady(_network) && _network.IsAppOpenAdReady(TestServices.AppOpenId);

    private void Show(AdFormat format)
    {
        if (format == AdFormat.Interstitial)
        {
            OVAdManager.Instance!.ShowInterstitialAd();
        }
        else
        {
            OVAdManager.Instance!.ShowRewardedAd(_ => { });
        }
    }

    private void LeaveFor(double seconds)
    {
        _runtime.App.SetPaused(true);
        _runtime.Step(Step);
        _clock.Advance(TimeSpan.FromSeconds(seconds));
        _runtime.App.SetPaused(false);
        _runtime.Step(Step);
    }
}
