/*
 * Checks the shipped character content from two sides. The first test loads the shipped catalog
 * and counts, through Differences, how many visible traits set each pair of looks apart. The
 * theory takes its rows from BrokenFiles, makes one exact text replacement in a copy of
 * characters.json, and expects the load to fail with a single line that names the file and the
 * field. The rows quote the shipped file character for character, so reformatting that file means
 * updating them too.
 */
using Hunker.Engine.Content;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Visuals;

public sealed class CharacterCatalogTests
{
    [Fact]
    public void The_shipped_skins_differ_from_each_other_and_the_enemy_from_all_of_them()
    {
        var catalog = CharacterCatalog.Load(new ResourceStore(GameHarness.ShippedContentRoot));

        Assert.True(catalog.Skins.Count >= 4);
        var looks = catalog.Skins;
        for (var i = 0; i < looks.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a skin from being compared with
            // itself, which would count 0 differences.
            for (var j = i + 1; j < looks.Count; j++)
            {
                Assert.True(Differences(looks[i], looks[j]) >= 3, $"{looks[i].Name} and {looks[j].Name} look too alike");
            }

            foreach (var enemy in catalog.Enemies)
            {
                // The shirt has to differ on its own account: the count below could reach three
                // through trousers, face and pack while both wear the same shirt.
                Assert.NotEqual(looks[i].Shirt, enemy.Look.Shirt);
                Assert.True(Differences(looks[i], enemy.Look) >= 3, $"the {enemy.Kind} looks too like {looks[i].Name}");
            }
        }

        // The kinds of enemy tell apart from each other at a glance, and each has numbers of its own.
        Assert.True(catalog.Enemies.Count >= 3);
        for (var i = 0; i < catalog.Enemies.Count; i++)
        {
            for (var j = i + 1; j < catalog.Enemies.Count; j++)
            {
                var (a, b) = (catalog.Enemies[i], catalog.Enemies[j]);
                Assert.True(Differences(a.Look, b.Look) >= 4, $"the {a.Kind} and the {b.Kind} look too alike");
                // The three numbers are compared as one tuple, so two kinds may share a weapon or
                // a health value as long as at least one of the three differs.
                Assert.NotEqual((a.MaxHealth, a.ShotsPerRound, a.Weapon), (b.MaxHealth, b.ShotsPerRound, b.Weapon));
            }
        }
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and the start of the expected message. Only
    /// the start is compared, so the rest of the message can be reworded freely.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "\"shirt\": \"#5E6E3B\"", "\"shirt\": \"green\"", "content/characters.json: skins[0].colors.shirt: must be a colour" },
        { "\"style\": \"helmet\", \"color\": \"#5A6B38\"", "\"style\": \"tophat\", \"color\": \"#5A6B38\"", "content/characters.json: skins[0].headgear.style: must be one of" },
        { "\"weapon\": \"Assault Rifle\"", "\"weapon\": \"Laser\"", "content/characters.json: enemies[0].weapon: names no weapon of weapons.json" },
        { "\"Sniper\": { \"model\": \"sniper\", \"color\": \"#4A5240\", \"trim\": \"#23252A\" }", "\"Sniper\": { \"model\": \"banana\", \"color\": \"#4A5240\", \"trim\": \"#23252A\" }", "content/characters.json: guns.Sniper.model: must be one of" },
        { ",\n    \"Sniper\": { \"model\": \"sniper\", \"color\": \"#4A5240\", \"trim\": \"#23252A\" }", string.Empty, "content/characters.json: guns: has no model for the weapon 'Sniper'" },
        { "\"timeBtwAttacks\": 3,", "\"timeBtwAttacks\": 2,", "content/characters.json: enemies[0].timeBtwAttacks:" },
        { "\"kind\": \"heavy\"", "\"kind\": \"rifleman\"", "content/characters.json: enemies[1].kind: 'rifleman' is already the name of another kind" },
        { "\"kind\": \"heavy\",", string.Empty, "content/characters.json: enemies[1].kind: is required" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_wrong_file_is_reported_in_one_line_naming_file_and_field(string find, string replace, string expectedStart)
    {
        using var folder = new TempFolder();
        // Weapon names in characters.json are checked against weapons.json, so an intact copy lies
        // beside the broken file and the edited field stays the only thing wrong.
        File.Copy(Path.Combine(GameHarness.ShippedContentRoot, "weapons.json"), folder.File("weapons.json"));
        var text = File.ReadAllText(Path.Combine(GameHarness.ShippedContentRoot, "characters.json"));
        // Replace returns the text unchanged when nothing matches, so a stale row would load a
        // good file; this check fails first and shows the text that is gone.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(folder.File("characters.json"), text.Replace(find, replace, StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() => CharacterCatalog.Load(new ResourceStore(folder.Path)));

        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    // How many of the things a player tells soldiers apart by differ between two looks.
    private static int Differences(CharacterLook a, CharacterLook b)
    {
        var n = 0;
        n += a.Shirt != b.Shirt ? 1 : 0;
        n += a.Trousers != b.Trousers ? 1 : 0;
        // A headgear and its colour are one trait: a different hat in a different colour adds 1,
        // not 2. The vest is counted the same way.
        n += a.Headgear != b.Headgear || a.HeadgearColor != b.HeadgearColor ? 1 : 0;
        n += a.Vest != b.Vest || a.VestColor != b.VestColor ? 1 : 0;
        n += a.Face != b.Face ? 1 : 0;
        n += a.Pack != b.Pack ? 1 : 0;
        // The three gaps are summed before the comparison, so 0.03 in each of height, shoulders
        // and bulk (0.09) counts as a different build, while 0.05 in height alone does not.
        n += MathF.Abs(a.Height - b.Height) + MathF.Abs(a.Shoulders - b.Shoulders) + MathF.Abs(a.Bulk - b.Bulk) > 0.08f ? 1 : 0;
        return n;
    }
}
