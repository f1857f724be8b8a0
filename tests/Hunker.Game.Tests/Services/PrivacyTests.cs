/*
 * Runs the privacy panels in headless runs of the application and checks what they store, raise
 * and show. Start creates a PrivacyWorld, writes the answers of an earlier run and loads the
 * splash or menu scene; the test then clicks widgets by name, and each click steps a frame so that
 * its effects land. Worlds of one test share a data folder, so a second world finds the answers of
 * the first, as a restarted application would. Browser launches and ad SDK calls end in recorders.
 * The start panel lets the services start, while the menu panel changes a stored consent and
 * announces it.
 */
using System.Reflection;
using Hunker.Engine.Platform;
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

public sealed class PrivacyTests : IDisposable
{
    private const string Url = "https://example.com/privacy";

    /// <summary>
    /// One folder for the whole test, which is what carries stored answers from one world to the
    /// next.
    /// </summary>
    private readonly TempFolder _data = new();
    private readonly List<PrivacyWorld> _worlds = [];

    /// <summary>
    /// The worlds go before the folder, because their runtimes keep their data in it. A world that
    /// the test has already disposed ignores the second call.
    /// </summary>
    public void Dispose()
    {
        foreach (var world in _worlds)
        {
            world.Dispose();
        }

        _data.Dispose();
    }

    /// <summary>
    /// The toggle's first position is not yet an answer: it shows on, but the reporting switches
    /// are off, the ad SDK has been told false, neither key is stored and the services have not
    /// been started.
    /// </summary>
    [Fact]
    public void A_first_run_in_the_splash_scene_shows_the_start_panel_with_consent_on_and_reporting_off()
    {
        var world = Start(PrivacyWorld.Splash);

        Assert.True(world.PanelShown);
        Assert.IsType<StartPrivacyPolicy>(world.SpawnedPolicy);
        Assert.True(world.ToggleOn);
        world.AssertReporting(on: false);
        Assert.Equal([false], world.Ads.Consents);
        Assert.Contains(world.Runtime.Log.GetRecentLines(), l => l.Contains("RIDOZ: Disabling the engine's built-in usage analytics tracking.", StringComparison.Ordinal));
        Assert.False(world.Runtime.Prefs.HasKey(PrefKeys.StartPolicyShown));
        Assert.False(world.Runtime.Prefs.HasKey(PrivacyPolicyBase.HAS_CONSENT));
        Assert.Equal(0, world.InitializeServicesCount);
    }

    /// <summary>
    /// The start panel announces its answer through InitializeServices and leaves
    /// ConsentStatusChanged alone. Accepting the untouched toggle stores 1; flipping it first
    /// stores 0, and the services start in that case as well.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Accepting_the_start_panel_stores_the_answer_before_the_services_start(bool flipOff, int expectedConsent)
    {
        var world = Start(PrivacyWorld.Splash);
        var storedAtStart = new List<(int Shown, int Consent)>();
        // Reads both keys at the moment of the raise, with -1 for an absent one. Without a flip
        // the list must hold (1, 1); a write that came after the event would show up as -1.
        world.Services.InitializeServices.AddListener(() => storedAtStart.Add(
            (world.Runtime.Prefs.GetInt(PrefKeys.StartPolicyShown, -1), world.Runtime.Prefs.GetInt(PrivacyPolicyBase.HAS_CONSENT, -1))));

        if (flipOff)
        {
            world.Click(PrivacyTemplates.ToggleButtonName);
            Assert.False(world.ToggleOn);
        }

        // Removes the false that was sent when the panel opened, leaving the call made by the
        // accept for Assert.Single.
        world.Ads.Consents.Clear();
        world.Click(PrivacyTemplates.AcceptButtonName);

        Assert.Equal([(1, expectedConsent)], storedAtStart);
        Assert.Equal(1, world.InitializeServicesCount);
        Assert.Equal(0, world.ConsentChangedCount);
        Assert.False(world.PanelShown);
        world.AssertReporting(on: !flipOff);
        Assert.Equal(!flipOff, Assert.Single(world.Ads.Consents));

        // The answer holds: a later run starts the services without a panel.
        world.Dispose();
        var next = Start(PrivacyWorld.Splash);
        Assert.Null(next.SpawnedPolicy);
        Assert.Equal(1, next.InitializeServicesCount);
    }

    /// <summary>
    /// The start panel writes a flip to the store at once, while the shown key waits for the
    /// accept. The next run therefore asks again, but with the toggle where the player left it.
    /// </summary>
    [Fact]
    public void Closing_the_application_while_the_start_panel_is_up_keeps_the_flipped_toggle_for_the_next_run()
    {
        var world = Start(PrivacyWorld.Splash);
        world.Click(PrivacyTemplates.ToggleButtonName);

        Assert.Equal(0, world.Runtime.Prefs.GetInt(PrivacyPolicyBase.HAS_CONSENT, -1));
        Assert.False(world.Runtime.Prefs.HasKey(PrefKeys.StartPolicyShown));
        world.AssertReporting(on: false);
        world.Dispose();

        var next = Start(PrivacyWorld.Splash);
        Assert.True(next.PanelShown);
        Assert.False(next.ToggleOn);
        Assert.Equal(0, next.InitializeServicesCount);

        next.Click(PrivacyTemplates.AcceptButtonName);
        Assert.Equal(0, next.Runtime.Prefs.GetInt(PrivacyPolicyBase.HAS_CONSENT, -1));
        Assert.Equal(1, next.Runtime.Prefs.GetInt(PrefKeys.StartPolicyShown, -1));
        next.AssertReporting(on: false);
    }

    /// <summary>
    /// The consent changes when the toggle was flipped and the panel accepted. Stored 1, flipped
    /// and accepted, gives 0 with one event and one ad SDK call. The same flip followed by the
    /// close button leaves 1 and raises nothing, and so does accepting an untouched toggle.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, 0)]
    [InlineData(0, true, true, 1)]
    [InlineData(1, true, false, 1)]
    [InlineData(0, true, false, 0)]
    [InlineData(1, false, true, 1)]
    [InlineData(0, false, true, 0)]
    public void Closing_the_menu_panel_stores_and_announces_only_a_saved_change(int stored, bool flip, bool save, int expected)
    {
        var world = StartInMenu(stored);
        world.OpenPrivacy();
        Assert.True(world.PanelShown);
        Assert.IsType<MenuPrivacyPolicy>(world.SpawnedPolicy);
        Assert.Equal(stored == 1, world.ToggleOn);

        if (flip)
        {
            world.Click(PrivacyTemplates.ToggleButtonName);
            Assert.Equal(stored != 1, world.ToggleOn);
            // Unlike the start panel, the menu panel keeps a flip to itself until it is accepted.
            Assert.Equal(stored, world.Runtime.Prefs.GetInt(PrivacyPolicyBase.HAS_CONSENT, -1));
        }

        // A mixed set of switches that no full switch-over produces shows whether reporting was touched.
        var usage = world.Runtime.App.Usage;
        // AssertReporting expects this switch and LimitUserTracking to be opposite in both
        // directions, so the two being true together survives only if the panel wrote neither.
        usage.InitializeOnStartup = true;
        usage.LimitUserTracking = true;
        var changed = expected != stored;
        world.Click(save ? PrivacyTemplates.AcceptButtonName : PrivacyTemplates.CloseButtonName);

        Assert.False(world.PanelShown);
        Assert.Equal(expected, world.Runtime.Prefs.GetInt(PrivacyPolicyBase.HAS_CONSENT, -1));
        Assert.Equal(changed ? 1 : 0, world.ConsentChangedCount);
        Assert.Equal(1, world.InitializeServicesCount); // the start-up's, for a returning player
        if (changed)
        {
            world.AssertReporting(on: expected == 1);
            Assert.Equal(expected == 1, Assert.Single(world.Ads.Consents));
        }
        else
        {
            Assert.True(usage.InitializeOnStartup && usage.LimitUserTracking);
            Assert.Empty(world.Ads.Consents);
        }
    }

    /// <summary>
    /// With the consent key unset, the reporting switches are on and the toggle opens in the on
    /// position. The analytics SDK object is stricter and needs a stored 1.
    /// </summary>
    [Fact]
    public void The_menu_panel_is_spawned_once_and_reopens_with_the_stored_consent_and_its_first_look()
    {
        var world = StartInMenu(stored: null);
        Assert.Null(world.SpawnedPolicy);
        world.AssertReporting(on: true);
        Assert.DoesNotContain(world.Runtime.Log.GetRecentLines(), l => l.Contains("RIDOZ: Disabling", StringComparison.Ordinal));

        world.OpenPrivacy();
        var panel = world.SpawnedPolicy!.Owner;
        Assert.True(world.ToggleOn);
        world.Click(PrivacyTemplates.ToggleButtonName);
        // Closing without accepting drops the flip, so the reopened toggle has to be back on.
        world.Click(PrivacyTemplates.CloseButtonName);

        // Styling happens once: a look changed afterwards is not applied on reopening.
        var card = panel.GetComponent<OVPrivacyDialogData>()!.Background;
        var firstLook = card.Color;
        world.Look.PrivacyDialogBGColor = new Color(0.1f, 0.2f, 0.3f);
        world.OpenPrivacy();
        world.Frames(2);

        Assert.Same(panel, world.SpawnedPolicy!.Owner);
        // A single child under the spawner shows that reopening reused the panel instead of adding
        // a second one.
        Assert.Equal(1, world.Spawner.Owner.ChildCount);
        Assert.True(world.PanelShown);
        Assert.True(world.ToggleOn);
        Assert.Equal(firstLook, card.Color);
    }

    /// <summary>
    /// The count of 1 at the end belongs to the accept in the splash scene: neither loading the
    /// menu nor opening its panel starts the services again.
    /// </summary>
    [Fact]
    public void After_the_splash_scene_is_gone_only_the_menu_spawner_answers()
    {
        var world = Start(PrivacyWorld.Splash);
        world.Click(PrivacyTemplates.AcceptButtonName);
        world.Load(PrivacyWorld.MenuIndex);

        world.OpenPrivacy();

        Assert.IsType<MenuPrivacyPolicy>(world.SpawnedPolicy);
        Assert.True(world.PanelShown);
        Assert.Equal(1, world.InitializeServicesCount);
    }

    /// <summary>
    /// The isPortrait setting picks the template and the scene picks the kind of panel. In the
    /// splash scene the panel is already up when the screen is resized, so there the layout also
    /// has to follow a change of size while open.
    /// </summary>
    [Theory]
    [InlineData(PrivacyWorld.Splash, false, "Start Privacy Policy Landscape")]
    [InlineData(PrivacyWorld.Splash, true, "Start Privacy Policy Portrait")]
    [InlineData("Menu", false, "Menu Privacy Policy Landscape")]
    [InlineData("Menu", true, "Menu Privacy Policy Portrait")]
    public void The_panel_follows_the_scene_and_the_orientation_and_fits_the_screen_readably(string scene, bool portrait, string template)
    {
        var world = Start(scene, settings: Settings(portrait: portrait), consented: scene != PrivacyWorld.Splash);
        if (portrait)
        {
            world.Runtime.UI.SetScreenSize(720, 1280);
        }

        world.OpenPrivacy();
        world.Frames(1);

        var root = world.SpawnedPolicy!.Owner;
        Assert.Equal(template, root.Name);
        var data = root.GetComponent<OVPrivacyDialogData>()!;
        // The start panel has no close button, so accepting is the way to dismiss it; the menu
        // panel has both.
        Assert.Equal(scene != PrivacyWorld.Splash, data.CloseButton is not null);

        // Stretched over the screen, with the card and everything on it inside the screen.
        var screen = new ScreenRect(0f, 0f, world.Runtime.UI.ScreenWidth, world.Runtime.UI.ScreenHeight);
        var stretched = root.GetComponent<RectTransform>()!.ScreenRect;
        // Inside alone would also pass for a small panel, so the width and height are compared
        // with the screen as well.
        Assert.True(Inside(stretched, screen) && stretched.Width >= screen.Width - 0.01f && stretched.Height >= screen.Height - 0.01f, $"{stretched} does not cover the screen {screen}");
        var card = data.Background.Rect.ScreenRect;
        Assert.True(Inside(card, screen), $"card {card} leaves the screen {screen}");
        var widgets = new List<Widget>();
        // Hidden widgets are measured too, since one that is shown later has to fit the card just
        // the same.
        data.Background.Owner.GetComponentsInChildren(widgets, includeInactive: true);
        foreach (var widget in widgets)
        {
            Assert.True(Inside(widget.Rect.ScreenRect, card), $"{widget.Name} {widget.Rect.ScreenRect} leaves the card {card}");
        }

        // Readable at the reference size: big titles and body text, buttons a finger can hit.
        Assert.True(data.TitleText.FontSize >= 44f);
        Assert.True(data.BodyText.FontSize >= 24f);
        Assert.True(data.LinkButtonText.FontSize >= 24f && data.AcceptButtonText.FontSize >= 24f);
        foreach (var name in new[] { PrivacyTemplates.AcceptButtonName, PrivacyTemplates.ToggleButtonName, PrivacyTemplates.LinkButtonName, PrivacyTemplates.CloseButtonName })
        {
            // Names that are not found are skipped, because the list includes the close button and
            // the start panel has none.
            if (world.Runtime.UI.Find(name) is { } button)
            {
                Assert.True(button.GetComponent<RectTransform>()!.ScreenRect.Height >= 64f, name + " is too small to press");
            }
        }
    }

    [Fact]
    public void With_no_pictures_set_the_panel_shows_the_look_colours()
    {
        var world = StartInMenu(stored: 1);
        world.OpenPrivacy();
        var data = world.SpawnedPolicy!.Owner.GetComponent<OVPrivacyDialogData>()!;
        // Start was given no look and made a fresh OVSDKUISettings of its own. This is a different
        // object with the same default colours, so comparing by value works.
        var look = new OVSDKUISettings();

        Assert.Equal(look.PrivacyDialogBGColor, data.Background.Color);
        Assert.Equal(look.PrivacyAcceptButtonColor, data.AcceptButton.Color);
        Assert.Equal(look.PrivacyCloseButtonColor, data.CloseButton!.Color);
        Assert.Equal(look.PrivacyAcceptButtonTextColor, data.AcceptButtonText.Color);
        Assert.Equal(look.PrivacyLinkButtonTextColor, data.LinkButtonText.Color);
        Assert.Equal(look.PrivacyTextColor, data.TitleText.Color);
        Assert.Equal(look.PrivacyTextColor, data.BodyText.Color);
        Assert.Null(data.Background.Sprite);
        Assert.Null(data.TitleText.Font);
    }

    [Theory]
    [InlineData(PrivacyWorld.Splash)]
    [InlineData("Menu")]
    public void Pictures_and_a_font_in_the_look_replace_the_colours_and_the_default_font(string scene)
    {
        // Two by two pixels at four bytes each make the 16 bytes. The picture's content does not
        // matter, as the sprites are compared by reference.
        var card = Sprite.FromPixels("card", 2, 2, new byte[16]);
        var accept = Sprite.FromPixels("accept", 2, 2, new byte[16]);
        var close = Sprite.FromPixels("close", 2, 2, new byte[16]);
        var look = new OVSDKUISettings
        {
            PrivacyDialogBGSprite = card,
            PrivacyAcceptButtonSprite = accept,
            PrivacyCloseButtonSprite = close,
            PrivacyFont = "fonts/Rounded.ttf",
        };
        var world = Start(scene, look: look, consented: scene != PrivacyWorld.Splash);
        world.OpenPrivacy();
        var data = world.SpawnedPolicy!.Owner.GetComponent<OVPrivacyDialogData>()!;

        Assert.Same(card, data.Background.Sprite);
        // A picture takes the place of the look's colour, so the image has to turn white and not
        // keep PrivacyDialogBGColor.
        Assert.Equal(Color.White, data.Background.Color);
        Assert.Same(accept, data.AcceptButton.Sprite);
        Assert.Equal(Color.White, data.AcceptButton.Color);
        // Present in the menu case alone; the splash case skips this block.
        if (data.CloseButton is { } closeButton)
        {
            Assert.Same(close, closeButton.Sprite);
            Assert.Equal(Color.White, closeButton.Color);
        }

        foreach (var label in new[] { data.TitleText, data.BodyText, data.LinkButtonText, data.AcceptButtonText })
        {
            Assert.Equal("fonts/Rounded.ttf", label.Font);
        }
    }

    /// <summary>
    /// The scheme decides: the http and https addresses reach the launcher unchanged, query
    /// included, while the refused ones leave a log line and no launch.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/privacy?lang=en", true)]
    [InlineData("ftp://example.com/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void The_link_opens_only_web_addresses(string url, bool opens)
    {
        var world = Start(PrivacyWorld.Splash, settings: Settings(url: url));

        world.Click(PrivacyTemplates.LinkButtonName);

        if (opens)
        {
            // The address is expected as the last argument; the program name and whatever precedes
            // the address are left open.
            Assert.Equal(url, Assert.Single(world.Launcher.Calls).Arguments[^1]);
        }
        else
        {
            Assert.Empty(world.Launcher.Calls);
            Assert.Contains(world.Runtime.Log.GetRecentLines(), l => l.Contains("Did not open", StringComparison.Ordinal));
        }

        // The link leaves the panel up and the question unanswered.
        Assert.True(world.PanelShown);
        Assert.Equal(0, world.InitializeServicesCount);
    }

    /// <summary>
    /// The fake notes a call before it throws, so the list at the end shows three attempts: false
    /// when the start panel opened, true on its accept, and false when the menu panel switched
    /// consent off. The stored values, events and switches must come out as if the calls had
    /// worked.
    /// </summary>
    [Fact]
    public void A_failing_consent_call_of_the_ad_sdk_is_ignored_on_both_panels()
    {
        var world = Start(PrivacyWorld.Splash, throwingAds: true);
        Assert.True(world.PanelShown);
        world.AssertReporting(on: false);

        world.Click(PrivacyTemplates.AcceptButtonName);
        Assert.Equal(1, world.Runtime.Prefs.GetInt(PrivacyPolicyBase.HAS_CONSENT, -1));
        Assert.Equal(1, world.InitializeServicesCount);
        world.AssertReporting(on: true);

        world.Load(PrivacyWorld.MenuIndex);
        world.OpenPrivacy();
        world.Click(PrivacyTemplates.ToggleButtonName);
        world.Click(PrivacyTemplates.AcceptButtonName);

        Assert.False(world.PanelShown);
        Assert.Equal(0, world.Runtime.Prefs.GetInt(PrivacyPolicyBase.HAS_CONSENT, -1));
        Assert.Equal(1, world.ConsentChangedCount);
        world.AssertReporting(on: false);
        Assert.Equal([false, true, false], world.Ads.Consents);
    }

    /// <summary>
    /// Allows half a unit on each side for rounding: on a screen 720 wide, a right edge of 720.5
    /// still passes and one of 721 does not.
    /// </summary>
    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    // Ads off keeps the ad manager away from the ad SDK, so the SDK sees only the panels' consent calls.
    private static RIDOZ_Settings Settings(bool portrait = false, string url = Url) =>
        new() { enableAds = false, isPortrait = portrait, PrivacyPolicyURL = url, GameName = "Hunker Down" };

    // A returning player in the menu scene; a null consent leaves the key unset.
    private PrivacyWorld StartInMenu(int? stored)
    {
        var world = Start("Menu", consented: true, consent: stored);
        // Drops any calls made during start-up, so a test sees just those that its own clicks
        // cause.
        world.Ads.Consents.Clear();
        return world;
    }

    /// <summary>
    /// The consented flag writes the shown key and nothing else; the consent value has its own
    /// parameter, so a returning player without a stored consent can be set up. A scene name other
    /// than Splash loads the menu.
    /// </summary>
    private PrivacyWorld Start(string scene, RIDOZ_Settings? settings = null, OVSDKUISettings? look = null, bool throwingAds = false, bool consented = false, int? consent = null)
    {
        var world = new PrivacyWorld(_data.Path, settings ?? Settings(), look ?? new OVSDKUISettings(), throwingAds);
        // Listed before the load, so that Dispose still reaches the world if loading throws.
        _worlds.Add(world);
        if (consented)
        {
            world.Runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        }

        if (consent is { } value)
        {
            world.Runtime.Prefs.SetInt(PrivacyPolicyBase.HAS_CONSENT, value);
        }

        // The answers have to be stored by now, because the services' consent check runs within
        // Load.
        world.Load(scene == PrivacyWorld.Splash ? 0 : PrivacyWorld.MenuIndex);
        return world;
    }

    /// <summary>A run of the application: the splash and menu scenes, each with the services and a privacy spawner.</summary>
    private sealed class PrivacyWorld : IDisposable
    {
        public const string Splash = "VA_VuvuzoRozere";
        /// <summary>
        /// Position of the menu in the build list set by the constructor, where the splash scene
        /// comes first at 0. The two have to change together.
        /// </summary>
        public const int MenuIndex = 1;

        private bool _hooked;
        private bool _disposed;

        public PrivacyWorld(string dataDirectory, RIDOZ_Settings settings, OVSDKUISettings look, bool throwingAds)
        {
            // Instances such as OVEventManager.Instance are static and outlast a world, so they
            // are reset before the new runtime is made.
            GameInstances.ResetAll();

            Look = look;
            // Launcher can be used here because property initialisers run before the constructor's
            // body.
            Runtime = new GameRuntime(new RuntimeOptions
            {
                DataDirectory = dataDirectory,
                ContentRoot = GameHarness.ShippedContentRoot,
                ThrowOnErrors = true,
                ProcessLauncher = Launcher,
            });
            // Both settings have to be provided before a scene is loaded, since building the scene
            // creates the services.
            Runtime.Resources.Provide("RIDOZ/OV SDK Setting", settings);
            Runtime.Resources.Provide("RIDOZ/OV SDK UI Setting", look);
            (var sdk, Ads) = AdSdkFake.Create(throwingAds);
            SdkHost.Create(Runtime, sdk, null, new RecordingAnalyticsSdk());
            // The two scenes share one Build, so the difference between the start and the menu
            // panel comes from the scene they run in and not from the setup.
            Runtime.Scenes.SetBuildList([new SceneDefinition(Splash, _ => Build()), new SceneDefinition("Menu", _ => Build())]);
        }

        public GameRuntime Runtime { get; }

        public OVSDKUISettings Look { get; }

        public AdSdkFake Ads { get; }

        public Launcher Launcher { get; } = new();

        public int InitializeServicesCount { get; private set; }

        public int ConsentChangedCount { get; private set; }

        public OVEventManager Services => OVEventManager.Instance!;

        /// <summary>
        /// Looked up again on each read, because each scene builds its own spawner and the one from
        /// the scene before must not be kept.
        /// </summary>
        public OVPrivacyObjectSpawner Spawner => Runtime.FindActive<OVPrivacyObjectSpawner>()!;

        /// <summary>
        /// Null until the first panel is spawned. The panel is expected as the spawner's first
        /// child, and it stays there while closed, so this does not tell whether it is showing.
        /// </summary>
        public PrivacyPolicyBase? SpawnedPolicy => Spawner.Owner.ChildCount == 0 ? null : Spawner.Owner.GetChild(0).GetComponent<PrivacyPolicyBase>();

        public bool PanelShown => Runtime.UI.IsShown(PrivacyTemplates.PanelName);

        /// <summary>
        /// Reads the state from the picture for on being active. The panel has to be spawned
        /// already, or Find has no widget to return.
        /// </summary>
        public bool ToggleOn => Runtime.UI.Find(PrivacyTemplates.ToggleOnName)!.ActiveSelf;

        /// <summary>Loads a scene and lets the services' delayed consent check run.</summary>
        public void Load(int buildIndex)
        {
            Runtime.Scenes.LoadScene(buildIndex);
            // Gives the hub time to come up, as the listeners below need a live instance.
            Frames(2);
            // The hub outlives scene loads, so hooking again on a later load would count each
            // raise twice. Hooking comes before the 20 frames below, in which the consent check
            // runs, so that the InitializeServices of the start-up is counted too.
            if (!_hooked)
            {
                _hooked = true;
                Services.InitializeServices.AddListener(() => InitializeServicesCount++);
                Services.ConsentStatusChanged.AddListener(() => ConsentChangedCount++);
            }

            Frames(20);
        }

        /// <summary>Raises the event the menu's privacy button raises, and lets the panel open.</summary>
        public void OpenPrivacy()
        {
            Services.OpenPrivacyPolicy.Invoke();
            Frames(2);
        }

        /// <summary>
        /// A widget that cannot be pressed fails the test here under its own name, and not later in
        /// an unrelated assert. The frame afterwards lets the effects of the click land.
        /// </summary>
        public void Click(string name)
        {
            Assert.True(Runtime.UI.Click(name), name + " could not be pressed");
            Frames(1);
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Runtime.Step(GameHarness.Step);
            }
        }

        /// <summary>
        /// Compares the five switches as one tuple, so a partial switch-over fails.
        /// LimitUserTracking runs the other way: on means (true, true, true, false, true), and off
        /// is the exact reverse.
        /// </summary>
        public void AssertReporting(bool on)
        {
            var usage = Runtime.App.Usage;
            Assert.Equal(
                (on, on, on, !on, on),
                (usage.InitializeOnStartup, usage.CollectionEnabled, usage.PerformanceReporting, usage.LimitUserTracking, usage.DeviceStatistics));
        }

        public void Dispose()
        {
            // Tests dispose a world themselves to end a run, and PrivacyTests.Dispose then comes
            // to it again, so the runtime must be released just once.
            if (!_disposed)
            {
                _disposed = true;
                Runtime.Dispose();
            }
        }

        /// <summary>
        /// Runs on each load of either scene. The spawner goes under a canvas of its own, and the
        /// panels become children of that spawner.
        /// </summary>
        private void Build()
        {
            ServicesBootstrap.Create(Runtime);
            var canvas = UiKit.Canvas(Runtime, "Privacy Canvas", PrivacyTemplates.CanvasSortOrder);
            PrivacyTemplates.AddSpawner(Runtime, canvas);
        }
    }

    /// <summary>Records the browser launches it is asked for and starts nothing.</summary>
    private sealed class Launcher : IProcessLauncher
    {
        public List<(string FileName, string[] Arguments)> Calls { get; } = [];

        /// <summary>
        /// Returning true makes the launch look successful to the caller. The arguments are copied
        /// into a new array, so a list that the caller changes later does not alter the record.
        /// </summary>
        public bool Launch(string fileName, IReadOnlyList<string> arguments)
        {
            Calls.Add((fileName, [.. arguments]));
            return true;
        }
    }

    /// <summary>An ad SDK that does nothing but record its consent calls, and can make them throw.</summary>
    public class AdSdkFake : DispatchProxy
    {
        public List<bool> Consents { get; } = [];

        public bool ThrowOnConsent { get; set; }

        /// <summary>
        /// Both returned values are the same object: DispatchProxy derives a type from AdSdkFake
        /// that also implements IAdSdk. AdSdkFake therefore has to stay unsealed and keep a
        /// parameterless constructor, which is why the flag is set afterwards as a property.
        /// </summary>
        public static (IAdSdk Sdk, AdSdkFake Fake) Create(bool throwOnConsent)
        {
            var sdk = Create<IAdSdk, AdSdkFake>();
            var fake = (AdSdkFake)(object)sdk;
            fake.ThrowOnConsent = throwOnConsent;
            return (sdk, fake);
        }

        /// <summary>
        /// Receives the calls made through IAdSdk. Apart from the consent call they leave no record
        /// and just return a default value.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            ArgumentNullException.ThrowIfNull(targetMethod);
            if (targetMethod.Name == nameof(IAdSdk.SetHasUserConsent))
            {
                // Recorded before the throw, so that a failing call still shows up in Consents.
                Consents.Add((bool)args![0]!);
                if (ThrowOnConsent)
                {
                    throw new InvalidOperationException("The consent service is unreachable.");
                }
            }

            var result = targetMethod.ReturnType;
            // Reflection counts void as a value type, but it cannot be instantiated, so it is
            // excluded and gives null. A method returning bool thus answers false, and one
            // returning a class answers null.
            return result.IsValueType && result != typeof(void) ? Activator.CreateInstance(result) : null;
        }
    }
}
