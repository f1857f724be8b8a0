/*
 * Keeps the handlers of ad notifications in one flat array and routes subscriptions and raises to
 * it. A named event or AddHandler goes through Subscribe to Slot, which checks format, kind and
 * handler type before giving an array position; removal takes the same path through Unsubscribe.
 * An implementation raises through RaiseInfo, RaiseError or RaiseReward, which look the combined
 * delegate up with Handlers and cast it to the type Slot enforced. The named load, readiness and
 * show members only forward to the abstract operations with a fixed format.
 * InitializationCompleted belongs to no format, so it stays outside the array and the
 * implementation stores it.
 */
namespace Hunker.Sdk.Ads;

/// <summary>
/// The part of an ad SDK that is the same for every implementation: the table of formats it serves, the
/// handlers of every notification kept by format and kind, and the members named after a format, each the
/// format-keyed operation or notification for that format. An implementation serves <see cref="Load"/>,
/// <see cref="IsReady"/>, <see cref="Show"/> and the banner, and raises notifications through
/// <see cref="RaiseInfo"/>, <see cref="RaiseError"/> and <see cref="RaiseReward"/>.
/// </summary>
public abstract class AdSdkBase : IAdSdk
{
    /// <summary>
    /// A format's position here is half of its address in the handler array, and implementations
    /// may index tables of their own by it, as SimulatedAdNetwork does. The order must therefore
    /// stay fixed after construction.
    /// </summary>
    private readonly AdFormat[] _formats;

    // One combined delegate per format and kind, at [format's index * kinds + kind].
    private readonly Delegate?[] _handlers;

    /// <summary>Creates an SDK that serves <paramref name="formats"/>.</summary>
    /// <exception cref="ArgumentException">The list holds a null or the same format twice.</exception>
    protected AdSdkBase(IReadOnlyList<AdFormat> formats)
    {
        ArgumentNullException.ThrowIfNull(formats);
        // Copied, so that a caller who later changes the list it passed cannot shift the positions
        // the handler slots are computed from.
        _formats = [.. formats];
        for (var i = 0; i < _formats.Length; i++)
        {
            // Checked before the duplicate test, whose message reads the format's name.
            if (_formats[i] is null)
            {
                throw new ArgumentException("A format is missing from the list.", nameof(formats));
            }

            // IndexOf returns the first equal entry, so a result other than i means an earlier
            // entry equals this one. For banner, interstitial, banner the check at i = 2 finds 0
            // and throws. A duplicate would own a block of slots that no lookup could reach.
            if (Array.IndexOf(_formats, _formats[i]) != i)
            {
                throw new ArgumentException($"The format {_formats[i].Name} is listed twice.", nameof(formats));
            }
        }

        // Allocated once at full size: 4 formats and 10 kinds would make 40 slots, all null until
        // someone subscribes. This runs before a derived constructor's body, so that body can
        // already use Formats and its positions.
        _handlers = new Delegate?[_formats.Length * AdEventKinds.Count];
    }

    /// <inheritdoc />
    public abstract event AdSdkInitializedHandler? InitializationCompleted;

    /// <inheritdoc />
    public event AdInfoHandler? BannerLoaded
    {
        // The events below share this pattern: the format and kind are fixed, and both accessors
        // validate through Slot. Subscribing to, or unsubscribing from, an event of a format this
        // SDK was not created with therefore throws ArgumentException instead of being ignored.
        add => Subscribe(AdFormat.Banner, AdEventKind.Loaded, value);
        remove => Unsubscribe(AdFormat.Banner, AdEventKind.Loaded, value);
    }

    /// <inheritdoc />
    public event AdErrorHandler? BannerLoadFailed
    {
        // The event's delegate type has to equal AdEventKinds.HandlerType for its kind. If the two
        // drifted apart, Slot would reject each non-null handler given to this event.
        add => Subscribe(AdFormat.Banner, AdEventKind.LoadFailed, value);
        remove => Unsubscribe(AdFormat.Banner, AdEventKind.LoadFailed, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? BannerClicked
    {
        add => Subscribe(AdFormat.Banner, AdEventKind.Clicked, value);
        remove => Unsubscribe(AdFormat.Banner, AdEventKind.Clicked, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? BannerRevenuePaid
    {
        add => Subscribe(AdFormat.Banner, AdEventKind.RevenuePaid, value);
        remove => Unsubscribe(AdFormat.Banner, AdEventKind.RevenuePaid, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? BannerExpanded
    {
        add => Subscribe(AdFormat.Banner, AdEventKind.Expanded, value);
        remove => Unsubscribe(AdFormat.Banner, AdEventKind.Expanded, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? BannerCollapsed
    {
        add => Subscribe(AdFormat.Banner, AdEventKind.Collapsed, value);
        remove => Unsubscribe(AdFormat.Banner, AdEventKind.Collapsed, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? InterstitialLoaded
    {
        add => Subscribe(AdFormat.Interstitial, AdEventKind.Loaded, value);
        remove => Unsubscribe(AdFormat.Interstitial, AdEventKind.Loaded, value);
    }

    /// <inheritdoc />
    public event AdErrorHandler? InterstitialLoadFailed
    {
        add => Subscribe(AdFormat.Interstitial, AdEventKind.LoadFailed, value);
        remove => Unsubscribe(AdFormat.Interstitial, AdEventKind.LoadFailed, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? InterstitialDisplayed
    {
        add => Subscribe(AdFormat.Interstitial, AdEventKind.Displayed, value);
        remove => Unsubscribe(AdFormat.Interstitial, AdEventKind.Displayed, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? InterstitialClicked
    {
        add => Subscribe(AdFormat.Interstitial, AdEventKind.Clicked, value);
        remove => Unsubscribe(AdFormat.Interstitial, AdEventKind.Clicked, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? InterstitialHidden
    {
        add => Subscribe(AdFormat.Interstitial, AdEventKind.Hidden, value);
        remove => Unsubscribe(AdFormat.Interstitial, AdEventKind.Hidden, value);
    }

    /// <inheritdoc />
    public event AdErrorHandler? InterstitialDisplayFailed
    {
        add => Subscribe(AdFormat.Interstitial, AdEventKind.DisplayFailed, value);
        remove => Unsubscribe(AdFormat.Interstitial, AdEventKind.DisplayFailed, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? RewardedAdLoaded
    {
        add => Subscribe(AdFormat.Rewarded, AdEventKind.Loaded, value);
        remove => Unsubscribe(AdFormat.Rewarded, AdEventKind.Loaded, value);
    }

    /// <inheritdoc />
    public event AdErrorHandler? RewardedAdLoadFailed
    {
        add => Subscribe(AdFormat.Rewarded, AdEventKind.LoadFailed, value);
        remove => Unsubscribe(AdFormat.Rewarded, AdEventKind.LoadFailed, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? RewardedAdDisplayed
    {
        add => Subscribe(AdFormat.Rewarded, AdEventKind.Displayed, value);
        remove => Unsubscribe(AdFormat.Rewarded, AdEventKind.Displayed, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? RewardedAdClicked
    {
        add => Subscribe(AdFormat.Rewarded, AdEventKind.Clicked, value);
        remove => Unsubscribe(AdFormat.Rewarded, AdEventKind.Clicked, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? RewardedAdRevenuePaid
    {
        add => Subscribe(AdFormat.Rewarded, AdEventKind.RevenuePaid, value);
        remove => Unsubscribe(AdFormat.Rewarded, AdEventKind.RevenuePaid, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? RewardedAdHidden
    {
        add => Subscribe(AdFormat.Rewarded, AdEventKind.Hidden, value);
        remove => Unsubscribe(AdFormat.Rewarded, AdEventKind.Hidden, value);
    }

    /// <inheritdoc />
    public event AdErrorHandler? RewardedAdDisplayFailed
    {
        add => Subscribe(AdFormat.Rewarded, AdEventKind.DisplayFailed, value);
        remove => Unsubscribe(AdFormat.Rewarded, AdEventKind.DisplayFailed, value);
    }

    /// <inheritdoc />
    public event AdRewardHandler? RewardedAdRewardReceived
    {
        // RaiseReward reads this same slot, and its handlers take the reward as an extra argument
        // between the ad unit and the ad's information.
        add => Subscribe(AdFormat.Rewarded, AdEventKind.RewardReceived, value);
        remove => Unsubscribe(AdFormat.Rewarded, AdEventKind.RewardReceived, value);
    }

    /// <inheritdoc />
    public event AdInfoHandler? AppOpenAdHidden
    {
        // Closing is the sole app-open notification with a named event. Another kind can be
        // reached only through AddHandler, and only if the format raises it.
        add => Subscribe(AdFormat.AppOpen, AdEventKind.Hidden, value);
        remove => Unsubscribe(AdFormat.AppOpen, AdEventKind.Hidden, value);
    }

    /// <inheritdoc />
    public IReadOnlyList<AdFormat> Formats => _formats;

    /// <inheritdoc />
    public abstract void SetHasUserConsent(bool hasUserConsent);

    /// <inheritdoc />
    public abstract void SetSdkKey(string sdkKey);

    /// <inheritdoc />
    public abstract void Initialize();

    /// <inheritdoc />
    public abstract void CreateBanner(string adUnitId, BannerAnchor anchor);

    /// <inheritdoc />
    public abstract void SetBannerExtraParameter(string adUnitId, string key, string value);

    /// <inheritdoc />
    public abstract void SetBannerBackgroundColor(string adUnitId, AdColor color);

    /// <inheritdoc />
    public abstract void ShowBanner(string adUnitId);

    /// <inheritdoc />
    public abstract void HideBanner(string adUnitId);

    /// <inheritdoc />
    public abstract void Load(AdFormat format, string adUnitId);

    /// <inheritdoc />
    public abstract bool IsReady(AdFormat format, string adUnitId);

    /// <inheritdoc />
    public abstract void Show(AdFormat format, string adUnitId);

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    /// <inheritdoc />
    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    /// <inheritdoc />
    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    /// <inheritdoc />
    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    /// <inheritdoc />
    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    /// <inheritdoc />
    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    /// <inheritdoc />
    public void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, adUnitId);

    /// <inheritdoc />
    public bool IsAppOpenAdReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);

    /// <inheritdoc />
    public void ShowAppOpenAd(string adUnitId) => Show(AdFormat.AppOpen, adUnitId);

    /// <inheritdoc />
    public void AddHandler(AdFormat format, AdEventKind kind, Delegate handler)
    {
        // Subscribe lets null through because adding null to an event is legal in C#; a direct
        // call with null is refused here instead.
        ArgumentNullException.ThrowIfNull(handler);
        Subscribe(format, kind, handler);
    }

    /// <inheritdoc />
    public void RemoveHandler(AdFormat format, AdEventKind kind, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // A handler that was not added is ignored, but the format, kind and handler type are still
        // checked and can throw.
        Unsubscribe(format, kind, handler);
    }

    /// <summary>The position of <paramref name="format"/> in <see cref="Formats"/>, or -1.</summary>
    protected int IndexOf(AdFormat format) => Array.IndexOf(_formats, format);

    /// <summary>The position of a full-screen <paramref name="format"/> in <see cref="Formats"/>.</summary>
    /// <exception cref="ArgumentException">The format is not one of them, or is not full-screen.</exception>
    protected int FullScreenIndex(AdFormat format)
    {
        ArgumentNullException.ThrowIfNull(format);
        // The result is a position in the whole list, counting formats that are not full-screen,
        // so a table indexed by it needs as many entries as Formats.
        var index = IndexOf(format);
        if (index < 0)
        {
            throw new ArgumentException($"This ad SDK does not serve {format.Name} ads.", nameof(format));
        }

        // Tested after membership, so a format that is neither served nor full-screen is reported
        // as not served.
        if (!format.IsFullScreen)
        {
            throw new ArgumentException($"{format.Name} ads are not full-screen: they load by themselves and show through the banner calls.", nameof(format));
        }

        return index;
    }

    /// <summary>How many handlers wait for notifications of <paramref name="format"/>, of every kind.</summary>
    protected int HandlerCount(AdFormat format)
    {
        var count = 0;
        for (var kind = 0; kind < AdEventKinds.Count; kind++)
        {
            // An empty slot is null and counts 0. A handler added twice counts twice, and a format
            // that is not served totals 0, since Handlers returns null for it.
            count += Handlers(format, (AdEventKind)kind)?.GetInvocationList().Length ?? 0;
        }

        return count;
    }

    /// <summary>Raises a notification that carries the ad's information.</summary>
    protected void RaiseInfo(AdFormat format, AdEventKind kind, string adUnitId, AdInfo info) =>
        ((AdInfoHandler?)Handlers(format, kind))?.Invoke(adUnitId, info);

    /// <summary>Raises a notification of a failure.</summary>
    protected void RaiseError(AdFormat format, AdEventKind kind, string adUnitId, AdError error) =>
        ((AdErrorHandler?)Handlers(format, kind))?.Invoke(adUnitId, error);

    /// <summary>Raises the notification of a granted reward.</summary>
    protected void RaiseReward(AdFormat format, string adUnitId, AdReward reward, AdInfo info) =>
        ((AdRewardHandler?)Handlers(format, AdEventKind.RewardReceived))?.Invoke(adUnitId, reward, info);

    /// <summary>
    /// The lenient counterpart of Slot: it returns null where Slot throws, so raising something
    /// nobody can subscribe to does nothing. The caller must pair the kind with the raise method of
    /// its handler type; RaiseInfo with a failure kind would fail its cast as soon as that slot
    /// held a handler.
    /// </summary>
    private Delegate? Handlers(AdFormat format, AdEventKind kind)
    {
        var index = IndexOf(format);
        // The unsigned cast turns a negative kind into a huge number, so one comparison rejects
        // both ends. Without it, a kind past the last would read a slot of the next format.
        return index < 0 || (uint)kind >= AdEventKinds.Count ? null : _handlers[(index * AdEventKinds.Count) + (int)kind];
    }

    /// <summary>
    /// Delegates are immutable, so combining stores a new one and a raise already under way keeps
    /// calling the list it started with. Handlers run in the order they were added, and one added
    /// twice runs twice.
    /// </summary>
    private void Subscribe(AdFormat format, AdEventKind kind, Delegate? handler)
    {
        var slot = Slot(format, kind, handler);
        _handlers[slot] = Delegate.Combine(_handlers[slot], handler);
    }

    private void Unsubscribe(AdFormat format, AdEventKind kind, Delegate? handler)
    {
        var slot = Slot(format, kind, handler);
        // Removes the last matching occurrence only, so a handler added twice stays once. When the
        // last handler goes the result is null, which returns the slot to its empty state.
        _handlers[slot] = Delegate.Remove(_handlers[slot], handler);
    }

    /// <summary>
    /// Checks a subscription and computes its array position. Both adding and removing depend on
    /// it, so whatever it refuses never enters the array.
    /// </summary>
    private int Slot(AdFormat format, AdEventKind kind, Delegate? handler)
    {
        ArgumentNullException.ThrowIfNull(format);
        var index = IndexOf(format);
        if (index < 0)
        {
            throw new ArgumentException($"This ad SDK does not serve {format.Name} ads.", nameof(format));
        }

        if (!format.Raises(kind))
        {
            throw new ArgumentException($"{format.Name} ads raise no {kind} notification.", nameof(kind));
        }

        // The type must match exactly, because Delegate.Combine throws on mixed types and the
        // raise methods cast what they find. A lambda handed straight to AddHandler is refused
        // too: its natural type is an Action, not the named delegate, even with the same
        // parameters. Null passes, since the event accessors may supply it.
        if (handler is not null && handler.GetType() != AdEventKinds.HandlerType(kind))
        {
            throw new ArgumentException($"A handler of {kind} notifications must be an {AdEventKinds.HandlerType(kind).Name}.", nameof(handler));
        }

        // With 10 kinds, the format at index 2 would own slots 20 to 29, and its kind 3 would be
        // slot 23. Handlers repeats this formula, so the two must change together.
        return (index * AdEventKinds.Count) + (int)kind;
    }
}
