using Hunker.Engine.Objects;
using Hunker.Engine.Timing;
using Hunker.Game.Core;
using Hunker.Sdk.Ads;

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
/// <para>
/// Formats. The full-screen formats of <see cref="AdFormat.All"/> are set up, loaded, retried and reloaded by one
/// walk over the table, each with its own state (<see cref="FormatState"/>): its ad unit and switch from the
/// settings it names, its retry counter when it has one, and whether its ad is on the screen. The show rules
/// that differ by format stay their own operations: the banner's, the interstitial's (which any further
/// full-screen format follows, through <see cref="ShowFullScreenAd"/>), the rewarded ad's with its callback and
/// the app-open rule.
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
    private bool enableAds;
    private bool enableBannerAds;
    private RewardReceiveCallback? OnRewarded;
    private DateTime lastAdTime;
    private bool IsBannerLoaded;
#pragma warning restore IDE1006

    // The SDK the handlers were added to, taken from the SDK host when the start-up runs.
    private IAdSdk? _ads;

    // Every full-screen format's state, in the table's order, made with the manager (so adding their handlers a
    // second after the SDK's start allocates nothing in the middle of play), and the three the rules name.
    private FormatState[] _formats = [];
    private FormatState _interstitial = null!;
    private FormatState _rewarded = null!;
    private FormatState _appOpen = null!;

    // An offered app-open ad waiting for its show; a full-screen ad was up when the application was paused.
    private bool _appOpenPending;
    private bool _adOpenAtPause;

    // The per-format settings under the names the rules use.
    private string interstitialAdUnitId => _interstitial.AdUnitId;

    private string rewardedAdUnitId => _rewarded.AdUnitId;

    private string appOpenAdUnitId => _appOpen.AdUnitId;

    private bool enableInterstitialAds => _interstitial.Enabled;

    private bool enableRewardedAds => _rewarded.Enabled;

    private bool enableAppOpenAds => _appOpen.Enabled;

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
    public void LoadInterstitialAd() => Request(_interstitial);

    /// <summary>Requests one rewarded ad, once the SDK is initialised (before that, nothing happens).</summary>
    public void LoadRewardedAd() => Request(_rewarded);

    /// <summary>Requests one app-open ad, once the SDK is initialised (before that, nothing happens).</summary>
    public void LoadAppOpenAd() => Request(_appOpen);

    /// <summary>
    /// Requests one ad of a full-screen <paramref name="format"/> of <see cref="AdFormat.All"/>, once the SDK is
    /// initialised (before that, nothing happens). The format's switch is not looked at.
    /// </summary>
    /// <exception cref="ArgumentException">The format is not one of the manager's full-screen formats.</exception>
    public void LoadAd(AdFormat format) => Request(StateOf(format));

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
        analytics.SendAdClickEvent(AdFormat.Banner.AnalyticsType);
        if (!IsBannerLoaded)
        {
            analytics.SendAdFailedEvent(AdFormat.Banner.AnalyticsType);
            return;
        }

        _ads!.ShowBanner(bannerAdUnitId);
        analytics.SendShowAdEvent(AdFormat.Banner.AnalyticsType);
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
    public void ShowInterstitialAd() => ShowLikeInterstitial(_interstitial);

    /// <summary>
    /// Shows an ad of a full-screen <paramref name="format"/> by the interstitial's rules: when the format is
    /// allowed, reports the click, then the failed show (none ready) or the show just before the ad, which
    /// also restarts the app-open cooldown.
    /// </summary>
    /// <exception cref="ArgumentException">The format is not one of the manager's full-screen formats.</exception>
    public void ShowFullScreenAd(AdFormat format) => ShowLikeInterstitial(StateOf(format));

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

        var type = _rewarded.Format.AnalyticsType;
        var analytics = OVGAManager.Instance!;
        analytics.SendAdClickEvent(type);
        OnRewarded = callback;
        if (_ads!.IsReady(_rewarded.Format, rewardedAdUnitId))
        {
            lastAdTime = Now;
            Present(_rewarded);
            return;
        }

        analytics.SendAdFailedEvent(type);
        SendRewardStatus(false);
    }

    /// <summary>
    /// True when rewarded ads are on and the SDK has one ready. Does not look at whether the SDK finished its
    /// initialisation, and reports nothing.
    /// </summary>
    public bool CanShowRewardedAd() => enableAds && enableRewardedAds && _ads!.IsReady(_rewarded.Format, rewardedAdUnitId);

    /// <summary>
    /// True from the show of a full-screen ad (interstitial, rewarded, app-open or any other format) until the SDK
    /// reports it closed or failed to display.
    /// </summary>
    public bool IsFullScreenAdOpen
    {
        get
        {
            foreach (var state in _formats)
            {
                if (state.Open)
                {
                    return true;
                }
            }

            return false;
        }
    }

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

        var type = _appOpen.Format.AnalyticsType;
        var analytics = OVGAManager.Instance!;
        analytics.SendAdClickEvent(type);
        if (_ads!.IsReady(_appOpen.Format, appOpenAdUnitId))
        {
            _appOpenPending = true;
            OVEventManager.Instance!.ShowSplashScreenForInterval.Invoke(AppOpenSplashSeconds);
            StartRoutine(SetAppOpenAdVisible(AppOpenShowDelay));
            return;
        }

        analytics.SendAdFailedEvent(type);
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

        if (IsFullScreenAdOpen || !_ads!.IsReady(_appOpen.Format, appOpenAdUnitId))
        {
            OVGAManager.Instance!.SendAdFailedEvent(_appOpen.Format.AnalyticsType);
            yield break;
        }

        Present(_appOpen);
    }

    /// <summary>The SDK's notification that the app-open ad closed: requests the next one.</summary>
    public void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        _appOpen.Open = false;
        LoadAppOpenAd();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        lastAdTime = Now;
        var formats = new List<FormatState>();
        foreach (var format in AdFormat.All)
        {
            if (format.IsFullScreen)
            {
                formats.Add(new FormatState(this, format));
            }
        }

        _formats = [.. formats];
        _interstitial = StateOf(AdFormat.Interstitial);
        _rewarded = StateOf(AdFormat.Rewarded);
        _appOpen = StateOf(AdFormat.AppOpen);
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

    private FormatState StateOf(AdFormat format)
    {
        ArgumentNullException.ThrowIfNull(format);
        foreach (var state in _formats)
        {
            if (ReferenceEquals(state.Format, format))
            {
                return state;
            }
        }

        throw new ArgumentException($"The ad manager has no full-screen {format.Name} ads.", nameof(format));
    }

    private void Request(FormatState state)
    {
        if (sdkLoaded)
        {
            _ads!.Load(state.Format, state.AdUnitId);
        }
    }

    // The interstitial's rules, for it and for any further full-screen format.
    private void ShowLikeInterstitial(FormatState state)
    {
        if (!AllowedToShowAd(state.Enabled))
        {
            return;
        }

        var analytics = OVGAManager.Instance!;
        analytics.SendAdClickEvent(state.Format.AnalyticsType);
        if (!_ads!.IsReady(state.Format, state.AdUnitId))
        {
            analytics.SendAdFailedEvent(state.Format.AnalyticsType);
            return;
        }

        lastAdTime = Now;
        Present(state);
    }

    // Reports the show just before the ad, and marks the ad as on the screen until the SDK reports it gone.
    private void Present(FormatState state)
    {
        OVGAManager.Instance!.SendShowAdEvent(state.Format.AnalyticsType);
        state.Open = true;
        _ads!.Show(state.Format, state.AdUnitId);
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

    // Each format's switch is its setting and-ed with a non-empty ad unit.
    private void LoadSettings()
    {
        var settings = RIDOZ.Instance!.Settings;
        bannerAdUnitId = settings.AdUnitOf(AdFormat.Banner);
        bannerPosition = settings.BannerPosition;
        enableAds = settings.enableAds;
        enableBannerAds = settings.Enables(AdFormat.Banner) && bannerAdUnitId.Length > 0;
        foreach (var state in _formats)
        {
            state.AdUnitId = settings.AdUnitOf(state.Format);
            state.RetryAttempts = settings.RetriesOf(state.Format);
            state.Enabled = settings.Enables(state.Format) && state.AdUnitId.Length > 0;
        }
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
        }

        StartRoutine(LoadAdsWithDelay());
        OVEventManager.Instance!.AdSdkLoaded.Invoke();
    }

    // A second after the start, each enabled full-screen format gets its handlers and its first request.
    private IEnumerator<Wait> LoadAdsWithDelay()
    {
        yield return Wait.Seconds(FirstLoadDelay);
        foreach (var state in _formats)
        {
            if (state.Enabled)
            {
                state.AddHandlers(_ads!);
                Request(state);
            }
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

    private void OnAdLoadedEvent(FormatState state) => state.RetryAttempts = 0;

    private void OnAdLoadFailedEvent(FormatState state)
    {
        state.RetryAttempts++;
        Invoke(state.Load, RetryDelay(state.RetryAttempts));
    }

    // The ad closed or failed to display: the next one is requested, and a rewarded caller still waiting is
    // answered false.
    private void OnAdGoneEvent(FormatState state)
    {
        state.Open = false;
        Request(state);
        if (state.Format.GrantsReward)
        {
            SendRewardStatus(false);
        }
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        OVGAManager.Instance!.SendAdRewardedGrantedEvent();
        SendRewardStatus(true);
    }

    /// <summary>
    /// One full-screen format's state and its handlers, one delegate each, made with the manager. A format with a
    /// retry counter resets it on a load and retries a failed load with the back-off; every format reloads after
    /// its ad closes or fails to display; a format with a reward answers the rewarded caller.
    /// </summary>
    private sealed class FormatState
    {
        private readonly AdInfoHandler _loaded;
        private readonly AdErrorHandler _loadFailed;
        private readonly AdInfoHandler _hidden;
        private readonly AdErrorHandler _displayFailed;
        private readonly AdRewardHandler _reward;

        public FormatState(OVAdManager manager, AdFormat format)
        {
            Format = format;
            Load = () => manager.Request(this);
            _loaded = (_, _) => manager.OnAdLoadedEvent(this);
            _loadFailed = (_, _) => manager.OnAdLoadFailedEvent(this);
            _hidden = ReferenceEquals(format, AdFormat.AppOpen) ? manager.OnAppOpenDismissedEvent : (_, _) => manager.OnAdGoneEvent(this);
            _displayFailed = (_, _) => manager.OnAdGoneEvent(this);
            _reward = manager.OnRewardedAdReceivedRewardEvent;
        }

        public AdFormat Format { get; }

        /// <summary>Requests one ad of the format; the delayed call of a retry.</summary>
        public Action Load { get; }

        public string AdUnitId { get; set; } = string.Empty;

        public bool Enabled { get; set; }

        public int RetryAttempts { get; set; }

        /// <summary>True from the format's show until the SDK reports its ad closed or failed to display.</summary>
        public bool Open { get; set; }

        public void AddHandlers(IAdSdk ads)
        {
            if (Format.RetriesSetting is not null)
            {
                Add(ads, AdEventKind.Loaded, _loaded);
                Add(ads, AdEventKind.LoadFailed, _loadFailed);
            }

            Add(ads, AdEventKind.Hidden, _hidden);
            Add(ads, AdEventKind.DisplayFailed, _displayFailed);
            Add(ads, AdEventKind.RewardReceived, _reward);
        }

        private void Add(IAdSdk ads, AdEventKind kind, Delegate handler)
        {
            if (Format.Raises(kind))
            {
                ads.AddHandler(Format, kind, handler);
            }
        }
    }
}
