namespace Hunker.Sdk.Analytics;

/// <summary>
/// One analytics call with its arguments; the fields that do not belong to its kind are null. Records of
/// equal calls are equal, so tests compare them directly.
/// </summary>
public readonly record struct AnalyticsRecord(
    AnalyticsRecordKind Kind,
    AdAction? Action = null,
    AdType? AdType = null,
    string? AdSdkName = null,
    string? Placement = null,
    ProgressionStatus? Status = null,
    string? Progression = null)
{
    /// <summary>The record of an initialisation.</summary>
    public static AnalyticsRecord Initialization => new(AnalyticsRecordKind.Initialization);

    /// <summary>The record of the subscription to impression reports.</summary>
    public static AnalyticsRecord ImpressionSubscription => new(AnalyticsRecordKind.ImpressionSubscription);

    /// <summary>The record of an ad event; a null text is recorded as empty.</summary>
    public static AnalyticsRecord AdEvent(AdAction action, AdType adType, string? adSdkName, string? placement) =>
        new(AnalyticsRecordKind.AdEvent, action, adType, adSdkName ?? "", placement ?? "");

    /// <summary>The record of a progression event; a null name is recorded as empty.</summary>
    public static AnalyticsRecord ProgressionEvent(ProgressionStatus status, string? progression) =>
        new(AnalyticsRecordKind.ProgressionEvent, Status: status, Progression: progression ?? "");
}
