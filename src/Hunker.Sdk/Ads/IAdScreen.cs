namespace Hunker.Sdk.Ads;

/// <summary>
/// What an ad network puts on the screen, for a game that draws ads in its own window: the full-screen ad
/// and the banners as read-only views, the player's answers to them, and notifications of ads coming on
/// and going off the screen (a full-screen ad pauses the game as a phone pauses the application beneath it).
/// </summary>
/// <remarks>
/// Like the SDK's own notifications, these are .NET events raised on the main loop only, never from inside
/// the operation that caused them.
/// </remarks>
public interface IAdScreen
{
    /// <summary>The full-screen ad on the screen, or null when there is none.</summary>
    FullScreenAdView? FullScreenAd { get; }

    /// <summary>Every banner created so far, in creation order; draw those whose <see cref="BannerView.IsVisible"/> is true.</summary>
    IReadOnlyList<BannerView> Banners { get; }

    /// <summary>
    /// The close button: closes the full-screen ad when its close is available. Returns false, and changes
    /// nothing, when there is no ad on the screen or its countdown is still running.
    /// </summary>
    bool Close();

    /// <summary>
    /// Leaves the full-screen ad at once, countdown or not, as a phone's back gesture does; a rewarded ad
    /// left before its countdown ends grants no reward. Returns false when there is no ad on the screen.
    /// </summary>
    bool Dismiss();

    /// <summary>The player clicked the full-screen ad's content. Returns false when there is no ad on the screen.</summary>
    bool ClickFullScreenAd();

    /// <summary>The player clicked a banner. Returns false when that banner is not on the screen.</summary>
    bool ClickBanner(string adUnitId);

    /// <summary>A full-screen ad came on the screen: the game pauses beneath it.</summary>
    event FullScreenAdViewHandler? FullScreenAdOpened;

    /// <summary>The full-screen ad left the screen: the game resumes.</summary>
    event FullScreenAdViewHandler? FullScreenAdClosed;

    /// <summary>A banner came on the screen.</summary>
    event BannerViewHandler? BannerShown;

    /// <summary>A banner left the screen.</summary>
    event BannerViewHandler? BannerHidden;
}
