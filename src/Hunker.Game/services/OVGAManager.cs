using Hunker.Engine.Objects;
using Hunker.Game.Core;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;

namespace Hunker.Game.Services;

/// <summary>
/// The analytics manager, the one component through which the game uses the analytics SDK. It spawns and
/// starts the SDK only when the player has given consent, follows the consent changes the player saves in the
/// menu, and passes on the ad reports of the ad manager and the level progression reports of the level HUD.
/// While analytics is off (before the services start, or without consent) every report is dropped.
/// </summary>
/// <remarks>
/// Reports reach the SDK of <see cref="SdkHost.Instance"/>; the SDK's own scene object, spawned from
/// <see cref="AnalyticsTemplate"/>, is held by the bootstrap in <see cref="RIDOZ.AnalyticsObject"/>.
/// </remarks>
public sealed class OVGAManager : Component
{
    /// <summary>The ad SDK's name carried by every ad report.</summary>
    public const string AdSdkName = "max";

    /// <summary>The live analytics manager.</summary>
    public static OVGAManager? Instance;

    /// <summary>The template of the analytics SDK's own scene object; designers must set it.</summary>
    public ObjectTemplate? AnalyticsTemplate;

    private readonly List<string> _reports = [];

    // Reports pass to the SDK only while this is true; it follows the stored consent from the start of the services on.
#pragma warning disable IDE1006 // the design's own names for these fields
    private bool UseAnalytics;
#pragma warning restore IDE1006

    /// <summary>
    /// A diagnostic record of the level progression reports the game asked for, oldest first, each as its status
    /// and progression name ("complete: Level 3"), whether it was passed to the SDK or dropped for want of
    /// consent. What the SDK received is the SDK's own record.
    /// </summary>
    public IReadOnlyList<string> Reports => _reports;

    /// <summary>
    /// The listener of <see cref="OVEventManager.InitializeServices"/>: reads the stored consent; with consent,
    /// spawns the analytics SDK's object, initialises the SDK and, when ads are on, subscribes it to the ad
    /// SDK's impression reports. Raises <see cref="OVEventManager.AnalyticsSdkLoaded"/> in every case.
    /// </summary>
    public void InitializeAnalytics()
    {
        var consent = StoredConsent();
        UseAnalytics = consent;
        if (consent)
        {
            StartSdk();
        }

        Runtime.Log.Info(consent ? "Analytics started." : "Analytics is off: the player has not consented.");
        OVEventManager.Instance!.AnalyticsSdkLoaded.Invoke();
    }

    /// <summary>
    /// The listener of <see cref="OVEventManager.ConsentStatusChanged"/>: follows the stored consent. Consent
    /// given while the SDK's object does not exist spawns and starts the SDK again; consent withdrawn destroys
    /// the object. Reports follow the new consent at once. No event is raised.
    /// </summary>
    public void ConsentStatusChanged()
    {
        var consent = StoredConsent();
        UseAnalytics = consent;
        var services = RIDOZ.Instance!;
        if (consent)
        {
            if (services.AnalyticsObject is not { IsAlive: true })
            {
                StartSdk();
                Runtime.Log.Info("Analytics started after the player gave consent.");
            }

            return;
        }

        try
        {
            if (services.AnalyticsObject is { IsAlive: true } sdkObject)
            {
                Runtime.DestroyNow(sdkObject);
            }
        }
#pragma warning disable CA1031 // Whatever goes wrong while the SDK's object goes away, analytics is off already.
        catch (Exception)
#pragma warning restore CA1031
        {
        }

        Runtime.Log.Info("Analytics stopped: the player withdrew consent.");
    }

    /// <summary>Reports that the game asked for an ad of <paramref name="adType"/> to be shown.</summary>
    public void SendAdClickEvent(AdType adType) => SendAdEvent(AdAction.Clicked, adType);

    /// <summary>Reports that an ad of <paramref name="adType"/> is being shown.</summary>
    public void SendShowAdEvent(AdType adType) => SendAdEvent(AdAction.Show, adType);

    /// <summary>Reports that no ad of <paramref name="adType"/> could be shown.</summary>
    public void SendAdFailedEvent(AdType adType) => SendAdEvent(AdAction.FailedShow, adType);

    /// <summary>Reports that a rewarded ad granted its reward.</summary>
    public void SendAdRewardedGrantedEvent()
    {
        if (UseAnalytics)
        {
            var rewarded = AdFormat.Rewarded;
            SdkHost.Instance!.Analytics.NewAdEvent(AdAction.RewardReceived, rewarded.AnalyticsType, AdSdkName, RIDOZ.Instance!.Settings.AdUnitOf(rewarded));
        }
    }

    /// <summary>Reports that the level <paramref name="LevelID"/> ("Level 3") started.</summary>
    public void SendLevelStartEvent(string LevelID) => SendGameProgressionEvent(ProgressionStatus.Start, LevelID);

    /// <summary>Reports that the level <paramref name="LevelID"/> was completed.</summary>
    public void SendLevelCompleteEvent(string LevelID) => SendGameProgressionEvent(ProgressionStatus.Complete, LevelID);

    /// <summary>Reports that the level <paramref name="LevelID"/> was failed.</summary>
    public void SendLevelFailEvent(string LevelID) => SendGameProgressionEvent(ProgressionStatus.Fail, LevelID);

    /// <summary>Called when the manager is created: it becomes the instance when no live one exists.</summary>
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>Called on the manager's first frame: listens for the start of the services and for consent changes.</summary>
    protected override void Start()
    {
        if (OVEventManager.Instance is not { IsAlive: true } hub)
        {
            Runtime.Log.Warning("The analytics manager found no services hub; analytics stays off.");
            return;
        }

        hub.InitializeServices.AddListener(InitializeAnalytics);
        hub.ConsentStatusChanged.AddListener(ConsentStatusChanged);
    }

    // The placement of an ad report is the ad unit of the format reported under that type, read from the
    // settings at each report; a type no format uses falls back to the interstitial's. Reports come in play
    // (each banner refresh shows the banner again), so the walk allocates nothing.
    private static string getAdUnitID(AdType adType)
    {
        var settings = RIDOZ.Instance!.Settings;
        var formats = AdFormat.All;
        for (var i = 0; i < formats.Count; i++)
        {
            if (formats[i].AnalyticsType == adType)
            {
                return settings.AdUnitOf(formats[i]);
            }
        }

        return settings.AdUnitOf(AdFormat.Interstitial);
    }

    private bool StoredConsent() => Runtime.Prefs.GetInt(PrefKeys.HasConsent, 0) == 1;

    private void StartSdk()
    {
        var services = RIDOZ.Instance!;
        services.AnalyticsObject = Runtime.Spawn(AnalyticsTemplate!, Owner.Transform);
        var sdk = SdkHost.Instance!.Analytics;
        sdk.Initialize();
        if (services.Settings.enableAds)
        {
            sdk.SubscribeToAdImpressions();
        }
    }

    private void SendAdEvent(AdAction action, AdType adType)
    {
        if (UseAnalytics)
        {
            SdkHost.Instance!.Analytics.NewAdEvent(action, adType, AdSdkName, getAdUnitID(adType));
        }
    }

    private void SendGameProgressionEvent(ProgressionStatus Status, string LevelID)
    {
        _reports.Add(StatusName(Status) + ": " + LevelID);
        if (UseAnalytics)
        {
            SdkHost.Instance!.Analytics.NewProgressionEvent(Status, LevelID);
        }
    }

    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };
}
