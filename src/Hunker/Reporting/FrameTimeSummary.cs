namespace Hunker.Reporting;

/// <summary>Frame time figures in milliseconds, as <see cref="RunReport.FrameMs"/> reports them.</summary>
/// <param name="Median">The nearest-rank 50th percentile.</param>
/// <param name="P95">The nearest-rank 95th percentile.</param>
/// <param name="P99">The nearest-rank 99th percentile.</param>
/// <param name="Max">The longest frame.</param>
public readonly record struct FrameTimeSummary(double Median, double P95, double P99, double Max);
