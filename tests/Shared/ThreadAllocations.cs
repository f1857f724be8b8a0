namespace Hunker.Testing;

/// <summary>
/// Counts the managed bytes a piece of steady work allocates on the calling thread, in rounds, so that what the
/// runtime books to the thread now and then is not taken for the work's own allocation, while an allocation the
/// work makes still fails the check. Shared by the test projects (linked into each).
/// </summary>
/// <remarks>
/// <para>The count a thread keeps is what it took from the heap minus the unused end of its current allocation
/// context. A background collection ending its mark phase drops every thread's context without giving that end
/// back, so on a busy machine, where such a collection can end at any moment, a thread that allocates nothing sees
/// its count jump by up to one allocation quantum (a few KB). Each measured round therefore starts with a blocking
/// collection of the youngest generation, which hands the unused end back and leaves the context empty: work that
/// allocates nothing never takes a new one, so there is nothing left to drop.</para>
/// <para>The warm-up rounds run first and are not counted, so every path of the work is taken, every method is
/// compiled and called often enough for the runtime to queue its optimised recompilation, and every lazy cache is
/// filled before the count starts.</para>
/// <para>A one-off the runtime still books to the thread (a housekeeping step of its own) shows in one round; an
/// allocation the work makes shows in every round. The check fails only when no round was clean, so a round must
/// hold every kind of step the test means to check: each periodic or one-shot event at least once.</para>
/// </remarks>
internal static class ThreadAllocations
{
    /// <summary>Rounds run before the count starts, unless a test asks for another number.</summary>
    public const int DefaultWarmUpRounds = 3;

    /// <summary>Rounds counted, unless a test asks for another number.</summary>
    public const int DefaultRounds = 5;

    /// <summary>
    /// Runs <paramref name="round"/> <paramref name="warmUpRounds"/> times, then <paramref name="rounds"/> times
    /// counted, each from an empty allocation context, and returns the bytes each counted round allocated on this
    /// thread. <paramref name="prepare"/>, when given, runs before every round, outside the count: it sets up what a
    /// round uses up (a fresh object, an ad to watch).
    /// </summary>
    public static long[] Measure(Action round, int warmUpRounds = DefaultWarmUpRounds, int rounds = DefaultRounds, Action? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpRounds);
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        for (var i = 0; i < warmUpRounds; i++)
        {
            prepare?.Invoke();
            round();
        }

        var bytes = new long[rounds];
        for (var i = 0; i < rounds; i++)
        {
            prepare?.Invoke();
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return bytes;
    }

    /// <summary>
    /// Fails the test unless at least one counted round of <paramref name="round"/> allocated nothing on this thread
    /// (see <see cref="Measure"/>); the message gives every round's bytes.
    /// </summary>
    public static void AssertNone(Action round, int warmUpRounds = DefaultWarmUpRounds, int rounds = DefaultRounds, Action? prepare = null)
    {
        var bytes = Measure(round, warmUpRounds, rounds, prepare);
        if (bytes.Min() > 0)
        {
            Assert.Fail($"Every counted round allocated on the managed heap: {string.Join(", ", bytes)} bytes.");
        }
    }
}
