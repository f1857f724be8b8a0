namespace Hunker.Engine.Timing;

/// <summary>What a routine waits for.</summary>
public enum WaitKind
{
    /// <summary>The next frame, after the per-frame calls.</summary>
    NextFrame,

    /// <summary>The next physics step.</summary>
    NextFixedStep,

    /// <summary>A number of seconds of scaled game time.</summary>
    Seconds,
}
