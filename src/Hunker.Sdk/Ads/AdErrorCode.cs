namespace Hunker.Sdk.Ads;

/// <summary>Why an ad could not be loaded or shown.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad to serve for the request.</summary>
    NoFill,

    /// <summary>The SDK has not finished its initialisation.</summary>
    NotInitialized,

    /// <summary>A show was asked for an ad unit that has no ad loaded.</summary>
    NotReady,

    /// <summary>A show was asked while another full-screen ad is on the screen.</summary>
    AlreadyShowing,
}
