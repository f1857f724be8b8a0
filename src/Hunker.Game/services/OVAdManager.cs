using Hunker.Engine.Objects;
using Hunker.Engine.Timing;
using Hunker.Game.Core;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;

namespace Hunker.Game.Services;

/// <summary>
/// The ad manager, the one component through which the game uses the ad SDK: it starts the SDK when the
/// services start, copies its settings, creates the banner, keeps the interstitial, rewarded and app-open ads
/// loaded (retrying failed loads with an exponential back-off), shows them when the game asks, answers
/// rewarded requests through their callback, and offers an app-open ad when the player returns to the
/// application after the configured cooldown. Every show path reports to the analytics manager.
/// </summary>
/// <remarks>
/// Until the services start (<see cref="OVEventManager.InitializeServices"/>) and the ad SDK reports its
/// initialisation complete, every switch is off: show requests are refused and a rewarded caller is answered
/// false at once. All of it runs on the main thread; the SDK delivers its notifications on the main loop.
/// <para>
/// An app-open ad never queues behind another full-screen ad. The manager knows which of its full-screen ads
/// is on the screen (from its show until the SDK reports it closed or failed to display), and a return to the
/// application offers no app-open ad while one is, nor when one was up as the application was left (the return
/// that ends it), nor while an offered app-open ad waits for its show. An app-open ad whose show falls while
/// another full-screen ad is up is dropped rather than shown after it: the game's time, on which its wait runs,
/// stands still under the open ad, so it would otherwise come up the moment the player closes that one.
/// </para>
/// </remarks>
public sealed class OVAdManager : Component
{
    /// <summary>The live ad manager.</summary>
    public static OVAdManager? Instance;

    // The splash cover before an app-open ad, and the wait between it going up and the ad.
    private const float AppOpenSplashSeconds = 5f;
    private const float AppOpenShowDelay = 1f;

    // The wait between the SDK's initialisation and the first full-screen ad requests.
    private const float FirstLoadDelay = 1f;

    // The longest back-off after a failed load is 2 to this power seconds.
    private const int MaxRetryExponent = 6;

    private const string AdaptiveBannerKey = "adaptive_banner";

#pragma warning disable IDE1006 // the design's own names for these fields
    private bool sdkLoaded;
    private string bannerAdUnitId = string.Empty;
    private BannerAnchor bannerPosition;
    private string interstitialAdUnitId = string.Empty;
    private string rewardedAdUnitId = string.Empty;
    private string appOpenAdUnitId = string.Empty;
    private int interRetryAttempts;
    private int rewardedRetryAttempts;
    private bool enableAds;
    private bool enableBannerAds;
    private bool enableInterstitialAds;
    private bool enableRewardedAds;
    private bool enableAppOpenAds;
    private RewardReceiveCallback? OnRewarded;
    private DateTime lastAdTime;
    private bool IsBannerLoaded;
#pragma warning restore IDE1006

    // The SDK the handlers were added to, taken from the SDK host when the start-up runs.
    private IAdSdk? _ads;
    private Action? _loadInterstitial;
    private Action? _loadRewarded;

    // The full-screen ads on the screen, from their show until the SDK reports them closed or failed to display.
    private bool _interstitialOpen;
    private bool _rewardedOpen;
    private bool _appOpenOpen;

    // An offered app-open ad waiting for its show; a full-screen ad was up when the application was paused.
    private bool _appOpenPending;
    private bool _adOpenAtPause;

    // The full-screen handlers, made with the manager and added to the SDK a second after its start, so that
    // adding them allocates nothing in the middle of play.
    private FullScreenHandlers? _handlers;

    /// <summary>
    /// The listener of <see cref="OVEventManager.InitializeServices"/>: starts the ad SDK when the settings'
    /// master switch is on; otherwise does nothing, and the manager stays off for the rest of the run.
    /// </summary>
    public void InitializeAdNetworks()
    {
        if (RIDOZ.Instance!.Settings.enableAds)
        {
            InitializeAdSdk();
        }
    }

    /// <summary>Requests one interstitial ad, once the SDK is initialised (before that, nothing happens).</summary>
    public void LoadInterstitialAd()
    {
        if (sdkLoaded)
        {
            _ads!.LoadInterstitial(interstitialAdUnitId);
        }
    }

    /// <summary>Requests one rewarded ad, once the SDK is initialised (before that, nothing happens).</summary>
    public void LoadRewardedAd()
    {
        if (sdkLoaded)
        {
            _ads!.LoadRewardedAd(rewardedAdUnitId);
        }
    }

    /// <summary>Requests one app-open ad, once the SDK is initialised (before that, nothing happens).</summary>
    public void LoadAppOpenAd()
    {
        if (sdkLoaded)
        {
            _ads!.LoadAppOpenAd(appOpenAdUnitId);
        }
    }

    /// <summary>
    /// Shows the banner when banners are allowed: reports the click, then either the failed show (no banner
    /// has loaded yet) or shows the banner and reports the show.
    /// </summary>
    public void ShowBannerAd()
    {
        if (!AllowedToShowAd(enableBannerAds))
        {
            return;
        }

        var analytics = OVGAManager.Instance!;
        analytics.SendAdClickEvent(AdType.Banner);
        if (!IsBannerLoaded)
        {
            analytics.SendAdFailedEvent(AdType.Banner);
            return;
        }

        _ads!.ShowBanner(bannerAdUnitId);
        analytics.SendShowAdEvent(AdType.Banner);
    }

    /// <summary>
    /// Shows the banner now if one has loaded, or else as soon as one has (checked once per frame, with no
    /// time limit); each call that waits shows the banner once.
    /// </summary>
    public void ShowBannerAdWhenAvailable()
    {
        if (!AllowedToShowAd(enableBannerAds))
        {
            return;
        }

        if (IsBannerLoaded)
        {
            ShowBannerAd();
        }
        else
        {
            StartRoutine(WaitForBanner());
        }
    }

    /// <summary>Hides the banner once the SDK is initialised; no switch is tested and nothing is reported.</summary>
    public void HideBannerAd()
    {
        if (sdkLoaded)
        {
            _ads!.HideBanner(bannerAdUnitId);
        }
    }

    /// <summary>
    /// Shows an interstitial if one is ready: fire and forget, the caller goes on at once. Reports the click,
    /// then the failed show (none ready; the loading rules keep requesting) or the show just before the ad.
    /// There is no cooldown between interstitials.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (!AllowedToShowAd(enableInterstitialAds))
        {
            return;
        }

        var analytics = OVGAManager.Instance!;
        analytics.SendAdClickEvent(AdType.Interstitial);
        if (!_ads!.IsInterstitialReady(interstitialAdUnitId))
        {
            analytics.SendAdFailedEvent(AdType.Interstitial);
            return;
        }

        lastAdTime = Now;
        analytics.SendShowAdEvent(AdType.Interstitial);
        _interstitialOpen = true;
        _ads.ShowInterstitial(interstitialAdUnitId);
    }

    /// <summary>
    /// Shows a rewarded ad and answers <paramref name="callback"/> once: false at once when ads are off, the
    /// services have not started or no rewarded ad is ready; otherwise later, true when the reward was granted
    /// before the ad closed and false when it closed or failed to display first. A newer request replaces a
    /// waiting one, which is then never answered.
    /// </summary>
    public void ShowRewardedAd(RewardReceiveCallback callback)
    {
        if (!enableAds || !enableRewardedAds || !sdkLoaded)
        {
            OnRewarded = callback;
            SendRewardStatus(false);
            return;
        }

        var analytics = OVGAManager.Instance!;
        analytics.SendAdClickEvent(AdType.RewardedVideo);
        OnRewarded = callback;
        if (_ads!.IsRewardedAdReady(rewardedAdUnitId))
        {
            lastAdTime = Now;
            analytics.SendShowAdEvent(AdType.RewardedVideo);
            _rewardedOpen = true;
            _ads.ShowRewardedAd(rewardedAdUnitId);
            return;
        }

        analytics.SendAdFailedEvent(AdType.RewardedVideo);
        SendRewardStatus(false);
    }

    /// <summary>
    /// True when rewarded ads are on and the SDK has one ready. Does not look at whether the SDK finished its
    /// initialisation, and reports nothing.
    /// </summary>
    public bool CanShowRewardedAd() => enableAds && enableRewardedAds && _ads!.IsRewardedAdReady(rewardedAdUnitId);

    /// <summary>
    /// True from the show of an interstitial, rewarded or app-open ad until the SDK reports it closed or failed
    /// to display.
    /// </summary>
    public bool IsFullScreenAdOpen => _interstitialOpen || _rewardedOpen || _appOpenOpen;

    /// <summary>
    /// Offers an app-open ad when app-open ads are allowed: reports the click; with an ad ready, raises
    /// <see cref="OVEventManager.ShowSplashScreenForInterval"/> (5 s) and shows the ad 1 s later; otherwise
    /// reports the failed show and requests an app-open ad.
    /// </summary>
    public void StartAppOpenAd()
    {
        if (!AllowedToShowAd(enableAppOpenAds))
        {
            return;
        }

        var analytics = OVGAManager.Instance!;
        analytics.SendAdClickEvent(AdType.OfferWall);
        if (_ads!.IsAppOpenAdReady(appOpenAdUnitId))
        {
            _appOpenPending = true;
            OVEventManager.Instance!.ShowSplashScreenForInterval.Invoke(AppOpenSplashSeconds);
            StartRoutine(SetAppOpenAdVisible(AppOpenShowDelay));
            return;
        }

        analytics.SendAdFailedEvent(AdType.OfferWall);
        LoadAppOpenAd();
    }

    /// <summary>
    /// The routine that shows the app-open ad: waits <paramref name="waitTime"/> seconds of game time, then,
    /// if the SDK is initialised, reports the show and shows the ad. When another full-screen ad came up in the
    /// meantime, or the ad is no longer ready, the show is dropped and reported as a failed show, so each offer
    /// ends in one of the two; an ad still loaded stays for the next return.
    /// </summary>
    public IEnumerator<Wait> SetAppOpenAdVisible(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        _appOpenPending = false;
        if (!sdkLoaded)
        {
            yield break;
        }

        var analytics = OVGAManager.Instance!;
        if (IsFullScreenAdOpen || !_ads!.IsAppOpenAdReady(appOpenAdUnitId))
        {
            analytics.SendAdFailedEvent(AdType.OfferWall);
            yield break;
        }

        analytics.SendShowAdEvent(AdType.OfferWall);
        _appOpenOpen = true;
        _ads.ShowAppOpenAd(appOpenAdUnitId);
    }

    /// <summary>The SDK's notification that the app-open ad closed: requests the next one.</summary>
    public void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        _appOpenOpen = false;
        LoadAppOpenAd();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        lastAdTime = Now;
        _handlers = new FullScreenHandlers(this);
        Instances.Claim(ref Instance, this);
    }

    /// <summary>
    /// Routines stop with the manager's object; an offered app-open ad still waiting then never comes, so a later
    /// return may offer one again.
    /// </summary>
    protected override void OnDisable() => _appOpenPending = false;

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>First frame: the live manager listens for the services' start. A copy stays inert.</summary>
    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        if (OVEventManager.Instance is not { IsAlive: true } hub)
        {
            Runtime.Log.Warning("The ad manager found no services hub; ads stay off.");
            return;
        }

        hub.InitializeServices.AddListener(this, InitializeAdNetworks);
    }

    /// <summary>
    /// The app-open rule: on resume, when strictly more than the configured cooldown has passed on the wall
    /// clock since the last interstitial or rewarded ad was started (or since the manager was created),
    /// offers an app-open ad. No ad is offered while a full-screen ad is up or an offered one waits for its
    /// show, nor on the resume that follows a pause during a full-screen ad. A pause offers nothing.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _adOpenAtPause = IsFullScreenAdOpen;
            return;
        }

        var leftDuringAd = _adOpenAtPause;
        _adOpenAtPause = false;
        if (leftDuringAd || IsFullScreenAdOpen || _appOpenPending || RIDOZ.Instance is not { IsAlive: true } ridoz)
        {
            return;
        }

        var seconds = (Now - lastAdTime).TotalSeconds;
        if (seconds > ridoz.Settings.appOpenCooldown)
        {
            StartAppOpenAd();
        }
    }

    private DateTime Now => Runtime.App.Clock.Now;

    private bool AllowedToShowAd(bool ValueToCheck) => enableAds && ValueToCheck && sdkLoaded;

    // Answers the waiting request, at most once. The request is cleared before its callback runs, so a new
    // request made from inside the callback stays waiting for its own answer.
    private void SendRewardStatus(bool status)
    {
        var callback = OnRewarded;
        OnRewarded = null;
        callback?.Invoke(status);
    }

    private void InitializeAdSdk()
    {
        _ads = SdkHost.Instance!.AdSdk;
        _ads.SetHasUserConsent(Runtime.Prefs.GetInt(PrefKeys.HasConsent, 0) == 1);
        LoadSettings();
        _ads.InitializationCompleted += OnAdSdkInitialized;
        _ads.SetSdkKey(RIDOZ.Instance!.Settings.AccountKey);
        _ads.Initialize();
    }

    private void LoadSettings()
    {
        var settings = RIDOZ.Instance!.Settings;
        bannerAdUnitId = settings.BannerID ?? string.Empty;
        bannerPosition = settings.BannerPosition;
        interstitialAdUnitId = settings.InterstitialID ?? string.Empty;
        rewardedAdUnitId = settings.RewardedID ?? string.Empty;
        appOpenAdUnitId = settings.AppOpenID ?? string.Empty;
        interRetryAttempts = settings.InterstitialRetries;
        rewardedRetryAttempts = settings.RewardedRetries;
        enableAds = settings.enableAds;
        enableBannerAds = settings.enableBannerAds && bannerAdUnitId.Length > 0;
        enableInterstitialAds = settings.enableInterstitialAds && interstitialAdUnitId.Length > 0;
        enableRewardedAds = settings.enableRewardedAds && rewardedAdUnitId.Length > 0;
        enableAppOpenAds = settings.enableAppOpenAds && appOpenAdUnitId.Length > 0;
    }

    private void OnAdSdkInitialized(AdSdkConfiguration configuration)
    {
        if (!IsAlive)
        {
            return;
        }

        Runtime.Log.Info("Ad SDK loaded.");
        sdkLoaded = true;
        var ads = _ads!;
        if (enableBannerAds)
        {
            ads.CreateBanner(bannerAdUnitId, bannerPosition);
            ads.SetBannerExtraParameter(bannerAdUnitId, AdaptiveBannerKey, "true");
            ads.SetBannerBackgroundColor(bannerAdUnitId, new AdColor(1f, 1f, 1f, 0f));
            ads.BannerLoaded += OnBannerAdLoadedEvent;
            ads.BannerLoadFailed += OnBannerAdLoadFailedEvent;
            ads.BannerClicked += OnBannerAdClickedEvent;
            ads.BannerRevenuePaid += OnBannerAdRevenuePaidEvent;
            ads.BannerExpanded += OnBannerAdExpandedEvent;
            ads.BannerCollapsed += OnBannerAdCollapsedEvent;
        }

        StartRoutine(LoadAdsWithDelay());
        OVEventManager.Instance!.AdSdkLoaded.Invoke();
    }

    private IEnumerator<Wait> LoadAdsWithDelay()
    {
        yield return Wait.Seconds(FirstLoadDelay);
        var ads = _ads!;
        var h = _handlers!;
        if (enableInterstitialAds)
        {
            ads.InterstitialLoaded += h.InterstitialLoaded;
            ads.InterstitialLoadFailed += h.InterstitialLoadFailed;
            ads.InterstitialDisplayed += h.InterstitialDisplayed;
            ads.InterstitialClicked += h.InterstitialClicked;
            ads.InterstitialHidden += h.InterstitialHidden;
            ads.InterstitialDisplayFailed += h.InterstitialDisplayFailed;
            LoadInterstitialAd();
        }

        if (enableRewardedAds)
        {
            ads.RewardedAdLoaded += h.RewardedLoaded;
            ads.RewardedAdLoadFailed += h.RewardedLoadFailed;
            ads.RewardedAdDisplayed += h.RewardedDisplayed;
            ads.RewardedAdClicked += h.RewardedClicked;
            ads.RewardedAdRevenuePaid += h.RewardedRevenuePaid;
            ads.RewardedAdHidden += h.RewardedHidden;
            ads.RewardedAdDisplayFailed += h.RewardedDisplayFailed;
            ads.RewardedAdRewardReceived += h.RewardReceived;
            LoadRewardedAd();
        }

        if (enableAppOpenAds)
        {
            ads.AppOpenAdHidden += h.AppOpenHidden;
            LoadAppOpenAd();
        }
    }

    // The wait after a failed load: 2 to the power of the counter (after its increment), at most 64 s.
    private static float RetryDelay(int attempts) => (float)Math.Pow(2, Math.Min(MaxRetryExponent, attempts));

    private IEnumerator<Wait> WaitForBanner()
    {
        while (!IsBannerLoaded)
        {
            yield return Wait.NextFrame;
        }

        ShowBannerAd();
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        IsBannerLoaded = true;
        if (RIDOZ.Instance!.Settings.showBannerAdAtStart)
        {
            ShowBannerAd();
        }

        Runtime.Log.Info("Banner ad loaded.");
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError error) =>
        Runtime.Log.Info("Banner ad failed to load: " + error.Message);

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnBannerAdExpandedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => interRetryAttempts = 0;

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        interRetryAttempts++;
        Invoke(_loadInterstitial ??= LoadInterstitialAd, RetryDelay(interRetryAttempts));
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        _interstitialOpen = false;
        LoadInterstitialAd();
    }

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError error)
    {
        _interstitialOpen = false;
        LoadInterstitialAd();
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewardedRetryAttempts = 0;

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        rewardedRetryAttempts++;
        Invoke(_loadRewarded ??= LoadRewardedAd, RetryDelay(rewardedRetryAttempts));
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        _rewardedOpen = false;
        LoadRewardedAd();
        SendRewardStatus(false);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error)
    {
        _rewardedOpen = false;
        LoadRewardedAd();
        SendRewardStatus(false);
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        OVGAManager.Instance!.SendAdRewardedGrantedEvent();
        SendRewardStatus(true);
    }

    /// <summary>The handlers of the interstitial, rewarded and app-open notifications, one delegate each.</summary>
    private sealed class FullScreenHandlers(OVAdManager m)
    {
        public readonly AdInfoHandler InterstitialLoaded = m.OnInterstitialLoadedEvent;
        public readonly AdErrorHandler InterstitialLoadFailed = m.OnInterstitialLoadFailedEvent;
        public readonly AdInfoHandler InterstitialDisplayed = m.OnInterstitialDisplayedEvent;
        public readonly AdInfoHandler InterstitialClicked = m.OnInterstitialClickedEvent;
        public readonly AdInfoHandler InterstitialHidden = m.OnInterstitialHiddenEvent;
        public readonly AdErrorHandler InterstitialDisplayFailed = m.OnInterstitialAdFailedToDisplayEvent;
        public readonly AdInfoHandler RewardedLoaded = m.OnRewardedAdLoadedEvent;
        public readonly AdErrorHandler RewardedLoadFailed = m.OnRewardedAdLoadFailedEvent;
        public readonly AdInfoHandler RewardedDisplayed = m.OnRewardedAdDisplayedEvent;
        public readonly AdInfoHandler RewardedClicked = m.OnRewardedAdClickedEvent;
        public readonly AdInfoHandler RewardedRevenuePaid = m.OnRewardedAdRevenuePaidEvent;
        public readonly AdInfoHandler RewardedHidden = m.OnRewardedAdHiddenEvent;
        public readonly AdErrorHandler RewardedDisplayFailed = m.OnRewardedAdFailedToDisplayEvent;
        public readonly AdRewardHandler RewardReceived = m.OnRewardedAdReceivedRewardEvent;
        public readonly AdInfoHandler AppOpenHidden = m.OnAppOpenDismissedEvent;
    }
}
