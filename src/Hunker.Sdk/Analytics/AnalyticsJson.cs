namespace Hunker.Sdk.Analytics;

/// <summary>
/// The names used in the analytics log, one JSON object per line:
/// <c>{"timestamp": ISO 8601 with offset, "kind": ..., then the fields of the kind}</c>. An initialisation and a
/// subscription carry no further field; an ad event carries <c>action</c>, <c>adType</c>, <c>adSdkName</c> and
/// <c>placement</c>; a progression event carries <c>status</c> and <c>progression</c>. Values of enumerations
/// are written in lowerCamelCase, for example <c>"failedShow"</c>, <c>"rewardedVideo"</c>, <c>"complete"</c>.
/// </summary>
public static class AnalyticsJson
{
    /// <summary>The moment of the call, from the clock the writer was given.</summary>
    public const string Timestamp = "timestamp";

    /// <summary>The kind of call; see <see cref="KindName"/>.</summary>
    public const string Kind = "kind";

    /// <summary>An ad event's action; see <see cref="ActionName"/>.</summary>
    public const string Action = "action";

    /// <summary>An ad event's ad type; see <see cref="AdTypeName"/>.</summary>
    public const string AdType = "adType";

    /// <summary>An ad event's ad SDK name.</summary>
    public const string AdSdkName = "adSdkName";

    /// <summary>An ad event's placement.</summary>
    public const string Placement = "placement";

    /// <summary>A progression event's status; see <see cref="StatusName"/>.</summary>
    public const string Status = "status";

    /// <summary>A progression event's progression name.</summary>
    public const string Progression = "progression";

    /// <summary>"initialization", "impressionSubscription", "adEvent" or "progressionEvent".</summary>
    public static string KindName(AnalyticsRecordKind kind) => kind switch
    {
        AnalyticsRecordKind.Initialization => "initialization",
        AnalyticsRecordKind.ImpressionSubscription => "impressionSubscription",
        AnalyticsRecordKind.AdEvent => "adEvent",
        AnalyticsRecordKind.ProgressionEvent => "progressionEvent",
        _ => "unknown",
    };

    /// <summary>"clicked", "show", "failedShow" or "rewardReceived".</summary>
    public static string ActionName(AdAction action) => action switch
    {
        AdAction.Clicked => "clicked",
        AdAction.Show => "show",
        AdAction.FailedShow => "failedShow",
        AdAction.RewardReceived => "rewardReceived",
        _ => "unknown",
    };

    /// <summary>"rewardedVideo", "interstitial", "offerWall" or "banner".</summary>
    public static string AdTypeName(AdType adType) => adType switch
    {
        Analytics.AdType.RewardedVideo => "rewardedVideo",
        Analytics.AdType.Interstitial => "interstitial",
        Analytics.AdType.OfferWall => "offerWall",
        Analytics.AdType.Banner => "banner",
        _ => "unknown",
    };

    /// <summary>"start", "complete" or "fail".</summary>
    public static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => "unknown",
    };
}
