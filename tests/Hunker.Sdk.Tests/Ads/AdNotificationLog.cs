using System.Globalization;
using Hunker.Sdk.Ads;

namespace Hunker.Sdk.Tests.Ads;

/// <summary>
/// Listens to every notification of a simulated network and writes each down as "Name unit" (failures add
/// their error code). Frames are stepped through <see cref="Step"/>, which notes any notification that
/// arrives outside the network's <see cref="SimulatedAdNetwork.Update"/>.
/// </summary>
internal sealed class AdNotificationLog
{
    public const double Frame = 1.0 / 60;

    private readonly SimulatedAdNetwork _network;
    private bool _updating;

    public AdNotificationLog(SimulatedAdNetwork network)
    {
        _network = network;
        network.InitializationCompleted += c => Add($"InitializationCompleted consent={c.HasUserConsent}");
        network.BannerLoaded += (u, i) => Add("BannerLoaded", u, i);
        network.BannerLoadFailed += (u, e) => Add("BannerLoadFailed", u, e);
        network.BannerClicked += (u, i) => Add("BannerClicked", u, i);
        network.BannerRevenuePaid += (u, i) => Add("BannerRevenuePaid", u, i);
        network.BannerExpanded += (u, i) => Add("BannerExpanded", u, i);
        network.BannerCollapsed += (u, i) => Add("BannerCollapsed", u, i);
        network.InterstitialLoaded += (u, i) => Add("InterstitialLoaded", u, i);
        network.InterstitialLoadFailed += (u, e) => Add("InterstitialLoadFailed", u, e);
        network.InterstitialDisplayed += (u, i) => Add("InterstitialDisplayed", u, i);
        network.InterstitialClicked += (u, i) => Add("InterstitialClicked", u, i);
        network.InterstitialHidden += (u, i) => Add("InterstitialHidden", u, i);
        network.InterstitialDisplayFailed += (u, e) => Add("InterstitialDisplayFailed", u, e);
        network.RewardedAdLoaded += (u, i) => Add("RewardedAdLoaded", u, i);
        network.RewardedAdLoadFailed += (u, e) => Add("RewardedAdLoadFailed", u, e);
        network.RewardedAdDisplayed += (u, i) => Add("RewardedAdDisplayed", u, i);
        network.RewardedAdClicked += (u, i) => Add("RewardedAdClicked", u, i);
        network.RewardedAdRevenuePaid += (u, i) => Add("RewardedAdRevenuePaid", u, i);
        network.RewardedAdHidden += (u, i) => Add("RewardedAdHidden", u, i);
        network.RewardedAdDisplayFailed += (u, e) => Add("RewardedAdDisplayFailed", u, e);
        network.RewardedAdRewardReceived += (u, r, i) =>
        {
            Assert.Equal(u, i.AdUnitId);
            Add($"RewardedAdRewardReceived {u} {r.Label}x{r.Amount.ToString(CultureInfo.InvariantCulture)}");
        };
        network.AppOpenAdHidden += (u, i) => Add("AppOpenAdHidden", u, i);
        network.FullScreenAdOpened += ad => Add($"FullScreenAdOpened {ad.Format} {ad.AdUnitId}");
        network.FullScreenAdClosed += ad => Add($"FullScreenAdClosed {ad.Format} {ad.AdUnitId}");
        network.BannerShown += b => Add($"BannerShown {b.AdUnitId} {b.Anchor}");
        network.BannerHidden += b => Add($"BannerHidden {b.AdUnitId} {b.Anchor}");
    }

    /// <summary>Everything delivered, in order.</summary>
    public List<string> Entries { get; } = [];

    /// <summary>Entries delivered while no <see cref="Step"/> was running; should stay empty.</summary>
    public List<string> OutsideUpdate { get; } = [];

    /// <summary>Runs one update of <paramref name="seconds"/>.</summary>
    public void Step(double seconds)
    {
        _updating = true;
        try
        {
            _network.Update(seconds);
        }
        finally
        {
            _updating = false;
        }
    }

    /// <summary>Runs <paramref name="count"/> frames of 1/60 s.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step(Frame);
        }
    }

    /// <summary>Runs frames of 1/60 s until an entry arrives (at most <paramref name="limit"/>); returns how many ran.</summary>
    public int FramesUntilEntry(int limit = 100_000)
    {
        var before = Entries.Count;
        for (var i = 1; i <= limit; i++)
        {
            Step(Frame);
            if (Entries.Count > before)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Returns the entries so far and forgets them.</summary>
    public string[] Take()
    {
        var taken = Entries.ToArray();
        Entries.Clear();
        return taken;
    }

    private void Add(string name, string adUnitId, AdInfo info)
    {
        Assert.Equal(adUnitId, info.AdUnitId);
        Assert.Equal(SimulatedAdNetwork.NetworkName, info.NetworkName);
        Add($"{name} {adUnitId}");
    }

    private void Add(string name, string adUnitId, AdError error)
    {
        Assert.False(string.IsNullOrEmpty(error.Message));
        Add($"{name} {adUnitId} {error.Code}");
    }

    private void Add(string entry)
    {
        Entries.Add(entry);
        if (!_updating)
        {
            OutsideUpdate.Add(entry);
        }
    }
}
