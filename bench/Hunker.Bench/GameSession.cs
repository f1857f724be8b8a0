using Hunker.Engine.Audio;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.Storage;
using Hunker.Game.Core;
using Hunker.Game.Scenes;

namespace Hunker.Bench;

/// <summary>
/// The game's runtime set up as the program sets it up for <c>--level N</c>: the shipped content, the build
/// list of scenes, the default seed, and a data folder of its own (a temporary one, removed on dispose).
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly string _dataDirectory;

    private GameSession(GameRuntime runtime, DebugLog log, string dataDirectory)
    {
        Runtime = runtime;
        Log = log;
        _dataDirectory = dataDirectory;
    }

    /// <summary>The runtime.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The run's log (kept in memory and in the data folder).</summary>
    public DebugLog Log { get; }

    /// <summary>
    /// Builds the runtime with <paramref name="audio"/> (null: the silent device) and asks for the gameplay
    /// scene at 1-based <paramref name="level"/>; the first step loads it. The data folder's files are kept on
    /// <paramref name="files"/> (the machine's file system when null).
    /// </summary>
    public static GameSession StartLevel(int level, IAudioDevice? audio = null, DebugLog? log = null, IFileSystem? files = null)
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
        var content = GameContent.Load(runtime.Resources);
        if (level < 1 || level > content.Levels.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, $"the game has {content.Levels.Count} levels");
        }

        GameScenes.Install(runtime, content);
        runtime.Prefs.SetInt(PrefKeys.CurrentLevel, level - 1);
        runtime.Scenes.LoadScene(GameScenes.GameplayIndex);
        return new GameSession(runtime, log, dataDirectory);
    }

    /// <summary>
    /// Builds the runtime and asks for a gameplay scene whose only level is a stress level of
    /// <paramref name="enemies"/> enemies (<see cref="StressLevel"/>), in the looks of the first shipped level.
    /// </summary>
    public static GameSession StartStress(int enemies)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("hunker-bench-").FullName;
        var log = new DebugLog(() => DateTime.Now, filePath: Path.Combine(dataDirectory, GameRuntime.LogFileName));
        var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            Seed = 1UL,
            Log = log,
        });
        var content = GameContent.Load(runtime.Resources);
        LevelDefinition[] levels = [StressLevel.Create(enemies, content.Levels[0].Theme)];
        runtime.Scenes.SetBuildList([new SceneDefinition(GameScenes.Gameplay, ctx => GameScenes.BuildGameplay(ctx.Runtime, levels))]);
        runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        runtime.Scenes.LoadScene(0);
        return new GameSession(runtime, log, dataDirectory);
    }

    /// <summary>Disposes the runtime and removes the data folder.</summary>
    public void Dispose()
    {
        Runtime.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
