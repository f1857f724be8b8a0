using Hunker.Engine.Content;
using Hunker.Engine.Navigation;
using Hunker.Game.Flow;
using Hunker.Game.Scenes;
using Hunker.Game.Tests.Support;

namespace Hunker.Game.Tests.Scenes;

public sealed class GameContentTests
{
    [Fact]
    public void Every_shipped_level_has_its_named_points_and_reachable_covers()
    {
        using var game = new GameHarness();
        game.Load(GameScenes.GameplayIndex);
        var manager = LevelsManager.Instance!;
        var path = new NavPath();

        for (var i = 0; i < game.Content.Levels.Count; i++)
        {
            if (i > 0)
            {
                // Move on in place, as the next-level control does.
                game.Runtime.Prefs.SetInt("CurrentLevel", i);
                manager.PlayNextLevel();
            }

            // The level carries its three star goals from its file.
            Assert.Equal(game.Content.Levels[i].Stars.Select(g => g.Text), manager.levelsData[i].starGoals.Select(g => g.Text));
            Assert.Equal(LevelStars.StarsPerLevel, manager.levelsData[i].starGoals.Length);

            var level = manager.currentLevel;
            var covers = level.FindChild(LevelBuilder.CoverPositionsName);
            var playerCover = level.FindChild(LevelBuilder.PlayerCoverName);
            Assert.NotNull(covers);
            Assert.NotNull(playerCover);
            Assert.InRange(covers.ChildCount, LevelLayout.MinCovers, LevelLayout.MaxCovers);
            Assert.True(game.Runtime.Navigation.FindPath(LevelLayout.PlayerStart, playerCover.Transform.Position, path), $"level {i + 1}: player cover unreachable");
            for (var c = 0; c < covers.ChildCount; c++)
            {
                var point = covers.GetChild(c).Transform.Position;
                Assert.True(game.Runtime.Navigation.FindPath(LevelLayout.EnemySpawn, point, path), $"level {i + 1}: cover point {c + 1} unreachable from the spawn point");
            }
        }
    }

    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "levels/outskirts-01", "{ \"time\": 60, \"playerCover\": [0, 0, 0], \"covers\": [ { \"position\": [0, 0, 20], \"object\": \"crate\" } ] }", "content/levels/outskirts-01.json: covers: must list 2 to 7 cover points, got 1" },
        { "levels/outskirts-01", "{ \"time\": \"long\", \"playerCover\": [0, 0, 0], \"covers\": [] }", "content/levels/outskirts-01.json: time: must be a whole number" },
        { "levels/outskirts-02", "{ \"time\": 60, \"covers\": [] }", "content/levels/outskirts-02.json: playerCover: is required" },
        { "levels/outskirts-02", "{ \"time\": 60, \"playerCover\": [0, 0, 0], \"covers\": [ { \"position\": [0, 0, 20], \"object\": \"tank\" }, { \"position\": [3, 0, 20], \"object\": \"crate\" } ] }", "content/levels/outskirts-02.json: covers[0].object: must be one of sandbags, crate, barrier, car, pallets, reel, got 'tank'" },
        { "levels/outskirts-03", "{ \"time\": 60, \"playerCover\": [0, 0, 0], \"covers\": [ { \"position\": [0, 0, 20], \"object\": \"crate\" }, { \"position\": [0, 0, 90], \"object\": \"crate\" } ] }", "content/levels/outskirts-03.json: covers[1].position: must lie on the floor (x from -12 to 12, z from -10 to 40)" },
        { "levels/outskirts-03", "{ \"time\": 60, \"tiem\": 5, \"playerCover\": [0, 0, 0], \"covers\": [] }", "content/levels/outskirts-03.json: tiem: is not a known field" },
        { "levels/outskirts-04", StarredLevel("[{\"goal\": \"win\"}, {\"goal\": \"health\", \"atLeast\": 0.5}]"), "content/levels/outskirts-04.json: stars: must list 3 star goals, got 2" },
        { "levels/outskirts-04", StarredLevel("[{\"goal\": \"win\"}, {\"goal\": \"kills\"}, {\"goal\": \"win\"}]"), "content/levels/outskirts-04.json: stars[1].goal: must be one of win, health, timeLeft, got 'kills'" },
        { "levels/outskirts-04", StarredLevel("[{\"goal\": \"win\"}, {\"goal\": \"health\"}, {\"goal\": \"timeLeft\", \"atLeast\": 0.3}]"), "content/levels/outskirts-04.json: stars[1].atLeast: is required" },
        { "levels/outskirts-04", StarredLevel("[{\"goal\": \"win\", \"atLeast\": 1}, {\"goal\": \"health\", \"atLeast\": 0.5}, {\"goal\": \"timeLeft\", \"atLeast\": 0.3}]"), "content/levels/outskirts-04.json: stars[0].atLeast: is not a known field" },
        { "levels/outskirts-04", StarredLevel("[{\"goal\": \"win\"}, {\"goal\": \"health\", \"atLeast\": 0.5}, {\"goal\": \"timeLeft\", \"atLeast\": 1}]"), "content/levels/outskirts-04.json: stars[2].atLeast: must be" },
        { "levels/outskirts-04", StarredLevel("[{\"goal\": \"health\", \"atLeast\": 0.5}, {\"goal\": \"win\"}, {\"goal\": \"health\", \"atLeast\": 0.5}]"), "content/levels/outskirts-04.json: stars[2]: is the same goal as star goal 1 (\"50% health left\")" },
        { "levels/chapters", "{ \"chapters\": [ { \"name\": \"One\", \"theme\": \"moon\", \"levels\": [\"outskirts-01\"] } ] }", "content/levels/chapters.json: chapters[0].theme: names no theme" },
        { "levels/themes", "not json", "content/levels/themes.json: not valid JSON at line 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_wrong_file_is_reported_in_one_line_naming_file_and_field(string resource, string text, string expectedStart)
    {
        using var folder = CopyOfShippedContent();
        File.WriteAllText(Path.Combine(folder.Path, resource + ".json"), text);

        var error = Assert.Throws<ContentException>(() => GameContent.Load(new ResourceStore(folder.Path)));

        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_shop_item_may_not_take_a_name_that_begins_the_keys_of_a_levels_stars()
    {
        using var folder = CopyOfShippedContent();
        File.WriteAllText(
            Path.Combine(folder.Path, "shop.json"),
            "{ \"guns\": [ { \"itemName\": \"Pistol\", \"cost\": 0 }, { \"itemName\": \"Stars Level 1\", \"cost\": 5 } ], \"skins\": [ { \"itemName\": \"Ranger\", \"cost\": 0 } ] }");

        var error = Assert.Throws<ContentException>(() => ShopCatalog.Load(new ResourceStore(folder.Path)));

        Assert.StartsWith("content/shop.json: guns[1].itemName: 'Stars Level 1' starts with \"Stars Level \"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_level_file_is_named()
    {
        using var folder = CopyOfShippedContent();
        File.Delete(Path.Combine(folder.Path, "levels", "outskirts-02.json"));

        var error = Assert.Throws<ContentException>(() => GameContent.Load(new ResourceStore(folder.Path)));

        Assert.Equal("content/levels/outskirts-02.json: is missing", error.Message);
    }

    // A level that is right in every other way, with `stars` as given.
    private static string StarredLevel(string stars) =>
        "{ \"time\": 60, \"playerCover\": [0, 0, 0], \"covers\": [ { \"position\": [0, 0, 20], \"object\": \"crate\" }, { \"position\": [3, 0, 20], \"object\": \"crate\" } ], \"stars\": " + stars + " }";

    private static TempFolder CopyOfShippedContent()
    {
        var folder = new TempFolder();
        foreach (var file in Directory.GetFiles(GameHarness.ShippedContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder.Path, Path.GetRelativePath(GameHarness.ShippedContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return folder;
    }
}
