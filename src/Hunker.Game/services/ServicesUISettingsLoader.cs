using System.Text.Json;
using Hunker.Engine.Content;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;

namespace Hunker.Game.Services;

/// <summary>
/// Reads the look of the services' screens (<see cref="OVSDKUISettings"/>) from
/// content/RIDOZ/OV SDK UI Setting.json, strictly: an unknown field, a colour that does not parse or a
/// picture name that <see cref="ServicesPictures"/> does not know stops the program with one line naming the
/// file, the field and the problem. Every field may be left out: colours then take their default, pictures
/// and fonts stay unset.
/// </summary>
/// <remarks>
/// A colour is written <c>"#RRGGBB"</c> or <c>"#RRGGBBAA"</c>, or as a list of three or four numbers from 0
/// to 1, <c>[r, g, b]</c> or <c>[r, g, b, a]</c>. A picture is a registered name or null. A font is the name
/// or file of a font, handed to the text labels as it stands.
/// </remarks>
public static class ServicesUISettingsLoader
{
    /// <summary>Resource path of the services UI settings.</summary>
    public const string ResourcePath = "RIDOZ/OV SDK UI Setting";

    private static readonly Func<ContentNode, OVSDKUISettings> Parser = Parse;

    private static readonly string[] Fields =
    [
        "PrivacyDialogBGSprite", "PrivacyDialogBGColor", "PrivacyTextColor", "PrivacyAcceptButtonSprite", "PrivacyAcceptButtonColor",
        "PrivacyAcceptButtonTextColor", "PrivacyLinkButtonTextColor", "PrivacyCloseButtonSprite", "PrivacyCloseButtonColor", "PrivacyFont",
        "SplashScreenBGSprite", "SplashScreenBGColor", "SplashScreenGameLogo", "SplashProgressBarBGSprite", "SplashProgressBarBGColor",
        "SplashProgressBarFillSprite", "SplashProgressBarFillColor", "SplashProgressBarTextColor", "SplashFont",
    ];

    /// <summary>
    /// The UI settings of <paramref name="resources"/>: read and checked on the first call, the same object on
    /// every later call (or the value a test provided for <see cref="ResourcePath"/>).
    /// </summary>
    /// <exception cref="ContentException">The file is missing or wrong.</exception>
    public static OVSDKUISettings Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(Parser);
        return resources.Load<OVSDKUISettings>(ResourcePath);
    }

    /// <summary>Reads UI settings from a parsed file; named pictures are drawn now.</summary>
    /// <exception cref="ContentException">A field is wrong.</exception>
    public static OVSDKUISettings Parse(ContentNode file)
    {
        file.RejectUnknown(Fields);
        var d = new OVSDKUISettings();
        return new OVSDKUISettings
        {
            PrivacyDialogBGSprite = Picture(file, "PrivacyDialogBGSprite"),
            PrivacyDialogBGColor = Colour(file, "PrivacyDialogBGColor", d.PrivacyDialogBGColor),
            PrivacyTextColor = Colour(file, "PrivacyTextColor", d.PrivacyTextColor),
            PrivacyAcceptButtonSprite = Picture(file, "PrivacyAcceptButtonSprite"),
            PrivacyAcceptButtonColor = Colour(file, "PrivacyAcceptButtonColor", d.PrivacyAcceptButtonColor),
            PrivacyAcceptButtonTextColor = Colour(file, "PrivacyAcceptButtonTextColor", d.PrivacyAcceptButtonTextColor),
            PrivacyLinkButtonTextColor = Colour(file, "PrivacyLinkButtonTextColor", d.PrivacyLinkButtonTextColor),
            PrivacyCloseButtonSprite = Picture(file, "PrivacyCloseButtonSprite"),
            PrivacyCloseButtonColor = Colour(file, "PrivacyCloseButtonColor", d.PrivacyCloseButtonColor),
            PrivacyFont = Font(file, "PrivacyFont"),
            SplashScreenBGSprite = Picture(file, "SplashScreenBGSprite"),
            SplashScreenBGColor = Colour(file, "SplashScreenBGColor", d.SplashScreenBGColor),
            SplashScreenGameLogo = Picture(file, "SplashScreenGameLogo"),
            SplashProgressBarBGSprite = Picture(file, "SplashProgressBarBGSprite"),
            SplashProgressBarBGColor = Colour(file, "SplashProgressBarBGColor", d.SplashProgressBarBGColor),
            SplashProgressBarFillSprite = Picture(file, "SplashProgressBarFillSprite"),
            SplashProgressBarFillColor = Colour(file, "SplashProgressBarFillColor", d.SplashProgressBarFillColor),
            SplashProgressBarTextColor = Colour(file, "SplashProgressBarTextColor", d.SplashProgressBarTextColor),
            SplashFont = Font(file, "SplashFont"),
        };
    }

    private static Color Colour(ContentNode file, string name, Color fallback)
    {
        if (file.Optional(name) is not { } node)
        {
            return fallback;
        }

        if (node.Element.ValueKind == JsonValueKind.String)
        {
            var text = node.AsString();
            return Color.TryParseHex(text, out var color)
                ? color
                : throw node.Error($"must be a colour written #RRGGBB or #RRGGBBAA (or [r, g, b, a] from 0 to 1), got '{text}'");
        }

        if (node.Element.ValueKind == JsonValueKind.Array)
        {
            var items = node.Items();
            if (items.Count is 3 or 4)
            {
                return new Color(
                    items[0].AsFloat(0f, 1f),
                    items[1].AsFloat(0f, 1f),
                    items[2].AsFloat(0f, 1f),
                    items.Count == 4 ? items[3].AsFloat(0f, 1f) : 1f);
            }
        }

        throw node.Error("must be a colour: \"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a] with numbers from 0 to 1");
    }

    private static Sprite? Picture(ContentNode file, string name)
    {
        if (file.Optional(name) is not { } node)
        {
            return null;
        }

        var pictureName = node.AsString();
        return ServicesPictures.Find(pictureName)
            ?? throw node.Error($"names no picture: '{pictureName}' (known: {string.Join(", ", ServicesPictures.Names())}; null for none)");
    }

    private static string? Font(ContentNode file, string name) => file.Optional(name)?.AsString();
}
