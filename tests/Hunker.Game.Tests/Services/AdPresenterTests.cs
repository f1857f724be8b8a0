/*
 * Runs ads from a SimulatedAdNetwork through the AdPresenter and checks what the player sees and
 * what the game under it feels. The constructor loads a scene with one game button, initialises
 * the network and steps a second, so each test starts with a network that can serve ads.
 * LoadAndShow then requests an ad, waits for it and shows it; the overlay itself appears on a
 * later frame, which the test must step. Results are read from named UI objects, from the
 * runtime's time scale and audio pause, and from the notes and clicks that BuildScene's listeners
 * collect.
 */
using System.Numerics;
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.UI;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;
using Hunker.Testing;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Services;

public sealed class AdPresenterTests : IDisposable
{
    private const float Step = 1f / 60f;
    private const string Unit = "unit";
    private const string GameButton = "Game Button";

    private readonly GameRuntime _runtime;
    private readonly SimulatedAdNetwork _network = new();
    /// <summary>
    /// Network events in the order they arrived, written by the listeners that BuildScene adds.
    /// </summary>
    private readonly List<string> _notes = [];
    /// <summary>
    /// Presses that reached the game's own button; a count of 0 under an ad shows that the overlay
    /// held them back.
    /// </summary>
    private int _gameClicks;

    // A scene with one game button under the SDK host (a simulated network, already initialised) and its presenter.
    public AdPresenterTests()
    {
        GameInstances.ResetAll();
        _runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true });
        _runtime.Scenes.SetBuildList([new SceneDefinition("Game", _ => BuildScene())]);
        _runtime.Scenes.LoadScene(0);
        // Comes after the scene load, because BuildScene attaches the host and the listeners to
        // this network while the scene is built.
        _network.Initialize();
        Frames(60);
        Presenter = SdkHost.Instance!.Owner.GetComponent<AdPresenter>()!;
    }

    private AdPresenter Presenter { get; }

    public void Dispose()
    {
        // The runtime goes first and the static instances are reset afterwards, so nothing of this
        // test is left for the next one.
        _runtime.Dispose();
        GameInstances.ResetAll();
    }

    [Fact]
    public void A_full_screen_ad_freezes_the_game_under_a_marked_overlay_counts_down_and_then_closes_from_its_button()
    {
        // Both values differ from the usual 1 and false, so that restoring the earlier state can
        // be told apart from merely resetting it.
        _runtime.Time.TimeScale = 0.5f;
        _runtime.Audio.GlobalPause = true;
        LoadAndShow(AdFormat.Interstitial);
        Assert.False(Shown(AdPresenter.FullScreenAdName));

        // The show call alone changes nothing on screen; the presenter puts the overlay up during
        // the next step.
        Frames(1);
        Assert.True(Shown(AdPresenter.FullScreenAdName));
        Assert.True(Presenter.IsFreezingGame);
        Assert.Equal(0f, _runtime.Time.TimeScale);
        Assert.True(_runtime.Audio.GlobalPause);
        Assert.Equal(AdPresenter.AdvertisementText, Text("Ad Mark Text"));
        Assert.Equal("Sponsored", Text(AdPresenter.KindName));
        Assert.Equal("Close in 5", Text(AdPresenter.CountdownName));
        Assert.False(string.IsNullOrEmpty(Text(AdPresenter.ProductName)));

        // The backdrop takes every press, and there is no way out before the countdown ends.
        Assert.False(_runtime.UI.Click(GameButton));
        Assert.False(Shown(AdPresenter.CloseButtonName));
        Assert.False(_runtime.UI.Click(AdPresenter.CloseButtonName));
        // The countdown starts at 5, so 2 s bring it to 3 and the 3 s after that end it, when the
        // close button takes its place.
        Seconds(2f);
        Assert.Equal("Close in 3", Text(AdPresenter.CountdownName));
        Seconds(3f);
        Assert.True(Shown(AdPresenter.CloseButtonName));
        Assert.False(Shown(AdPresenter.CountdownName));
        Assert.False(Shown(AdPresenter.RewardBadgeName));
        Assert.Equal(0, _gameClicks);

        Assert.True(_runtime.UI.Click(AdPresenter.CloseButtonName));
        // The overlay goes with the click itself, but the freeze is only checked after one more
        // frame, when the game has been released.
        Assert.False(Shown(AdPresenter.FullScreenAdName));
        Frames(1);

        // The close reached the SDK's listeners while the game was still frozen; then the game got back what it had.
        Assert.Equal(["InterstitialHidden at scale 0"], _notes);
        // The pause was already on before the ad, so it must stay on while the freeze ends and the
        // scale returns to 0.5.
        Assert.False(Presenter.IsFreezingGame);
        Assert.Equal(0.5f, _runtime.Time.TimeScale);
        Assert.True(_runtime.Audio.GlobalPause);
        Assert.True(_runtime.UI.Click(GameButton));
        Assert.Equal(1, _gameClicks);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_to_its_reward_and_the_next_ad_shows_another_product()
    {
        // This first ad only supplies a product name to compare with the next one.
        LoadAndShow(AdFormat.Interstitial);
        Frames(1);
        var first = Text(AdPresenter.ProductName);
        _network.Dismiss();
        Frames(1);

        LoadAndShow(AdFormat.Rewarded);
        Frames(1);
        Assert.Equal("Rewarded ad", Text(AdPresenter.KindName));
        Assert.Equal("Reward in 8", Text(AdPresenter.CountdownName));
        Assert.NotEqual(first, Text(AdPresenter.ProductName));
        Assert.False(Shown(AdPresenter.RewardBadgeName));

        // A rewarded ad counts 8 s instead of 5. At the end the badge and the close button are
        // both up, unlike an interstitial, which shows no badge.
        Seconds(8f);
        Assert.True(Shown(AdPresenter.RewardBadgeName));
        Assert.Equal(AdPresenter.RewardEarnedText, Text("Ad Reward Text"));
        Assert.True(Shown(AdPresenter.CloseButtonName));
        // The ad must be closed before time and sound are checked, since earning the reward does
        // not end the freeze.
        TestServices.WatchAd(_runtime, Step);
        Assert.Equal(1f, _runtime.Time.TimeScale);
        Assert.False(_runtime.Audio.GlobalPause);
    }

    [Fact]
    public void Leaving_the_ad_early_or_clicking_its_offer_are_passed_to_the_network()
    {
        LoadAndShow(AdFormat.Interstitial);
        Frames(1);

        Assert.True(_runtime.UI.Click(AdPresenter.ActionButtonName));
        // The click is looked for in the notes only after a frame has run.
        Frames(1);
        Assert.Contains("InterstitialClicked", _notes);

        // A back gesture leaves at once, countdown or not; the game resumes on the next frame.
        Assert.True(_network.Dismiss());
        Frames(1);
        Assert.False(Shown(AdPresenter.FullScreenAdName));
        Assert.Equal(1f, _runtime.Time.TimeScale);
        Assert.False(_runtime.Audio.GlobalPause);
    }

    [Fact]
    public void The_keyboard_reaches_only_the_close_button_of_a_full_screen_ad_once_it_shows()
    {
        // Only this test drives the UI from the keyboard, so the input setup is installed here and
        // not in the constructor.
        InputSetup.Install(_runtime);
        LoadAndShow(AdFormat.Interstitial);
        Frames(1);

        // Enter and the arrows during the countdown: neither the ad's offer nor the game under it is pressed.
        foreach (var key in new[] { Key.Enter, Key.Down, Key.Left, Key.Tab, Key.Enter, Key.Escape })
        {
            // Each key gets a frame of its own, so that no tap is merged with the next.
            _runtime.Input.Devices.TapKey(key);
            Frames(1);
        }

        // With no focused control, Enter has nothing to press; this is what keeps the keys from
        // both the offer and the game button.
        Assert.Null(_runtime.UI.Focus.Current);
        Assert.DoesNotContain("InterstitialClicked", _notes);
        Assert.Equal(0, _gameClicks);
        Assert.True(Shown(AdPresenter.FullScreenAdName));

        Seconds(5f);
        // No key is pressed between the countdown and this check, so the close button must take
        // the focus by itself when it appears.
        Assert.Equal(AdPresenter.CloseButtonName, _runtime.UI.Focus.Current?.Name);
        _runtime.Input.Devices.TapKey(Key.Enter);
        Frames(2);
        Assert.False(Shown(AdPresenter.FullScreenAdName));
        Assert.Equal(["InterstitialHidden at scale 0"], _notes);
        Assert.Equal(0, _gameClicks);
    }

    // The rewarded ad at its fullest (reward earned, close offered): the top bar's pieces stay apart, and the
    // card stays below them, on wide and squarish screens alike.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    public void The_overlay_fits_the_screen_without_overlapping(int width, int height)
    {
        _runtime.UI.SetScreenSize(width, height);
        LoadAndShow(AdFormat.Rewarded);
        // 8.1 s are 486 frames, just past the 8 s countdown, so the badge and the close button are
        // both on screen.
        Seconds(8.1f);

        string[] top = ["Ad Mark", AdPresenter.KindName, AdPresenter.RewardBadgeName, AdPresenter.CloseButtonName];
        var rects = top.Select(RectOf).ToArray();
        var card = RectOf("Ad Card");
        for (var i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            // Staying in the top bar means lying inside the screen's width and ending no lower
            // than the card's upper edge.
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= width && r.Bottom <= card.Y, $"{top[i]} {r} leaves the top bar");
            // Starting at i + 1 compares each pair once: four pieces give six pairs.
            for (var j = i + 1; j < rects.Length; j++)
            {
                var o = rects[j];
                // Two rectangles overlap only when their spans cross on both axes. The strict
                // comparisons let pieces touch edge to edge.
                Assert.False(r.X < o.Right && o.X < r.Right && r.Y < o.Bottom && o.Y < r.Bottom, $"{top[i]} {r} overlaps {top[j]} {o}");
            }
        }

        Assert.True(card.X >= 0f && card.Right <= width && card.Bottom <= RectOf("Ad Footer Text").Y, $"the card {card} does not fit");
        // The minimum height is 64 canvas units turned into pixels by the scale factor, with half
        // a pixel allowed for rounding.
        Assert.True(RectOf(AdPresenter.CloseButtonName).Height >= 64f * Presenter.Canvas.ScaleFactor - 0.5f);
    }

    /// <summary>
    /// Built from the enum, so a new anchor is tested without being listed; the switch below would
    /// expect it at the bottom right until it gets a case.
    /// </summary>
    public static TheoryData<BannerAnchor> Anchors => [.. Enum.GetValues<BannerAnchor>()];

    // The strip sits at its anchor, inside the screen, at most 90 px tall at 1280×720, and shows only while the
    // banner is loaded and asked to show; a press on it is a banner click.
    [Theory]
    [MemberData(nameof(Anchors))]
    public void A_banner_is_a_small_strip_at_its_anchor_while_it_is_shown(BannerAnchor anchor)
    {
        _network.CreateBanner(Unit, anchor);
        _network.ShowBanner(Unit);
        // Asking for the banner is not enough: its load has not finished yet, so the strip stays
        // hidden.
        Assert.False(Shown(AdPresenter.BannerName));
        Frames(30);
        Assert.True(Shown(AdPresenter.BannerName));

        // Rectangles are read outside a frame, so the layout is brought up to date first.
        _runtime.UI.Layout();
        var r = _runtime.UI.Find(AdPresenter.BannerName)!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(r.Height, 40f, 90f);
        Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= 1280f && r.Bottom <= 720f, $"{r} leaves the screen");
        // Divides the screen into a 3×3 grid and finds the cell of the strip's centre: at x = 640,
        // 640 / 426.7 is 1.5, which truncates to column 1.
        var column = (int)(r.Center.X / (1280f / 3f));
        var row = (int)(r.Center.Y / (720f / 3f));
        var (expectedColumn, expectedRow) = anchor switch
        {
            BannerAnchor.TopLeft => (0, 0),
            BannerAnchor.TopCenter => (1, 0),
            BannerAnchor.TopRight => (2, 0),
            BannerAnchor.Centered => (1, 1),
            BannerAnchor.CenterLeft => (0, 1),
            BannerAnchor.CenterRight => (2, 1),
            BannerAnchor.BottomLeft => (0, 2),
            BannerAnchor.BottomCenter => (1, 2),
            _ => (2, 2),
        };
        Assert.Equal((expectedColumn, expectedRow), (column, row));

        Assert.True(_runtime.UI.Click("Banner Ad Body"));
        Frames(1);
        Assert.Contains("BannerClicked", _notes);

        _network.HideBanner(Unit);
        Frames(1);
        Assert.False(Shown(AdPresenter.BannerName));
    }

    // With the banner at the top the band is kept from the start, before any banner is up (a scene without settings
    // keeps none); a top banner stays inside it in every window shape and interface scale, while the game's screens
    // lay out below it.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 1.5f)]
    [InlineData(3440, 1440, 0.75f)]
    [InlineData(600, 900, 1f)]
    public void A_banner_at_the_top_stays_inside_the_band_the_screens_keep_clear(int width, int height, float scale)
    {
        // The constructor's scene provides no settings, so its presenter keeps no band. The rest
        // of the test uses a second runtime whose settings put the banner at the top.
        Assert.Equal(0f, _runtime.UI.ReservedTop);
        // The static instances still belong to the first runtime and are cleared before the second
        // one builds its scene.
        GameInstances.ResetAll();
        using var runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true });
        var settings = TestServices.Settings();
        settings.BannerPosition = BannerAnchor.TopRight;
        // Must be provided before the scene loads, because the band is expected after the very
        // first step.
        runtime.Resources.Provide(ServicesSettingsLoader.ResourcePath, settings);
        var network = new SimulatedAdNetwork();
        runtime.Scenes.SetBuildList([new SceneDefinition("Game", _ =>
        {
            TestServices.Host(runtime, network, new RecordingAnalyticsSdk());
            // The button hangs from the top edge of its canvas with no offset, so its upper edge
            // marks where the game's usable area begins.
            UiKit.Rect(UiKit.Canvas(runtime, "Game Canvas", 10).Transform, GameButton, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, 100f));
        })]);
        runtime.Scenes.LoadScene(0);
        runtime.Step(Step);
        Assert.Equal(AdPresenter.BannerBand, runtime.UI.ReservedTop);

        network.Initialize();
        runtime.UI.SetScreenSize(width, height);
        runtime.UI.UserScale = scale;
        network.CreateBanner(Unit, BannerAnchor.TopRight);
        network.ShowBanner(Unit);
        for (var i = 0; i < 90; i++)
        {
            runtime.Step(Step);
        }

        runtime.UI.Layout();
        var banner = runtime.UI.Find(AdPresenter.BannerName)!.GetComponent<RectTransform>()!.ScreenRect;
        var game = runtime.UI.Find(GameButton)!.GetComponent<RectTransform>()!;
        var canvas = runtime.UI.Find("Game Canvas")!.GetComponent<Canvas>()!;
        // The band is given in canvas units; the scale factor turns it into the pixels that
        // ScreenRect uses, whatever the window size and user scale.
        var band = AdPresenter.BannerBand * canvas.ScaleFactor;
        Assert.True(banner.Y >= 0f && banner.Bottom <= band && banner.Right <= width, $"{banner} leaves the band of {band}");
        Assert.Equal(band, game.ScreenRect.Y, 1);
    }

    /// <summary>
    /// The first four rows vary the anchor alone, and only the top ones keep the band. The last
    /// three start from a top anchor and change one other setting each, so each setting is shown to
    /// be needed.
    /// </summary>
    [Theory]
    [InlineData(true, true, "b", BannerAnchor.TopLeft, true)]
    [InlineData(true, true, "b", BannerAnchor.TopCenter, true)]
    [InlineData(true, true, "b", BannerAnchor.BottomCenter, false)]
    [InlineData(true, true, "b", BannerAnchor.Centered, false)]
    [InlineData(false, true, "b", BannerAnchor.TopCenter, false)]
    [InlineData(true, false, "b", BannerAnchor.TopCenter, false)]
    [InlineData(true, true, "", BannerAnchor.TopCenter, false)]
    public void The_band_is_kept_only_where_the_settings_may_put_a_banner_at_the_top(bool ads, bool banners, string id, BannerAnchor anchor, bool kept) =>
        Assert.Equal(kept, AdPresenter.ReservesTopBand(new RIDOZ_Settings { enableAds = ads, enableBannerAds = banners, BannerID = id, BannerPosition = anchor }));

    [Fact]
    public void Drawing_a_counting_down_ad_and_a_banner_allocates_nothing()
    {
        _network.CreateBanner(Unit, BannerAnchor.BottomCenter);
        _network.ShowBanner(Unit);

        // Each round counts a fresh interstitial down over the banner, from its first frames to its last second;
        // the one before it is watched to its end and closed first.
        var adUp = false;
        // Closes the previous ad before loading another, except in the first round, when none is
        // up. The two frames at the end put the overlay on screen before counting begins.
        void NextAd()
        {
            if (adUp)
            {
                TestServices.WatchAd(_runtime, Step);
            }

            LoadAndShow(AdFormat.Interstitial);
            Frames(2);
            adUp = true;
        }

        // 240 frames are 4 s, and with the two frames of NextAd about 4.03 s of the 5 s countdown
        // have passed, which is why the text below reads 1.
        ThreadAllocations.AssertNone(() => Frames(240), prepare: NextAd);
        Assert.Equal("Close in 1", Text(AdPresenter.CountdownName));

        // The ad covers the banner; once it has gone, the banner is drawn again, still for nothing.
        Assert.False(Shown(AdPresenter.BannerName));
        TestServices.WatchAd(_runtime, Step);
        Frames(2);
        ThreadAllocations.AssertNone(() => Frames(60));
        Assert.True(Shown(AdPresenter.BannerName));
    }

    [Fact]
    public void A_banner_that_first_appears_in_play_and_then_refreshes_allocates_nothing()
    {
        _network.CreateBanner(Unit, BannerAnchor.TopCenter);
        _network.ShowBanner(Unit);
        // Still unloaded here, so both the first load and the first showing fall inside the
        // measured round.
        Assert.Equal(0, _network.Banners[0].LoadCount);

        // Measured once (a first showing cannot be repeated): the first load and the strip's first showing, then a
        // refresh with the next product; the product's text is read outside the count.
        var product = "";
        // A warm-up round would use up the first showing, so there is none and a single round is
        // measured.
        var allocated = ThreadAllocations.Measure(
            () =>
            {
                Seconds(1f);
                product = Text("Banner Ad Product Text");
                // Waits one full refresh interval after the first second, so the refresh is
                // certain to fall within the round.
                Seconds((float)_network.Options.BannerRefreshSeconds);
            },
            warmUpRounds: 0,
            rounds: 1);

        Assert.Equal(0, allocated[0]);
        // One load for the first showing and one for the refresh; a third would mean the interval
        // ran twice.
        Assert.Equal(2, _network.Banners[0].LoadCount);
        Assert.True(Shown(AdPresenter.BannerName));
        Assert.NotEqual(product, Text("Banner Ad Product Text"));
    }

    private void LoadAndShow(AdFormat format)
    {
        // Only the rewarded format has its own branch; any other format passed in is loaded and
        // shown as an interstitial.
        if (format == AdFormat.Rewarded)
        {
            _network.LoadRewardedAd(Unit);
            Frames(30);
            _network.ShowRewardedAd(Unit);
        }
        else
        {
            _network.LoadInterstitial(Unit);
            // Half a second for the simulated network to fill the request before the show. On
            // return the overlay is not up yet, so callers step at least one frame.
            Frames(30);
            _network.ShowInterstitial(Unit);
        }
    }

    private void BuildScene()
    {
        TestServices.Host(_runtime, _network, new RecordingAnalyticsSdk());
        var canvas = UiKit.Canvas(_runtime, "Game Canvas", 10);
        // The button sits in the middle of the screen, under the overlay's backdrop, so a press on
        // it tests whether the backdrop takes it.
        var button = UiKit.Button(UiKit.Rect(canvas.Transform, GameButton, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 100f)), "Play", UiPalette.Confirm);
        button.onClick.AddListener(() => _gameClicks++);
        // The scale is read at the moment the event fires, so a note saying 0 proves that
        // listeners run before the game is released.
        _network.InterstitialHidden += (_, _) => _notes.Add(FormattableString.Invariant($"InterstitialHidden at scale {_runtime.Time.TimeScale}"));
        _network.InterstitialClicked += (_, _) => _notes.Add("InterstitialClicked");
        _network.BannerClicked += (_, _) => _notes.Add("BannerClicked");
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _runtime.Step(Step);
        }
    }

    /// <summary>
    /// Rounds to the nearest frame, so a small floating-point error in the division does not add or
    /// drop one: 2 s are 120 frames.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    private bool Shown(string name) => _runtime.UI.IsShown(name);

    /// <summary>
    /// Lays the UI out first so that the rectangle is current, and fails with the object's name if
    /// it is hidden, before any null lookup can hide the cause.
    /// </summary>
    private ScreenRect RectOf(string name)
    {
        _runtime.UI.Layout();
        Assert.True(Shown(name), $"{name} is not shown");
        return _runtime.UI.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
    }

    private string Text(string name) => TestServices.Text(_runtime, name);
}
