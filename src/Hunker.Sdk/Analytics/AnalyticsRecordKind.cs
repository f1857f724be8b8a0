namespace Hunker.Sdk.Analytics;

/// <summary>Which analytics call an <see cref="AnalyticsRecord"/> stands for.</summary>
public enum AnalyticsRecordKind
{
    /// <summary><see cref="IAnalyticsSdk.Initialize"/>.</summary>
    Initialization,

    /// <summary><see cref="IAnalyticsSdk.SubscribeToAdImpressions"/>.</summary>
    ImpressionSubscription,

    /// <summary><see cref="IAnalyticsSdk.NewAdEvent"/>.</summary>
    AdEvent,

    /// <summary><see cref="IAnalyticsSdk.NewProgressionEvent"/>.</summary>
    ProgressionEvent,
}
