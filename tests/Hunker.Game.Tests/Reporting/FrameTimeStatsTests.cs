/*
 * Checks how frame times are collected and summed up as median, 95th and 99th percentile and
 * maximum. Summarize feeds a fresh FrameTimeStats one frame at a time and returns its summary,
 * which the tests compare whole, as a record of four numbers. Further tests keep one instance
 * through several steps to check the count, clearing and reuse, and that recording allocates no
 * memory.
 */
using Hunker.Reporting;
using Hunker.Testing;

namespace Hunker.Game.Tests.Reporting;

public class FrameTimeStatsTests
{
    private static FrameTimeSummary Summarize(params double[] frames)
    {
        var stats = new FrameTimeStats();
        foreach (var frame in frames)
        {
            stats.Record(frame);
        }

        return stats.Summarize();
    }

    [Fact]
    public void Percentiles_of_one_to_a_hundred_are_the_nearest_ranks()
    {
        // Recorded out of order on purpose: the summary must not depend on arrival order.
        var frames = Enumerable.Range(1, 100).Select(i => (double)((i * 37) % 100 + 1)).ToArray();

        // 37 shares no factor with 100, so the formula yields each of 1 to 100 exactly once: i = 1
        // gives 38, i = 100 gives 1. With 100 values the rank of a percentile equals its value.
        Assert.Equal(new FrameTimeSummary(50, 95, 99, 100), Summarize(frames));
    }

    // Nearest rank: the value at position ⌈p/100 × n⌉ of the sorted times.
    [Theory]
    [InlineData(new[] { 7.0 }, 7.0, 7.0, 7.0, 7.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 2.0, 4.0, 4.0, 4.0)]
    [InlineData(new[] { 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 10.0, 50.0 }, 10.0, 10.0, 50.0, 50.0)]
    [InlineData(new[] { 16.67, 16.66, 33.33 }, 16.67, 33.33, 33.33, 33.33)]
    [InlineData(new[] { 0.0, 0.0, 0.004 }, 0.0, 0.0, 0.0, 0.004)]
    public void Small_sets_follow_the_nearest_rank_rule(double[] frames, double median, double p95, double p99, double max)
    {
        Assert.Equal(new FrameTimeSummary(median, p95, p99, max), Summarize(frames));
    }

    [Fact]
    public void Percentiles_are_rounded_to_a_hundredth_and_never_exceed_the_exact_maximum()
    {
        // 16.666 would round up to 16.67, above the largest frame, so the median is held at the
        // maximum, which is not rounded.
        var summary = Summarize(16.666, 16.666, 16.666);

        Assert.Equal(16.666, summary.Max);
        Assert.Equal(16.666, summary.Median);

        var mixed = Summarize(16.664, 16.664, 33.3339);
        Assert.Equal(16.66, mixed.Median);
        Assert.Equal(33.33, mixed.P99);
        Assert.Equal(33.3339, mixed.Max);
    }

    [Fact]
    public void Frames_beyond_the_range_read_as_the_maximum()
    {
        // Sorted, ranks 1 to 94 hold 10, rank 95 holds 999.99, ranks 96 to 99 hold 1500 and rank
        // 100 holds 2500. The 99th percentile is therefore a 1500 that reads as 2500.
        var frames = Enumerable.Repeat(10.0, 94).Concat([999.99, 1500, 1500, 1500, 1500, 2500]).ToArray();

        Assert.Equal(new FrameTimeSummary(10, 999.99, 2500, 2500), Summarize(frames));
    }

    [Fact]
    public void Broken_readings_are_handled_and_nothing_recorded_reads_as_zero()
    {
        var stats = new FrameTimeStats();
        Assert.Equal(default, stats.Summarize());

        // NaN and infinity are dropped without being counted, while the -3 below is counted and
        // reads as 0.
        stats.Record(double.NaN);
        stats.Record(double.PositiveInfinity);
        Assert.Equal(0, stats.Count);

        stats.Record(-3);
        stats.Record(5);
        Assert.Equal(2, stats.Count);
        Assert.Equal(new FrameTimeSummary(0, 5, 5, 5), stats.Summarize());

        stats.Clear();
        Assert.Equal(0, stats.Count);
        Assert.Equal(default, stats.Summarize());
        stats.Record(2);
        Assert.Equal(new FrameTimeSummary(2, 2, 2, 2), stats.Summarize());
    }

    [Fact]
    public void Recording_allocates_nothing()
    {
        var stats = new FrameTimeStats();

        ThreadAllocations.AssertNone(() => RecordMany(stats), warmUpRounds: 2);

        // The count proves that the measured rounds really recorded, and that no frame was
        // dropped.
        Assert.Equal((2 + ThreadAllocations.DefaultRounds) * 100_000, stats.Count);
    }

    /// <summary>
    /// AggressiveOptimization has the method compiled fully optimised at once, outside tiered
    /// compilation.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void RecordMany(FrameTimeStats stats)
    {
        for (var i = 0; i < 100_000; i++)
        {
            stats.Record(i % 3000 * 0.5);
        }
    }
}
