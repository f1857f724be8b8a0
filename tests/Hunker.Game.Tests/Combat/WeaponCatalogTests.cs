/*
 * Checks how the weapon list is read from weapons.json, both for the shipped content and for files
 * broken on purpose. The shipped file is loaded through the harness's content root and held to
 * game rules such as order, unlocking and sensible ranges. The broken ones are written into a
 * temporary folder, one fault at a time, and must each raise a ContentException whose single line
 * gives the file, the field path and the reason. The expected texts are literal, so rewording a
 * loader message means changing the table here too.
 */
using Hunker.Engine.Content;
using Hunker.Game.Combat;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Combat;

public sealed class WeaponCatalogTests
{
    /// <summary>
    /// A correct starting gun that the broken cases alter by text replacement. The spacing matters:
    /// if a searched fragment no longer matches, Replace returns the text unchanged, the file loads
    /// and the case fails for want of an exception.
    /// </summary>
    private const string Valid = "{ \"asset\": \"Pistol\", \"weaponName\": \"Pistol\", \"bulletSpeed\": 60, \"fireRate\": 0.4, \"bulletSpread\": 0.01, \"timeToAim\": 0.4, \"damage\": 25, \"maxAmmo\": 12, \"reloadTime\": 1.5, \"isUnlocked\": true }";

    /// <summary>
    /// A correct second gun. It leaves out isUnlocked, which is accepted for guns after the first.
    /// </summary>
    private const string Rifle = "{ \"asset\": \"Rifle\", \"weaponName\": \"Rifle\", \"bulletSpeed\": 70, \"fireRate\": 0.15, \"bulletSpread\": 0.01, \"timeToAim\": 0.4, \"damage\": 15, \"maxAmmo\": 24, \"reloadTime\": 3 }";

    [Fact]
    public void The_shipped_guns_load_in_index_order_with_the_pistol_first_and_alone_unlocked()
    {
        var store = new ResourceStore(GameHarness.ShippedContentRoot);

        var weapons = WeaponCatalog.Load(store);

        Assert.True(weapons.Count >= 5);
        Assert.Equal("Pistol", weapons[0].weaponName);
        // The three-pellet shot depends on this exact weapon name, so the shipped list has to
        // contain it.
        Assert.Contains(weapons, w => w.weaponName == WeaponData.PumpActionName);
        for (var i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            // The index must equal the position in the list, since other code picks guns by
            // number.
            Assert.Equal(i, w.index);
            Assert.Equal(i == 0, w.isUnlocked);
            Assert.False(string.IsNullOrWhiteSpace(w.name));
            Assert.InRange(w.bulletSpeed, 40f, 80f);
            // This band is for the shipped guns and is tighter than the loader's own limit, which
            // accepts 0.05 to 5.
            Assert.InRange(w.timeToAim, 0.3f, 0.6f);
            Assert.True(w.damage > 0f && w.maxAmmo > 0 && w.fireRate > 0f, w.name);
        }

        Assert.Equal(weapons.Count, weapons.Select(w => w.name).Distinct().Count());

        // One set of definitions per run: their run-time flags are shared by every scene that loads them.
        Assert.Same(weapons[0], WeaponCatalog.Load(store)[0]);
    }

    /// <summary>
    /// Pairs of file text and the start of the expected message. Some rows also fix which fault is
    /// reported first: a lone Rifle is both misnamed and locked for slot 0, and the name is what
    /// gets reported. The falloff row with 20 and 20 shows that the end must lie strictly beyond
    /// the start, so equal distances are refused. Indexes in messages count from 0, and a duplicate
    /// is blamed on the later entry while naming the earlier one.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{ \"weapons\": [] }", "content/weapons.json: weapons: must list at least one weapon" },
        { "{ \"guns\": [] }", "content/weapons.json: guns: is not a known field" },
        { $"{{ \"weapons\": [ {Valid.Replace("\"damage\": 25", "\"damage\": \"lots\"", StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[0].damage: must be a number" },
        { $"{{ \"weapons\": [ {Valid.Replace("\"timeToAim\": 0.4", "\"timeToAim\": 0", StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[0].timeToAim: must be from 0.05 to 5, got 0" },
        { $"{{ \"weapons\": [ {Valid.Replace("\"maxAmmo\": 12, ", string.Empty, StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[0].maxAmmo: is required" },
        { $"{{ \"weapons\": [ {Valid.Replace("\"asset\"", "\"assett\"", StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[0].assett: is not a known field" },
        { $"{{ \"weapons\": [ {Valid.Replace(", \"isUnlocked\": true", string.Empty, StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[0]: the first weapon is the starting gun and must be unlocked" },
        { $"{{ \"weapons\": [ {Rifle} ] }}", "content/weapons.json: weapons[0].weaponName: must be 'Pistol'" },
        { $"{{ \"weapons\": [ {Valid}, {Rifle.Replace("\"asset\": \"Rifle\"", "\"asset\": \"Pistol\"", StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[1].asset: 'Pistol' is already the asset name of weapons[0]" },
        { $"{{ \"weapons\": [ {Valid}, {Rifle}, {Rifle.Replace("\"asset\": \"Rifle\"", "\"asset\": \"Rifle 2\"", StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[2].weaponName: 'Rifle' is already the name of weapons[1]" },
        { $"{{ \"weapons\": [ {Valid.Replace("\"damage\": 25", "\"damage\": 25, \"falloff\": { \"from\": 20, \"to\": 20, \"least\": 0.5 }", StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[0].falloff.to: must be beyond \"from\" (20)" },
        { $"{{ \"weapons\": [ {Valid.Replace("\"damage\": 25", "\"damage\": 25, \"falloff\": { \"from\": 5, \"to\": 20, \"least\": 1.5 }", StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[0].falloff.least: must be from 0 to 1, got 1.5" },
        { $"{{ \"weapons\": [ {Valid.Replace("\"damage\": 25", "\"damage\": 25, \"falloff\": { \"from\": 5, \"least\": 0.5 }", StringComparison.Ordinal)} ] }}", "content/weapons.json: weapons[0].falloff.to: is required" },
        { "[", "content/weapons.json: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_wrong_file_is_reported_in_one_line_naming_file_and_field(string text, string expectedStart)
    {
        using var folder = new TempFolder();
        // The file goes straight into the store's root, yet messages say content/weapons.json:
        // they give the resource's logical path, not the folder on disk.
        File.WriteAllText(Path.Combine(folder.Path, "weapons.json"), text);

        var error = Assert.Throws<ContentException>(() => WeaponCatalog.Load(new ResourceStore(folder.Path)));

        // Only the start is compared, which leaves room for further detail after it, such as where
        // the JSON parser stopped.
        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ContentException>(() => WeaponCatalog.Load(new ResourceStore(folder.Path)));

        // Compared in full, unlike the broken files, because nothing may follow this message.
        Assert.Equal("content/weapons.json: is missing", error.Message);
    }
}
