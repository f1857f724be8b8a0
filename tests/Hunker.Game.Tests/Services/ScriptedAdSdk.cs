using System.Globalization;
using Hunker.Sdk.Ads;

namespace Hunker.Game.Tests.Services;

/// <summary>
/// An ad SDK that does only what the test tells it: every call is written to a shared log (with the ad unit and
/// the game time), readiness is whatever the test sets, and each notification is raised by hand, in any order
/// and at any moment, including orders a real network never produces.
/// </summary>
internal sealed class ScriptedAdSdk(List<string> log, Func<double> clock) : IAdSdk
{
    private static readonly AdInfo NoInfo = new(string.Empty, AdFormat.Banner, "Scripted", 0);
    private static readonly AdError NoFill = new(AdErrorCode.NoFill, "No ad to serve.");

    /// <summary>The game time of each load request, by kind, oldest first.</summary>
    public List<double> InterstitialRequests { get; } = [];

    public List<double> RewardedRequests { get; } = [];

    public List<double> AppOpenRequests { get; } = [];

    public bool? Consent { get; private set; }

    public int KeyLength { get; private set; } = -1;

    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    public bool AppOpenReady { get; set; }

    public event AdSdkInitializedHandler? InitializationCompleted;

    public event AdInfoHandler? BannerLoaded;

    public event AdErrorHandler? BannerLoadFailed;

    public event AdInfoHandler? BannerClicked;

    public event AdInfoHandler? BannerRevenuePaid;

    public event AdInfoHandler? BannerExpanded;

    public event AdInfoHandler? BannerCollapsed;

    public event AdInfoHandler? InterstitialLoaded;

    public event AdErrorHandler? InterstitialLoadFailed;

    public event AdInfoHandler? InterstitialDisplayed;

    public event AdInfoHandler? InterstitialClicked;

    public event AdInfoHandler? InterstitialHidden;

    public event AdErrorHandler? InterstitialDisplayFailed;

    public event AdInfoHandler? RewardedAdLoaded;

    public event AdErrorHandler? RewardedAdLoadFailed;

    public event AdInfoHandler? RewardedAdDisplayed;

    public event AdInfoHandler? RewardedAdClicked;

    public event AdInfoHandler? RewardedAdRevenuePaid;

    public event AdInfoHandler? RewardedAdHidden;

    public event AdErrorHandler? RewardedAdDisplayFailed;

    public event AdRewardHandler? RewardedAdRewardReceived;

    public event AdInfoHandler? AppOpenAdHidden;

    /// <summary>How many handlers are on the notifications of one kind of ad.</summary>
    public int Handlers(AdFormat format) => format switch
    {
        AdFormat.Banner => Count(BannerLoaded) + Count(BannerLoadFailed) + Count(BannerClicked) + Count(BannerRevenuePaid) + Count(BannerExpanded) + Count(BannerCollapsed),
        AdFormat.Interstitial => Count(InterstitialLoaded) + Count(InterstitialLoadFailed) + Count(InterstitialDisplayed) + Count(InterstitialClicked) + Count(InterstitialHidden) + Count(InterstitialDisplayFailed),
        AdFormat.Rewarded => Count(RewardedAdLoaded) + Count(RewardedAdLoadFailed) + Count(RewardedAdDisplayed) + Count(RewardedAdClicked) + Count(RewardedAdRevenuePaid) + Count(RewardedAdHidden) + Count(RewardedAdDisplayFailed) + Count(RewardedAdRewardReceived),
        _ => Count(AppOpenAdHidden),
    };

    public void CompleteInitialization() => InitializationCompleted?.Invoke(new AdSdkConfiguration(Consent ?? false, IsTestMode: true));

    public void BannerLoads(string id) => BannerLoaded?.Invoke(id, NoInfo);

    public void BannerFails(string id) => BannerLoadFailed?.Invoke(id, NoFill);

    public void InterstitialLoads(string id) => InterstitialLoaded?.Invoke(id, NoInfo);

    public void InterstitialFails(string id) => InterstitialLoadFailed?.Invoke(id, NoFill);

    public void InterstitialCloses(string id) => InterstitialHidden?.Invoke(id, NoInfo);

    public void InterstitialFailsToDisplay(string id) => InterstitialDisplayFailed?.Invoke(id, NoFill);

    public void RewardedLoads(string id) => RewardedAdLoaded?.Invoke(id, NoInfo);

    public void RewardedFails(string id) => RewardedAdLoadFailed?.Invoke(id, NoFill);

    public void RewardedCloses(string id) => RewardedAdHidden?.Invoke(id, NoInfo);

    public void RewardedFailsToDisplay(string id) => RewardedAdDisplayFailed?.Invoke(id, NoFill);

    public void RewardedGrants(string id) => RewardedAdRewardReceived?.Invoke(id, new AdReward("Reward", 1), NoInfo);

    public void AppOpenCloses(string id) => AppOpenAdHidden?.Invoke(id, NoInfo);

    /// <summary>Raises every other notification once, for the handlers that do nothing.</summary>
    public void RaiseTheRest(string banner, string interstitial, string rewarded)
    {
        BannerClicked?.Invoke(banner, NoInfo);
        BannerRevenuePaid?.Invoke(banner, NoInfo);
        BannerExpanded?.Invoke(banner, NoInfo);
        BannerCollapsed?.Invoke(banner, NoInfo);
        InterstitialDisplayed?.Invoke(interstitial, NoInfo);
        InterstitialClicked?.Invoke(interstitial, NoInfo);
        RewardedAdDisplayed?.Invoke(rewarded, NoInfo);
        RewardedAdClicked?.Invoke(rewarded, NoInfo);
        RewardedAdRevenuePaid?.Invoke(rewarded, NoInfo);
    }

    public void SetHasUserConsent(bool hasUserConsent)
    {
        Consent = hasUserConsent;
        Write("SetHasUserConsent " + hasUserConsent.ToString(CultureInfo.InvariantCulture));
    }

    public void SetSdkKey(string sdkKey)
    {
        KeyLength = sdkKey.Length;
        Write("SetSdkKey");
    }

    public void Initialize() => Write("Initialize");

    public void CreateBanner(string adUnitId, BannerAnchor anchor) => Write($"CreateBanner {adUnitId} {anchor}");

    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Write($"SetBannerExtraParameter {adUnitId} {key}={value}");

    public void SetBannerBackgroundColor(string adUnitId, AdColor color) =>
        Write(string.Create(CultureInfo.InvariantCulture, $"SetBannerBackgroundColor {adUnitId} {color.R},{color.G},{color.B},{color.A}"));

    public void ShowBanner(string adUnitId) => Write("ShowBanner " + adUnitId);

    public void HideBanner(string adUnitId) => Write("HideBanner " + adUnitId);

    public void LoadInterstitial(string adUnitId)
    {
        InterstitialRequests.Add(clock());
        Write("LoadInterstitial " + adUnitId);
    }

    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;

    public void ShowInterstitial(string adUnitId) => Write("ShowInterstitial " + adUnitId);

    public void LoadRewardedAd(string adUnitId)
    {
        RewardedRequests.Add(clock());
        Write("LoadRewardedAd " + adUnitId);
    }

    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;

    public void ShowRewardedAd(string adUnitId) => Write("ShowRewardedAd " + adUnitId);

    public void LoadAppOpenAd(string adUnitId)
    {
        AppOpenRequests.Add(clock());
        Write("LoadAppOpenAd " + adUnitId);
    }

    public bool IsAppOpenAdReady(string adUnitId) => AppOpenReady;

    public void ShowAppOpenAd(string adUnitId) => Write("ShowAppOpenAd " + adUnitId);

    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;

    private void Write(string line) => log.Add(line);
}
