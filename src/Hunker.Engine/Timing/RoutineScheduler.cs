using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Timing;

/// <summary>
/// Runs the routines of all components. A routine runs at once up to its first wait; afterwards it is
/// resumed by the runtime after a physics step (<see cref="WaitKind.NextFixedStep"/>) or after the frame's
/// per-frame calls (<see cref="WaitKind.NextFrame"/>, <see cref="WaitKind.Seconds"/>), in the order the
/// routines were started.
/// </summary>
public sealed class RoutineScheduler
{
    // A tolerance for accumulated float error, so a one-second wait at 1/60 s frames ends on frame 60.
    private const double TimeEpsilon = 1e-6;

    private readonly GameRuntime _runtime;
    private readonly List<TimedRoutine> _routines = new(64);
    private int _stoppedCount;

    // At least the number of running routines that wait for the next physics step (stopped ones may still count).
    private int _fixedWaiters;

    // Made with the scheduler rather than the first time a routine ends, which is in play.
    private readonly Predicate<TimedRoutine> _finished = static r => !r.IsRunning;

    internal RoutineScheduler(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Number of running routines.</summary>
    public int Count => _routines.Count - _stoppedCount;

    internal TimedRoutine Start(Component owner, IEnumerator<Wait> body)
    {
        // A body that runs again reuses the handle of its last run once that run is over and off the list.
        TimedRoutine routine;
        var restartable = body as IRestartableRoutine;
        if (restartable?.Handle is { IsRunning: false, Listed: false } previous)
        {
            routine = previous;
            routine.Owner = owner;
            routine.IsRunning = true;
        }
        else
        {
            routine = new TimedRoutine(owner, body, null);
            if (restartable is not null)
            {
                restartable.Handle = routine;
            }
        }

        if (!owner.IsAlive || !owner.Owner.ActiveInHierarchy)
        {
            // A routine cannot start on an inactive object, as it would be stopped at once.
            routine.IsRunning = false;
            return routine;
        }

        routine.Listed = true;
        _routines.Add(routine);
        owner.RoutineCount++;
        Advance(routine);
        return routine;
    }

    internal void Prepare(Component owner, IRestartableRoutine body)
    {
        body.Handle ??= new TimedRoutine(owner, body, null) { IsRunning = false };
    }

    internal TimedRoutine StartDelayed(Component owner, Action action, float seconds)
    {
        var routine = new TimedRoutine(owner, null, action);
        if (!owner.IsAlive || !owner.Owner.ActiveInHierarchy)
        {
            routine.IsRunning = false;
            return routine;
        }

        routine.WaitingFor = WaitKind.Seconds;
        routine.ResumeAt = _runtime.Time.TimeAsDouble + seconds;
        routine.ResumeTick = _runtime.Time.FrameCount + 1;
        routine.Listed = true;
        _routines.Add(routine);
        owner.RoutineCount++;
        return routine;
    }

    internal void Stop(TimedRoutine routine)
    {
        if (routine.IsRunning)
        {
            routine.IsRunning = false;
            routine.Owner.RoutineCount--;
            _stoppedCount++;
        }
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _routines.Count && owner.RoutineCount > 0; i++)
        {
            var routine = _routines[i];
            if (routine.Owner == owner)
            {
                Stop(routine);
            }
        }
    }

    /// <summary>Resumes the routines that wait for a physics step; called inside each step.</summary>
    internal void RunFixedStep()
    {
        // Most routines wait for frames or seconds: without one that waits for the physics step, the list is not walked.
        if (_fixedWaiters == 0)
        {
            return;
        }

        // Counted afresh: those still waiting, and (in Advance) those that wait again or start waiting meanwhile.
        _fixedWaiters = 0;
        var step = _runtime.Time.FixedStepCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.WaitingFor == WaitKind.NextFixedStep)
            {
                if (step >= r.ResumeTick)
                {
                    Advance(r);
                }
                else
                {
                    _fixedWaiters++;
                }
            }
        }
    }

    /// <summary>Resumes the routines whose frame or seconds wait is over; called after the per-frame calls.</summary>
    internal void RunFrame()
    {
        var frame = _runtime.Time.FrameCount;
        var now = _runtime.Time.TimeAsDouble + TimeEpsilon;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
            {
                continue;
            }

            var due = r.WaitingFor switch
            {
                WaitKind.NextFrame => frame >= r.ResumeTick,
                WaitKind.Seconds => frame >= r.ResumeTick && now >= r.ResumeAt,
                _ => false,
            };
            if (due)
            {
                Advance(r);
            }
        }
    }

    /// <summary>Drops finished and stopped routines from the list; called at the end of each frame.</summary>
    internal void Compact()
    {
        if (_stoppedCount == 0)
        {
            return;
        }

        foreach (var routine in _routines)
        {
            if (!routine.IsRunning)
            {
                routine.Listed = false;
            }
        }

        _routines.RemoveAll(_finished);
        _stoppedCount = 0;
    }

    private void Advance(TimedRoutine routine)
    {
        if (!routine.Owner.IsAlive || !routine.Owner.Owner.ActiveInHierarchy)
        {
            Stop(routine);
            return;
        }

        if (routine.Delayed is { } delayed)
        {
            Stop(routine);
            _runtime.Guard(routine.Owner, "delayed call", delayed);
            return;
        }

        bool more;
        try
        {
            more = routine.Body!.MoveNext();
        }
#pragma warning disable CA1031 // A failing routine must not take the frame loop down; the runtime decides.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Stop(routine);
            _runtime.ReportException(ex, routine.Owner, "routine");
            return;
        }

        if (!more || !routine.IsRunning)
        {
            Stop(routine);
            return;
        }

        var wait = routine.Body.Current;
        routine.WaitingFor = wait.Kind;
        switch (wait.Kind)
        {
            case WaitKind.NextFixedStep:
                routine.ResumeTick = _runtime.Time.FixedStepCount + 1;
                _fixedWaiters++;
                break;
            case WaitKind.Seconds:
                // Never in the frame that started the wait, even for a wait of zero seconds.
                routine.ResumeAt = _runtime.Time.TimeAsDouble + wait.Duration;
                routine.ResumeTick = _runtime.Time.FrameCount + 1;
                break;
            default:
                routine.ResumeTick = _runtime.Time.FrameCount + 1;
                break;
        }
    }
}
