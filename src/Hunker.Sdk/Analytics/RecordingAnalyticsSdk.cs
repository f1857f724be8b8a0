namespace Hunker.Sdk.Analytics;

/// <summary>An analytics SDK that keeps every call in memory, in order, for tests.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    private readonly List<AnalyticsRecord> _records = [];

    /// <summary>The calls made so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Records => _records;

    /// <summary>Forgets the calls made so far.</summary>
    public void Clear() => _records.Clear();

    /// <inheritdoc />
    public void Initialize() => _records.Add(AnalyticsRecord.Initialization);

    /// <inheritdoc />
    public void SubscribeToAdImpressions() => _records.Add(AnalyticsRecord.ImpressionSubscription);

    /// <inheritdoc />
    public void NewAdEvent(AdAction action, AdType adType, string adSdkName, string placement) =>
        _records.Add(AnalyticsRecord.AdEvent(action, adType, adSdkName, placement));

    /// <inheritdoc />
    public void NewProgressionEvent(ProgressionStatus status, string progression) =>
        _records.Add(AnalyticsRecord.ProgressionEvent(status, progression));
}
