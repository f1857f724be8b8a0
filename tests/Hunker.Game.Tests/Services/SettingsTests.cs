/*
 * Checks how the two settings files of the services are read: the shipped pair, the defaults for
 * fields left out, the accepted ways to write a value, and the error line for a wrong one. A test
 * first writes its fields as raw JSON through WriteSettings or WriteUISettings, then loads them
 * through a new ResourceStore. xUnit makes a new instance of the class for each test, so the
 * temporary folder is not shared, and Dispose ends its use.
 */
using Hunker.Engine.Content;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Sdk.Ads;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    private const string Key = RidozFixture.AccountKey;
    /// <summary>
    /// The path as error messages print it, with "content/" and forward slashes, though the file
    /// under test lies in a temporary folder.
    /// </summary>
    private const string SettingsFile = "content/RIDOZ/OV SDK Setting.json";
    private const string UISettingsFile = "content/RIDOZ/OV SDK UI Setting.json";

    private readonly TempFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_shipped_settings_give_the_services_a_key_four_ad_units_and_a_web_page()
    {
        var resources = new ResourceStore(GameHarness.ShippedContentRoot);
        var settings = ServicesSettingsLoader.Load(resources);

        Assert.Equal(ServicesSettingsLoader.AccountKeyLength, settings.AccountKey.Length);
        Assert.True(settings.enableAds);
        string[] units = [settings.BannerID, settings.InterstitialID, settings.RewardedID, settings.AppOpenID];
        Assert.All(units, id => Assert.False(string.IsNullOrEmpty(id)));
        // Equal counts mean no two kinds of ad share a unit, which the loader would refuse.
        Assert.Equal(units.Length, units.Distinct().Count());
        Assert.StartsWith("https://", settings.PrivacyPolicyURL, StringComparison.Ordinal);
        Assert.DoesNotContain(settings.AccountKey, settings.ToString(), StringComparison.Ordinal);
        // The store hands back the object it already loaded, which is why the tests that write
        // files use a new store for each load.
        Assert.Same(settings, ServicesSettingsLoader.Load(resources));

        var look = ServicesUISettingsLoader.Load(resources);
        Assert.Same(SplashTemplates.Logo, look.SplashScreenGameLogo);
        Assert.Null(look.PrivacyDialogBGSprite);
    }

    [Fact]
    public void Settings_with_only_the_key_and_the_page_take_the_values_of_a_new_asset()
    {
        // These two fields are the required ones; the rest may be left out.
        WriteSettings(("AccountKey", Quote(Key)), ("PrivacyPolicyURL", "\"https://example.com/privacy\""));

        var settings = LoadSettings();
        var fresh = new RIDOZ_Settings();

        Assert.Equal(Key, settings.AccountKey);
        Assert.Equal("https://example.com/privacy", settings.PrivacyPolicyURL);
        // The expected side is a new object, so the test holds that the loader adds no defaults of
        // its own, without repeating the values here.
        Assert.Equal(
            (fresh.isPortrait, fresh.enableAds, fresh.enableBannerAds, fresh.showBannerAdAtStart, fresh.BannerPosition, fresh.enableAppOpenAds,
             fresh.appOpenCooldown, fresh.enableInterstitialAds, fresh.InterstitialRetries, fresh.enableRewardedAds, fresh.RewardedRetries, fresh.Platform),
            (settings.isPortrait, settings.enableAds, settings.enableBannerAds, settings.showBannerAdAtStart, settings.BannerPosition, settings.enableAppOpenAds,
             settings.appOpenCooldown, settings.enableInterstitialAds, settings.InterstitialRetries, settings.enableRewardedAds, settings.RewardedRetries, settings.Platform));
        // Comparing with a new object would not notice a default that changed in the class, so
        // some of the values are pinned as literals.
        Assert.Equal((false, true, 150.0, 10, BannerAnchor.TopLeft), (settings.isPortrait, settings.enableAds, settings.appOpenCooldown, settings.InterstitialRetries, settings.BannerPosition));
        Assert.Equal(["", "", "", ""], new[] { settings.BannerID, settings.InterstitialID, settings.RewardedID, settings.AppOpenID });
    }

    [Fact]
    public void Every_field_of_the_settings_is_read()
    {
        // A field that the loader passed over would keep its default and show up below:
        // isPortrait, for example, is false by default and true here, and InterstitialRetries goes
        // from 10 to 0. The page also shows that plain http and a query are accepted.
        WriteSettings(
            ("AccountKey", Quote(Key)), ("PrivacyPolicyURL", "\"http://example.com/p?x=1\""), ("isPortrait", "true"), ("enableAds", "false"),
            ("enableBannerAds", "false"), ("showBannerAdAtStart", "false"), ("BannerPosition", "\"BottomRight\""), ("BannerID", "\"b-1\""),
            ("enableAppOpenAds", "false"), ("appOpenCooldown", "12.5"), ("AppOpenID", "\"\""), ("enableInterstitialAds", "false"),
            ("InterstitialID", "\"i-1\""), ("InterstitialRetries", "0"), ("enableRewardedAds", "false"), ("RewardedID", "\"r-1\""),
            ("RewardedRetries", "3"), ("GameName", "\"Test Game\""), ("Platform", "\"iOS\""));

        var s = LoadSettings();

        // The tuples are matched by position, so a new field must go in the same place on both
        // sides.
        Assert.Equal(
            (true, false, false, false, BannerAnchor.BottomRight, "b-1", false, 12.5, "", false, "i-1", 0, false, "r-1", 3, "Test Game", GamePlatform.iOS),
            (s.isPortrait, s.enableAds, s.enableBannerAds, s.showBannerAdAtStart, s.BannerPosition, s.BannerID, s.enableAppOpenAds, s.appOpenCooldown,
             s.AppOpenID, s.enableInterstitialAds, s.InterstitialID, s.InterstitialRetries, s.enableRewardedAds, s.RewardedID, s.RewardedRetries, s.GameName, s.Platform));
        Assert.Equal("http://example.com/p?x=1", s.PrivacyPolicyURL);
    }

    /// <summary>
    /// Each row breaks one field: the field, the JSON to give it and the start of the expected
    /// message. Null leaves the field out. The bare words short, long and odd are not JSON but
    /// marks that the test turns into a damaged key, so the key itself need not stand in the rows.
    /// </summary>
    [Theory]
    [InlineData("AccountKey", null, "AccountKey: is required")]
    [InlineData("AccountKey", "12", "AccountKey: must be a text")]
    [InlineData("AccountKey", "short", "AccountKey: must be the 86-character SDK key (letters, digits, '-' and '_'), got 5 characters")]
    [InlineData("AccountKey", "long", "AccountKey: must be the 86-character SDK key (letters, digits, '-' and '_'), got 87 characters")]
    [InlineData("AccountKey", "odd", "AccountKey: may hold only letters, digits, '-' and '_' (character 11 is not one of them)")]
    [InlineData("PrivacyPolicyURL", null, "PrivacyPolicyURL: is required")]
    [InlineData("PrivacyPolicyURL", "\"ftp://example.com/privacy\"", "PrivacyPolicyURL: must be a web address starting with https:// (or http://), got 'ftp://example.com/privacy'")]
    [InlineData("PrivacyPolicyURL", "\"example.com/privacy\"", "PrivacyPolicyURL: must be a web address starting with https:// (or http://), got 'example.com/privacy'")]
    [InlineData("BannerPosition", "\"Top\"", "BannerPosition: must be one of TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight, got 'Top'")]
    [InlineData("InterstitialID", "\"unit one\"", "InterstitialID: must be one word without spaces (or \"\" to switch this kind of ad off), got 'unit one'")]
    [InlineData("RewardedID", "\"unit-i\"", "RewardedID: 'unit-i' is also the InterstitialID; each kind of ad needs its own ad unit")]
    [InlineData("appOpenCooldown", "-1", "appOpenCooldown: must be from 0 to 86400 seconds (a day), got -1")]
    [InlineData("appOpenCooldown", "\"150\"", "appOpenCooldown: must be a number of seconds")]
    [InlineData("InterstitialRetries", "1.5", "InterstitialRetries: must be a whole number")]
    [InlineData("RewardedRetries", "-1", "RewardedRetries: must be from 0 to 1000, got -1")]
    [InlineData("enableAds", "\"yes\"", "enableAds: must be true or false")]
    [InlineData("Platform", "\"Windows\"", "Platform: must be one of Android, iOS, got 'Windows'")]
    [InlineData("enableAd", "true", "enableAd: is not a known field (known: isPortrait, enableAds, AccountKey, ")]
    public void A_wrong_settings_field_stops_with_one_line_that_names_it_and_never_shows_the_key(string field, string? json, string expected)
    {
        // A valid set to start from, so that the row's field is the only problem. InterstitialID
        // is here for the RewardedID row, which repeats "unit-i" to cause the clash.
        var fields = new Dictionary<string, string>
        {
            ["AccountKey"] = Quote(Key),
            ["PrivacyPolicyURL"] = "\"https://example.com/privacy\"",
            ["InterstitialID"] = "\"unit-i\"",
        };
        // Removing first is what makes the null rows test a missing field; for the other rows the
        // field is put back just below. Removing a name that is not there does nothing.
        fields.Remove(field);
        if (json is not null)
        {
            // Each damaged key meets one rule: 5 characters, then 86 + 1 = 87, then a key of the
            // right length with "!" at index 10. The last one passes the length check and is
            // reported as character 11, because the message counts from one.
            fields[field] = json switch
            {
                "short" => Quote(Key[..5]),
                "long" => Quote(Key + "x"),
                "odd" => Quote(Key[..10] + "!" + Key[11..]),
                _ => json,
            };
        }

        WriteSettings([.. fields.Select(p => (p.Key, p.Value))]);

        var error = Assert.Throws<ContentException>(LoadSettingsAction());
        // Only the start is compared, because the row for an unknown field ends in the middle of
        // the list of known names.
        Assert.StartsWith($"{SettingsFile}: {expected}", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        // Looking for the first 20 characters also catches a message that quotes the key but cuts
        // it short.
        Assert.DoesNotContain(Key[..20], error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_ui_settings_file_gives_the_default_look()
    {
        // With no fields the file holds an empty JSON object, so the values below can only be
        // defaults.
        WriteUISettings();

        var look = LoadUISettings();
        var fresh = new OVSDKUISettings();

        Assert.Equal(
            new[] { fresh.PrivacyDialogBGColor, fresh.PrivacyTextColor, fresh.PrivacyAcceptButtonColor, fresh.PrivacyAcceptButtonTextColor, fresh.PrivacyLinkButtonTextColor, fresh.PrivacyCloseButtonColor, fresh.SplashScreenBGColor, fresh.SplashProgressBarBGColor, fresh.SplashProgressBarFillColor, fresh.SplashProgressBarTextColor },
            new[] { look.PrivacyDialogBGColor, look.PrivacyTextColor, look.PrivacyAcceptButtonColor, look.PrivacyAcceptButtonTextColor, look.PrivacyLinkButtonTextColor, look.PrivacyCloseButtonColor, look.SplashScreenBGColor, look.SplashProgressBarBGColor, look.SplashProgressBarFillColor, look.SplashProgressBarTextColor });
        // Pins one default in numbers, as the comparison above follows the class wherever it goes.
        // The channels are 218, 165 and 32 divided by 255.
        Assert.Equal(new Color(0.85490197f, 0.64705884f, 0.1254902f, 1f), look.PrivacyDialogBGColor);
        Assert.All(
            new object?[] { look.PrivacyDialogBGSprite, look.PrivacyAcceptButtonSprite, look.PrivacyCloseButtonSprite, look.SplashScreenBGSprite, look.SplashScreenGameLogo, look.SplashProgressBarBGSprite, look.SplashProgressBarFillSprite, look.PrivacyFont, look.SplashFont },
            Assert.Null);
    }

    [Fact]
    public void Ui_colours_are_read_in_hex_or_as_numbers_and_pictures_by_their_registered_names()
    {
        var picture = Sprite.FromPixels("settings test picture", 1, 1, [255, 255, 255, 255]);
        // The registry is static and the name is not taken out again, so the test uses a name of
        // its own. The factory returns the same sprite on each call, which lets the test check for
        // the very same object.
        ServicesPictures.Register("settings-test-picture", () => picture);
        // Covers the four ways to write a colour. In hex a fourth pair is the alpha, so 80 gives
        // 128/255, about a half; without a fourth pair or number the alpha is 1.
        WriteUISettings(
            ("PrivacyDialogBGColor", "\"#336699\""), ("PrivacyTextColor", "\"#33669980\""), ("SplashScreenBGColor", "[0.25, 0.5, 1]"),
            ("SplashProgressBarFillColor", "[0, 0.5, 0.75, 0.5]"), ("SplashScreenGameLogo", "\"logo\""), ("PrivacyAcceptButtonSprite", "\"settings-test-picture\""),
            ("PrivacyCloseButtonSprite", "null"), ("SplashFont", "\"DejaVuSans.ttf\""));

        var look = LoadUISettings();

        Assert.Equal(Color.FromBytes(0x33, 0x66, 0x99), look.PrivacyDialogBGColor);
        Assert.Equal(Color.FromBytes(0x33, 0x66, 0x99, 0x80), look.PrivacyTextColor);
        Assert.Equal(new Color(0.25f, 0.5f, 1f, 1f), look.SplashScreenBGColor);
        Assert.Equal(new Color(0f, 0.5f, 0.75f, 0.5f), look.SplashProgressBarFillColor);
        Assert.Same(SplashTemplates.Logo, look.SplashScreenGameLogo);
        Assert.Same(picture, look.PrivacyAcceptButtonSprite);
        // A JSON null is accepted and means no picture, whereas an empty name is an error.
        Assert.Null(look.PrivacyCloseButtonSprite);
        Assert.Equal("DejaVuSans.ttf", look.SplashFont);
    }

    /// <summary>
    /// Each row writes a single bad field. In a list of numbers the message gives the place counted
    /// from zero, so the 2 in [1, 0, 0, 2] is reported at [3]. Rows whose expected text breaks off
    /// leave the rest of the message unchecked.
    /// </summary>
    [Theory]
    [InlineData("PrivacyDialogBGColor", "\"#12345\"", "PrivacyDialogBGColor: must be a colour written #RRGGBB or #RRGGBBAA (or [r, g, b, a] from 0 to 1), got '#12345'")]
    [InlineData("PrivacyTextColor", "[1, 0, 0, 2]", "PrivacyTextColor[3]: must be from 0 to 1, got 2")]
    [InlineData("SplashScreenBGColor", "[1, 0]", "SplashScreenBGColor: must be a colour: \"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a] with numbers from 0 to 1")]
    [InlineData("SplashProgressBarTextColor", "7", "SplashProgressBarTextColor: must be a colour: ")]
    [InlineData("SplashScreenGameLogo", "\"banana\"", "SplashScreenGameLogo: names no picture: 'banana' (known: ")]
    [InlineData("PrivacyDialogBGSprite", "\"\"", "PrivacyDialogBGSprite: must not be empty")]
    [InlineData("PrivacyFont", "\"\"", "PrivacyFont: must not be empty")]
    [InlineData("SplashLogo", "\"logo\"", "SplashLogo: is not a known field (known: PrivacyDialogBGSprite, ")]
    public void A_wrong_ui_field_stops_with_one_line_that_names_it(string field, string json, string expected)
    {
        WriteUISettings((field, json));

        var error = Assert.Throws<ContentException>(() => LoadUISettings());

        Assert.StartsWith($"{UISettingsFile}: {expected}", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void An_unknown_picture_name_lists_the_names_that_are_known()
    {
        WriteUISettings(("SplashScreenBGSprite", "\"backdrop\""));

        var error = Assert.Throws<ContentException>(() => LoadUISettings());

        // Order and further names are left open, so pictures registered later, by another test for
        // instance, do no harm.
        Assert.All(["logo", "shield", "close", "check", "star"], name => Assert.Contains(name, error.Problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// Adds the quotes but escapes nothing, so the text must not hold a quote or a backslash.
    /// </summary>
    private static string Quote(string text) => "\"" + text + "\"";

    private void WriteSettings(params (string Field, string Json)[] fields) => Write("OV SDK Setting.json", fields);

    private void WriteUISettings(params (string Field, string Json)[] fields) => Write("OV SDK UI Setting.json", fields);

    /// <summary>
    /// Writes the JSON values as they are given, which is how the tests get wrong types into a
    /// file: the pair enableAds and "yes" in quotes becomes a text where true or false belongs. A
    /// second call for the same file replaces the first.
    /// </summary>
    private void Write(string file, (string Field, string Json)[] fields)
    {
        Directory.CreateDirectory(Path.Combine(_content.Path, "RIDOZ"));
        var body = string.Join(",\n  ", fields.Select(f => Quote(f.Field) + ": " + f.Json));
        File.WriteAllText(Path.Combine(_content.Path, "RIDOZ", file), "{\n  " + body + "\n}\n");
    }

    /// <summary>
    /// A new store for each call makes sure that the file just written is read, and not an object
    /// kept from an earlier load.
    /// </summary>
    private RIDOZ_Settings LoadSettings() => ServicesSettingsLoader.Load(new ResourceStore(_content.Path));

    /// <summary>
    /// Wraps the load in a delegate, so that it runs inside Assert.Throws; called directly, it
    /// would throw before the assertion could catch it.
    /// </summary>
    private Func<object> LoadSettingsAction() => () => LoadSettings();

    private OVSDKUISettings LoadUISettings() => ServicesUISettingsLoader.Load(new ResourceStore(_content.Path));
}
