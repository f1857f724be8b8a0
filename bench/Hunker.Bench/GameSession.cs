using Hunker.Engine.Audio;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.Storage;
using Hunker.Game.Core;
using Hunker.Game.Services;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Bench;

/// <summary>
/// The game's runtime set up as the program sets it up for <c>--level N</c>: the shipped content, the build
/// list of scenes, the default seed, and a data folder of its own (a temporary one, removed on dispose). With
/// the services, also as the program runs them with <c>--consent yes --ads fill</c>: the simulated ad network
/// drawn in the window (its banner refreshing every <see cref="BannerRefreshSeconds"/>, so refreshes fall
/// inside the measured frames) and the analytics log in the data folder.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>How often the banner refreshes when the session runs the services (the game's network: 30 s).</summary>
    public const double BannerRefreshSeconds = 2;

    private readonly string _dataDirectory;
    private readonly JsonlAnalyticsSdk? _analytics;

    private GameSession(GameRuntime runtime, DebugLog log, string dataDirectory, SimulatedAdNetwork? network, JsonlAnalyticsSdk? analytics)
    {
        Runtime = runtime;
        Log = log;
        _dataDirectory = dataDirectory;
        Network = network;
        _analytics = analytics;
    }

    /// <summary>The runtime.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The run's log (kept in memory and in the data folder).</summary>
    public DebugLog Log { get; }

    /// <summary>The ad network, when the session runs the services.</summary>
    public SimulatedAdNetwork? Network { get; }

    /// <summary>Banner loads so far (the first and each refresh); 0 without the services.</summary>
    public int BannerLoads => Network is { Banners.Count: > 0 } network ? network.Banners[0].LoadCount : 0;

    /// <summary>True while the banner is on the screen.</summary>
    public bool BannerVisible => Network is { Banners.Count: > 0 } network && network.Banners[0].IsVisible;

    /// <summary>
    /// Builds the runtime with <paramref name="audio"/> (null: the silent device) and asks for the gameplay
    /// scene at 1-based <paramref name="level"/>; the first step loads it. With <paramref name="services"/>
    /// the ads and analytics run as well. The data folder's files are kept on <paramref name="files"/> (the
    /// machine's file system when null).
    /// </summary>
    public static GameSession StartLevel(int level, IAudioDevice? audio = null, DebugLog? log = null, bool services = false, IFileSystem? files = null)
    {
        var session = Create(audio, log, services, files, out var content);
        if (level < 1 || level > content.Levels.Count)
        {
            session.Dispose();
            throw new ArgumentOutOfRangeException(nameof(level), level, $"the game has {content.Levels.Count} levels");
        }

        var runtime = session.Runtime;
        runtime.Prefs.SetInt(PrefKeys.CurrentLevel, level - 1);
        runtime.Scenes.LoadScene(GameScenes.GameplayIndex);
        return session;
    }

    /// <summary>Builds the runtime with the services and asks for the main menu; the first step loads it.</summary>
    public static GameSession StartMenu(IAudioDevice? audio = null, DebugLog? log = null)
    {
        var session = Create(audio, log, services: true, null, out _);
        session.Runtime.Scenes.LoadScene(GameScenes.Menu);
        return session;
    }

    /// <summary>
    /// Builds the runtime and asks for a gameplay scene whose only level is a stress level of
    /// <paramref name="enemies"/> enemies (<see cref="StressLevel"/>), in the looks of the first shipped level.
    /// </summary>
    public static GameSession StartStress(int enemies)
    {
        var session = Create(null, null, services: false, null, out var content);
        var runtime = session.Runtime;
        LevelDefinition[] levels = [StressLevel.Create(enemies, content.Levels[0].Theme)];
        runtime.Scenes.SetBuildList([new SceneDefinition(GameScenes.Gameplay, ctx => GameScenes.BuildGameplay(ctx.Runtime, levels))]);
        runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        runtime.Scenes.LoadScene(0);
        return session;
    }

    /// <summary>Disposes the runtime, closes the logs and removes the data folder.</summary>
    public void Dispose()
    {
        Runtime.Dispose();
        _analytics?.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static GameSession Create(IAudioDevice? audio, DebugLog? log, bool services, IFileSystem? files, out GameContent content)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("hunker-bench-").FullName;
        log ??= new DebugLog(() => DateTime.Now, filePath: Path.Combine(dataDirectory, GameRuntime.LogFileName), files: files);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            Seed = 1UL,
            Log = log,
            AudioDevice = audio,
            FileSystem = files,
        });
        content = GameContent.Load(runtime.Resources);
        GameScenes.Install(runtime, content);
        if (!services)
        {
            return new GameSession(runtime, log, dataDirectory, null, null);
        }

        // As the program does: the consent answered beforehand, then the SDK host before the first scene.
        runtime.Prefs.SetInt(PrefKeys.HasConsent, 1);
        runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions
        {
            BannerRefreshSeconds = BannerRefreshSeconds,
            RecordCalls = false,
        });
        var sessionLog = log;
        var analytics = new JsonlAnalyticsSdk(
            Path.Combine(dataDirectory, JsonlAnalyticsSdk.FileName),
            () => DateTimeOffset.Now,
            problem => sessionLog.Warning($"Analytics: {problem}"));
        var host = SdkHost.Create(runtime, network, network, analytics);
        host.Owner.AddComponent<AdPresenter>();
        return new GameSession(runtime, log, dataDirectory, network, analytics);
    }
}
