using Hunker.Engine.Platform;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Core;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Services;

/// <summary>
/// The services alone in a first scene over a <see cref="ScriptedAdSdk"/>: a manual wall clock, settings with
/// the test ad units (adjusted by the test), and one log that holds, in order, the SDK's calls, the analytics
/// SDK's calls ("report …"), <see cref="OVEventManager.AdSdkLoaded"/> and the splash cover ("splash 5").
/// The scene is loaded and stepped until the services have started (unless the consent question is still open).
/// </summary>
internal sealed class AdManagerFixture : IDisposable
{
    public const float Step = 1f / 60f;

    public static readonly DateTime StartTime = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public AdManagerFixture(Action<RIDOZ_Settings>? settings = null, int? consent = 1, bool answered = true)
    {
        GameInstances.ResetAll();
        Clock = new ManualWallClock(StartTime);
        Runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true, Clock = Clock });
        Settings = TestServices.Settings();
        settings?.Invoke(Settings);
        Runtime.Resources.Provide(ServicesSettingsLoader.ResourcePath, Settings);
        Runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, answered ? 1 : 0);
        if (consent is { } value)
        {
            Runtime.Prefs.SetInt(PrefKeys.HasConsent, value);
        }

        Sdk = new ScriptedAdSdk(Log, () => Runtime.Time.TimeAsDouble);
        Runtime.Scenes.SetBuildList([new SceneDefinition("Boot", _ => BuildBoot())]);
        Runtime.Scenes.LoadScene(0);
        Frames(2);
        Seconds(0.2f);
    }

    public GameRuntime Runtime { get; }

    public ManualWallClock Clock { get; }

    public RIDOZ_Settings Settings { get; }

    public List<string> Log { get; } = [];

    public ScriptedAdSdk Sdk { get; }

    public OVAdManager Ads => OVAdManager.Instance!;

    /// <summary>The answers the rewarded callback made through <see cref="Answer"/>, in order.</summary>
    public List<bool> Answers { get; } = [];

    /// <summary>A rewarded callback that records its answers in <see cref="Answers"/>.</summary>
    public RewardReceiveCallback Answer => Answers.Add;

    /// <summary>The SDK reports its initialisation complete.</summary>
    public void Initialize() => Sdk.CompleteInitialization();

    /// <summary>The SDK reports its initialisation complete and the delayed first requests are made.</summary>
    public void Ready()
    {
        Initialize();
        Seconds(1.05f);
    }

    /// <summary>The lines logged from now on, when the returned function is called.</summary>
    public Func<List<string>> Mark()
    {
        var from = Log.Count;
        return () => Log.GetRange(from, Log.Count - from);
    }

    /// <summary>The player leaves the application and comes back <paramref name="seconds"/> later on the wall clock.</summary>
    public void Leave(double seconds)
    {
        Runtime.App.SetPaused(true);
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Runtime.App.SetPaused(false);
        Frames(1);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(Step);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    /// <summary>The request times of one kind of full-screen ad.</summary>
    public List<double> Requests(AdFormat format) => Sdk.Requests(format);

    /// <summary>The format of <see cref="AdFormat.All"/> named <paramref name="name"/>, for test cases written as data.</summary>
    public static AdFormat Format(string name) => AdFormat.All.Single(f => f.Name == name);

    public void Dispose()
    {
        Runtime.Dispose();
        GameInstances.ResetAll();
    }

    private void BuildBoot()
    {
        SdkHost.Create(Runtime, Sdk, null, new LoggingAnalyticsSdk(Log));
        ServicesBootstrap.Create(Runtime);
        var hub = OVEventManager.Instance!;
        hub.AdSdkLoaded.AddListener(() => Log.Add("AdSdkLoaded"));
        hub.ShowSplashScreenForInterval.AddListener(s => Log.Add(FormattableString.Invariant($"splash {s}")));
    }
}
