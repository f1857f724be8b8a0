using System.Collections.Frozen;
using System.Globalization;
using Hunker.Sdk.Ads;

namespace Hunker.Game.Services;

/// <summary>
/// How the presenter draws a full-screen ad of one format: the kind beside the "Advertisement" mark, the footer
/// line, the countdown's wording, and the footer once a reward has been earned. Each format names its look by
/// <see cref="AdFormat.Look"/>; a format whose look is not here is drawn as a plain sponsored ad.
/// </summary>
internal sealed class AdLook
{
    /// <summary>The look of a format with no look of its own.</summary>
    public const string DefaultKey = "sponsored";

    private const int CachedCountdowns = 100;
    private const string CarryOn = "Your game carries on when the ad closes.";

    // The countdown texts made so far, so a running countdown allocates nothing once each second has been seen.
    private readonly string?[] _countdowns = new string?[CachedCountdowns];
    private readonly string _countdownPrefix;

    private AdLook(string kind, string footer, string countdownPrefix, string? earnedFooter = null)
    {
        Kind = kind;
        Footer = footer;
        _countdownPrefix = countdownPrefix;
        EarnedFooter = earnedFooter ?? footer;
    }

    /// <summary>The looks by key.</summary>
    public static FrozenDictionary<string, AdLook> ByKey { get; } = new Dictionary<string, AdLook>(StringComparer.Ordinal)
    {
        [DefaultKey] = new("Sponsored", CarryOn, "Close in "),
        ["rewarded"] = new("Rewarded ad", "Watch to the end to earn your reward.", "Reward in ", "Reward earned: close the ad to carry on."),
        ["welcome"] = new("Welcome back", CarryOn, "Close in "),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The text beside the "Advertisement" mark.</summary>
    public string Kind { get; }

    /// <summary>The line along the bottom while the ad runs.</summary>
    public string Footer { get; }

    /// <summary>The line along the bottom once the ad has granted its reward.</summary>
    public string EarnedFooter { get; }

    /// <summary>The look of <paramref name="format"/>, or the sponsored look when it names none of these.</summary>
    public static AdLook For(AdFormat format) => ByKey.TryGetValue(format.Look, out var look) ? look : ByKey[DefaultKey];

    /// <summary>The countdown's text with <paramref name="seconds"/> left ("Close in 3", "Reward in 5").</summary>
    public string CountdownText(int seconds)
    {
        if ((uint)seconds < CachedCountdowns && _countdowns[seconds] is { } cached)
        {
            return cached;
        }

        var text = _countdownPrefix + seconds.ToString(CultureInfo.InvariantCulture);
        if ((uint)seconds < CachedCountdowns)
        {
            _countdowns[seconds] = text;
        }

        return text;
    }
}
