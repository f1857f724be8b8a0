/*
 * Runs the game's splash through a simulated engine, frame by frame, and checks its loading bar,
 * its timing against the SDKs, its look, its layout and its timed shows. Each run is a
 * SplashWorld: its constructor empties the static instances, provides settings and stored consent,
 * registers a start scene and a marker menu scene, then steps one frame. A test next steps time
 * with Frames, Seconds or Until and reads the bar, log, scene and event counters. The counters
 * come from listeners that Hook attaches once the event hub is alive. Time is simulated, so the
 * waits of many seconds are counts of frames, and expected times allow a few frames of slack.
 */
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Services;

public sealed class SplashTests
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// The bar gains 0.2 a second, so one frame of 1/60 s adds about 0.00333. The limit checks use
    /// this as the largest possible overshoot.
    /// </summary>
    private const float Rise = Step / 5f;

    [Fact]
    public void On_a_first_run_the_bar_rises_a_fifth_a_second_then_waits_just_above_its_limit_until_the_services_start()
    {
        // No answer stored: the consent panel would be up, so the services do not start on their own.
        using var world = new SplashWorld(consentAnswered: false, adLatency: 3.0);
        world.Until(() => world.Manager.ShowingSplashScreen, 1f, "the splash shows");
        Assert.True(world.Runtime.UI.IsShown(SplashTemplates.RootName));
        var first = world.Bar;
        // By the end of the frame that shows the splash, the bar has already risen once, so it
        // starts at one Rise and not at zero.
        Assert.Equal(Rise, first, 5);

        world.Frames(60);
        // 60 frames add 60 × 0.00333 = 0.2, which puts the bar near 0.203, still well under its
        // limit.
        Assert.Equal(first + (60 * Rise), world.Bar, 4);

        // Three more seconds would add 0.6 and carry the bar to about 0.8 if nothing stopped it.
        world.Seconds(3f);
        var limit = world.Bar;
        // The bar stops on the first frame that takes it past 0.42, so it rests above the limit by
        // at most one Rise, between 0.42 and about 0.4233. The small terms absorb float rounding.
        Assert.InRange(limit, 0.42f + 1e-6f, 0.42f + Rise + 1e-5f);
        Assert.Equal("Loading… 42%", world.ProgressText);

        // A minute behind the consent panel, in longer frames: nothing moves, the menu is ready and held back.
        world.Seconds(60f, step: 0.25f);
        Assert.Equal(limit, world.Bar);
        Assert.Equal(GameScenes.Splash, world.Runtime.Scenes.ActiveSceneName);
        Assert.True(world.Manager.NextSceneLoad!.IsPrepared);
        Assert.False(world.Manager.NextSceneLoad.AllowSceneActivation);

        // Accepting starts the services. The wait for the ad SDK counts from here, not from the splash's start:
        // the menu comes when the ad SDK reports, 3 s later, and not at once.
        world.StartServices();
        // 2.8 s is 168 frames, just short of the 3 s latency, so the bar must not have moved yet.
        world.Seconds(2.8f);
        Assert.Equal(limit, world.Bar);
        Assert.Equal(GameScenes.Splash, world.Runtime.Scenes.ActiveSceneName);
        // One second is ample: about 0.2 s of latency is left, and the menu follows 0.2 s after
        // the report.
        world.Until(() => world.InMenu, 1f, "the menu comes in");
        Assert.Equal(1, world.AllSdksLoaded);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void Once_both_sdks_report_the_bar_jumps_and_the_menu_comes_a_fifth_of_a_second_later_or_when_loaded(int menuPrepareFrames)
    {
        using var world = new SplashWorld(adLatency: 0.5, menuPrepareFrames: menuPrepareFrames);
        world.Until(() => world.Manager.ShowingSplashScreen, 1f, "the splash shows");
        // The menu's background load is timed from the frame the splash shows, so this is the base
        // for the slow-load case below.
        var loadStartedAt = world.Now;
        world.Until(() => world.AllSdksLoaded > 0, 2f, "both SDKs report");
        var readyAt = world.AllSdksLoadedAt;

        // The SDKs came before the bar reached its limit; it shows nearly full from the frame they did.
        Assert.Equal(0.95f, world.Bar);
        Assert.Equal("Loading… 95%", world.ProgressText);
        // The SDKs have reported, but the ready line must not be logged before the menu is due to
        // come in.
        Assert.False(world.Log(OVSplashScreenManager.NextSceneReadyLine));

        world.Until(() => world.InMenu, 4f, "the menu comes in");
        // The later of two times decides. With 0 prepare frames it is the 0.2 s after the SDKs
        // report; with 150 it is the load, 151 frames or about 2.52 s after the splash showed,
        // long after the SDKs' roughly 0.7 s.
        var expected = Math.Max(readyAt + 0.2, loadStartedAt + ((menuPrepareFrames + 1) * Step));
        Assert.InRange(world.Now, expected - 1e-4, expected + (3 * Step));
        Assert.True(world.Log(OVSplashScreenManager.NextSceneReadyLine));
        Assert.Equal(1, world.AllSdksLoaded);
        // The splash manager belongs to the splash scene and must be gone once the menu is active.
        Assert.False(world.Manager.IsAlive);
        Assert.NotNull(FindRoot(world.Runtime, "Menu Marker"));
    }

    // The ad SDK is waited for only while ads are switched on, and then for at most 10 s of the services' start;
    // the next scene always waits for the analytics SDK, which reports as the services start.
    [Theory]
    [InlineData(false, 0.5, 0.0, false)]
    [InlineData(true, 9.5, 9.5, true)]
    [InlineData(true, 1e6, 10.0, false)]
    public void The_menu_waits_for_the_ad_sdk_only_with_ads_on_and_for_ten_seconds_at_most(bool enableAds, double adLatency, double goesOnAfter, bool bothReported)
    {
        using var world = new SplashWorld(enableAds: enableAds, adLatency: adLatency);
        world.Until(() => world.ServicesStartedAt is not null, 1f, "the services start");
        var startedAt = world.ServicesStartedAt!.Value;
        // Skipped for the row that goes on at once, where the wait would be 0 − 0.3 s. The other
        // rows look 0.3 s before the expected moment, at 9.2 s and 9.7 s.
        if (goesOnAfter > 0.5)
        {
            world.Seconds((float)goesOnAfter - 0.3f);
            // At 0.2 a second the bar gets to 0.42 after about 2.1 s, so by now it has long been
            // resting there and the menu is held back only by the ad SDK.
            Assert.InRange(world.Bar, 0.42f, 0.43f);
            Assert.True(world.Manager.NextSceneLoad!.IsPrepared);
            Assert.Equal(GameScenes.Splash, world.Runtime.Scenes.ActiveSceneName);
        }

        world.Until(() => world.Bar == 0.95f, 1f, "the bar jumps to nearly full");
        // Measured from the services' start, within two frames either way, because both the start
        // and the jump are seen at frame ends.
        Assert.InRange(world.Now - startedAt, goesOnAfter - (2 * Step), goesOnAfter + (2 * Step));
        var jumpedAt = world.Now;
        world.Until(() => world.InMenu, 1f, "the menu comes in");
        Assert.InRange(world.Now - jumpedAt, 0.2 - Step, 0.2 + (3 * Step));
        // The event for both SDKs is raised in the 9.5 s row alone. With ads off, or after the
        // ten-second limit, the menu comes without it.
        Assert.Equal(bothReported ? 1 : 0, world.AllSdksLoaded);
        // Each log line is checked both ways: present in its own case and absent in the others.
        Assert.Equal(!enableAds, world.Log("RIDOZ: Ads are switched off; the next scene does not wait for the ad SDK."));
        Assert.Equal(enableAds && !bothReported, world.Log("RIDOZ: The ad SDK has not reported ready within 10 s; the next scene goes on without it."));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_splash_takes_its_look_from_the_ui_settings_and_hides_a_missing_logo(bool pictures)
    {
        var look = new OVSDKUISettings
        {
            SplashScreenBGColor = new Color(0.1f, 0.2f, 0.3f),
            SplashProgressBarBGColor = new Color(0.4f, 0.1f, 0.1f, 0.5f),
            SplashProgressBarFillColor = new Color(0.9f, 0.6f, 0.1f),
            SplashProgressBarTextColor = new Color(0.8f, 1f, 0.8f),
        };
        var background = Picture("background");
        var logo = Picture("logo");
        var track = Picture("track");
        var fill = Picture("fill");
        // The colours above stay set in both cases, so the picture case also shows that a sprite
        // takes precedence over its colour.
        if (pictures)
        {
            look.SplashScreenBGSprite = background;
            look.SplashScreenGameLogo = logo;
            look.SplashProgressBarBGSprite = track;
            look.SplashProgressBarFillSprite = fill;
            look.SplashFont = "Test Stencil.ttf";
        }

        using var world = new SplashWorld(consentAnswered: false, look: look);
        world.Until(() => world.Manager.ShowingSplashScreen, 1f, "the splash shows");
        var data = world.Manager.SplashScreen!.GetComponent<OVSplashScreenData>()!;

        Assert.Equal(pictures, world.Runtime.UI.IsShown(SplashTemplates.LogoName));
        Assert.True(world.Runtime.UI.IsShown(SplashTemplates.BackgroundName));
        Assert.True(world.Runtime.UI.IsShown(SplashTemplates.LoadingBarName));
        Assert.True(world.Runtime.UI.IsShown(SplashTemplates.ProgressTextName));
        // The manager must drive the bar of the splash it spawned, the same object its data
        // component refers to.
        Assert.Same(world.Manager.LoadingBar, data.LoadingBar);
        if (pictures)
        {
            AssertPicture(background, data.Background);
            AssertPicture(track, data.ProgressBGBar);
            AssertPicture(fill, data.ProgressFillBar);
            Assert.Same(logo, data.Logo!.Sprite);
            Assert.True(data.Logo.PreserveAspect);
            Assert.Equal("Test Stencil.ttf", data.ProgressBarText!.Font);
        }
        else
        {
            Assert.Null(data.Background!.Sprite);
            Assert.Equal(look.SplashScreenBGColor, data.Background.Color);
            Assert.Equal(look.SplashProgressBarBGColor, data.ProgressBGBar!.Color);
            Assert.Equal(look.SplashProgressBarFillColor, data.ProgressFillBar!.Color);
            Assert.Null(data.ProgressBarText!.Font);
        }

        // The text colour applies with or without pictures, unlike the colours of the background
        // and the bar.
        Assert.Equal(look.SplashProgressBarTextColor, data.ProgressBarText.Color);
    }

    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 720, 1280)]
    [InlineData(false, 1560, 720)]
    public void Each_orientation_spawns_its_own_layout_filling_the_screen_with_the_logo_centred_above_the_bar(bool portrait, int width, int height)
    {
        var built = new List<string>();
        // The templates are swapped while the scene is being built, before the splash is spawned
        // from one of them. Each wrapper notes its name and then calls the template it replaced,
        // so the layout itself is unchanged.
        using var world = new SplashWorld(consentAnswered: false, portrait: portrait, configure: manager =>
        {
            var landscape = manager.SplashScreenLandscapeTemplate!;
            var upright = manager.SplashScreenPortraitTemplate!;
            manager.SplashScreenLandscapeTemplate = new ObjectTemplate(landscape.Name, root => { built.Add("landscape"); landscape.Build(root); });
            manager.SplashScreenPortraitTemplate = new ObjectTemplate(upright.Name, root => { built.Add("portrait"); upright.Build(root); });
        });
        world.Runtime.UI.SetScreenSize(width, height);
        world.Until(() => world.Manager.ShowingSplashScreen, 1f, "the splash shows");
        world.Frames(1);

        // Comparing the whole list proves that the matching layout was built once and the other
        // not at all.
        Assert.Equal(new[] { portrait ? "portrait" : "landscape" }, built);
        var splash = world.Manager.SplashScreen!;
        Assert.Same(world.Manager.Transform, splash.Transform.Parent);
        var whole = RectOf(splash).ScreenRect;
        Assert.True(Near(whole.X, 0f) && Near(whole.Y, 0f) && Near(whole.Width, width) && Near(whole.Height, height), $"splash {whole} covers the screen");

        var data = splash.GetComponent<OVSplashScreenData>()!;
        // The logo is measured as its picture fits inside its box, so empty space beside or above
        // the picture does not count.
        var logo = data.Logo!.Rect.ScreenRect.FitAspect(data.Logo.Sprite!.Aspect);
        var bar = data.LoadingBar!.Owner.GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(logo.Center.X, (width / 2f) - 1f, (width / 2f) + 1f);
        // On a 1280 wide screen this allows a logo of 512 to 1216 pixels.
        Assert.InRange(logo.Width, width * 0.4f, width * 0.95f);
        // Y grows downwards from the top of the screen, so "above" means a smaller Y.
        Assert.True(logo.Y > 0f && logo.Bottom < bar.Y, $"logo {logo} above bar {bar}");
        var text = data.ProgressBarText!.Rect.ScreenRect;
        Assert.True(bar.X > 0f && bar.Right < width && bar.Bottom < height, $"bar {bar} inside the screen");
        Assert.True(text.Y > logo.Bottom && text.Bottom <= bar.Y, $"text {text} between logo {logo} and bar {bar}");
        Assert.True(data.ProgressBarText.FontSize >= 24f);
    }

    [Fact]
    public void A_timed_show_covers_the_screen_for_its_seconds_and_a_second_request_meanwhile_is_ignored()
    {
        // Outside the splash scene nothing shows the splash at start.
        using var world = new SplashWorld(firstScene: "Timed Test");
        world.Seconds(0.5f);
        Assert.False(world.Runtime.UI.IsShown(SplashTemplates.RootName));

        world.Hub.ShowSplashScreenForInterval.Invoke(5f);
        // The request shows the splash at once, with no frame stepped in between.
        Assert.True(world.Runtime.UI.IsShown(SplashTemplates.RootName));
        world.Seconds(2.5f);
        // After 2.5 of 5 s the bar is half full. A timed show fills evenly over its interval and
        // does not stop at 0.42.
        Assert.Equal(0.5f, world.Bar, 1);
        world.Hub.ShowSplashScreenForInterval.Invoke(5f);
        // Had the second request restarted the show, the bar would be back near zero here.
        Assert.InRange(world.Bar, 0.49f, 0.52f);
        // 2.5 + 2.4 = 4.9 s, so the splash is still up; the 8 frames after it bring the total to
        // about 5.03 s, past the end.
        world.Seconds(2.4f);
        Assert.True(world.Runtime.UI.IsShown(SplashTemplates.RootName));
        world.Frames(8);
        Assert.False(world.Runtime.UI.IsShown(SplashTemplates.RootName));
        Assert.False(world.Manager.ShowingSplashScreen);

        // Once over, the next request shows it again, from an empty bar.
        world.Hub.ShowSplashScreenForInterval.Invoke(1f);
        Assert.True(world.Runtime.UI.IsShown(SplashTemplates.RootName));
        // The request itself makes the first advance: over 1 s, one frame fills 1/60 of the bar.
        Assert.Equal(Step, world.Bar, 4);
        // A timed show only covers the screen; it starts no scene load.
        Assert.Null(world.Manager.NextSceneLoad);
    }

    [Fact]
    public void A_timed_show_requested_while_the_first_load_splash_runs_is_ignored()
    {
        using var world = new SplashWorld(consentAnswered: false);
        world.Seconds(3f);
        var limit = world.Bar;

        world.Hub.ShowSplashScreenForInterval.Invoke(5f);
        // 6 s is longer than the 5 s requested, so a timed show that had taken over would have
        // hidden the splash by now.
        world.Seconds(6f);
        Assert.True(world.Runtime.UI.IsShown(SplashTemplates.RootName));
        Assert.Equal(limit, world.Bar);
        Assert.True(world.Manager.ShowingSplashScreen);
    }

    /// <summary>
    /// Values above 1 are held at 100% and NaN reads as 0%. As a float 0.95 is slightly under 0.95,
    /// so a change to how the percentage is rounded could turn 95% into 94%.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading… 0%")]
    [InlineData(0.424f, "Loading… 42%")]
    [InlineData(0.95f, "Loading… 95%")]
    [InlineData(1.7f, "Loading… 100%")]
    [InlineData(float.NaN, "Loading… 0%")]
    public void The_bar_text_shows_the_percentage(float value, string text) =>
        Assert.Equal(text, SplashTemplates.ProgressText(value));

    private static void AssertPicture(Sprite expected, Image? image)
    {
        Assert.Same(expected, image!.Sprite);
        // White leaves the picture's own colours untinted.
        Assert.Equal(Color.White, image.Color);
    }

    /// <summary>
    /// Half a pixel of tolerance for layout rounding.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.5f;

    /// <summary>
    /// 2 × 2 pixels of four bytes make the 16 bytes. Tests compare these sprites by reference, so
    /// their content does not matter.
    /// </summary>
    private static Sprite Picture(string name) => Sprite.FromPixels(name, 2, 2, new byte[16]);

    private static RectTransform RectOf(SceneObject obj) => obj.GetComponent<RectTransform>()!;

    private static SceneObject? FindRoot(GameRuntime runtime, string name)
    {
        foreach (var root in runtime.Scenes.ActiveScene.Roots)
        {
            if (root.Name == name)
            {
                return root;
            }
        }

        return null;
    }

    /// <summary>
    /// A run from the splash scene: the services object, the SDK host over a simulated ad network whose start-up
    /// takes <c>adLatency</c> seconds, and the splash under a canvas; the menu scene behind it is an empty marker
    /// whose background load takes a number of frames.
    /// </summary>
    private sealed class SplashWorld : IDisposable
    {
        private readonly List<string> _log = [];
        /// <summary>
        /// Keeps Hook from adding its listeners twice, which would double the counts.
        /// </summary>
        private bool _hooked;

        public SplashWorld(
            string firstScene = GameScenes.Splash,
            bool consentAnswered = true,
            bool enableAds = true,
            double adLatency = 0.5,
            int menuPrepareFrames = 0,
            bool portrait = false,
            OVSDKUISettings? look = null,
            Action<OVSplashScreenManager>? configure = null)
        {
            // Must come before the scene is built, or managers left in the static Instance
            // references by an earlier test would be seen by this one.
            GameInstances.ResetAll();
            Runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true });
            var settings = TestServices.Settings();
            settings.enableAds = enableAds;
            settings.isPortrait = portrait;
            settings.showBannerAdAtStart = false;
            // Both settings go under the paths the loaders use, and before the scene loads, so the
            // splash and services are built from this test's values.
            Runtime.Resources.Provide(ServicesSettingsLoader.ResourcePath, settings);
            Runtime.Resources.Provide(ServicesUISettingsLoader.ResourcePath, look ?? new OVSDKUISettings { SplashScreenGameLogo = SplashTemplates.Logo });
            // With both keys stored the services start on their own; without them a test has to
            // call StartServices.
            if (consentAnswered)
            {
                Runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
                Runtime.Prefs.SetInt(PrefKeys.HasConsent, 1);
            }

            var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions { InitializationLatencySeconds = adLatency });
            SdkHost.Create(Runtime, network, network, new RecordingAnalyticsSdk());
            Runtime.Scenes.SetBuildList(
            [
                new SceneDefinition(firstScene, ctx =>
                {
                    ServicesBootstrap.Create(ctx.Runtime);
                    Manager = SplashTemplates.AddSplash(ctx.Runtime, UiKit.Canvas(ctx.Runtime, "Splash Canvas", 5));
                    configure?.Invoke(Manager);
                }),
                new SceneDefinition(GameScenes.Menu, ctx => ctx.Runtime.CreateObject("Menu Marker"), menuPrepareFrames > 0 ? () => Prepare(menuPrepareFrames) : null),
            ]);
            Runtime.Scenes.LoadScene(0);
            // Steps one frame so that the scene is built and Manager is set before the constructor
            // returns.
            Frames(1);
        }

        public GameRuntime Runtime { get; }

        public OVSplashScreenManager Manager { get; private set; } = null!;

        public OVEventManager Hub => OVEventManager.Instance!;

        /// <summary>
        /// Readable only once a splash has been spawned, since the manager has no bar to read
        /// before that.
        /// </summary>
        public float Bar => Manager.LoadingBar!.Value;

        public string ProgressText => Runtime.UI.Find(SplashTemplates.ProgressTextName)!.GetComponent<Label>()!.Text;

        public bool InMenu => Runtime.Scenes.ActiveSceneName == GameScenes.Menu;

        public double Now => Runtime.Time.UnscaledTime;

        /// <summary>
        /// Null until the services start; it then keeps the time of the first start, even if the
        /// event is raised again.
        /// </summary>
        public double? ServicesStartedAt { get; private set; }

        public int AllSdksLoaded { get; private set; }

        public double AllSdksLoadedAt { get; private set; }

        /// <summary>Raises what the first-run panel's accept raises.</summary>
        public void StartServices() => Hub.InitializeServices.Invoke();

        public bool Log(string line)
        {
            _log.Clear();
            _log.AddRange(Runtime.Log.GetRecentLines());
            // Matches the end of a line, so anything the log puts in front of the message is
            // ignored. The search covers just the recent lines the log returns.
            return _log.Exists(l => l.EndsWith(line, StringComparison.Ordinal));
        }

        public void Frames(int count, float step = Step)
        {
            for (var i = 0; i < count; i++)
            {
                Runtime.Step(step);
                // Tried after every frame because the hub appears only once the scene is running.
                // Events raised before the listeners are attached are not counted.
                Hook();
            }
        }

        /// <summary>
        /// Rounds to whole frames, since the float division can land just under the count and a
        /// plain cast would lose a frame.
        /// </summary>
        public void Seconds(float seconds, float step = Step) => Frames((int)MathF.Round(seconds / step), step);

        public void Until(Func<bool> condition, float maxSeconds, string what)
        {
            for (var i = 0; i < (int)(maxSeconds / Step) + 1; i++)
            {
                // Checked before stepping, so a condition that already holds costs no frame.
                if (condition())
                {
                    return;
                }

                Frames(1);
            }

            Assert.Fail($"Not reached within {maxSeconds} s: {what}");
        }

        public void Dispose() => Runtime.Dispose();

        private static IEnumerable<float> Prepare(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Yields the load's progress, for 150 frames from 0 up to 149/150. It never yields
                // 1; the end of the sequence marks the load as prepared.
                yield return (float)i / frames;
            }
        }

        private void Hook()
        {
            // Waits while there is no hub or the one referred to has been destroyed.
            if (_hooked || OVEventManager.Instance is not { IsAlive: true } hub)
            {
                return;
            }

            _hooked = true;
            hub.InitializeServices.AddListener(() => ServicesStartedAt ??= Now);
            hub.AllSDKsLoaded.AddListener(() =>
            {
                AllSdksLoaded++;
                AllSdksLoadedAt = Now;
            });
        }
    }
}
