/*
 * Checks when BackgroundWork starts the work it is given: at once, or, under a hold, on release or
 * when expedited. Its hold and its pending count are static and shared by all callers, so the
 * tests join one collection, compare counts with a starting value and must end any hold they
 * begin.
 */
using System.Collections.Concurrent;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Runtime;

[Collection(BackgroundWorkCollection.Name)]
public sealed class BackgroundWorkTests
{
    /// <summary>
    /// An upper limit for each wait, so that work which never starts fails the test and does not
    /// hang it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    [Fact]
    public async Task Work_handed_over_in_a_hold_waits_for_it_unless_needed_then_runs_in_order_what_is_shown_first_ahead_and_is_counted_until_done()
    {
        var before = BackgroundWork.Pending;
        var order = new ConcurrentQueue<int>();
        BackgroundWork.Hold();
        try
        {
            var first = BackgroundWork.Run(() => Record(order, 1));
            var second = BackgroundWork.Run(() => Record(order, 2));
            var needed = BackgroundWork.Run(() => Record(order, 3));
            var shownFirst = BackgroundWork.Run(() => Record(order, 4), first: true);

            Assert.All([first, second, needed, shownFirst], t => Assert.Equal(TaskStatus.Created, t.Status));
            Assert.Equal(before + 4, BackgroundWork.Pending);

            // Whoever needs a result before the hold ends starts that piece itself.
            BackgroundWork.Expedite(needed);
            Assert.Equal(3, await needed.WaitAsync(Patience));
            Assert.Equal(TaskStatus.Created, first.Status);

            BackgroundWork.Release();
            await Task.WhenAll(first, second, shownFirst).WaitAsync(Patience);
            // 3 was expedited during the hold; on release 4 goes ahead because of first: true,
            // then 1 and 2 follow in the order they were handed over.
            Assert.Equal([3, 4, 1, 2], order);
            // Polled, since a task can be seen as finished before the count has dropped.
            Assert.True(SpinWait.SpinUntil(() => BackgroundWork.Pending == before, Patience));
        }
        finally
        {
            // Ends the hold even when an assertion above throws; otherwise later work would stay
            // unstarted.
            BackgroundWork.Release();
        }
    }

    [Fact]
    public async Task Without_a_hold_work_starts_at_once_and_a_failure_reaches_whoever_waits()
    {
        var done = BackgroundWork.Run(() => 7);
        // The result type is spelled out because a lambda that only throws gives the compiler
        // nothing to infer it from.
        var failed = BackgroundWork.Run<int>(() => throw new FormatException("bad recipe"));

        Assert.NotEqual(TaskStatus.Created, done.Status);
        Assert.Equal(7, await done.WaitAsync(Patience));
        Assert.Equal("bad recipe", (await Assert.ThrowsAsync<FormatException>(() => failed.WaitAsync(Patience))).Message);
    }

    private static int Record(ConcurrentQueue<int> order, int value)
    {
        order.Enqueue(value);
        return value;
    }
}
