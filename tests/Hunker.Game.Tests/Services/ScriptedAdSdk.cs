/*
 * Plays the ad network with the test in control of both directions. Calls from the code under test
 * arrive through the overrides, which mostly just add a line to the log given to the constructor;
 * notifications leave only when the test calls a method such as InterstitialLoads, which raises
 * them through AdSdkBase. Nothing connects the two: Load never leads to a Loaded notification and
 * Show leaves readiness alone, so a test must set the flags and raise the answers itself. The log
 * belongs to the caller, so lines from elsewhere can be mixed in and their order compared.
 */
using System.Globalization;
using Hunker.Sdk.Ads;

namespace Hunker.Game.Tests.Services;

/// <summary>
/// An ad SDK that does only what the test tells it: every call is written to a shared log (with the ad unit and
/// the game time), readiness is whatever the test sets, and each notification is raised by hand, in any order
/// and at any moment, including orders a real network never produces.
/// </summary>
internal sealed class ScriptedAdSdk(List<string> log, Func<double> clock) : AdSdkBase(AdFormat.All)
{
    /// <summary>
    /// Shared by all the info notifications, whatever their kind, so its Banner format says nothing
    /// about the ad in question; the ad unit travels beside it as the id.
    /// </summary>
    private static readonly AdInfo NoInfo = new(string.Empty, AdFormat.Banner, "Scripted", 0);
    private static readonly AdError NoFill = new(AdErrorCode.NoFill, "No ad to serve.");

    /// <summary>The game time of each load request, by kind, oldest first.</summary>
    public List<double> InterstitialRequests { get; } = [];

    public List<double> RewardedRequests { get; } = [];

    public List<double> AppOpenRequests { get; } = [];

    /// <summary>
    /// Null until SetHasUserConsent is called, which lets a test tell "never told" from "refused".
    /// </summary>
    public bool? Consent { get; private set; }

    /// <summary>
    /// Stays at -1 until a key is set, so a key that never came differs from one of length 0. Only
    /// the length is kept, not the key.
    /// </summary>
    public int KeyLength { get; private set; } = -1;

    /// <summary>
    /// One flag stands for the whole format, not for an ad unit, and it holds its value until the
    /// test changes it, even after a show or a close.
    /// </summary>
    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    public bool AppOpenReady { get; set; }

    public override event AdSdkInitializedHandler? InitializationCompleted;

    /// <summary>How many handlers are on the notifications of one kind of ad.</summary>
    public int Handlers(AdFormat format) => HandlerCount(format);

    /// <summary>
    /// Can be called whether or not Initialize was. Consent that was never set is reported as
    /// false, and without a handler nothing happens.
    /// </summary>
    public void CompleteInitialization() => InitializationCompleted?.Invoke(new AdSdkConfiguration(Consent ?? false, IsTestMode: true));

    public void BannerLoads(string id) => RaiseInfo(AdFormat.Banner, AdEventKind.Loaded, id, NoInfo);

    public void BannerFails(string id) => RaiseError(AdFormat.Banner, AdEventKind.LoadFailed, id, NoFill);

    public void InterstitialLoads(string id) => RaiseInfo(AdFormat.Interstitial, AdEventKind.Loaded, id, NoInfo);

    public void InterstitialFails(string id) => RaiseError(AdFormat.Interstitial, AdEventKind.LoadFailed, id, NoFill);

    public void InterstitialCloses(string id) => RaiseInfo(AdFormat.Interstitial, AdEventKind.Hidden, id, NoInfo);

    public void InterstitialFailsToDisplay(string id) => RaiseError(AdFormat.Interstitial, AdEventKind.DisplayFailed, id, NoFill);

    public void RewardedLoads(string id) => RaiseInfo(AdFormat.Rewarded, AdEventKind.Loaded, id, NoInfo);

    public void RewardedFails(string id) => RaiseError(AdFormat.Rewarded, AdEventKind.LoadFailed, id, NoFill);

    public void RewardedCloses(string id) => RaiseInfo(AdFormat.Rewarded, AdEventKind.Hidden, id, NoInfo);

    public void RewardedFailsToDisplay(string id) => RaiseError(AdFormat.Rewarded, AdEventKind.DisplayFailed, id, NoFill);

    /// <summary>
    /// Grants the reward without closing the ad, so a test can put RewardedCloses before it, after
    /// it or nowhere.
    /// </summary>
    public void RewardedGrants(string id) => RaiseReward(AdFormat.Rewarded, id, new AdReward("Reward", 1), NoInfo);

    public void AppOpenCloses(string id) => RaiseInfo(AdFormat.AppOpen, AdEventKind.Hidden, id, NoInfo);

    /// <summary>Raises every other notification once: the manager has no business with them.</summary>
    public void RaiseTheRest(string banner, string interstitial, string rewarded)
    {
        RaiseInfo(AdFormat.Banner, AdEventKind.Clicked, banner, NoInfo);
        RaiseInfo(AdFormat.Banner, AdEventKind.RevenuePaid, banner, NoInfo);
        RaiseInfo(AdFormat.Banner, AdEventKind.Expanded, banner, NoInfo);
        RaiseInfo(AdFormat.Banner, AdEventKind.Collapsed, banner, NoInfo);
        RaiseInfo(AdFormat.Interstitial, AdEventKind.Displayed, interstitial, NoInfo);
        RaiseInfo(AdFormat.Interstitial, AdEventKind.Clicked, interstitial, NoInfo);
        RaiseInfo(AdFormat.Rewarded, AdEventKind.Displayed, rewarded, NoInfo);
        RaiseInfo(AdFormat.Rewarded, AdEventKind.Clicked, rewarded, NoInfo);
        RaiseInfo(AdFormat.Rewarded, AdEventKind.RevenuePaid, rewarded, NoInfo);
    }

    public override void SetHasUserConsent(bool hasUserConsent)
    {
        Consent = hasUserConsent;
        Write("SetHasUserConsent " + hasUserConsent.ToString(CultureInfo.InvariantCulture));
    }

    public override void SetSdkKey(string sdkKey)
    {
        // The log line below leaves the key out, so a test that needs proof of it has to compare
        // this length.
        KeyLength = sdkKey.Length;
        Write("SetSdkKey");
    }

    public override void Initialize() => Write("Initialize");

    public override void CreateBanner(string adUnitId, BannerAnchor anchor) => Write($"CreateBanner {adUnitId} {anchor}");

    public override void SetBannerExtraParameter(string adUnitId, string key, string value) => Write($"SetBannerExtraParameter {adUnitId} {key}={value}");

    /// <summary>
    /// The invariant culture keeps a point in the fractions: under a culture with a decimal comma,
    /// 0.5 would blend into the commas between the channels.
    /// </summary>
    public override void SetBannerBackgroundColor(string adUnitId, AdColor color) =>
        Write(string.Create(CultureInfo.InvariantCulture, $"SetBannerBackgroundColor {adUnitId} {color.R},{color.G},{color.B},{color.A}"));

    public override void ShowBanner(string adUnitId) => Write("ShowBanner " + adUnitId);

    public override void HideBanner(string adUnitId) => Write("HideBanner " + adUnitId);

    // Each request is logged under the format's own call: "LoadInterstitial inter-unit".
    public override void Load(AdFormat format, string adUnitId)
    {
        // The result is dropped; the call is there for the base class's own handling of the
        // format. Requests, by itself, would file a banner under AppOpenRequests.
        FullScreenIndex(format);
        // The clock is read at the moment of the call, so the difference between two entries is
        // the wait before a retry.
        Requests(format).Add(clock());
        Write($"{format.LoadCall} {adUnitId}");
    }

    public override bool IsReady(AdFormat format, string adUnitId)
    {
        FullScreenIndex(format);
        return format == AdFormat.Interstitial ? InterstitialReady : format == AdFormat.Rewarded ? RewardedReady : AppOpenReady;
    }

    public override void Show(AdFormat format, string adUnitId)
    {
        FullScreenIndex(format);
        // Readiness is not consulted, so a show without a ready ad still appears in the log.
        Write($"{format.ShowCall} {adUnitId}");
    }

    /// <summary>
    /// Hands out the list itself, not a copy: Load adds through it, and a test that holds it sees
    /// later requests.
    /// </summary>
    public List<double> Requests(AdFormat format) =>
        format == AdFormat.Interstitial ? InterstitialRequests : format == AdFormat.Rewarded ? RewardedRequests : AppOpenRequests;

    private void Write(string line) => log.Add(line);
}
