/*
 * Checks how the simulated network runs a banner through loading, showing, refreshing, hiding and
 * clicking. Each test drives the network with direct calls, moves time on through the log's Step,
 * then compares two things: the BannerView, which changes as soon as a call is made, and the log
 * entries, which arrive only on the next step. Since entries pile up until Take is called, a test
 * that goes on after an assertion empties the log first. In the expected views the last three
 * values are loaded, visible and the load count.
 */
using Hunker.Sdk.Ads;

namespace Hunker.Sdk.Tests.Ads;

public class SimulatedAdNetworkBannerTests
{
    [Fact]
    public void A_banner_loads_by_itself_shows_when_asked_refreshes_and_hides()
    {
        var (network, log) = TestNetworks.Initialized(new SimulatedAdNetworkOptions { LoadSeconds = 0.25, BannerRefreshSeconds = 30 });

        network.CreateBanner(TestNetworks.Banner, BannerAnchor.TopRight);
        Assert.Equal(new BannerView(TestNetworks.Banner, BannerAnchor.TopRight, AdColor.Black, false, false, 0), network.Banners[0]);
        // With frames of 1/60 s, a load time of 0.25 s is reached on frame 15 (15 / 60 = 0.25).
        Assert.Equal(15, log.FramesUntilEntry());
        Assert.Equal(["BannerLoaded banner-unit"], log.Take());
        Assert.False(network.Banners[0].IsVisible);

        network.ShowBanner(TestNetworks.Banner);
        Assert.True(network.Banners[0].IsVisible);
        // The view turned visible inside ShowBanner; this frame only delivers the queued
        // notification. No revenue entry comes with it, because the load happened while the banner
        // was off the screen.
        log.Step(AdNotificationLog.Frame);
        Assert.Equal(["BannerShown banner-unit TopRight"], log.Take());

        // The refresh is timed from the load, and one frame has already passed since then, so 30 s
        // less a frame lands exactly on it. A load that arrives while the banner is visible also
        // pays revenue.
        log.Step(30 - AdNotificationLog.Frame);
        Assert.Equal(["BannerLoaded banner-unit", "BannerRevenuePaid banner-unit"], log.Take());
        Assert.Equal(2, network.Banners[0].LoadCount);

        network.HideBanner(TestNetworks.Banner);
        // Hiding a hidden banner must queue nothing: the log below holds a single BannerHidden for
        // the two calls.
        network.HideBanner(TestNetworks.Banner);
        // A hidden banner keeps refreshing, so the load count goes from 2 to 3, but no revenue is
        // paid for a load nobody sees.
        log.Step(30);
        Assert.Equal(["BannerHidden banner-unit TopRight", "BannerLoaded banner-unit"], log.Entries);
        Assert.Equal(new BannerView(TestNetworks.Banner, BannerAnchor.TopRight, AdColor.Black, true, false, 3), network.Banners[0]);
    }

    [Fact]
    public void A_banner_asked_to_show_before_it_loaded_comes_on_the_screen_when_it_loads()
    {
        var network = new SimulatedAdNetwork();
        var log = new AdNotificationLog(network);

        // Created before the initialisation: its first load starts when the initialisation completes.
        network.CreateBanner(TestNetworks.Banner, BannerAnchor.BottomCenter);
        network.ShowBanner(TestNetworks.Banner);
        network.Initialize();
        // The default latency of 0.5 s ends here and the banner's load only starts now, which is
        // why another 0.25 s is needed before it can appear.
        log.Step(0.5);
        Assert.Equal(["InitializationCompleted consent=False"], log.Take());
        Assert.False(network.Banners[0].IsVisible);

        log.Step(0.25);
        // The order matters: the load puts the waiting banner on the screen, and the impression is
        // paid last.
        Assert.Equal(["BannerLoaded banner-unit", "BannerShown banner-unit BottomCenter", "BannerRevenuePaid banner-unit"], log.Entries);
        Assert.True(network.Banners[0].IsVisible);
    }

    [Fact]
    public void A_banner_that_never_fills_keeps_trying_and_never_comes_on_the_screen()
    {
        var (network, log) = TestNetworks.Initialized(new SimulatedAdNetworkOptions { FillMode = AdFillMode.NoFill });
        network.CreateBanner(TestNetworks.Banner, BannerAnchor.TopLeft);
        network.ShowBanner(TestNetworks.Banner);

        log.Step(0.25);
        // The first try fails at 0.25 s, and each further 30 s brings one more, so three steps
        // give three failures.
        log.Step(30);
        log.Step(30);

        Assert.Equal(
            [
                "BannerLoadFailed banner-unit NoFill",
                "BannerLoadFailed banner-unit NoFill",
                "BannerLoadFailed banner-unit NoFill",
            ],
            log.Entries);
        Assert.False(network.Banners[0].IsVisible);
        Assert.False(network.ClickBanner(TestNetworks.Banner));
    }

    [Fact]
    public void Banner_settings_are_kept_and_a_second_create_moves_the_banner()
    {
        var (network, log) = TestNetworks.Initialized();
        network.CreateBanner(TestNetworks.Banner, BannerAnchor.TopLeft);
        network.SetBannerExtraParameter(TestNetworks.Banner, "adaptive_banner", "true");
        network.SetBannerBackgroundColor(TestNetworks.Banner, new AdColor(1, 1, 1, 0));
        // Calls for a unit that was never created are ignored without throwing, and they must not
        // add a banner; the Single assertion below would fail if they did.
        network.SetBannerBackgroundColor("no-such-banner", new AdColor(1, 0, 0, 1));
        network.ShowBanner("no-such-banner");
        log.Step(0.25);
        network.ShowBanner(TestNetworks.Banner);
        // Creating the same unit again changes only the anchor. Colour, loaded state, visibility
        // and the load count of 1 carry over, so no new load is started.
        network.CreateBanner(TestNetworks.Banner, BannerAnchor.BottomRight);

        var banner = Assert.Single(network.Banners);
        Assert.Equal(new BannerView(TestNetworks.Banner, BannerAnchor.BottomRight, new AdColor(1, 1, 1, 0), true, true, 1), banner);
        Assert.Equal("true", network.GetBannerExtraParameter(TestNetworks.Banner, "adaptive_banner"));
        Assert.Null(network.GetBannerExtraParameter(TestNetworks.Banner, "other"));
        Assert.Null(network.GetBannerExtraParameter("no-such-banner", "adaptive_banner"));
    }

    [Fact]
    public void A_click_on_a_banner_on_the_screen_opens_and_closes_its_landing_page()
    {
        var (network, log) = TestNetworks.Initialized();
        network.CreateBanner(TestNetworks.Banner, BannerAnchor.TopLeft);
        log.Step(0.25);
        Assert.False(network.ClickBanner(TestNetworks.Banner)); // loaded but not shown
        network.ShowBanner(TestNetworks.Banner);
        log.Step(AdNotificationLog.Frame);
        // Drops the load and show entries so that the final comparison sees the click alone.
        log.Take();

        Assert.True(network.ClickBanner(TestNetworks.Banner));
        log.Step(AdNotificationLog.Frame);

        Assert.Equal(["BannerClicked banner-unit", "BannerExpanded banner-unit", "BannerCollapsed banner-unit"], log.Entries);
    }

    [Fact]
    public void The_nine_anchors_come_in_the_settings_order()
    {
        // Enum.GetNames lists names by their numeric value, so this fails when the anchors are
        // renumbered, renamed or added to, not just when their source order changes.
        Assert.Equal(
            ["TopLeft", "TopCenter", "TopRight", "Centered", "CenterLeft", "CenterRight", "BottomLeft", "BottomCenter", "BottomRight"],
            Enum.GetNames<BannerAnchor>());
    }
}
