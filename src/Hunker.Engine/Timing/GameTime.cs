namespace Hunker.Engine.Timing;

/// <summary>
/// The runtime's clock: the scaled frame delta, the time scale, unscaled time and the fixed physics step.
/// Inside a physics step <see cref="DeltaTime"/> reads the step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Seconds of scaled game time since the last frame; inside a physics step, the step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Seconds of real loop time since the last frame, clamped to <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// How fast game time runs: 0 stands it still (no physics steps, no timed waits complete), 1 is normal.
    /// Negative and non-finite values are taken as 0.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled game time since the runtime started, in seconds.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Scaled game time since the runtime started, in seconds.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Unscaled loop time since the runtime started, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>The physics step, 0.02 s.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps run in one frame; the rest of a backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>A longer frame (a hitch, a debugger stop) counts as this many seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Number of frames begun since the runtime started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Number of physics steps run since the runtime started.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while the runtime is inside a physics step.</summary>
    public bool InFixedStep { get; private set; }

    internal double FixedAccumulator { get; set; }

    /// <summary>
    /// Whether the application is suspended (paused by the platform). Game time then stands still, as it does
    /// for an app a phone has put in the background, whatever the time scale; unscaled time runs on.
    /// </summary>
    public bool Suspended { get; internal set; }

    /// <summary>The clock as it stands between frames: what <see cref="Restore"/> needs to carry on from here.</summary>
    public ClockState Snapshot() => new(FrameCount, TimeAsDouble, UnscaledTime, FixedAccumulator, FixedStepCount, _timeScale);

    /// <summary>
    /// Sets the clock to <paramref name="state"/>, taken between frames by <see cref="Snapshot"/>: the next frame is
    /// numbered, timed and phased against the physics step as it was then. Call it between frames.
    /// </summary>
    public void Restore(ClockState state)
    {
        FrameCount = state.FrameCount;
        TimeAsDouble = state.Time;
        UnscaledTime = state.UnscaledTime;
        FixedAccumulator = state.FixedAccumulator;
        FixedStepCount = state.FixedStepCount;
        TimeScale = state.TimeScale;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        var dt = float.IsFinite(unscaledDelta) && unscaledDelta > 0f ? MathF.Min(unscaledDelta, MaximumDeltaTime) : 0f;
        UnscaledDeltaTime = dt;
        _frameDelta = Suspended ? 0f : dt * _timeScale;
        TimeAsDouble += _frameDelta;
        UnscaledTime += dt;
        FrameCount++;
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
    }

    internal void ExitFixedStep() => InFixedStep = false;
}
