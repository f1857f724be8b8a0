using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Flow;
using Hunker.Reporting;

namespace Hunker.Hosting;

/// <summary>
/// Gathers what the run report says: frames and their times, the scenes in load order, the levels played,
/// and the managed memory allocated per frame in steady play: the frames of a level in play after its first
/// second, up to the frame in which it is won or lost (that frame, and the pause after it, belong to the
/// level's end: the progress is saved, the last enemy falls).
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Play counts as steady this long after a level began.</summary>
    public const double WarmUpSeconds = 1.0;

    private readonly GameRuntime _runtime;
    private readonly FrameTimeStats _frameTimes = new();
    private long _steadyFrames;
    private long _steadyBytes;

    /// <summary>Starts recording the runtime's scene loads.</summary>
    public RunRecorder(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        LevelRecorder = new LevelRecorder(new LevelTally(runtime));
    }

    /// <summary>The levels played.</summary>
    public LevelRecorder LevelRecorder { get; }

    /// <summary>Names of the scenes loaded, in order.</summary>
    public List<string> Scenes { get; } = [];

    /// <summary>Frames run.</summary>
    public long Frames { get; private set; }

    /// <summary>Called by the host after each frame (the hosts' onFrame) with its time in milliseconds and the managed bytes allocated in it.</summary>
    public void RecordFrame(double milliseconds, long allocatedBytes)
    {
        Frames++;
        _frameTimes.Record(milliseconds);
        var levels = LevelRecorder;
        // Steady play begins a second into the fight: a second of loop time and a second of play, so the weapon
        // choice that opens a level (the game stands still behind it) and what its closing starts are not counted.
        if (levels.IsPlaying && _runtime.Time.UnscaledTime - levels.LevelStartedAt >= WarmUpSeconds && levels.PlaySeconds >= WarmUpSeconds)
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
        LevelRecorder.Close();
        report.Levels.AddRange(LevelRecorder.Levels);
        report.FrameMs = _frameTimes.Summarize();
        report.SteadyAllocBytesPerFrame = _steadyFrames == 0 ? 0.0 : (double)_steadyBytes / _steadyFrames;
    }

    private void OnSceneLoaded(Scene scene) => Scenes.Add(scene.Name);
}
