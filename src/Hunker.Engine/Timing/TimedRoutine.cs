using Hunker.Engine.Objects;

namespace Hunker.Engine.Timing;

/// <summary>
/// A routine running on a component across frames (see <see cref="Component.StartRoutine"/>).
/// Keep the handle to stop it early.
/// </summary>
public sealed class TimedRoutine
{
    internal TimedRoutine(Component owner, IEnumerator<Wait>? body, Action? delayed)
    {
        Owner = owner;
        Body = body;
        Delayed = delayed;
    }

    /// <summary>The component the routine runs on.</summary>
    public Component Owner { get; internal set; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait>? Body { get; }

    internal Action? Delayed { get; }

    internal WaitKind WaitingFor { get; set; }

    internal double ResumeAt { get; set; }

    internal long ResumeTick { get; set; }

    // Whether the scheduler's list still holds this routine (a stopped one stays there until the end of the frame).
    internal bool Listed { get; set; }
}
