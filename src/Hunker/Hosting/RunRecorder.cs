using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Scenes;
using Hunker.Reporting;

namespace Hunker.Hosting;

/// <summary>
/// Gathers what the run report says: frames and their times, the scenes in load order, and the managed
/// memory allocated per frame in steady play (frames of the gameplay scene after its first second).
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Play counts as steady this long after the gameplay scene was loaded.</summary>
    public const double WarmUpSeconds = 1.0;

    private readonly GameRuntime _runtime;
    private readonly FrameTimeStats _frameTimes = new();
    private double _gameplayLoadedAt = double.NaN;
    private long _steadyFrames;
    private long _steadyBytes;

    /// <summary>Starts recording the runtime's scene loads.</summary>
    public RunRecorder(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Names of the scenes loaded, in order.</summary>
    public List<string> Scenes { get; } = [];

    /// <summary>Frames run.</summary>
    public long Frames { get; private set; }

    /// <summary>Called by the host after each frame (the hosts' onFrame) with its time in milliseconds and the managed bytes allocated in it.</summary>
    public void RecordFrame(double milliseconds, long allocatedBytes)
    {
        Frames++;
        _frameTimes.Record(milliseconds);
        if (!double.IsNaN(_gameplayLoadedAt) && _runtime.Time.UnscaledTime - _gameplayLoadedAt >= WarmUpSeconds)
        {
            _steadyFrames++;
            _steadyBytes += allocatedBytes;
        }
    }

    /// <summary>Fills the report's measured fields.</summary>
    public void Fill(RunReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        report.Frames = Frames;
        report.GameSeconds = _runtime.Time.TimeAsDouble;
        report.Scenes.AddRange(Scenes);
        report.FrameMs = _frameTimes.Summarize();
        report.SteadyAllocBytesPerFrame = _steadyFrames == 0 ? 0.0 : (double)_steadyBytes / _steadyFrames;
    }

    private void OnSceneLoaded(Scene scene)
    {
        Scenes.Add(scene.Name);
        _gameplayLoadedAt = scene.Name == GameScenes.Gameplay ? _runtime.Time.UnscaledTime : double.NaN;
    }
}
