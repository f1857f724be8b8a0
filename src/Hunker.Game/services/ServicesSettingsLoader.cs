using System.Text.Json;
using Hunker.Engine.Content;
using Hunker.Sdk.Ads;

namespace Hunker.Game.Services;

/// <summary>
/// Reads the services settings (<see cref="RIDOZ_Settings"/>) from content/RIDOZ/OV SDK Setting.json, strictly:
/// an unknown field, a wrong type or a value out of range stops the program with one line naming the file,
/// the field and the problem. Fields left out take the values of a new settings asset, except the SDK key
/// and the privacy page, which every game must give. Nothing of the SDK key ever appears in a message.
/// </summary>
public static class ServicesSettingsLoader
{
    /// <summary>Resource path of the services settings.</summary>
    public const string ResourcePath = "RIDOZ/OV SDK Setting";

    /// <summary>Length of the SDK key.</summary>
    public const int AccountKeyLength = 86;

    /// <summary>The longest app-open cooldown accepted, in seconds (a day).</summary>
    public const double MaxAppOpenCooldown = 86_400;

    /// <summary>The largest starting value of a load-retry counter accepted.</summary>
    public const int MaxRetries = 1000;

    private static readonly Func<ContentNode, RIDOZ_Settings> Parser = Parse;

    private static readonly string[] Fields =
    [
        "isPortrait", "enableAds", "AccountKey", "enableBannerAds", "showBannerAdAtStart", "BannerPosition", "BannerID",
        "enableAppOpenAds", "appOpenCooldown", "AppOpenID", "enableInterstitialAds", "InterstitialID", "InterstitialRetries",
        "enableRewardedAds", "RewardedID", "RewardedRetries", "PrivacyPolicyURL", "GameName", "Platform",
    ];

    private static readonly string[] AdUnitFields = [.. AdFormat.All.Select(f => f.AdUnitSetting)];

    private static readonly string[] Anchors = Enum.GetNames<BannerAnchor>();

    private static readonly string[] Platforms = Enum.GetNames<GamePlatform>();

    /// <summary>
    /// The settings of <paramref name="resources"/>: read and checked on the first call, the same object on
    /// every later call (or the value a test provided for <see cref="ResourcePath"/>).
    /// </summary>
    /// <exception cref="ContentException">The file is missing or wrong.</exception>
    public static RIDOZ_Settings Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(Parser);
        return resources.Load<RIDOZ_Settings>(ResourcePath);
    }

    /// <summary>Reads settings from a parsed file.</summary>
    /// <exception cref="ContentException">A field is wrong.</exception>
    public static RIDOZ_Settings Parse(ContentNode file)
    {
        file.RejectUnknown(Fields);
        var fresh = new RIDOZ_Settings();
        var settings = new RIDOZ_Settings
        {
            isPortrait = Bool(file, "isPortrait", fresh.isPortrait),
            enableAds = Bool(file, "enableAds", fresh.enableAds),
            AccountKey = AccountKey(file.Get("AccountKey")),
            enableBannerAds = Bool(file, "enableBannerAds", fresh.enableBannerAds),
            showBannerAdAtStart = Bool(file, "showBannerAdAtStart", fresh.showBannerAdAtStart),
            BannerPosition = file.Optional("BannerPosition") is { } anchor ? (BannerAnchor)anchor.AsChoice(Anchors) : fresh.BannerPosition,
            BannerID = AdUnit(file, "BannerID"),
            enableAppOpenAds = Bool(file, "enableAppOpenAds", fresh.enableAppOpenAds),
            appOpenCooldown = file.Optional("appOpenCooldown") is { } cooldown ? Seconds(cooldown) : fresh.appOpenCooldown,
            AppOpenID = AdUnit(file, "AppOpenID"),
            enableInterstitialAds = Bool(file, "enableInterstitialAds", fresh.enableInterstitialAds),
            InterstitialID = AdUnit(file, "InterstitialID"),
            InterstitialRetries = file.Optional("InterstitialRetries")?.AsInt(0, MaxRetries) ?? fresh.InterstitialRetries,
            enableRewardedAds = Bool(file, "enableRewardedAds", fresh.enableRewardedAds),
            RewardedID = AdUnit(file, "RewardedID"),
            RewardedRetries = file.Optional("RewardedRetries")?.AsInt(0, MaxRetries) ?? fresh.RewardedRetries,
            PrivacyPolicyURL = WebAddress(file.Get("PrivacyPolicyURL")),
            GameName = file.Optional("GameName")?.AsString(allowEmpty: true) ?? fresh.GameName,
            Platform = file.Optional("Platform") is { } platform ? (GamePlatform)platform.AsChoice(Platforms) : fresh.Platform,
        };

        RejectSharedAdUnits(file);
        return settings;
    }

    private static bool Bool(ContentNode file, string name, bool fallback) => file.Optional(name)?.AsBool() ?? fallback;

    // The key is a secret: messages say what is wrong with it, never what it holds.
    private static string AccountKey(ContentNode node)
    {
        var key = node.AsString();
        if (key.Length != AccountKeyLength)
        {
            throw node.Error($"must be the {AccountKeyLength}-character SDK key (letters, digits, '-' and '_'), got {key.Length} characters");
        }

        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                throw node.Error($"may hold only letters, digits, '-' and '_' (character {i + 1} is not one of them)");
            }
        }

        return key;
    }

    // An empty identifier switches its kind of ad off; anything else is a single word.
    private static string AdUnit(ContentNode file, string name)
    {
        if (file.Optional(name) is not { } node)
        {
            return string.Empty;
        }

        var id = node.AsString(allowEmpty: true);
        foreach (var c in id)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                throw node.Error($"must be one word without spaces (or \"\" to switch this kind of ad off), got '{id}'");
            }
        }

        return id;
    }

    private static void RejectSharedAdUnits(ContentNode file)
    {
        for (var i = 0; i < AdUnitFields.Length; i++)
        {
            var id = AdUnit(file, AdUnitFields[i]);
            if (id.Length == 0)
            {
                continue;
            }

            for (var j = 0; j < i; j++)
            {
                if (string.Equals(id, AdUnit(file, AdUnitFields[j]), StringComparison.Ordinal))
                {
                    throw file.Get(AdUnitFields[i]).Error($"'{id}' is also the {AdUnitFields[j]}; each kind of ad needs its own ad unit");
                }
            }
        }
    }

    private static double Seconds(ContentNode node)
    {
        if (node.Element.ValueKind != JsonValueKind.Number || !node.Element.TryGetDouble(out var value) || !double.IsFinite(value))
        {
            throw node.Error("must be a number of seconds");
        }

        if (value < 0 || value > MaxAppOpenCooldown)
        {
            throw node.Error("must be from 0 to 86400 seconds (a day), got " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return value;
    }

    // The privacy panels open the page in the player's browser, which takes only web addresses.
    private static string WebAddress(ContentNode node)
    {
        var text = node.AsString();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || string.IsNullOrEmpty(uri.Host)
            || !string.Equals(text, text.Trim(), StringComparison.Ordinal))
        {
            throw node.Error($"must be a web address starting with https:// (or http://), got '{text}'");
        }

        return text;
    }
}
