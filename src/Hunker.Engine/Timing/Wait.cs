namespace Hunker.Engine.Timing;

/// <summary>
/// A wait yielded by a routine: <c>yield return Wait.Seconds(0.5f)</c>, <c>yield return Wait.NextFrame</c>,
/// <c>yield return Wait.NextFixedStep</c>. A value type, so yielding allocates nothing.
/// </summary>
public readonly record struct Wait(WaitKind Kind, float Duration)
{
    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    /// <summary>Resume after the next physics step.</summary>
    public static Wait NextFixedStep => new(WaitKind.NextFixedStep, 0f);

    /// <summary>Resume in the first frame in which <paramref name="seconds"/> of scaled game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
}
