/*
 * Drives the start-up services through scene loads and stepped frames, and checks what they raise,
 * which objects survive a scene change and what they write. Each test builds its own RidozFixture
 * and disposes it at the end; Answered sets the privacy answers, Load or Start opens a scene, and
 * Frames and Seconds move the game time on. The fixture's Raised list gives back the events with
 * their times, while the services are reached through static Instance properties. HubProbe listens
 * from inside a scene, and LiveRoots finds the root objects that are still alive.
 */
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;
using static Hunker.Game.Tests.Services.RidozFixture;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Services;

public sealed class RidozTests
{
    /// <summary>
    /// The timing test keeps only these names from Raised, so an event of another kind within its
    /// three seconds cannot upset the exact list or the time range.
    /// </summary>
    private static readonly string[] ConsentCheckEvents = ["ShowSplashScreenAtStart", "InitializeServices", "OpenPrivacyPolicy"];

    /// <summary>
    /// Consent is 1 in all the cases, so startPolicyShown alone picks the branch: null or 0 leads
    /// to OpenPrivacyPolicy, 1 or 2 to InitializeServices. A start in the splash scene puts
    /// ShowSplashScreenAtStart in front; a start in the menu scene leaves it out.
    /// </summary>
    [Theory]
    [InlineData(SplashIndex, null, new[] { "ShowSplashScreenAtStart", "OpenPrivacyPolicy" })]
    [InlineData(SplashIndex, 0, new[] { "ShowSplashScreenAtStart", "OpenPrivacyPolicy" })]
    [InlineData(SplashIndex, 1, new[] { "ShowSplashScreenAtStart", "InitializeServices" })]
    [InlineData(SplashIndex, 2, new[] { "ShowSplashScreenAtStart", "InitializeServices" })]
    [InlineData(MenuIndex, 1, new[] { "InitializeServices" })]
    [InlineData(MenuIndex, null, new[] { "OpenPrivacyPolicy" })]
    public void The_consent_check_raises_its_events_together_a_tenth_of_a_second_after_the_first_frame(
        int firstScene, int? startPolicyShown, string[] expected)
    {
        using var f = new RidozFixture().Answered(startPolicyShown, consent: 1);
        f.Load(firstScene);
        // This is the zero point for the delay, so it must be read before more frames run.
        var firstFrame = f.Runtime.Time.TimeAsDouble;

        // Four frames of a sixtieth of a second make about 0.067 seconds, still short of the
        // tenth, so nothing may have been raised yet.
        f.Frames(4);
        Assert.Empty(f.Raised);

        f.Seconds(3f);
        var check = f.Raised.FindAll(r => Array.IndexOf(ConsentCheckEvents, r.Name) >= 0);
        Assert.Equal(expected, check.ConvertAll(r => r.Name));
        foreach (var (_, time) in check)
        {
            // The check can only run on a frame, so it may come up to one Step late: with a delay
            // of 0.1 and a step of 1/60 the range is 0.1 to about 0.117. The 1e-6 takes up
            // rounding.
            Assert.InRange(time - firstFrame, RIDOZ.ConsentCheckDelay - 1e-6, RIDOZ.ConsentCheckDelay + Step + 1e-6);
            // Exact equality holds because events raised in the same frame read the same clock; a
            // check spread over two frames would fail here.
            Assert.Equal(check[0].Time, time);
        }
    }

    [Fact]
    public void A_second_services_object_is_destroyed_before_it_wakes_and_the_start_up_is_not_repeated()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        f.Start(SplashIndex);
        var bootstrap = RIDOZ.Instance!;
        var hub = OVEventManager.Instance!;
        var ads = OVAdManager.Instance!;
        var analytics = OVGAManager.Instance!;
        // Counted before the copies are made, so that a copy which subscribed even once would show
        // as a higher number below.
        var listeners = hub.InitializeServices.ListenerCount;

        // The first scene loaded again makes a copy, and so does any direct call.
        f.Load(SplashIndex);
        var copy = ServicesBootstrap.Create(f.Runtime);
        // A second is ten times the consent delay, so a copy that had begun its own check would
        // have raised its events by now and the counts below would be 2.
        f.Seconds(1f);

        Assert.False(copy.IsAlive);
        Assert.True(bootstrap.IsAlive);
        Assert.Same(bootstrap, RIDOZ.Instance);
        Assert.Same(hub, OVEventManager.Instance);
        Assert.Same(ads, OVAdManager.Instance);
        Assert.Same(analytics, OVGAManager.Instance);
        Assert.Equal(listeners, hub.InitializeServices.ListenerCount);
        Assert.Single(LiveRoots(f.Runtime, ServicesBootstrap.ObjectName));
        Assert.Equal(1, f.Count("ShowSplashScreenAtStart"));
        Assert.Equal(1, f.Count("InitializeServices"));
        Assert.Equal(RIDOZ.Version, bootstrap.ridoz_version);
        // The literal pins the constant itself, so a change of version has to be made here too.
        Assert.Equal("1.1.0", RIDOZ.Version);
    }

    [Fact]
    public void The_services_object_holds_its_components_in_order_and_outlives_the_scene_that_made_it()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        f.Start(SplashIndex);
        var services = RIDOZ.Instance!.Owner;

        f.Load(MenuIndex);

        Assert.True(services.IsAlive);
        Assert.Same(f.Runtime.Scenes.PersistentScene, services.Scene);
        // The arrays are compared by position, so adding a component or creating them in another
        // order fails the test.
        Assert.Equal(
            [typeof(RIDOZ), typeof(OVEventManager), typeof(OVAdManager), typeof(OVGAManager)],
            services.Components.Select(c => c.GetType()).ToArray());
        Assert.Same(ServicesBootstrap.AnalyticsTemplate, OVGAManager.Instance!.AnalyticsTemplate);
    }

    [Fact]
    public void The_settings_are_looked_up_in_the_resources_at_every_read()
    {
        using var f = new RidozFixture();
        f.Load(SplashIndex);
        var bootstrap = RIDOZ.Instance!;
        Assert.Same(f.Settings, bootstrap.Settings);

        // Other objects are put under the same two resource paths while the bootstrap lives on. If
        // it kept the settings from its first read, the Same checks below would still find the old
        // ones.
        var settings = new RIDOZ_Settings { enableAds = false };
        var look = new OVSDKUISettings();
        f.Runtime.Resources.Provide(ServicesSettingsLoader.ResourcePath, settings);
        f.Runtime.Resources.Provide(ServicesUISettingsLoader.ResourcePath, look);

        Assert.Same(settings, bootstrap.Settings);
        Assert.Same(look, bootstrap.UISettings);
    }

    [Fact]
    public void Once_the_splash_scene_is_replaced_its_listeners_are_skipped_and_each_live_one_is_called_once()
    {
        // The scene callbacks below fill these in when their scene is built, so each stays null
        // until that scene has been loaded.
        HubProbe? splashProbe = null;
        HubProbe? menuProbe = null;
        using var f = new RidozFixture(
            splash: rt => splashProbe = rt.CreateObject("Splash Probe").AddComponent<HubProbe>(),
            menu: rt => menuProbe = rt.CreateObject("Menu Probe").AddComponent<HubProbe>());

        // A first run: the consent check asks for the privacy panel, which the splash scene's listener hears.
        f.Start(SplashIndex);
        Assert.Equal(1, splashProbe!.Privacy);

        f.Load(MenuIndex);
        // The menu probe subscribes in its Start, which has to have run by now, or its counts
        // below would be 0.
        f.Hub.OpenPrivacyPolicy.Invoke();
        f.Hub.ShowSplashScreenForInterval.Invoke(5f);
        f.Hub.AllSDKsLoaded.Invoke();

        Assert.False(splashProbe.IsAlive);
        // The 1 is left from the first run; the Invoke after the scene change did not add to it.
        Assert.Equal(1, splashProbe.Privacy);
        Assert.Empty(splashProbe.Intervals);
        Assert.Equal(1, menuProbe!.Privacy);
        Assert.Equal([5f], menuProbe.Intervals);
    }

    [Fact]
    public void The_example_raises_its_three_events_in_order_and_sends_the_three_level_one_reports()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        f.Start(MenuIndex);
        f.Seconds(2f);
        // The start-up has raised events and sent records of its own, so both lists are emptied to
        // leave only what the example causes.
        f.Raised.Clear();
        f.Analytics.Clear();
        var example = f.Runtime.CreateObject("Example").AddComponent<RIDOZExample>();

        example.ExampleAPICalls();
        f.Frames(2);

        Assert.Equal(["OpenPrivacyPolicy", "ShowSplashScreenForInterval 4", "ShowSplashScreenAtStart"], f.RaisedNames);
        Assert.Equal(
            [
                AnalyticsRecord.ProgressionEvent(ProgressionStatus.Start, "Level 1"),
                AnalyticsRecord.ProgressionEvent(ProgressionStatus.Complete, "Level 1"),
                AnalyticsRecord.ProgressionEvent(ProgressionStatus.Fail, "Level 1"),
            ],
            f.Records(AnalyticsRecordKind.ProgressionEvent));
        Assert.Equal(["start: Level 1", "complete: Level 1", "fail: Level 1"], OVGAManager.Instance!.Reports);
    }

    [Fact]
    public void Without_a_host_the_services_make_the_default_one_which_runs_the_network_on_unscaled_time()
    {
        using var f = new RidozFixture();
        f.Load(SplashIndex);
        var host = SdkHost.Instance!;
        // The default host uses a single network object in three roles: ad SDK, ad screen and the
        // network it advances.
        var network = Assert.IsType<SimulatedAdNetwork>(host.AdSdk);
        Assert.Same(network, host.AdScreen);
        Assert.Same(network, host.Network);
        Assert.IsType<RecordingAnalyticsSdk>(host.Analytics);
        Assert.Equal(SdkHost.ObjectName, host.Owner.Name);

        // A full-screen ad freezes the game's time; the network keeps counting.
        f.Runtime.Time.TimeScale = 0f;
        var before = network.ElapsedSeconds;
        f.Frames(30);
        // Thirty frames of a sixtieth of a second make 0.5; a network that ran on scaled time
        // would have gained 0.
        Assert.Equal(0.5, network.ElapsedSeconds - before, 6);

        f.Runtime.Time.TimeScale = 1f;
        f.Load(MenuIndex);
        Assert.True(host.IsAlive);
        Assert.Same(host, SdkHost.Instance);
        Assert.Single(LiveRoots(f.Runtime, SdkHost.ObjectName));
    }

    [Fact]
    public void A_host_made_before_the_first_scene_is_the_one_the_services_use_and_there_is_only_one()
    {
        using var f = new RidozFixture().Answered(startPolicyShown: 1, consent: 1);
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions { InitializationLatencySeconds = 0.2 });
        var analytics = new RecordingAnalyticsSdk();
        // The host must exist before the scene loads, so that the services find this one and have
        // no need to make the default.
        var host = SdkHost.Create(f.Runtime, network, null, analytics);

        f.Start(SplashIndex);

        Assert.Same(host, SdkHost.Instance);
        Assert.Same(network, host.AdSdk);
        // No screen was passed and the host does not put the network in its place, though the
        // network can serve as one, as the call further down shows.
        Assert.Null(host.AdScreen);
        Assert.Same(analytics, host.Analytics);
        // The exact list proves both that the services reached this SDK and that they set it up
        // only once.
        Assert.Equal([AnalyticsRecord.Initialization, AnalyticsRecord.ImpressionSubscription], analytics.Records);
        Assert.Throws<InvalidOperationException>(() => SdkHost.Create(f.Runtime, network, network, analytics));
        Assert.Same(host, SdkHost.Instance);
    }

    [Fact]
    public void The_sdk_key_reaches_the_ad_sdk_but_nothing_the_game_writes()
    {
        using var data = new TempFolder();
        // The fixture closes before the folder is searched, so text written on shutdown is covered
        // too; the outer using keeps the folder until the search is done.
        using (var f = new RidozFixture(data.Path).Answered(startPolicyShown: 1, consent: 1))
        {
            f.Start(SplashIndex);
            f.Seconds(3f);
            var network = (SimulatedAdNetwork)SdkHost.Instance!.AdSdk;
            Assert.True(network.HasSdkKey);
            Assert.Equal(AccountKey.Length, network.SdkKeyLength);

            // Even a careless log line of the whole settings leaves the key out.
            f.Runtime.Log.Info("Services settings: " + RIDOZ.Instance!.Settings);
            Assert.DoesNotContain(f.Runtime.Log.GetRecentLines(), line => line.Contains(AccountKey, StringComparison.Ordinal));
        }

        var files = Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories);
        // Without this check an empty folder would let the loop below pass having read nothing.
        Assert.Contains(files, file => Path.GetFileName(file) == GameRuntime.LogFileName);
        foreach (var file in files)
        {
            Assert.DoesNotContain(AccountKey, File.ReadAllText(file), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Looks in the active and the persistent scene, because the services object moves to the
    /// second. Destroyed objects are left out, so a copy still in the list of roots does not count.
    /// </summary>
    private static List<SceneObject> LiveRoots(GameRuntime runtime, string name)
    {
        var found = new List<SceneObject>();
        foreach (var scene in new[] { runtime.Scenes.ActiveScene, runtime.Scenes.PersistentScene })
        {
            found.AddRange(scene.Roots.Where(r => r.IsAlive && r.Name == name));
        }

        return found;
    }

    /// <summary>
    /// Records what a listener living in a scene hears. It never unsubscribes, so once its scene is
    /// gone only the hub can keep it from being called.
    /// </summary>
    private sealed class HubProbe : Component
    {
        public int Privacy { get; private set; }

        public List<float> Intervals { get; } = [];

        protected override void Start()
        {
            OVEventManager.Instance!.OpenPrivacyPolicy.AddListener(OnPrivacy);
            OVEventManager.Instance.ShowSplashScreenForInterval.AddListener(OnInterval);
        }

        private void OnPrivacy() => Privacy++;

        private void OnInterval(float seconds) => Intervals.Add(seconds);
    }
}
