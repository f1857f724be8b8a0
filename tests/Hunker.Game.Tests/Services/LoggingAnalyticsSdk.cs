using Hunker.Sdk.Analytics;

namespace Hunker.Game.Tests.Services;

/// <summary>An analytics SDK that writes each call to the same log as the <see cref="ScriptedAdSdk"/>.</summary>
internal sealed class LoggingAnalyticsSdk(List<string> log) : IAnalyticsSdk
{
    public void Initialize() => log.Add("analytics Initialize");

    public void SubscribeToAdImpressions() => log.Add("analytics SubscribeToAdImpressions");

    public void NewAdEvent(AdAction action, AdType adType, string adSdkName, string placement) =>
        log.Add($"report {action} {adType} {adSdkName} {placement}");

    public void NewProgressionEvent(ProgressionStatus status, string progression) => log.Add($"progression {status} {progression}");
}
