namespace Hunker.Engine.Replay;

/// <summary>From frame <see cref="Frame"/> on, every frame is stepped by <see cref="Seconds"/> (until the next such line).</summary>
public readonly record struct FrameStep(long Frame, float Seconds);
