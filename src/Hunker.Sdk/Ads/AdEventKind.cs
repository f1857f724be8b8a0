namespace Hunker.Sdk.Ads;

/// <summary>
/// A notification of the ad SDK about one ad, the same for every format; <see cref="AdFormat.Raises"/> says which
/// ones a format has. Each kind has one handler type (<see cref="AdEventKinds.HandlerType"/>).
/// </summary>
public enum AdEventKind
{
    /// <summary>An ad loaded (a banner: its first creative or a refresh). <see cref="AdInfoHandler"/>.</summary>
    Loaded,

    /// <summary>An ad failed to load. <see cref="AdErrorHandler"/>.</summary>
    LoadFailed,

    /// <summary>A full-screen ad came on the screen. <see cref="AdInfoHandler"/>.</summary>
    Displayed,

    /// <summary>The player clicked an ad. <see cref="AdInfoHandler"/>.</summary>
    Clicked,

    /// <summary>An ad on the screen made an impression that earned revenue. <see cref="AdInfoHandler"/>.</summary>
    RevenuePaid,

    /// <summary>A full-screen ad was closed. <see cref="AdInfoHandler"/>.</summary>
    Hidden,

    /// <summary>A full-screen ad could not be shown. <see cref="AdErrorHandler"/>.</summary>
    DisplayFailed,

    /// <summary>An ad was watched to the end and grants its reward. <see cref="AdRewardHandler"/>.</summary>
    RewardReceived,

    /// <summary>A banner opened its full content over the game. <see cref="AdInfoHandler"/>.</summary>
    Expanded,

    /// <summary>A banner's full content closed again. <see cref="AdInfoHandler"/>.</summary>
    Collapsed,
}
