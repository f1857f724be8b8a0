namespace Hunker.Sdk.Analytics;

/// <summary>
/// The game analytics SDK as the game's analytics manager uses it: initialisation, the subscription to the
/// ad SDK's impression reports, ad events and progression events. Calls are made on the main thread, and an
/// implementation never throws into the game.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the SDK; called each time the SDK's scene object is spawned.</summary>
    void Initialize();

    /// <summary>Subscribes the SDK to the ad SDK's ad-impression revenue reports.</summary>
    void SubscribeToAdImpressions();

    /// <summary>Reports something that happened to an ad.</summary>
    /// <param name="action">What happened.</param>
    /// <param name="adType">The kind of ad.</param>
    /// <param name="adSdkName">The name of the ad SDK that serves the ad.</param>
    /// <param name="placement">Where the ad was placed; the game passes the ad unit identifier.</param>
    void NewAdEvent(AdAction action, AdType adType, string adSdkName, string placement);

    /// <summary>Reports a step of a progression.</summary>
    /// <param name="status">Start, complete or fail.</param>
    /// <param name="progression">The progression's name, such as "Level 1".</param>
    void NewProgressionEvent(ProgressionStatus status, string progression);
}
