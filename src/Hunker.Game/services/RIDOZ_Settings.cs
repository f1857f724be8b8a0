using Hunker.Sdk.Ads;

namespace Hunker.Game.Services;

/// <summary>
/// The services layer's configuration, from content/RIDOZ/OV SDK Setting.json (resource path
/// "RIDOZ/OV SDK Setting"). The SDK key is a setting like the others; it is handed to the ad SDK and never
/// logged, shown or written anywhere (<see cref="ToString"/> leaves it out).
/// </summary>
public sealed class RIDOZ_Settings
{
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

    /// <inheritdoc />
    public override string ToString() => $"services settings for {GameName} (ads {(enableAds ? "on" : "off")})";
}
