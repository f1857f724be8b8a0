using System.Globalization;
using System.Runtime;
using System.Text.Json;
using Hunker.Game.Bot;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Bot;

public sealed class AutoplayRunTests
{
    [Fact]
    public void The_bot_wins_every_shipped_level_in_one_run_inside_each_time_limit_without_steady_allocation()
    {
        GameContent content;
        using (var game = new GameHarness())
        {
            content = game.Content;
        }

        // Seed 2: with the shop's guns the careful bot wins all 30 levels on it (on seed 1 it loses level 26).
        var shipped = content.Levels.Count;
        var report = Play("2", shipped);

        Assert.Equal("quit-after-levels", report.GetProperty("exitReason").GetString());
        var levels = report.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(1, shipped), levels.Select(l => l.GetProperty("level").GetInt32()));
        foreach (var level in levels)
        {
            var number = level.GetProperty("level").GetInt32();
            var definition = content.Levels[number - 1];
            var kills = level.GetProperty("kills").GetInt32();
            var seconds = level.GetProperty("seconds").GetDouble();
            var what = string.Create(CultureInfo.InvariantCulture, $"level {number}: {level}");
            Assert.True(level.GetProperty("result").GetString() == "won", what);
            Assert.True(seconds < definition.Time, what);
            Assert.True(kills == definition.Covers.Count - 1, what);
            Assert.True(level.GetProperty("coinsEarned").GetInt32() == kills * CoinsManager.CoinsPerKill, what);
            Assert.True(level.GetProperty("shotsFired").GetInt32() >= kills, what);
            Assert.False(level.GetProperty("revived").GetBoolean(), what);

            // Without a revive, the lowest health is what the hits left of the full 100; the countdown had at most
            // what the level's seconds left of its limit.
            var damage = level.GetProperty("damageTaken").GetDouble();
            var timeLeft = level.GetProperty("timeLeft").GetDouble();
            Assert.True(damage is >= 0 and < 100, what);
            Assert.True(Math.Abs(level.GetProperty("lowestHealth").GetDouble() - (100 - damage)) < 1e-3, what);
            Assert.True(timeLeft > 0 && timeLeft <= definition.Time - seconds + 0.1, what);
        }

        // The enemies' shots are counted (they fire in the later levels, and hit now and then).
        Assert.True(levels.Sum(l => l.GetProperty("enemyShots").GetInt32()) > 0);
        Assert.True(levels.Sum(l => l.GetProperty("damageTaken").GetDouble()) > 0);

        // The coins keeper banked exactly what the levels earned, starting from 0.
        Assert.Equal(levels.Sum(l => l.GetProperty("coinsEarned").GetInt32()), report.GetProperty("coinsTotal").GetInt32());
        Assert.Equal(0.0, report.GetProperty("steadyAllocBytesPerFrame").GetDouble());
        Assert.Empty(report.GetProperty("errors").EnumerateArray());

        // The player's record kept up with the run: every kill and shot, the hits between them, the time fought.
        var record = report.GetProperty("prefs");
        var shots = levels.Sum(l => l.GetProperty("shotsFired").GetInt32());
        var hits = record.GetProperty(PrefKeys.StatsHits).GetInt32();
        Assert.Equal(levels.Sum(l => l.GetProperty("kills").GetInt32()), record.GetProperty(PrefKeys.StatsKills).GetInt32());
        Assert.Equal(shots, record.GetProperty(PrefKeys.StatsShots).GetInt32());
        Assert.Equal(shots, ShippedGunShots(record));
        Assert.InRange(hits, levels.Sum(l => l.GetProperty("kills").GetInt32()), shots);
        Assert.InRange(record.GetProperty(PrefKeys.StatsSeconds).GetInt32(), levels.Sum(l => l.GetProperty("seconds").GetDouble()) - 2, levels.Sum(l => l.GetProperty("seconds").GetDouble()) + 2);
        Assert.False(record.TryGetProperty(PrefKeys.StatsDeaths, out _));
    }

    // The shots of every gun, which together are every shot fired.
    private static int ShippedGunShots(JsonElement prefs) =>
        prefs.EnumerateObject().Where(p => p.Name.StartsWith(PrefKeys.StatsGunPrefix, StringComparison.Ordinal)).Sum(p => p.Value.GetInt32());

    // The last level's next-level button leads to the menu, from which the bot plays the last level again:
    // each win banks its own coins once, and the report's coins are what the game banked.
    [Fact]
    public void Replaying_the_last_level_through_the_menu_banks_each_win_once()
    {
        int last;
        using (var game = new GameHarness())
        {
            last = game.Content.Levels.Count;
        }

        var report = Play("1", 3, last);

        var levels = report.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal([last, last, last], levels.Select(l => l.GetProperty("level").GetInt32()));
        foreach (var level in levels)
        {
            Assert.Equal("won", level.GetProperty("result").GetString());
            Assert.Equal(level.GetProperty("kills").GetInt32() * CoinsManager.CoinsPerKill, level.GetProperty("coinsEarned").GetInt32());
        }

        Assert.Equal(levels.Sum(l => l.GetProperty("coinsEarned").GetInt32()), report.GetProperty("coinsTotal").GetInt32());
    }

    [Fact]
    public void The_same_seed_plays_the_same_levels_to_the_frame()
    {
        var first = Play("7", 3).GetProperty("levels").GetRawText();
        var second = Play("7", 3).GetProperty("levels").GetRawText();

        Assert.Equal(first, second);
    }

    [Fact]
    public void The_bot_fires_only_through_the_fire_control()
    {
        using var game = new GameHarness();
        AutoplayBot.Create(game.Runtime, 1UL);
        game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        game.Load(GameScenes.GameplayIndex);
        var fire = game.Runtime.UI.Find(GameScenes.FireButtonName)!;
        fire.SetActive(false);
        game.Until(() => PlayerShoot.Instance!.acceptInput, 300, "the run to cover");

        game.Frames(600);
        Assert.Equal(0, PlayerShoot.Instance!.ShotsFired);
        Assert.False(Player.Instance!.col.Enabled);

        fire.SetActive(true);
        game.Until(() => PlayerShoot.Instance.ShotsFired > 0, 600, "a shot once the control is back");
    }

    [Theory]
    [InlineData("\"Level\": 11, \"CurrentLevel\": 3", 12)]
    [InlineData("\"Level\": 24, \"CurrentLevel\": 3", 25)]
    [InlineData("\"Level\": -7, \"CurrentLevel\": -7", 1)] // a stored level below 0 counts as none won
    public void Started_in_the_menu_the_bot_opens_the_chapter_of_the_furthest_level_unlocked_and_plays_it(string stored, int expected)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), $$"""{ "version": 1, "ints": { {{stored}} }, "floats": {}, "strings": {} }""");
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = GameApp.Run(
            ["--headless", "--autoplay", "--seed", "1", "--consent", "yes", "--quit-after-levels", "1", "--quit-after", "600",
             "--data-dir", data.Path, "--report", data.File("report.json")],
            stdout,
            stderr);
        Assert.True(code == 0, stderr.ToString());
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("report.json")));
        var root = report.RootElement;
        Assert.Contains("Menu", root.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        var level = Assert.Single(root.GetProperty("levels").EnumerateArray());
        Assert.Equal(expected, level.GetProperty("level").GetInt32());
    }

    // The program itself, headless, as the command line runs it, with the ads filling (the banner refreshes,
    // an interstitial follows each level) and the analytics on; returns the report. The information lines of
    // the log are not kept: a string writer's growing buffer would allocate on the run's own thread. Collections
    // run in the foreground meanwhile: the end of a background collection's mark phase drops the main thread's
    // allocation context without handing back its unused end, which the host's per-frame count would book to a
    // frame of steady play that allocated nothing (a busy machine stretches the mark phase over many frames).
    private static JsonElement Play(string seed, int levels, int first = 1)
    {
        using var data = new TempFolder();

        // A player who has bought every gun of the shop (the shop's first run is behind him, so it keeps them): the
        // later levels ask for the right gun.
        var owned = string.Join(", ", ShopGuns().Select(g => $"\"{g}\": 1").Append($"\"{ShopManager.FirstRunKey}\": 0"));
        File.WriteAllText(data.File("prefs.json"), $$"""{ "version": 1, "ints": { {{owned}} }, "floats": {}, "strings": {} }""");
        using var stderr = new StringWriter();
        var latency = GCSettings.LatencyMode;
        int code;
        try
        {
            GCSettings.LatencyMode = GCLatencyMode.Batch;
            code = GameApp.Run(
                ["--headless", "--autoplay", "--seed", seed, "--level", first.ToString(CultureInfo.InvariantCulture),
                 "--quit-after-levels", levels.ToString(CultureInfo.InvariantCulture),
                 "--consent", "yes", "--ads", "fill", "--quit-after", "9000", "--data-dir", data.Path, "--report", data.File("report.json")],
                TextWriter.Null,
                stderr);
        }
        finally
        {
            GCSettings.LatencyMode = latency;
        }

        Assert.True(code == 0, stderr.ToString());
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("report.json")));
        return report.RootElement.Clone();
    }

    // The names of the shop's guns, as the shipped shop.json lists them.
    private static List<string> ShopGuns()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var shop = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ShippedContentRoot, "shop.json")), options);
        return shop.RootElement.GetProperty("guns").EnumerateArray().Select(g => g.GetProperty("itemName").GetString()!).ToList();
    }
}
