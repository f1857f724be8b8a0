namespace Hunker.Sdk.Ads;

/// <summary>
/// The ad mediation SDK as the game's ad manager uses it: consent, key and initialisation; a banner; and
/// interstitial, rewarded and app-open ads that are loaded, asked for readiness and shown. Every operation
/// names its ad unit by identifier.
/// </summary>
/// <remarks>
/// The full-screen operations and every ad notification exist once for all formats (<see cref="Load"/>,
/// <see cref="IsReady"/>, <see cref="Show"/>, <see cref="AddHandler"/>), keyed by an <see cref="AdFormat"/> of
/// <see cref="Formats"/>; the members named after a format are the same operations for that format, and
/// <see cref="AdSdkBase"/> provides them.
/// </remarks>
/// <remarks>
/// Notifications are .NET events, raised on the game's main thread only. An implementation never raises a
/// notification from inside one of these operations: results arrive later, on the main loop, so a handler
/// may call back into the SDK freely.
/// </remarks>
public interface IAdSdk
{
    /// <summary>The formats the SDK serves.</summary>
    IReadOnlyList<AdFormat> Formats { get; }

    /// <summary>Requests one ad of a full-screen <paramref name="format"/> for the ad unit.</summary>
    /// <exception cref="ArgumentException">The format is not full-screen or not one of <see cref="Formats"/>.</exception>
    void Load(AdFormat format, string adUnitId);

    /// <summary>True when an ad of <paramref name="format"/> is loaded for the ad unit and can be shown.</summary>
    /// <exception cref="ArgumentException">The format is not full-screen or not one of <see cref="Formats"/>.</exception>
    bool IsReady(AdFormat format, string adUnitId);

    /// <summary>Shows the loaded ad of <paramref name="format"/> of the ad unit.</summary>
    /// <exception cref="ArgumentException">The format is not full-screen or not one of <see cref="Formats"/>.</exception>
    void Show(AdFormat format, string adUnitId);

    /// <summary>
    /// Adds a handler to the notifications of <paramref name="kind"/> about ads of <paramref name="format"/>; the
    /// handler's type is that of the kind (<see cref="AdEventKinds.HandlerType"/>).
    /// </summary>
    /// <exception cref="ArgumentException">
    /// The format is not one of <see cref="Formats"/>, does not raise <paramref name="kind"/>, or the handler has
    /// another type.
    /// </exception>
    void AddHandler(AdFormat format, AdEventKind kind, Delegate handler);

    /// <summary>Removes a handler added by <see cref="AddHandler"/>; a handler not added is ignored.</summary>
    void RemoveHandler(AdFormat format, AdEventKind kind, Delegate handler);

    /// <summary>Sets whether the user consented to personalised ads; call before <see cref="Initialize"/>.</summary>
    void SetHasUserConsent(bool hasUserConsent);

    /// <summary>Gives the account key the SDK identifies itself with; call before <see cref="Initialize"/>.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the initialisation; <see cref="InitializationCompleted"/> reports its end, once.</summary>
    void Initialize();

    /// <summary>The initialisation has completed; raised once, with the SDK's configuration.</summary>
    event AdSdkInitializedHandler? InitializationCompleted;

    /// <summary>Creates the banner of an ad unit at an anchor, hidden; the SDK loads (and refreshes) it by itself.</summary>
    void CreateBanner(string adUnitId, BannerAnchor anchor);

    /// <summary>Sets one extra parameter of a banner, such as "adaptive_banner" = "true".</summary>
    void SetBannerExtraParameter(string adUnitId, string key, string value);

    /// <summary>Sets the colour drawn behind a banner's creative.</summary>
    void SetBannerBackgroundColor(string adUnitId, AdColor color);

    /// <summary>Shows a banner: it is on the screen whenever it has loaded, until it is hidden.</summary>
    void ShowBanner(string adUnitId);

    /// <summary>Hides a banner; it keeps loading and refreshing.</summary>
    void HideBanner(string adUnitId);

    /// <summary>A banner loaded (its first creative or a refresh).</summary>
    event AdInfoHandler? BannerLoaded;

    /// <summary>A banner failed to load; the SDK tries again later by itself.</summary>
    event AdErrorHandler? BannerLoadFailed;

    /// <summary>The player clicked a banner.</summary>
    event AdInfoHandler? BannerClicked;

    /// <summary>A banner on the screen made an impression that earned revenue.</summary>
    event AdInfoHandler? BannerRevenuePaid;

    /// <summary>A banner opened its full content over the game.</summary>
    event AdInfoHandler? BannerExpanded;

    /// <summary>A banner's full content closed again.</summary>
    event AdInfoHandler? BannerCollapsed;

    /// <summary>Requests one interstitial ad for the ad unit.</summary>
    void LoadInterstitial(string adUnitId);

    /// <summary>True when an interstitial of the ad unit is loaded and can be shown.</summary>
    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows the loaded interstitial of the ad unit.</summary>
    void ShowInterstitial(string adUnitId);

    /// <summary>An interstitial loaded.</summary>
    event AdInfoHandler? InterstitialLoaded;

    /// <summary>An interstitial failed to load.</summary>
    event AdErrorHandler? InterstitialLoadFailed;

    /// <summary>An interstitial came on the screen.</summary>
    event AdInfoHandler? InterstitialDisplayed;

    /// <summary>The player clicked an interstitial.</summary>
    event AdInfoHandler? InterstitialClicked;

    /// <summary>An interstitial was closed.</summary>
    event AdInfoHandler? InterstitialHidden;

    /// <summary>An interstitial could not be shown.</summary>
    event AdErrorHandler? InterstitialDisplayFailed;

    /// <summary>Requests one rewarded ad for the ad unit.</summary>
    void LoadRewardedAd(string adUnitId);

    /// <summary>True when a rewarded ad of the ad unit is loaded and can be shown.</summary>
    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Shows the loaded rewarded ad of the ad unit.</summary>
    void ShowRewardedAd(string adUnitId);

    /// <summary>A rewarded ad loaded.</summary>
    event AdInfoHandler? RewardedAdLoaded;

    /// <summary>A rewarded ad failed to load.</summary>
    event AdErrorHandler? RewardedAdLoadFailed;

    /// <summary>A rewarded ad came on the screen.</summary>
    event AdInfoHandler? RewardedAdDisplayed;

    /// <summary>The player clicked a rewarded ad.</summary>
    event AdInfoHandler? RewardedAdClicked;

    /// <summary>A rewarded ad on the screen made an impression that earned revenue.</summary>
    event AdInfoHandler? RewardedAdRevenuePaid;

    /// <summary>A rewarded ad was closed.</summary>
    event AdInfoHandler? RewardedAdHidden;

    /// <summary>A rewarded ad could not be shown.</summary>
    event AdErrorHandler? RewardedAdDisplayFailed;

    /// <summary>A rewarded ad was watched to the end and grants its reward.</summary>
    event AdRewardHandler? RewardedAdRewardReceived;

    /// <summary>Requests one app-open ad for the ad unit.</summary>
    void LoadAppOpenAd(string adUnitId);

    /// <summary>True when an app-open ad of the ad unit is loaded and can be shown.</summary>
    bool IsAppOpenAdReady(string adUnitId);

    /// <summary>Shows the loaded app-open ad of the ad unit.</summary>
    void ShowAppOpenAd(string adUnitId);

    /// <summary>An app-open ad was closed.</summary>
    event AdInfoHandler? AppOpenAdHidden;
}
