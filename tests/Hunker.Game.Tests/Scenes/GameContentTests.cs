/*
 * Loads the game's content, shipped or deliberately broken, and checks that it is playable or
 * refused with a precise message. The shipped levels are walked through in a running game, where
 * navigation must reach their covers. The broken cases work on a temporary copy of the content
 * folder: a test changes, replaces or deletes one file, loads the content from the copy and
 * compares the ContentException. Small helpers build the replacement texts from a valid level or
 * from the shipped themes, so that the intended fault is what the loader meets.
 */
using Hunker.Engine.Content;
using Hunker.Engine.Navigation;
using Hunker.Game.Flow;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Scenes;

public sealed class GameContentTests
{
    /// <summary>
    /// One game goes through the levels in turn, the first from loading the scene and the others by
    /// moving on inside it. The star goals, the named objects and the paths are checked on the
    /// level as it was built, not on its file alone.
    /// </summary>
    [Fact]
    public void Every_shipped_level_has_its_named_points_and_reachable_covers()
    {
        using var game = new GameHarness();
        game.Load(GameScenes.GameplayIndex);
        var manager = LevelsManager.Instance!;
        // One path object serves all the queries, since only FindPath's yes or no matters here.
        var path = new NavPath();

        for (var i = 0; i < game.Content.Levels.Count; i++)
        {
            if (i > 0)
            {
                // Move on in place, as the next-level control does.
                game.Runtime.Prefs.SetInt("CurrentLevel", i);
                // The preference must hold the new index before this call, because the checks
                // below expect level i to be the one standing. The index counts from 0, and the
                // failure messages add 1.
                manager.PlayNextLevel();
            }

            // The level carries its three star goals from its file.
            Assert.Equal(game.Content.Levels[i].Stars.Select(g => g.Text), manager.levelsData[i].starGoals.Select(g => g.Text));
            Assert.Equal(LevelStars.StarsPerLevel, manager.levelsData[i].starGoals.Length);

            // Read again on each pass, because moving on changes the current level.
            var level = manager.currentLevel;
            var covers = level.FindChild(LevelBuilder.CoverPositionsName);
            var playerCover = level.FindChild(LevelBuilder.PlayerCoverName);
            Assert.NotNull(covers);
            Assert.NotNull(playerCover);
            Assert.InRange(covers.ChildCount, LevelLayout.MinCovers, LevelLayout.MaxCovers);
            Assert.True(game.Runtime.Navigation.FindPath(LevelLayout.PlayerStart, playerCover.Transform.Position, path), $"level {i + 1}: player cover unreachable");
            for (var c = 0; c < covers.ChildCount; c++)
            {
                // Enemy covers are tested from the enemy spawn point, whereas the player's cover
                // above is tested from the player's start.
                var point = covers.GetChild(c).Transform.Position;
                Assert.True(game.Runtime.Navigation.FindPath(LevelLayout.EnemySpawn, point, path), $"level {i + 1}: cover point {c + 1} unreachable from the spawn point");
            }
        }
    }

    /// <summary>
    /// Each row holds a file under the content folder without its .json, the full text to put
    /// there, and the start of the expected message. Some rows break two rules and so fix which is
    /// reported first: the "tiem" row also has too few covers, but the unknown field is named.
    /// Paths count from 0 while prose counts from 1, so stars[2] repeats "star goal 1", which is
    /// stars[0].
    /// </summary>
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
        { "levels/themes", ShippedThemes("\"mountains\": {", "\"harbour\": { \"water\": \"#35546B\", \"crane\": \"#C8823A\", \"hull\": \"#2E3A4A\", \"paints\": [\"#A6432F\"] }, \"mountains\": {"), "content/levels/themes.json: themes.outpost.mountains: a theme has one backdrop: harbour or mountains, not both" },
        { "levels/themes", ShippedThemes("\"forest\":", "\"forrest\":"), "content/levels/themes.json: themes.outpost.mountains.forrest: is not a known field" },
        { "levels/themes", ShippedThemes(", \"hut\": \"#7A5636\"", string.Empty), "content/levels/themes.json: themes.outpost.props.hut: is required" },
        { "levels/outskirts-04", Level("\"floor\": { \"min\": [-12, -10], \"max\": [12, 140] }"), "content/levels/outskirts-04.json: floor.max[1]: must be from -20 to 100, got 140" },
        { "levels/outskirts-04", Level("\"walls\": [ { \"position\": [0, 0, 60], \"size\": [1, 1, 1] } ]"), "content/levels/outskirts-04.json: walls[0].position: must lie on the floor" },
        { "levels/outskirts-04", Level("\"walls\": [ { \"position\": [0, 0, 20], \"size\": [1, 1, 1] }, { \"position\": [0, 2, 20], \"size\": [1, 1, 1] } ]"), "content/levels/outskirts-04.json: walls[1].position: must stand on the floor (y = 0)" },
        { "levels/outskirts-04", Level("\"walls\": [ { \"position\": [0, 0, 20], \"size\": [1, 1, 1e30] } ]"), "content/levels/outskirts-04.json: walls[0].size: must be at most 120 wide and deep and 20 high" },
        { "levels/outskirts-04", Level("\"props\": [" + string.Join(", ", Enumerable.Repeat("{ \"kind\": \"rock\", \"position\": [5, 0, 5] }", 201)) + "]"), "content/levels/outskirts-04.json: props: must list at most 200 props, got 201" },
        { "levels/outskirts-04", Level("\"time\": 60"), "content/levels/outskirts-04.json: time: is listed twice" },
        { "levels/chapters", "{ \"chapters\": [ { \"name\": \"One\", \"theme\": \"outskirts\", \"levels\": [\"../weapons\"] } ] }", "content/levels/chapters.json: chapters[0].levels[0]: must name a file of levels/ without .json" },
        { "levels/chapters", "{ \"chapters\": [ { \"name\": \"One\", \"theme\": \"outskirts\", \"levels\": [\"outskirts-01\\u2028\"] } ] }", "content/levels/chapters.json: chapters[0].levels[0]: must name a file of levels/ without .json: letters, digits, spaces, '-', '_' and '.', at most 100 characters, neither beginning with '.' nor beginning or ending with a space, got 'outskirts-01\\u2028'" },
    };

    // The shipped themes with one piece of text replaced.
    private static string ShippedThemes(string from, string to)
    {
        // Replace returns the text unchanged when it finds nothing. Without the check before it,
        // an edit to the shipped themes could turn a row into a test of intact content, failing
        // later with no hint of the cause. Replace also changes every occurrence, so the text to
        // find has to be specific.
        var text = File.ReadAllText(Path.Combine(GameHarness.ShippedContentRoot, "levels", "themes.json"));
        Assert.Contains(from, text, StringComparison.Ordinal);
        return text.Replace(from, to, StringComparison.Ordinal);
    }

    // A valid level with `extra` fields added at its end.
    private static string Level(string extra) =>
        "{ \"time\": 60, \"playerCover\": [0, 0, 0], \"covers\": [ { \"position\": [-3, 0, 15], \"object\": \"sandbags\" }, { \"position\": [3, 0, 17], \"object\": \"crate\" } ], " + extra + " }";

    /// <summary>
    /// The whole content is loaded, not just the changed file, so the message must pick out the
    /// right file among all of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_wrong_file_is_reported_in_one_line_naming_file_and_field(string resource, string text, string expectedStart)
    {
        // Each row gets its own copy, so the shipped files stay untouched and no row sees
        // another's damage.
        using var folder = CopyOfShippedContent();
        File.WriteAllText(Path.Combine(folder.Path, resource + ".json"), text);

        var error = Assert.Throws<ContentException>(() => GameContent.Load(new ResourceStore(folder.Path)));

        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    // The largest level the checks let through still builds and plays: the widest floor, the most walls and props.
    [Fact]
    public void A_level_at_every_bound_starts_and_its_covers_stay_reachable()
    {
        using var folder = CopyOfShippedContent();
        // The limits are two-dimensional: their Y is the z coordinate of positions in the level
        // file.
        var min = LevelLayout.FloorLimitMin;
        var max = LevelLayout.FloorLimitMax;
        // Walls stand in rows of 100, 0.79 apart in x, and each further row is 2 nearer from the
        // far edge. Index 150 falls in column 50 of the second row, at min.X + 40 and max.Y - 3.
        // The yaw equals the index, so the walls stand at many angles. Invariant formatting keeps
        // the decimal point: a comma from the system's culture would break the JSON.
        var walls = Enumerable.Range(0, LevelLayout.MaxWalls).Select(i =>
            FormattableString.Invariant($"{{ \"position\": [{min.X + 0.5f + (i % 100 * 0.79f)}, 0, {max.Y - 1 - (i / 100 * 2)}], \"size\": [0.5, {LevelLayout.MaxWallHeight}, 1], \"yaw\": {i} }}"));
        // Props use the same grid but start at the near edge and grow towards the far one, so
        // index 150 stands at min.X + 40 and min.Y + 3.
        var props = Enumerable.Range(0, LevelLayout.MaxProps).Select(i =>
            FormattableString.Invariant($"{{ \"kind\": \"barrel\", \"position\": [{min.X + 0.5f + (i % 100 * 0.79f)}, 0, {min.Y + 1 + (i / 100 * 2)}] }}"));
        var floor = FormattableString.Invariant($"\"floor\": {{ \"min\": [{min.X}, {min.Y}], \"max\": [{max.X}, {max.Y}] }}");
        // Level supplies the time, the player's cover and two cover points near the middle, so the
        // floor, walls and props are the only parts taken to their limits.
        File.WriteAllText(Path.Combine(folder.Path, "levels", "outskirts-01.json"), Level($"{floor}, \"walls\": [{string.Join(", ", walls)}], \"props\": [{string.Join(", ", props)}]"));

        using var game = new GameHarness(contentRoot: folder.Path);
        game.Load(GameScenes.GameplayIndex);
        // Running some frames shows that the crowded level plays as well as loads.
        game.Frames(30);

        var level = LevelsManager.Instance!.currentLevel;
        var covers = level.FindChild(LevelBuilder.CoverPositionsName)!;
        var path = new NavPath();
        for (var c = 0; c < covers.ChildCount; c++)
        {
            // With the most walls standing, navigation must still find a way from the enemy spawn
            // to each cover.
            Assert.True(game.Runtime.Navigation.FindPath(LevelLayout.EnemySpawn, covers.GetChild(c).Transform.Position, path));
        }
    }

    /// <summary>
    /// The prefix "Stars Level " is reserved for the keys that keep a level's stars. An item name
    /// starting with it could collide with them, so the shop's loader refuses the name.
    /// </summary>
    [Fact]
    public void A_shop_item_may_not_take_a_name_that_begins_the_keys_of_a_levels_stars()
    {
        using var folder = CopyOfShippedContent();
        // The shipped shop with its second gun renamed: every other check still holds.
        var shop = Path.Combine(folder.Path, "shop.json");
        // The name is read from the shop itself, so the test keeps working when the gun is
        // renamed. This load also proves that the copy is valid before it is changed.
        var secondGun = ShopCatalog.Load(new ResourceStore(folder.Path)).Guns[1].itemName;
        // The quotes in the search text limit the replacement to whole strings, so a longer name
        // that contains this one is left alone.
        File.WriteAllText(shop, File.ReadAllText(shop).Replace($"\"{secondGun}\"", "\"Stars Level 1\"", StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() => ShopCatalog.Load(new ResourceStore(folder.Path)));

        Assert.StartsWith("content/shop.json: guns[1].itemName: 'Stars Level 1' starts with \"Stars Level \"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing file has no field to point at, so the message is just the file and the fact, and
    /// it is compared in full.
    /// </summary>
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

    /// <summary>
    /// The caller owns the returned folder and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static TempFolder CopyOfShippedContent() => TempFolder.CopyOf(GameHarness.ShippedContentRoot);
}
