using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Services;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Support;

/// <summary>
/// The publisher services as game tests start them: settings with made-up ad units provided in place of the
/// content file, the consent question answered (yes) on an "earlier run", and an SDK host over a simulated
/// network (drawn by the ad presenter) and a recording analytics SDK.
/// </summary>
internal static class TestServices
{
    public const string BannerId = "test-banner";
    public const string InterstitialId = "test-interstitial";
    public const string RewardedId = "test-rewarded";
    public const string AppOpenId = "test-app-open";

    /// <summary>A first scene's worth of frames is far less than this; the services are ready well within it.</summary>
    public const int StartFrames = 600;

    /// <summary>Settings with every kind of ad on, each with its own ad unit.</summary>
    public static RIDOZ_Settings Settings() => new()
    {
        AccountKey = new string('k', ServicesSettingsLoader.AccountKeyLength),
        BannerID = BannerId,
        InterstitialID = InterstitialId,
        RewardedID = RewardedId,
        AppOpenID = AppOpenId,
        BannerPosition = BannerAnchor.BottomCenter,
        PrivacyPolicyURL = "https://example.com/privacy",
    };

    /// <summary>
    /// Provides <paramref name="settings"/> (or <see cref="Settings"/>) and, unless the test stored its own
    /// answer, stores consent given on an earlier run, so the services start 0.1 s after their first frame.
    /// </summary>
    public static void Prepare(GameRuntime runtime, RIDOZ_Settings? settings = null)
    {
        runtime.Resources.Provide(ServicesSettingsLoader.ResourcePath, settings ?? Settings());
        if (!runtime.Prefs.HasKey(PrefKeys.StartPolicyShown))
        {
            runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        }

        if (!runtime.Prefs.HasKey(PrefKeys.HasConsent))
        {
            runtime.Prefs.SetInt(PrefKeys.HasConsent, 1);
        }
    }

    /// <summary>
    /// Makes the SDK host over <paramref name="ads"/> (both SDK and screen) and <paramref name="analytics"/>, with
    /// the ad presenter on it. Call it in the first scene, before <see cref="ServicesBootstrap.Create"/>.
    /// </summary>
    public static SdkHost Host(GameRuntime runtime, SimulatedAdNetwork ads, IAnalyticsSdk analytics)
    {
        var host = SdkHost.Create(runtime, ads, ads, analytics);
        if (host.Owner.GetComponent<AdPresenter>() is null)
        {
            host.Owner.AddComponent<AdPresenter>();
        }

        return host;
    }

    /// <summary>True once the network holds a loaded interstitial and a loaded rewarded ad of the test units.</summary>
    public static bool AdsReady(SimulatedAdNetwork network) =>
        network.IsInterstitialReady(InterstitialId) && network.IsRewardedAdReady(RewardedId);

    /// <summary>True once the ad manager has made its first rewarded request (filled or not).</summary>
    public static bool AdsRequested(SimulatedAdNetwork network)
    {
        for (var i = 0; i < network.Calls.Count; i++)
        {
            if (network.Calls[i].Kind == AdCallKind.LoadRewardedAd)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many times the network was asked for <paramref name="kind"/>.</summary>
    public static int Count(SimulatedAdNetwork network, AdCallKind kind)
    {
        var n = 0;
        for (var i = 0; i < network.Calls.Count; i++)
        {
            if (network.Calls[i].Kind == kind)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// The ad reports the analytics SDK received, as "action type" lines ("Clicked RewardedVideo"); the banner's
    /// only with <paramref name="banner"/>.
    /// </summary>
    public static List<string> AdReports(RecordingAnalyticsSdk analytics, bool banner = false)
    {
        var lines = new List<string>();
        foreach (var record in analytics.Records)
        {
            if (record.Kind == AnalyticsRecordKind.AdEvent && (banner || record.AdType != AdType.Banner))
            {
                lines.Add($"{record.Action} {record.AdType}");
            }
        }

        return lines;
    }

    /// <summary>
    /// Watches the full-screen ad on the screen to its end as a player would: steps until the close button
    /// shows (at most <paramref name="maxFrames"/>), presses it, and steps the frame that delivers the close.
    /// </summary>
    public static void WatchAd(GameRuntime runtime, float step, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !runtime.UI.IsShown(AdPresenter.CloseButtonName); i++)
        {
            runtime.Step(step);
        }

        Assert.True(runtime.UI.Click(AdPresenter.CloseButtonName), "the ad's close button could be pressed");
        runtime.Step(step);
    }

    /// <summary>True while the full-screen ad overlay is on the screen.</summary>
    public static bool AdShown(GameRuntime runtime) => runtime.UI.IsShown(AdPresenter.FullScreenAdName);

    /// <summary>The text of a label found by name.</summary>
    public static string Text(GameRuntime runtime, string name) => runtime.UI.Find(name)!.GetComponent<Label>()!.Text;
}
