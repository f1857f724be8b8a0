/*
 * Checks how whole numbers kept in prefs.json are brought into range when the game loads them.
 * Each test writes that file by hand into a temporary folder, starts a GameHarness on the folder,
 * then reads the values through its Prefs and the warnings from its recent log lines. The upper
 * limit of the two level keys is the number of levels in the game's content, which a separate
 * harness supplies before the tests run.
 */
using System.Globalization;
using Hunker.Game.Core;
using Hunker.Game.Tests.Support;

namespace Hunker.Game.Tests.Flow;

public sealed class StoredProgressTests
{
    // Stand-ins in the table for values that depend on the shipped levels.
    private const int PastTheLast = int.MinValue;
    /// <summary>
    /// Attribute arguments must be constants, so a row cannot hold the level count and the test
    /// swaps it in. Each marker is looked for only in its own parameter: the stored -2147483647 of
    /// the second row equals AllWon, yet is written as it stands.
    /// </summary>
    private const int AllWon = int.MinValue + 1;

    private static readonly int LevelCount = CountLevels();

    // What a damaged or hand-edited file may hold; "all won" is the number of levels, as winning the last stores.
    [Theory]
    [InlineData("Coins", -50, 0)]
    [InlineData("Coins", -2147483647, 0)]
    [InlineData("Level", -7, 0)]
    [InlineData("Level", int.MaxValue, AllWon)]
    [InlineData("CurrentLevel", -3, 0)]
    [InlineData("CurrentLevel", PastTheLast, AllWon)]
    public void A_stored_value_out_of_range_is_brought_into_it_with_one_warning_and_stays_fixed(string key, int stored, int expected)
    {
        using var data = new TempFolder();
        stored = stored == PastTheLast ? LevelCount + 1 : stored;
        expected = expected == AllWon ? LevelCount : expected;
        WritePrefs(data, $"\"{key}\": {stored.ToString(CultureInfo.InvariantCulture)}");

        // Closed before the second harness opens the same folder.
        using (var game = new GameHarness(data.Path))
        {
            // The fallback 12345 matches no expected value, so a key that was dropped instead of
            // corrected fails here.
            Assert.Equal(expected, game.Runtime.Prefs.GetInt(key, 12345));
            var warning = Assert.Single(Warnings(game));
            Assert.Contains($"\"{key}\"", warning, StringComparison.Ordinal);
            game.Frames(1); // saved at the end of the frame
        }

        // The next run loads the value in range and says nothing more.
        using var again = new GameHarness(data.Path);
        Assert.Equal(expected, again.Runtime.Prefs.GetInt(key, 12345));
        Assert.Empty(Warnings(again));
    }

    [Fact]
    public void Values_in_range_and_keys_not_stored_are_left_alone()
    {
        using var data = new TempFolder();
        var all = LevelCount.ToString(CultureInfo.InvariantCulture);
        // Each number sits on the upper edge of its range, so a limit that is one too low would
        // show.
        WritePrefs(data, $"\"Coins\": {int.MaxValue.ToString(CultureInfo.InvariantCulture)}, \"Level\": {all}, \"CurrentLevel\": {all}");

        using var game = new GameHarness(data.Path);

        var prefs = game.Runtime.Prefs;
        Assert.Equal((int.MaxValue, LevelCount, LevelCount), (prefs.GetInt(PrefKeys.Coins), prefs.GetInt(PrefKeys.Level), prefs.GetInt(PrefKeys.CurrentLevel)));
        Assert.False(prefs.HasKey(PrefKeys.PlayerSkin));
        Assert.Empty(Warnings(game));
    }

    [Fact]
    public void Every_value_out_of_range_gets_its_own_warning()
    {
        using var data = new TempFolder();
        WritePrefs(data, "\"Coins\": -1, \"Level\": -7, \"CurrentLevel\": -7");

        using var game = new GameHarness(data.Path);

        var prefs = game.Runtime.Prefs;
        Assert.Equal((0, 0, 0), (prefs.GetInt(PrefKeys.Coins, 9), prefs.GetInt(PrefKeys.Level, 9), prefs.GetInt(PrefKeys.CurrentLevel, 9)));
        Assert.Equal(3, Warnings(game).Count);
    }

    private static int CountLevels()
    {
        using var game = new GameHarness();
        return game.Content.Levels.Count;
    }

    /// <summary>
    /// In a $$ string single braces are plain JSON; only the doubled pair is filled in.
    /// </summary>
    private static void WritePrefs(TempFolder data, string ints) =>
        File.WriteAllText(data.File("prefs.json"), $$"""{ "version": 1, "ints": { {{ints}} }, "floats": {}, "strings": {} }""");

    private static List<string> Warnings(GameHarness game) =>
        [.. game.Runtime.Log.GetRecentLines().Where(l => l.Contains(" WARNING ", StringComparison.Ordinal))];
}
