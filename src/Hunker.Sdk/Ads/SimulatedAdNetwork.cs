using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hunker.Sdk.Ads;

/// <summary>
/// An ad network that serves pretend ads inside the game's own window, for desktop play, tests and
/// benchmarks. It draws nothing itself: the game reads <see cref="FullScreenAd"/> and <see cref="Banners"/>
/// each frame to draw its overlay and calls <see cref="Close"/> when the player presses the close button.
/// </summary>
/// <remarks>
/// <para>
/// Time and delivery. The network has no timers, threads or I/O: the game's main loop drives it through
/// <see cref="Update"/> with the unscaled seconds of each frame, so ads keep counting down while the game's
/// time scale is 0. Every notification, of the SDK and of the screen, is queued and delivered from inside
/// <see cref="Update"/>, in the order it arose; an operation never calls a handler itself, so handlers may
/// call back into the network without re-entering it. Notifications that handlers cause wait for the next
/// <see cref="Update"/>.
/// </para>
/// <para>
/// Behaviour. The initialisation completes <see cref="SimulatedAdNetworkOptions.InitializationLatencySeconds"/>
/// after <see cref="Initialize"/>. A load answers after <see cref="SimulatedAdNetworkOptions.LoadSeconds"/>,
/// filled or not by <see cref="SimulatedAdNetworkOptions.FillMode"/>; a flaky network draws one random value
/// per load request from a source seeded with <see cref="SimulatedAdNetworkOptions.Seed"/>, so one seed and one
/// sequence of calls give one outcome. A load made before the initialisation has completed fails with
/// <see cref="AdErrorCode.NotInitialized"/>; a load for an ad unit that is already loading or loaded changes
/// nothing. A banner starts loading when it is created (or when the initialisation completes, if it was
/// created before) and loads again every <see cref="SimulatedAdNetworkOptions.BannerRefreshSeconds"/> after
/// each result, successful or not.
/// </para>
/// <para>
/// Showing. A show of a loaded ad takes the ad (its unit is no longer ready) and puts it on the screen with a
/// countdown of its kind; when the countdown ends the close button becomes available, and a rewarded ad
/// grants its reward at that moment. There is no earlier skip: every kind can be closed by the button only
/// when its countdown has ended, and <see cref="Dismiss"/> (a back gesture) leaves at any time, without a
/// reward. One full-screen ad is on the screen at a time: a show while one is up fails to display with
/// <see cref="AdErrorCode.AlreadyShowing"/> and leaves the other unit's ad loaded; a show of a unit that is
/// not ready fails with <see cref="AdErrorCode.NotReady"/>. A format raises only the notifications its
/// <see cref="AdFormat.Raises"/> lists: app-open ads have no load or display-failure notifications, so their
/// failures are silent.
/// </para>
/// <para>
/// Formats. Every full-screen format of <see cref="SimulatedAdNetworkOptions.Formats"/> is served alike, from a
/// table of ad units per format made with the network; its countdown is
/// <see cref="SimulatedAdNetworkOptions.CountdownSecondsOf"/> and a format that raises a reward grants it at the
/// end of its countdown.
/// </para>
/// <para>
/// Order of notifications around a full-screen ad: <see cref="FullScreenAdOpened"/>, then the SDK's displayed
/// notification (and, for a rewarded ad, its revenue notification); at the end of a rewarded countdown the
/// reward; on closing, the SDK's hidden notification, then <see cref="FullScreenAdClosed"/>. The game is thus
/// paused around every SDK notification of the ad.
/// </para>
/// <para>
/// Record. The network keeps what it was asked (<see cref="Calls"/>, the consent flag, whether a key was
/// given and its length) for tests. It never keeps the key itself: nothing of it survives the call but its
/// length. Readiness questions are not recorded, since a game may ask them every frame.
/// </para>
/// </remarks>
public sealed class SimulatedAdNetwork : AdSdkBase, IAdScreen
{
    /// <summary>The network name carried by every <see cref="AdInfo"/>.</summary>
    public const string NetworkName = "Simulated";

    // Frame deltas summed in double precision miss exact times by a few ulps; an event due within this
    // margin happens on the frame that reaches its time.
    private const double TimeEpsilon = 1e-9;

    private readonly SimulatedAdNetworkOptions _options;
    private readonly Random _random;
    // Room for a few ad units of each kind and for a busy frame's notifications, made with the network, so the
    // first requests and deliveries in play allocate nothing.
    private const int UnitsPerKind = 4;
    private const int QueueCapacity = 32;

    // The ad units of each full-screen format, at the format's index in the table (null for the banner).
    private readonly Dictionary<string, AdSlot>?[] _slots;
    private readonly List<BannerSlot> _bannerSlots = [];
    private readonly List<BannerView> _bannerViews = [];
    private readonly List<AdCall> _calls = [];
    private List<Notification> _queued = new(QueueCapacity);
    private List<Notification> _delivering = new(QueueCapacity);

    private double _now;
    private bool _initializeRequested;
    private double _initializeDueAt;
    private bool? _userConsent;
    private bool _hasSdkKey;
    private int _sdkKeyLength;

    private bool _adOnScreen;
    private AdFormat _screenFormat = AdFormat.Interstitial;
    private string _screenAdUnitId = "";
    private double _screenDuration;
    private double _screenEndsAt;
    private bool _closeAvailable;
    private bool _rewardEarned;

    /// <summary>Creates a network with the default options: every load fills.</summary>
    public SimulatedAdNetwork()
        : this(new SimulatedAdNetworkOptions())
    {
    }

    /// <summary>Creates a network that behaves as <paramref name="options"/> say.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An option is out of range; the message names it.</exception>
    /// <exception cref="ArgumentException">The formats list holds a null or the same format twice.</exception>
    public SimulatedAdNetwork(SimulatedAdNetworkOptions options)
        : base(Validated(options).Formats)
    {
        _options = options;
        _random = new Random(options.Seed);
        _slots = new Dictionary<string, AdSlot>?[Formats.Count];
        for (var i = 0; i < _slots.Length; i++)
        {
            if (Formats[i].IsFullScreen)
            {
                _slots[i] = new Dictionary<string, AdSlot>(UnitsPerKind, StringComparer.Ordinal);
            }
        }
    }

    /// <inheritdoc />
    public override event AdSdkInitializedHandler? InitializationCompleted;

    /// <inheritdoc />
    public event FullScreenAdViewHandler? FullScreenAdOpened;

    /// <inheritdoc />
    public event FullScreenAdViewHandler? FullScreenAdClosed;

    /// <inheritdoc />
    public event BannerViewHandler? BannerShown;

    /// <inheritdoc />
    public event BannerViewHandler? BannerHidden;

    /// <summary>The options the network was created with.</summary>
    public SimulatedAdNetworkOptions Options => _options;

    /// <summary>Unscaled seconds passed to <see cref="Update"/> so far.</summary>
    public double ElapsedSeconds => _now;

    /// <summary>True once the initialisation has completed (its notification may still be queued).</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The last consent flag set, or null when none was set.</summary>
    public bool? UserConsent => _userConsent;

    /// <summary>True when the last <see cref="SetSdkKey"/> gave a non-empty key.</summary>
    public bool HasSdkKey => _hasSdkKey;

    /// <summary>The length of the last key given; the key itself is not kept.</summary>
    public int SdkKeyLength => _sdkKeyLength;

    /// <summary>Every operation asked of the network, in order (readiness questions excepted).</summary>
    public IReadOnlyList<AdCall> Calls => _calls;

    /// <summary>Notifications waiting for the next <see cref="Update"/>.</summary>
    public int PendingNotificationCount => _queued.Count;

    /// <inheritdoc />
    public FullScreenAdView? FullScreenAd => _adOnScreen ? CurrentAdView() : null;

    /// <inheritdoc />
    public IReadOnlyList<BannerView> Banners => _bannerViews;

    /// <summary>
    /// Advances the network by one frame of the main loop: counts down by <paramref name="unscaledSeconds"/>
    /// (a negative or non-finite value counts as 0), then delivers the notifications queued so far. Call it
    /// once per frame from the main thread. Allocates nothing in steady state.
    /// </summary>
    public void Update(double unscaledSeconds)
    {
        if (double.IsFinite(unscaledSeconds) && unscaledSeconds > 0)
        {
            _now += unscaledSeconds;
        }

        AdvanceInitialization();
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] is { } slots)
            {
                AdvanceLoads(slots, Formats[i]);
            }
        }

        AdvanceBanners();
        AdvanceScreen();
        Deliver();
    }

    /// <summary>Returns the value a banner's extra parameter was set to, or null when it was not set.</summary>
    public string? GetBannerExtraParameter(string adUnitId, string key)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(key);
        var slot = FindBanner(adUnitId);
        return slot is not null && slot.ExtraParameters.TryGetValue(key, out var value) ? value : null;
    }

    /// <inheritdoc />
    public override void SetHasUserConsent(bool hasUserConsent)
    {
        Record(AdCallKind.SetHasUserConsent, "");
        _userConsent = hasUserConsent;
    }

    /// <inheritdoc />
    public override void SetSdkKey(string sdkKey)
    {
        Record(AdCallKind.SetSdkKey, "");
        _hasSdkKey = !string.IsNullOrEmpty(sdkKey);
        _sdkKeyLength = sdkKey?.Length ?? 0;
    }

    /// <inheritdoc />
    /// <remarks>A second call while the first is under way, or after it completed, changes nothing.</remarks>
    public override void Initialize()
    {
        Record(AdCallKind.Initialize, "");
        if (_initializeRequested)
        {
            return;
        }

        _initializeRequested = true;
        _initializeDueAt = _now + _options.InitializationLatencySeconds;
    }

    /// <inheritdoc />
    /// <remarks>Creating the banner of an existing ad unit again only moves it to the new anchor.</remarks>
    public override void CreateBanner(string adUnitId, BannerAnchor anchor)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        Record(AdCallKind.CreateBanner, adUnitId);
        var index = IndexOfBanner(adUnitId);
        if (index >= 0)
        {
            _bannerSlots[index].Anchor = anchor;
            RefreshBannerView(index);
            return;
        }

        var slot = new BannerSlot(adUnitId) { Anchor = anchor, BackgroundColor = AdColor.Black };
        if (IsInitialized)
        {
            ScheduleBannerLoad(slot, _options.LoadSeconds);
        }

        _bannerSlots.Add(slot);
        _bannerViews.Add(slot.ToView());
    }

    /// <inheritdoc />
    /// <remarks>Ignored for an ad unit without a banner.</remarks>
    public override void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(key);
        Record(AdCallKind.SetBannerExtraParameter, adUnitId);
        FindBanner(adUnitId)?.ExtraParameters[key] = value ?? "";
    }

    /// <inheritdoc />
    /// <remarks>Ignored for an ad unit without a banner.</remarks>
    public override void SetBannerBackgroundColor(string adUnitId, AdColor color)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        Record(AdCallKind.SetBannerBackgroundColor, adUnitId);
        var index = IndexOfBanner(adUnitId);
        if (index >= 0)
        {
            _bannerSlots[index].BackgroundColor = color;
            RefreshBannerView(index);
        }
    }

    /// <inheritdoc />
    /// <remarks>Ignored for an ad unit without a banner.</remarks>
    public override void ShowBanner(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        Record(AdCallKind.ShowBanner, adUnitId);
        SetBannerShowRequested(adUnitId, true);
    }

    /// <inheritdoc />
    /// <remarks>Ignored for an ad unit without a banner.</remarks>
    public override void HideBanner(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        Record(AdCallKind.HideBanner, adUnitId);
        SetBannerShowRequested(adUnitId, false);
    }

    /// <inheritdoc />
    /// <remarks>A load before the initialisation has completed fails; one for a unit already loading or loaded changes nothing.</remarks>
    public override void Load(AdFormat format, string adUnitId)
    {
        var index = FullScreenIndex(format);
        ArgumentNullException.ThrowIfNull(adUnitId);
        Record(format.LoadCall, adUnitId);
        if (!IsInitialized)
        {
            Enqueue(format, AdEventKind.LoadFailed, adUnitId, AdErrorCode.NotInitialized);
            return;
        }

        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_slots[index]!, adUnitId, out _);
        if (slot.Ready || slot.Loading)
        {
            return;
        }

        slot.Loading = true;
        slot.LoadDueAt = _now + _options.LoadSeconds;
        slot.WillFill = DrawFill();
    }

    /// <inheritdoc />
    public override bool IsReady(AdFormat format, string adUnitId)
    {
        var index = FullScreenIndex(format);
        ArgumentNullException.ThrowIfNull(adUnitId);
        return _slots[index]!.TryGetValue(adUnitId, out var slot) && slot.Ready;
    }

    /// <inheritdoc />
    public override void Show(AdFormat format, string adUnitId)
    {
        var index = FullScreenIndex(format);
        ArgumentNullException.ThrowIfNull(adUnitId);
        Record(format.ShowCall, adUnitId);
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_slots[index]!, adUnitId);
        if (Unsafe.IsNullRef(ref slot) || !slot.Ready)
        {
            Enqueue(format, AdEventKind.DisplayFailed, adUnitId, AdErrorCode.NotReady);
            return;
        }

        if (_adOnScreen)
        {
            Enqueue(format, AdEventKind.DisplayFailed, adUnitId, AdErrorCode.AlreadyShowing);
            return;
        }

        slot.Ready = false;
        _adOnScreen = true;
        _screenFormat = format;
        _screenAdUnitId = adUnitId;
        _screenDuration = _options.CountdownSecondsOf(format);
        _screenEndsAt = _now + _screenDuration;
        _closeAvailable = false;
        _rewardEarned = false;

        EnqueueAd(Note.FullScreenAdOpened, CurrentAdView());
        Enqueue(format, AdEventKind.Displayed, adUnitId);
        Enqueue(format, AdEventKind.RevenuePaid, adUnitId);
    }

    /// <inheritdoc />
    public bool Close()
    {
        if (!_adOnScreen || !_closeAvailable)
        {
            return false;
        }

        TakeAdOffScreen();
        return true;
    }

    /// <inheritdoc />
    public bool Dismiss()
    {
        if (!_adOnScreen)
        {
            return false;
        }

        TakeAdOffScreen();
        return true;
    }

    /// <inheritdoc />
    /// <remarks>A format without a click notification (app-open ads) accepts the click and reports nothing.</remarks>
    public bool ClickFullScreenAd()
    {
        if (!_adOnScreen)
        {
            return false;
        }

        Enqueue(_screenFormat, AdEventKind.Clicked, _screenAdUnitId);
        return true;
    }

    /// <inheritdoc />
    /// <remarks>The simulated landing page opens and closes at once: clicked, expanded, collapsed.</remarks>
    public bool ClickBanner(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        var slot = FindBanner(adUnitId);
        if (slot is null || !slot.IsVisible)
        {
            return false;
        }

        Enqueue(AdFormat.Banner, AdEventKind.Clicked, adUnitId);
        Enqueue(AdFormat.Banner, AdEventKind.Expanded, adUnitId);
        Enqueue(AdFormat.Banner, AdEventKind.Collapsed, adUnitId);
        return true;
    }

    private static SimulatedAdNetworkOptions Validated(SimulatedAdNetworkOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        return options;
    }

    private void Record(AdCallKind kind, string adUnitId)
    {
        if (_options.RecordCalls)
        {
            _calls.Add(new AdCall(kind, adUnitId));
        }
    }

    private bool IsDue(double time) => _now >= time - TimeEpsilon;

    private void AdvanceInitialization()
    {
        if (!_initializeRequested || IsInitialized || !IsDue(_initializeDueAt))
        {
            return;
        }

        IsInitialized = true;
        _queued.Add(new Notification(Note.InitializationCompleted, null, default, "", default, default, default));

        // Banners created before the initialisation start loading now.
        foreach (var slot in _bannerSlots)
        {
            ScheduleBannerLoad(slot, _options.LoadSeconds);
        }
    }

    private void AdvanceLoads(Dictionary<string, AdSlot> slots, AdFormat format)
    {
        // Slots are values in their table, changed in place; nothing here adds or removes one.
        foreach (var adUnitId in slots.Keys)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(slots, adUnitId);
            if (!slot.Loading || !IsDue(slot.LoadDueAt))
            {
                continue;
            }

            slot.Loading = false;
            if (slot.WillFill)
            {
                slot.Ready = true;
                Enqueue(format, AdEventKind.Loaded, adUnitId);
            }
            else
            {
                Enqueue(format, AdEventKind.LoadFailed, adUnitId, AdErrorCode.NoFill);
            }
        }
    }

    private void AdvanceBanners()
    {
        for (var i = 0; i < _bannerSlots.Count; i++)
        {
            var slot = _bannerSlots[i];
            if (!slot.LoadScheduled || !IsDue(slot.LoadDueAt))
            {
                continue;
            }

            var wasVisible = slot.IsVisible;
            if (slot.WillFill)
            {
                slot.IsLoaded = true;
                slot.LoadCount++;
                RefreshBannerView(i);
                Enqueue(AdFormat.Banner, AdEventKind.Loaded, slot.AdUnitId);
                if (slot.IsVisible)
                {
                    if (!wasVisible)
                    {
                        EnqueueBanner(Note.BannerShown, _bannerViews[i]);
                    }

                    Enqueue(AdFormat.Banner, AdEventKind.RevenuePaid, slot.AdUnitId);
                }
            }
            else
            {
                Enqueue(AdFormat.Banner, AdEventKind.LoadFailed, slot.AdUnitId, AdErrorCode.NoFill);
            }

            ScheduleBannerLoad(slot, _options.BannerRefreshSeconds);
        }
    }

    private void AdvanceScreen()
    {
        if (!_adOnScreen || _closeAvailable || !IsDue(_screenEndsAt))
        {
            return;
        }

        _closeAvailable = true;
        if (_screenFormat.GrantsReward && !_rewardEarned)
        {
            _rewardEarned = true;
            Enqueue(_screenFormat, AdEventKind.RewardReceived, _screenAdUnitId);
        }
    }

    private void Deliver()
    {
        if (_queued.Count == 0)
        {
            return;
        }

        // Handlers may queue more; those wait for the next frame, so one frame's delivery always ends.
        (_queued, _delivering) = (_delivering, _queued);
        var next = 0;
        try
        {
            while (next < _delivering.Count)
            {
                var notification = _delivering[next++];
                Dispatch(in notification);
            }
        }
        finally
        {
            // A handler that threw leaves the rest undelivered: put it back in front of what was queued since.
            if (next < _delivering.Count)
            {
                _queued.InsertRange(0, _delivering.GetRange(next, _delivering.Count - next));
            }

            _delivering.Clear();
        }
    }

    private void Dispatch(in Notification n)
    {
        switch (n.Kind)
        {
            case Note.InitializationCompleted:
                InitializationCompleted?.Invoke(new AdSdkConfiguration(_userConsent ?? false, IsTestMode: true));
                break;
            case Note.Ad:
                DispatchAd(n.Format!, n.Event, n.AdUnitId, n.Error);
                break;
            case Note.FullScreenAdOpened:
                FullScreenAdOpened?.Invoke(n.Ad);
                break;
            case Note.FullScreenAdClosed:
                FullScreenAdClosed?.Invoke(n.Ad);
                break;
            case Note.BannerShown:
                BannerShown?.Invoke(n.Banner);
                break;
            case Note.BannerHidden:
                BannerHidden?.Invoke(n.Banner);
                break;
        }
    }

    private void DispatchAd(AdFormat format, AdEventKind kind, string adUnitId, AdErrorCode error)
    {
        switch (kind)
        {
            case AdEventKind.LoadFailed or AdEventKind.DisplayFailed:
                RaiseError(format, kind, adUnitId, Error(error));
                break;
            case AdEventKind.RewardReceived:
                RaiseReward(format, adUnitId, _options.Reward, Info(adUnitId, format));
                break;
            case AdEventKind.RevenuePaid:
                RaiseInfo(format, kind, adUnitId, Info(adUnitId, format, format.ImpressionRevenue));
                break;
            default:
                RaiseInfo(format, kind, adUnitId, Info(adUnitId, format));
                break;
        }
    }

    private static AdInfo Info(string adUnitId, AdFormat format, double revenue = 0) => new(adUnitId, format, NetworkName, revenue);

    private static AdError Error(AdErrorCode code) => new(code, code switch
    {
        AdErrorCode.NoFill => "No ad to serve.",
        AdErrorCode.NotInitialized => "The ad SDK has not finished its initialisation.",
        AdErrorCode.NotReady => "No ad is loaded for this ad unit.",
        AdErrorCode.AlreadyShowing => "Another full-screen ad is on the screen.",
        _ => "Unknown error.",
    });

    private void TakeAdOffScreen()
    {
        var view = CurrentAdView();
        _adOnScreen = false;
        Enqueue(_screenFormat, AdEventKind.Hidden, _screenAdUnitId);

        EnqueueAd(Note.FullScreenAdClosed, view);
    }

    private FullScreenAdView CurrentAdView()
    {
        var left = _closeAvailable ? 0 : Math.Max(0, _screenEndsAt - _now);
        return new FullScreenAdView(_screenFormat, _screenAdUnitId, _screenDuration, left, _closeAvailable, _rewardEarned);
    }

    private bool DrawFill() => _options.FillMode switch
    {
        AdFillMode.Fill => true,
        AdFillMode.NoFill => false,
        _ => _random.NextDouble() >= _options.FlakyFailureChance,
    };

    private void ScheduleBannerLoad(BannerSlot slot, double delay)
    {
        slot.LoadScheduled = true;
        slot.LoadDueAt = _now + delay;
        slot.WillFill = DrawFill();
    }

    private void SetBannerShowRequested(string adUnitId, bool requested)
    {
        var index = IndexOfBanner(adUnitId);
        if (index < 0)
        {
            return;
        }

        var slot = _bannerSlots[index];
        var wasVisible = slot.IsVisible;
        slot.ShowRequested = requested;
        RefreshBannerView(index);
        if (slot.IsVisible != wasVisible)
        {
            EnqueueBanner(slot.IsVisible ? Note.BannerShown : Note.BannerHidden, _bannerViews[index]);
        }
    }

    private int IndexOfBanner(string adUnitId)
    {
        for (var i = 0; i < _bannerSlots.Count; i++)
        {
            if (string.Equals(_bannerSlots[i].AdUnitId, adUnitId, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private BannerSlot? FindBanner(string adUnitId)
    {
        var index = IndexOfBanner(adUnitId);
        return index >= 0 ? _bannerSlots[index] : null;
    }

    private void RefreshBannerView(int index) => _bannerViews[index] = _bannerSlots[index].ToView();

    // A notification of a format's ad, queued only when the format has that notification.
    private void Enqueue(AdFormat format, AdEventKind kind, string adUnitId, AdErrorCode error = default)
    {
        if (format.Raises(kind))
        {
            _queued.Add(new Notification(Note.Ad, format, kind, adUnitId, error, default, default));
        }
    }

    private void EnqueueAd(Note kind, FullScreenAdView view) =>
        _queued.Add(new Notification(kind, null, default, view.AdUnitId, default, view, default));

    private void EnqueueBanner(Note kind, BannerView view) =>
        _queued.Add(new Notification(kind, null, default, view.AdUnitId, default, default, view));

    /// <summary>The queued notifications: the SDK's own, one of a format's ad, and those of the screen.</summary>
    private enum Note
    {
        InitializationCompleted,
        Ad,
        FullScreenAdOpened,
        FullScreenAdClosed,
        BannerShown,
        BannerHidden,
    }

    private readonly record struct Notification(
        Note Kind, AdFormat? Format, AdEventKind Event, string AdUnitId, AdErrorCode Error, FullScreenAdView Ad, BannerView Banner);

    /// <summary>The load state of one full-screen ad unit, kept by value in its kind's table.</summary>
    private struct AdSlot
    {
        public bool Ready;

        public bool Loading;

        public double LoadDueAt;

        public bool WillFill;
    }

    /// <summary>The state of one banner; its view is copied into the public list after each change.</summary>
    private sealed class BannerSlot(string adUnitId)
    {
        public string AdUnitId { get; } = adUnitId;

        public BannerAnchor Anchor { get; set; }

        public AdColor BackgroundColor { get; set; }

        public bool IsLoaded { get; set; }

        public bool ShowRequested { get; set; }

        public int LoadCount { get; set; }

        public bool LoadScheduled { get; set; }

        public double LoadDueAt { get; set; }

        public bool WillFill { get; set; }

        public Dictionary<string, string> ExtraParameters { get; } = new(StringComparer.Ordinal);

        public bool IsVisible => IsLoaded && ShowRequested;

        public BannerView ToView() => new(AdUnitId, Anchor, BackgroundColor, IsLoaded, ShowRequested, LoadCount);
    }
}
