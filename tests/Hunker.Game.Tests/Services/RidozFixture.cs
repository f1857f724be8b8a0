using Hunker.Game.Tests.Support;
using System.Globalization;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Core;
using Hunker.Game.Services;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Services;

/// <summary>
/// A headless runtime whose build list is a bare splash scene and a bare menu scene, each holding the services
/// object (and whatever a test adds), with settings provided in place of the content files and the default
/// SDK host. Every raise of the services hub's events is recorded in <see cref="Raised"/>, with the time.
/// </summary>
internal sealed class RidozFixture : IDisposable
{
    public const float Step = 1f / 60f;
    public const int SplashIndex = 0;
    public const int MenuIndex = 1;

    /// <summary>A made-up key of the right shape, easy to search for.</summary>
    public const string AccountKey = "FixtureKey0123456789-abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXYZ-9876543210x";

    private OVEventManager? _listenedHub;

    public RidozFixture(string? dataDirectory = null, Action<GameRuntime>? splash = null, Action<GameRuntime>? menu = null)
    {
        GameInstances.ResetAll();

        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dataDirectory, ThrowOnErrors = true });
        Runtime.Resources.Provide(ServicesSettingsLoader.ResourcePath, Settings);
        Runtime.Resources.Provide(ServicesUISettingsLoader.ResourcePath, new OVSDKUISettings());
        Runtime.Scenes.SetBuildList(
        [
            new SceneDefinition(GameScenes.Splash, ctx =>
            {
                ServicesBootstrap.Create(ctx.Runtime);
                splash?.Invoke(ctx.Runtime);
            }),
            new SceneDefinition(GameScenes.Menu, ctx =>
            {
                ServicesBootstrap.Create(ctx.Runtime);
                menu?.Invoke(ctx.Runtime);
            }),
        ]);
    }

    public GameRuntime Runtime { get; }

    /// <summary>The settings the services read; showing the banner on load is off, so no ad report comes unasked.</summary>
    public RIDOZ_Settings Settings { get; } = new()
    {
        AccountKey = AccountKey,
        BannerID = "unit-banner",
        InterstitialID = "unit-interstitial",
        RewardedID = "unit-rewarded",
        AppOpenID = "unit-app-open",
        showBannerAdAtStart = false,
        PrivacyPolicyURL = "https://example.com/privacy",
    };

    /// <summary>The hub's events in the order they were raised, with the game time of each raise.</summary>
    public List<(string Name, double Time)> Raised { get; } = [];

    public OVEventManager Hub => OVEventManager.Instance!;

    public RecordingAnalyticsSdk Analytics => (RecordingAnalyticsSdk)SdkHost.Instance!.Analytics;

    public List<string> RaisedNames => Raised.ConvertAll(r => r.Name);

    /// <summary>Stores the answers of an earlier run; null leaves a key absent.</summary>
    public RidozFixture Answered(int? startPolicyShown, int? consent)
    {
        if (startPolicyShown is { } shown)
        {
            Runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, shown);
        }

        if (consent is { } given)
        {
            Runtime.Prefs.SetInt(PrefKeys.HasConsent, given);
        }

        return this;
    }

    /// <summary>Loads a scene and steps the frame that builds it and runs its first frames.</summary>
    public void Load(int buildIndex)
    {
        Runtime.Scenes.LoadScene(buildIndex);
        Runtime.Step(Step);
        Listen();
    }

    /// <summary>Loads a scene and steps until the services' consent check has run.</summary>
    public void Start(int buildIndex)
    {
        Load(buildIndex);
        Seconds(0.25f);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(Step);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    public int Count(string name) => Raised.FindAll(r => r.Name == name).Count;

    /// <summary>The analytics records of one kind.</summary>
    public List<AnalyticsRecord> Records(AnalyticsRecordKind kind) => Analytics.Records.ToList().FindAll(r => r.Kind == kind);

    public void Dispose() => Runtime.Dispose();

    // The recorder goes on the live hub once; a copy's hub never wakes, so there is only ever one.
    private void Listen()
    {
        if (ReferenceEquals(_listenedHub, OVEventManager.Instance) || OVEventManager.Instance is not { IsAlive: true } hub)
        {
            return;
        }

        _listenedHub = hub;
        Record(hub.InitializeServices, nameof(hub.InitializeServices));
        Record(hub.AdSdkLoaded, nameof(hub.AdSdkLoaded));
        Record(hub.AnalyticsSdkLoaded, nameof(hub.AnalyticsSdkLoaded));
        Record(hub.AllSDKsLoaded, nameof(hub.AllSDKsLoaded));
        Record(hub.ConsentStatusChanged, nameof(hub.ConsentStatusChanged));
        Record(hub.OpenPrivacyPolicy, nameof(hub.OpenPrivacyPolicy));
        Record(hub.ShowSplashScreenAtStart, nameof(hub.ShowSplashScreenAtStart));
        hub.ShowSplashScreenForInterval.AddListener(seconds => Raised.Add(
            (nameof(hub.ShowSplashScreenForInterval) + " " + seconds.ToString(CultureInfo.InvariantCulture), Runtime.Time.TimeAsDouble)));
    }

    private void Record(Hunker.Engine.Events.GameEvent gameEvent, string name) =>
        gameEvent.AddListener(() => Raised.Add((name, Runtime.Time.TimeAsDouble)));
}
