namespace Hunker.Reporting;

/// <summary>
/// Collects per-frame times and summarises them as nearest-rank percentiles.
/// </summary>
/// <remarks>
/// Frames are counted in a histogram fixed at construction: one bucket per <see cref="ResolutionMs"/>
/// from 0 to <see cref="RangeMs"/>, plus one bucket for longer frames, and the exact longest frame is kept
/// beside it. Recording therefore never allocates, however long the run, so the collector does not show
/// up in the per-frame allocation figure it is reported next to. The price is that a percentile is the
/// frame time rounded to the nearest 0.01 ms (never above the exact maximum), and a percentile that
/// falls among frames longer than <see cref="RangeMs"/> reads as the maximum.
/// </remarks>
public sealed class FrameTimeStats
{
    /// <summary>The width of one histogram bucket in milliseconds.</summary>
    public const double ResolutionMs = 0.01;

    /// <summary>Frames up to this many milliseconds get their own bucket; longer ones share the last.</summary>
    public const double RangeMs = 1000.0;

    private const int BucketsPerMs = 100;
    private const int OverflowBucket = (int)(RangeMs * BucketsPerMs);

    private readonly int[] _counts = new int[OverflowBucket + 1];
    private long _count;
    private double _max;

    /// <summary>The number of frames recorded.</summary>
    public long Count => _count;

    /// <summary>
    /// Records one frame's time in milliseconds. Called once per frame; allocates nothing. A negative time
    /// counts as 0; a NaN or infinite time (a broken clock reading, not a frame) is not recorded.
    /// </summary>
    public void Record(double milliseconds)
    {
        if (!double.IsFinite(milliseconds))
        {
            return;
        }

        if (milliseconds < 0)
        {
            milliseconds = 0;
        }

        var scaled = Math.Round(milliseconds * BucketsPerMs, MidpointRounding.AwayFromZero);
        var bucket = scaled >= OverflowBucket ? OverflowBucket : (int)scaled;
        _counts[bucket]++;
        _count++;
        if (milliseconds > _max)
        {
            _max = milliseconds;
        }
    }

    /// <summary>Forgets every recorded frame.</summary>
    public void Clear()
    {
        Array.Clear(_counts);
        _count = 0;
        _max = 0;
    }

    /// <summary>
    /// The nearest-rank median, 95th and 99th percentiles and the maximum of the recorded frames (the value
    /// at rank ⌈p/100 × count⌉ of the sorted times); all zero when nothing was recorded.
    /// </summary>
    public FrameTimeSummary Summarize()
    {
        if (_count == 0)
        {
            return default;
        }

        var rank50 = Rank(50);
        var rank95 = Rank(95);
        var rank99 = Rank(99);
        double median = 0, p95 = 0, p99 = 0;
        long cumulative = 0;
        for (var bucket = 0; bucket < _counts.Length; bucket++)
        {
            var before = cumulative;
            cumulative += _counts[bucket];
            if (cumulative == before)
            {
                continue;
            }

            var value = BucketValue(bucket);
            if (before < rank50 && cumulative >= rank50)
            {
                median = value;
            }

            if (before < rank95 && cumulative >= rank95)
            {
                p95 = value;
            }

            if (before < rank99 && cumulative >= rank99)
            {
                p99 = value;
                break;
            }
        }

        return new FrameTimeSummary(median, p95, p99, _max);
    }

    // ⌈percent × count / 100⌉ in whole numbers, so no rounding error picks the wrong rank.
    private long Rank(int percent) => Math.Max(1, ((percent * _count) + 99) / 100);

    private double BucketValue(int bucket) =>
        bucket == OverflowBucket ? _max : Math.Min((double)bucket / BucketsPerMs, _max);
}
