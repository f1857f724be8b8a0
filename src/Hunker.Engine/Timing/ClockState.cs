namespace Hunker.Engine.Timing;

/// <summary>
/// The runtime's clock between two frames: frames begun, scaled and unscaled time, the time built up towards the
/// next physics step, physics steps run and the time scale.
/// </summary>
public readonly record struct ClockState(long FrameCount, double Time, double UnscaledTime, double FixedAccumulator, long FixedStepCount, float TimeScale);
