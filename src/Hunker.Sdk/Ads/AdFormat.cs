using Hunker.Sdk.Analytics;

namespace Hunker.Sdk.Ads;

/// <summary>
/// A kind of ad the ad SDK serves, described as data: the SDK, the simulated network, the game's ad manager,
/// its analytics and its in-window presenter all read what they need of a format from here, so a new kind of
/// ad is one more entry in <see cref="All"/> (and its look in the presenter).
/// </summary>
/// <remarks>
/// Formats compare by reference: each is made once. A banner is the only format that is not full-screen; it is
/// created, shown and hidden through the banner operations and loads by itself, never through
/// <see cref="IAdSdk.Load"/>.
/// </remarks>
public sealed class AdFormat
{
    private readonly int _raises;

    /// <summary>Describes a format that raises the notifications <paramref name="raises"/>.</summary>
    public AdFormat(params AdEventKind[] raises)
    {
        ArgumentNullException.ThrowIfNull(raises);
        foreach (var kind in raises)
        {
            if (!Enum.IsDefined(kind))
            {
                throw new ArgumentOutOfRangeException(nameof(raises), kind, "Unknown notification.");
            }

            _raises |= 1 << (int)kind;
        }
    }

    /// <summary>A strip at one of the screen's anchors, shown over the game.</summary>
    public static AdFormat Banner { get; } = new(
        AdEventKind.Loaded, AdEventKind.LoadFailed, AdEventKind.Clicked, AdEventKind.RevenuePaid, AdEventKind.Expanded, AdEventKind.Collapsed)
    {
        Name = "Banner",
        IsFullScreen = false,
        AnalyticsType = AdType.Banner,
        AdUnitSetting = "BannerID",
        EnableSetting = "enableBannerAds",
        LoadCall = AdCallKind.CreateBanner,
        ShowCall = AdCallKind.ShowBanner,
        ImpressionRevenue = 0.0005,
        Look = "banner",
    };

    /// <summary>A full-screen ad shown between moments of play.</summary>
    public static AdFormat Interstitial { get; } = new(
        AdEventKind.Loaded, AdEventKind.LoadFailed, AdEventKind.Displayed, AdEventKind.Clicked, AdEventKind.Hidden, AdEventKind.DisplayFailed)
    {
        Name = "Interstitial",
        IsFullScreen = true,
        AnalyticsType = AdType.Interstitial,
        AdUnitSetting = "InterstitialID",
        EnableSetting = "enableInterstitialAds",
        RetriesSetting = "InterstitialRetries",
        LoadCall = AdCallKind.LoadInterstitial,
        ShowCall = AdCallKind.ShowInterstitial,
        CountdownSeconds = 5,
        Look = "sponsored",
    };

    /// <summary>A full-screen ad that grants a reward when watched to the end.</summary>
    public static AdFormat Rewarded { get; } = new(
        AdEventKind.Loaded, AdEventKind.LoadFailed, AdEventKind.Displayed, AdEventKind.Clicked, AdEventKind.RevenuePaid,
        AdEventKind.Hidden, AdEventKind.DisplayFailed, AdEventKind.RewardReceived)
    {
        Name = "Rewarded",
        IsFullScreen = true,
        AnalyticsType = AdType.RewardedVideo,
        AdUnitSetting = "RewardedID",
        EnableSetting = "enableRewardedAds",
        RetriesSetting = "RewardedRetries",
        LoadCall = AdCallKind.LoadRewardedAd,
        ShowCall = AdCallKind.ShowRewardedAd,
        CountdownSeconds = 8,
        ImpressionRevenue = 0.02,
        Look = "rewarded",
    };

    /// <summary>A full-screen ad shown when the player returns to the application; it only reports its close.</summary>
    public static AdFormat AppOpen { get; } = new(AdEventKind.Hidden)
    {
        Name = "AppOpen",
        IsFullScreen = true,

        // The game reports its app-open ads under the offer-wall type.
        AnalyticsType = AdType.OfferWall,
        AdUnitSetting = "AppOpenID",
        EnableSetting = "enableAppOpenAds",
        LoadCall = AdCallKind.LoadAppOpenAd,
        ShowCall = AdCallKind.ShowAppOpenAd,
        CountdownSeconds = 5,
        Look = "welcome",
    };

    /// <summary>Every format the game uses, in the order the services set them up.</summary>
    public static IReadOnlyList<AdFormat> All { get; } = [Banner, Interstitial, Rewarded, AppOpen];

    /// <summary>The format's name, as logs and messages show it.</summary>
    public required string Name { get; init; }

    /// <summary>True for an ad that covers the screen and is loaded, shown and closed; false for the banner.</summary>
    public bool IsFullScreen { get; init; }

    /// <summary>The ad type the game's analytics reports this format under.</summary>
    public AdType AnalyticsType { get; init; }

    /// <summary>The name of the services setting that holds the format's ad unit identifier.</summary>
    public required string AdUnitSetting { get; init; }

    /// <summary>The name of the services setting that switches the format on.</summary>
    public required string EnableSetting { get; init; }

    /// <summary>
    /// The name of the services setting with the starting value of the format's load-retry counter, or null when
    /// a failed load of this format is not retried by the game.
    /// </summary>
    public string? RetriesSetting { get; init; }

    /// <summary>How a simulated network records a load of this format (for a banner: its creation).</summary>
    public AdCallKind LoadCall { get; init; } = AdCallKind.Load;

    /// <summary>How a simulated network records a show of this format.</summary>
    public AdCallKind ShowCall { get; init; } = AdCallKind.Show;

    /// <summary>The usual length of the ad's countdown on the screen, after which it can be closed.</summary>
    public double CountdownSeconds { get; init; }

    /// <summary>True when the ad grants a reward at the end of its countdown.</summary>
    public bool GrantsReward => Raises(AdEventKind.RewardReceived);

    /// <summary>The revenue of one impression on a revenue notification, in dollars.</summary>
    public double ImpressionRevenue { get; init; }

    /// <summary>The key of the look the game's presenter draws the ad with.</summary>
    public required string Look { get; init; }

    /// <summary>True when the SDK raises notifications of <paramref name="kind"/> for this format.</summary>
    public bool Raises(AdEventKind kind) => (uint)kind < AdEventKinds.Count && (_raises & (1 << (int)kind)) != 0;

    /// <inheritdoc />
    public override string ToString() => Name;
}
