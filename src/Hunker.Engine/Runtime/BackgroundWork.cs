namespace Hunker.Engine.Runtime;

/// <summary>
/// Work the game hands to the thread pool so that a frame never waits for it (synthesising sounds, drawing
/// pictures), counted while it runs. A program may hold such work back while it starts (<see cref="Hold"/>), so
/// that it does not compete with getting the first frame on screen; the window host lets it go once that frame is
/// up (<see cref="Release"/>), and work whose result is needed before then is started at once by whoever waits for
/// it (<see cref="Expedite"/>). A host can also tell from <see cref="Pending"/> when the work a scene load started
/// is over. The state is the process's, whichever runtime hands the work over; the work's results never depend on
/// when it runs.
/// </summary>
public static class BackgroundWork
{
    private static readonly Lock Gate = new();
    private static readonly List<Task> Held = [];
    private static int _pending;
    private static int _firstHeld;
    private static bool _holding;

    /// <summary>How many pieces of work are running, held or waiting to run.</summary>
    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>Holds the work handed over from now on until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (Gate)
        {
            _holding = true;
        }
    }

    /// <summary>
    /// Ends the hold. The work held back goes ahead one piece after another, in the order it was handed over (what
    /// the first frames show first; each piece may still spread itself over the processor's cores).
    /// </summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (!_holding)
            {
                return;
            }

            _holding = false;
            _firstHeld = 0;
            if (Held.Count == 0)
            {
                return;
            }
        }

        Task.Run(RunHeld);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool (once the hold is over), counted until it ends, whether or not
    /// it fails. Work marked <paramref name="first"/> (what the first frames show) goes ahead of the other held work.
    /// </summary>
    public static Task<T> Run<T>(Func<T> work, bool first = false)
    {
        ArgumentNullException.ThrowIfNull(work);
        var task = Track(new Task<T>(work));
        lock (Gate)
        {
            if (_holding)
            {
                Held.Insert(first ? _firstHeld++ : Held.Count, task);
                return task;
            }
        }

        task.Start(TaskScheduler.Default);
        return task;
    }

    /// <summary>Counts <paramref name="task"/> until it ends, and returns it.</summary>
    public static Task<T> Track<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        Interlocked.Increment(ref _pending);
        task.ContinueWith(static _ => Interlocked.Decrement(ref _pending), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    // Runs the held work in turn on this pool thread; a piece someone has started meanwhile is no longer in the list.
    private static void RunHeld()
    {
        while (true)
        {
            Task next;
            lock (Gate)
            {
                if (Held.Count == 0)
                {
                    return;
                }

                next = Held[0];
                Held.RemoveAt(0);
            }

            next.RunSynchronously(TaskScheduler.Default);
        }
    }

    /// <summary>Starts <paramref name="task"/> now if it is held back; call it before waiting for a result, so the wait never outlasts the hold.</summary>
    public static void Expedite(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        bool start;
        lock (Gate)
        {
            var at = Held.IndexOf(task);
            start = at >= 0;
            if (start)
            {
                Held.RemoveAt(at);
                _firstHeld -= at < _firstHeld ? 1 : 0;
            }
        }

        if (start)
        {
            task.Start(TaskScheduler.Default);
        }
    }
}
