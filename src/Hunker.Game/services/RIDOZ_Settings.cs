using System.Collections.Frozen;
using Hunker.Sdk.Ads;

namespace Hunker.Game.Services;

/// <summary>
/// The services layer's configuration, from content/RIDOZ/OV SDK Setting.json (resource path
/// "RIDOZ/OV SDK Setting"). The SDK key is a setting like the others; it is handed to the ad SDK and never
/// logged, shown or written anywhere (<see cref="ToString"/> leaves it out).
/// </summary>
public sealed class RIDOZ_Settings
{
    // The settings an ad format names, by field name: its ad unit, its switch and its retry counter. Read in play
    // (every ad report names its ad unit), so a read is a look-up and a call, without reflection or allocation.
    private static readonly FrozenDictionary<string, Func<RIDOZ_Settings, string>> AdUnitFields = new Dictionary<string, Func<RIDOZ_Settings, string>>
    {
        [nameof(BannerID)] = s => s.BannerID,
        [nameof(InterstitialID)] = s => s.InterstitialID,
        [nameof(RewardedID)] = s => s.RewardedID,
        [nameof(AppOpenID)] = s => s.AppOpenID,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, Func<RIDOZ_Settings, bool>> SwitchFields = new Dictionary<string, Func<RIDOZ_Settings, bool>>
    {
        [nameof(enableBannerAds)] = s => s.enableBannerAds,
        [nameof(enableInterstitialAds)] = s => s.enableInterstitialAds,
        [nameof(enableRewardedAds)] = s => s.enableRewardedAds,
        [nameof(enableAppOpenAds)] = s => s.enableAppOpenAds,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, Func<RIDOZ_Settings, int>> RetryFields = new Dictionary<string, Func<RIDOZ_Settings, int>>
    {
        [nameof(InterstitialRetries)] = s => s.InterstitialRetries,
        [nameof(RewardedRetries)] = s => s.RewardedRetries,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The game runs in portrait orientation (selects the splash and privacy layouts).</summary>
    public bool isPortrait;

    /// <summary>Master switch of the ad services.</summary>
    public bool enableAds = true;

    /// <summary>The account key handed to the ad SDK before its initialisation.</summary>
    public string AccountKey = string.Empty;

    /// <summary>Banner ads wanted.</summary>
    public bool enableBannerAds = true;

    /// <summary>Show the banner each time the ad SDK reports it loaded.</summary>
    public bool showBannerAdAtStart = true;

    /// <summary>Where the banner is placed.</summary>
    public BannerAnchor BannerPosition = BannerAnchor.TopLeft;

    /// <summary>Ad unit identifier of the banner.</summary>
    public string BannerID = string.Empty;

    /// <summary>App-open ads wanted.</summary>
    public bool enableAppOpenAds = true;

    /// <summary>Seconds since the last interstitial or rewarded ad before an app-open ad is offered on return.</summary>
    public double appOpenCooldown = 150;

    /// <summary>Ad unit identifier of the app-open ad.</summary>
    public string AppOpenID = string.Empty;

    /// <summary>Interstitial ads wanted.</summary>
    public bool enableInterstitialAds = true;

    /// <summary>Ad unit identifier of the interstitial ad.</summary>
    public string InterstitialID = string.Empty;

    /// <summary>Starting value of the interstitial load-retry counter (not a limit).</summary>
    public int InterstitialRetries = 10;

    /// <summary>Rewarded ads wanted.</summary>
    public bool enableRewardedAds = true;

    /// <summary>Ad unit identifier of the rewarded ad.</summary>
    public string RewardedID = string.Empty;

    /// <summary>Starting value of the rewarded load-retry counter (not a limit).</summary>
    public int RewardedRetries = 10;

    /// <summary>The privacy-policy web page the privacy panels' link opens.</summary>
    public string PrivacyPolicyURL = string.Empty;

    /// <summary>The game's name (nothing reads it).</summary>
    public string GameName = string.Empty;

    /// <summary>The platform (nothing reads it).</summary>
    public GamePlatform Platform = GamePlatform.Android;

    /// <summary>The ad unit identifier of <paramref name="format"/> (its <see cref="AdFormat.AdUnitSetting"/>); empty when unset.</summary>
    /// <exception cref="InvalidOperationException">The settings have no ad unit field of that name.</exception>
    public string AdUnitOf(AdFormat format) => Read(AdUnitFields, format, format?.AdUnitSetting) ?? string.Empty;

    /// <summary>Whether <paramref name="format"/> is wanted (its <see cref="AdFormat.EnableSetting"/>).</summary>
    /// <exception cref="InvalidOperationException">The settings have no switch of that name.</exception>
    public bool Enables(AdFormat format) => Read(SwitchFields, format, format?.EnableSetting);

    /// <summary>The starting value of the load-retry counter of <paramref name="format"/>; 0 for a format without one.</summary>
    /// <exception cref="InvalidOperationException">The settings have no retry counter of that name.</exception>
    public int RetriesOf(AdFormat format) => format?.RetriesSetting is null ? 0 : Read(RetryFields, format, format.RetriesSetting);

    /// <inheritdoc />
    public override string ToString() => $"services settings for {GameName} (ads {(enableAds ? "on" : "off")})";

    private T Read<T>(FrozenDictionary<string, Func<RIDOZ_Settings, T>> fields, AdFormat? format, string? name)
    {
        ArgumentNullException.ThrowIfNull(format);
        if (name is null || !fields.TryGetValue(name, out var read))
        {
            throw new InvalidOperationException(
                $"The {format.Name} ad format names the setting '{name}', which is not one of the services settings' {typeof(T).Name} fields of ad formats.");
        }

        return read(this);
    }
}
