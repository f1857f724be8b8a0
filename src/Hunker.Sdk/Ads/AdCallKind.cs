namespace Hunker.Sdk.Ads;

/// <summary>An operation of the ad SDK, as a simulated network records it.</summary>
public enum AdCallKind
{
    /// <summary><see cref="IAdSdk.SetHasUserConsent"/>.</summary>
    SetHasUserConsent,

    /// <summary><see cref="IAdSdk.SetSdkKey"/>.</summary>
    SetSdkKey,

    /// <summary><see cref="IAdSdk.Initialize"/>.</summary>
    Initialize,

    /// <summary><see cref="IAdSdk.CreateBanner"/>.</summary>
    CreateBanner,

    /// <summary><see cref="IAdSdk.SetBannerExtraParameter"/>.</summary>
    SetBannerExtraParameter,

    /// <summary><see cref="IAdSdk.SetBannerBackgroundColor"/>.</summary>
    SetBannerBackgroundColor,

    /// <summary><see cref="IAdSdk.ShowBanner"/>.</summary>
    ShowBanner,

    /// <summary><see cref="IAdSdk.HideBanner"/>.</summary>
    HideBanner,

    /// <summary><see cref="IAdSdk.LoadInterstitial"/>.</summary>
    LoadInterstitial,

    /// <summary><see cref="IAdSdk.ShowInterstitial"/>.</summary>
    ShowInterstitial,

    /// <summary><see cref="IAdSdk.LoadRewardedAd"/>.</summary>
    LoadRewardedAd,

    /// <summary><see cref="IAdSdk.ShowRewardedAd"/>.</summary>
    ShowRewardedAd,

    /// <summary><see cref="IAdSdk.LoadAppOpenAd"/>.</summary>
    LoadAppOpenAd,

    /// <summary><see cref="IAdSdk.ShowAppOpenAd"/>.</summary>
    ShowAppOpenAd,

    /// <summary><see cref="IAdSdk.Load"/> of a format without a load call of its own.</summary>
    Load,

    /// <summary><see cref="IAdSdk.Show"/> of a format without a show call of its own.</summary>
    Show,
}
