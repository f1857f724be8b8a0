using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;

namespace Hunker.Sdk.Tests.Ads;

/// <summary>
/// The formats as data: a network serves whatever formats its table lists, through the format-keyed operations
/// and notifications, and refuses what a format does not have.
/// </summary>
public sealed class AdFormatTableTests
{
    private const string Unit = "native-unit";

    // A full-screen format that exists only here: it has a reward, but no revenue or display-failure notification.
    private static readonly AdFormat Native = new(
        AdEventKind.Loaded, AdEventKind.LoadFailed, AdEventKind.Displayed, AdEventKind.Clicked, AdEventKind.Hidden, AdEventKind.RewardReceived)
    {
        Name = "Native",
        IsFullScreen = true,
        AnalyticsType = AdType.Interstitial,
        AdUnitSetting = "NativeID",
        EnableSetting = "enableNativeAds",
        CountdownSeconds = 3,
        Look = "native",
    };

    [Fact]
    public void A_format_added_to_the_table_loads_shows_counts_down_grants_its_reward_and_closes()
    {
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions { Formats = [.. AdFormat.All, Native] });
        var log = new List<string>();
        network.AddHandler(Native, AdEventKind.Loaded, (AdInfoHandler)((u, i) => log.Add($"Loaded {u} {i.Format}")));
        network.AddHandler(Native, AdEventKind.Displayed, (AdInfoHandler)((u, _) => log.Add("Displayed " + u)));
        network.AddHandler(Native, AdEventKind.Clicked, (AdInfoHandler)((u, _) => log.Add("Clicked " + u)));
        network.AddHandler(Native, AdEventKind.RewardReceived, (AdRewardHandler)((u, r, _) => log.Add($"Reward {u} {r.Label}")));
        network.AddHandler(Native, AdEventKind.Hidden, (AdInfoHandler)((u, _) => log.Add("Hidden " + u)));
        network.FullScreenAdClosed += ad => log.Add($"Closed {ad.Format}");

        // Before the initialisation the load fails like any other; the failure goes to the format's own handlers.
        var failures = 0;
        network.AddHandler(Native, AdEventKind.LoadFailed, (AdErrorHandler)((_, e) => failures += e.Code == AdErrorCode.NotInitialized ? 1 : 100));
        network.Load(Native, Unit);
        network.Update(0);
        Assert.Equal(1, failures);

        network.Initialize();
        network.Update(1);
        network.Load(Native, Unit);
        network.Update(network.Options.LoadSeconds);
        Assert.True(network.IsReady(Native, Unit));
        Assert.False(network.IsInterstitialReady(Unit)); // its units are its own

        network.Show(Native, Unit);
        network.Update(0);
        Assert.False(network.IsReady(Native, Unit));
        Assert.Equal(new FullScreenAdView(Native, Unit, 3, 3, false, false), network.FullScreenAd);
        Assert.True(network.ClickFullScreenAd());
        network.Update(2.9);
        Assert.False(network.Close());
        network.Update(0.1);
        Assert.True(network.FullScreenAd!.Value.RewardEarned);
        Assert.True(network.Close());
        network.Update(0);

        Assert.Equal([$"Loaded {Unit} Native", "Displayed " + Unit, "Clicked " + Unit, $"Reward {Unit} Reward", "Hidden " + Unit, "Closed Native"], log);
        Assert.Equal(
            [new AdCall(AdCallKind.Load, Unit), new AdCall(AdCallKind.Load, Unit), new AdCall(AdCallKind.Show, Unit)],
            network.Calls.Where(c => c.AdUnitId == Unit));

        // A show while it is not ready has no display-failure notification to raise, and nothing else hears of it.
        network.Show(Native, Unit);
        network.Update(0);
        Assert.Equal(1, failures);
        Assert.Null(network.FullScreenAd);
    }

    [Fact]
    public void What_a_format_or_the_table_does_not_have_is_refused_with_a_message_naming_it()
    {
        var network = new SimulatedAdNetwork();
        AdInfoHandler info = (_, _) => { };

        // Not in the table; not full-screen; a notification the format has not; a handler of the wrong type.
        Assert.Contains("Native", Assert.Throws<ArgumentException>(() => network.Load(Native, Unit)).Message, StringComparison.Ordinal);
        Assert.Contains("Native", Assert.Throws<ArgumentException>(() => network.AddHandler(Native, AdEventKind.Loaded, info)).Message, StringComparison.Ordinal);
        Assert.Contains("full-screen", Assert.Throws<ArgumentException>(() => network.IsReady(AdFormat.Banner, Unit)).Message, StringComparison.Ordinal);
        Assert.Contains("Loaded", Assert.Throws<ArgumentException>(() => network.AddHandler(AdFormat.AppOpen, AdEventKind.Loaded, info)).Message, StringComparison.Ordinal);
        Assert.Contains("AdErrorHandler", Assert.Throws<ArgumentException>(() => network.AddHandler(AdFormat.Interstitial, AdEventKind.LoadFailed, info)).Message, StringComparison.Ordinal);

        // A table that lists a format twice, or a format whose countdown is no length of time.
        Assert.Throws<ArgumentException>(() => new SimulatedAdNetwork(new SimulatedAdNetworkOptions { Formats = [AdFormat.Interstitial, AdFormat.Interstitial] }));
        var endless = new AdFormat(AdEventKind.Hidden) { Name = "Endless", IsFullScreen = true, AdUnitSetting = "X", EnableSetting = "Y", CountdownSeconds = double.NaN, Look = "x" };
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new SimulatedAdNetwork(new SimulatedAdNetworkOptions { Formats = [endless] }));
        Assert.Contains("Endless", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_handler_added_by_format_is_the_one_the_named_notification_removes()
    {
        var network = new SimulatedAdNetwork();
        var loads = 0;
        AdInfoHandler counted = (_, _) => loads++;
        network.AddHandler(AdFormat.Interstitial, AdEventKind.Loaded, counted);
        network.Initialize();
        network.Update(1);
        network.LoadInterstitial(TestNetworks.Interstitial);
        network.Update(1);
        network.InterstitialLoaded -= counted;
        network.Show(AdFormat.Interstitial, TestNetworks.Interstitial);
        network.Update(10);
        network.Close();
        network.LoadInterstitial(TestNetworks.Interstitial);
        network.Update(1);
        Assert.Equal(1, loads);
    }
}
