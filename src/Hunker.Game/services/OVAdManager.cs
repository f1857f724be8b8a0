using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Services;

/// <summary>
/// The ad manager: banner, interstitial, rewarded and app-open ads. Until the ad network is wired in, it shows
/// no ads: an interstitial request changes nothing, and a rewarded request is answered at once with
/// <see cref="rewardedAvailable"/>, so a revive is granted without an ad while it is true.
/// </summary>
public sealed class OVAdManager : Component
{
    /// <summary>The live ad manager.</summary>
    public static OVAdManager? Instance;

    /// <summary>The answer given to every rewarded request while no ad network is wired in.</summary>
    public bool rewardedAvailable = true;

    /// <summary>Interstitials asked for so far (none is shown).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Rewarded ads asked for so far.</summary>
    public int RewardedRequests { get; private set; }

    /// <summary>Asks for an interstitial ad: fire and forget; the caller goes on at once.</summary>
    public void ShowInterstitialAd() => InterstitialRequests++;

    /// <summary>Asks for a rewarded ad; <paramref name="callback"/> is answered exactly once.</summary>
    public void ShowRewardedAd(RewardReceiveCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RewardedRequests++;
        callback(rewardedAvailable);
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);
}
