namespace Hunker.Sdk.Ads;

/// <summary>How a <see cref="SimulatedAdNetwork"/> behaves. Times are seconds of unscaled loop time.</summary>
public sealed record SimulatedAdNetworkOptions
{
    /// <summary>How loads are answered (the command line's <c>--ads fill|nofill|flaky</c>).</summary>
    public AdFillMode FillMode { get; init; } = AdFillMode.Fill;

    /// <summary>Seed of the random source that decides flaky loads.</summary>
    public int Seed { get; init; }

    /// <summary>The chance that a load fails in <see cref="AdFillMode.Flaky"/> mode, in [0, 1].</summary>
    public double FlakyFailureChance { get; init; } = 0.5;

    /// <summary>From the start of the initialisation to its completion (the command line's <c>--ad-latency</c>).</summary>
    public double InitializationLatencySeconds { get; init; } = 0.5;

    /// <summary>From a load request (or a banner's automatic load) to its result.</summary>
    public double LoadSeconds { get; init; } = 0.25;

    /// <summary>From one banner load result to the banner's next load (a refresh, or a retry after a failure).</summary>
    public double BannerRefreshSeconds { get; init; } = 30;

    /// <summary>The countdown of an interstitial, after which it can be closed.</summary>
    public double InterstitialSeconds { get; init; } = 5;

    /// <summary>The countdown of a rewarded ad, at whose end the reward is granted and the ad can be closed.</summary>
    public double RewardedSeconds { get; init; } = 8;

    /// <summary>The countdown of an app-open ad, after which it can be closed.</summary>
    public double AppOpenSeconds { get; init; } = 5;

    /// <summary>
    /// Whether the network keeps every call in <see cref="SimulatedAdNetwork.Calls"/> (for tests; on by default).
    /// A game that runs for hours turns it off, so the record neither grows without end nor allocates in play.
    /// </summary>
    public bool RecordCalls { get; init; } = true;

    /// <summary>The reward a rewarded ad grants.</summary>
    public AdReward Reward { get; init; } = new("Reward", 1);

    /// <summary>The formats the network serves: the game's four unless told otherwise.</summary>
    public IReadOnlyList<AdFormat> Formats { get; init; } = AdFormat.All;

    /// <summary>
    /// The countdown of a full-screen ad of <paramref name="format"/>: the option of that name for the game's
    /// three full-screen formats, the format's own <see cref="AdFormat.CountdownSeconds"/> for any other.
    /// </summary>
    public double CountdownSecondsOf(AdFormat format)
    {
        ArgumentNullException.ThrowIfNull(format);
        return ReferenceEquals(format, AdFormat.Interstitial) ? InterstitialSeconds
            : ReferenceEquals(format, AdFormat.Rewarded) ? RewardedSeconds
            : ReferenceEquals(format, AdFormat.AppOpen) ? AppOpenSeconds
            : format.CountdownSeconds;
    }

    /// <summary>Throws when a value is out of range, naming it.</summary>
    internal void Validate()
    {
        if (!Enum.IsDefined(FillMode))
        {
            throw new ArgumentOutOfRangeException(nameof(FillMode), FillMode, "Unknown fill mode.");
        }

        if (!(FlakyFailureChance >= 0 && FlakyFailureChance <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(FlakyFailureChance), FlakyFailureChance, "Must be between 0 and 1.");
        }

        RequireSeconds(InitializationLatencySeconds, nameof(InitializationLatencySeconds), allowZero: true);
        RequireSeconds(LoadSeconds, nameof(LoadSeconds), allowZero: true);
        RequireSeconds(BannerRefreshSeconds, nameof(BannerRefreshSeconds), allowZero: false);
        RequireSeconds(InterstitialSeconds, nameof(InterstitialSeconds), allowZero: true);
        RequireSeconds(RewardedSeconds, nameof(RewardedSeconds), allowZero: true);
        RequireSeconds(AppOpenSeconds, nameof(AppOpenSeconds), allowZero: true);
        ArgumentNullException.ThrowIfNull(Reward.Label, nameof(Reward));
        ArgumentNullException.ThrowIfNull(Formats, nameof(Formats));
        foreach (var format in Formats)
        {
            if (format is { IsFullScreen: true })
            {
                RequireSeconds(CountdownSecondsOf(format), format.Name + " countdown", allowZero: true);
            }
        }
    }

    private static void RequireSeconds(double value, string name, bool allowZero)
    {
        var ok = double.IsFinite(value) && (allowZero ? value >= 0 : value > 0);
        if (!ok)
        {
            throw new ArgumentOutOfRangeException(
                name, value, allowZero ? "Must be a finite number of seconds, 0 or more." : "Must be a finite number of seconds above 0.");
        }
    }
}
