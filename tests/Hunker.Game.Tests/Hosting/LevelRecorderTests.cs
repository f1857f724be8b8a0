/*
 * Checks what LevelRecorder writes down about each level as the game raises its events. The
 * constructor makes the recorder, stores the level to play and loads the gameplay scene, so each
 * test begins with a level already being recorded. The tests then step frames, deal damage or
 * raise events on the current EventManager, and read the result from Levels, LevelsEnded and
 * IsPlaying. The game, its preferences and the recorder are shared by the steps of one test, so
 * the order of events within a test matters.
 */
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;
using Hunker.Reporting;
using Hunker.Testing;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hosting;

public sealed class LevelRecorderTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly LevelRecorder _recorder;

    public LevelRecorderTests()
    {
        // The recorder has to exist before the gameplay scene loads, since the tests expect the
        // level opened by that load to be on record already.
        _recorder = new LevelRecorder(new LevelTally(_game.Runtime));
        // The stored level counts from zero: 1 here is recorded as level 2, while its stars are
        // kept under LevelStars(1).
        _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 1);
        _game.Load(GameScenes.GameplayIndex);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up at each use and not cached, because a scene load can put another instance in
    /// place. It needs a scene that has an EventManager.
    /// </summary>
    private static EventManager Hub => EventManager.Instance!;

    [Fact]
    public void A_won_level_counts_its_kills_and_coins_and_the_next_level_opens_a_new_record()
    {
        Assert.True(_recorder.IsPlaying);
        _game.Frames(60);
        Hub.OnEnemyDied.Invoke();
        Hub.OnEnemyDied.Invoke();
        Hub.OnMissionComplete.Invoke();
        // This kill comes after the win, so it must change neither the kills nor the coins checked
        // below.
        Hub.OnEnemyDied.Invoke();

        var won = Assert.Single(_recorder.Levels);
        // Two kills at 10 coins each give the 20 coins.
        Assert.Equal((2, ReportLevelResults.Won, 2, 20, false), (won.Level, won.Result, won.Kills, won.CoinsEarned, won.Revived));
        Assert.Equal(3, won.Stars); // full health, nearly all the time left
        Assert.Equal(3, _game.Runtime.Prefs.GetInt(PrefKeys.LevelStars(1)));
        // One or two frames more than the 60 stepped above are accepted, with 1e-4 s of slack for
        // rounding.
        Assert.InRange(won.Seconds, 61 * GameHarness.Step - 1e-4, 62 * GameHarness.Step + 1e-4);
        Assert.Equal(1, _recorder.LevelsEnded);
        Assert.False(_recorder.IsPlaying);

        LevelsManager.Instance!.PlayNextLevel();

        Assert.Equal([2, 3], _recorder.Levels.Select(l => l.Level));
        Assert.True(_recorder.IsPlaying);
        // Closing while level 3 is still in play gives it the result Left.
        _recorder.Close();
        Assert.Equal(ReportLevelResults.Left, _recorder.Levels[1].Result);
    }

    [Fact]
    public void Hits_enemy_shots_and_the_countdown_are_written_down_as_the_game_counts_them()
    {
        _game.Frames(60);
        var player = Player.Instance!;
        player.TakeDamage(30f);
        player.TakeDamage(25f);
        EnemyManager.Instance!.CountShot();
        EnemyManager.Instance!.CountShot();
        var left = UIManager.Instance!.TimeLeft;
        Hub.OnMissionComplete.Invoke();
        _game.Frames(30); // the victory panel refills the countdown: the record keeps what stood at the win

        var won = Assert.Single(_recorder.Levels);
        // The hits add up to 30 + 25 = 55, which leaves 45 of the 100 health.
        Assert.Equal((55.0, 45.0, 2), (won.DamageTaken, won.LowestHealth, won.EnemyShots));
        Assert.Equal(left, won.TimeLeft, 3);
        // Shows that the clock had run down by over half a second, so a refilled countdown could
        // not pass for the recorded one.
        Assert.True(won.TimeLeft < LevelsManager.Instance!.levelTime - 0.5f);

        // A new level starts the count again; a killing hit counts only the health that was left.
        LevelsManager.Instance!.PlayNextLevel();
        _game.Frames(5);
        Player.Instance!.TakeDamage(60f);
        Player.Instance!.TakeDamage(60f);
        var lost = _recorder.Levels[1];
        // The hits deal 120, but the second finds 40 health left: 60 + 40 = 100 is recorded. The
        // shots are back at 0 from the 2 of the level before.
        Assert.Equal((ReportLevelResults.Lost, 100.0, 0.0, 0), (lost.Result, lost.DamageTaken, lost.LowestHealth, lost.EnemyShots));
    }

    [Fact]
    public void A_death_loses_the_levels_coins_and_ends_it_once_even_when_a_revive_lets_it_be_won()
    {
        Hub.OnEnemyDied.Invoke();
        Hub.OnPlayerDied.Invoke();
        // The kill's 10 coins are gone with the death, and the level already counts as ended.
        Assert.Equal((ReportLevelResults.Lost, 0, 1), (_recorder.Levels[0].Result, _recorder.Levels[0].CoinsEarned, _recorder.LevelsEnded));

        Hub.OnContinueGameAfterAd.Invoke();
        Hub.OnEnemyDied.Invoke();
        Hub.OnMissionComplete.Invoke();

        var level = Assert.Single(_recorder.Levels);
        // Kills from before and after the death both count, 1 + 1 = 2, but the coins come from the
        // second kill alone: 10.
        Assert.Equal((ReportLevelResults.Won, 2, 10, true), (level.Result, level.Kills, level.CoinsEarned, level.Revived));
        // The win replaces the result Lost in the same record without counting a second end.
        Assert.Equal(1, _recorder.LevelsEnded);
    }

    [Fact]
    public void A_revive_mid_level_is_written_down_without_allocating()
    {
        // A revive comes in the middle of play, so the frame it happens in counts as steady play.
        ThreadAllocations.AssertNone(() => Hub.OnContinueGameAfterAd.Invoke(), prepare: () => Hub.OnPlayerDied.Invoke());

        var level = Assert.Single(_recorder.Levels);
        // The revive takes the result from Lost back to Left, which a level in play holds until it
        // ends.
        Assert.Equal((ReportLevelResults.Left, true), (level.Result, level.Revived));
        Assert.True(_recorder.IsPlaying);
    }

    [Fact]
    public void Leaving_for_the_menu_leaves_the_level_and_a_reload_starts_a_new_record()
    {
        Hub.OnEnemyDied.Invoke();
        _game.Load(1);
        var left = Assert.Single(_recorder.Levels);
        Assert.Equal((ReportLevelResults.Left, 1, 0), (left.Result, left.Kills, left.CoinsEarned)); // nothing banked
        Assert.False(_recorder.IsPlaying);
        // NaN stands for no level being played.
        Assert.True(double.IsNaN(_recorder.LevelStartedAt));

        // In a scene loaded after the recorder began listening, its listener of the win comes before the
        // scorer's: the stars are scored when it asks.
        _game.Load(GameScenes.GameplayIndex);
        // With 40 health left the win scores 2 stars, where full health in the first test scored
        // 3.
        Player.Instance!.currentHealth = 40f;
        Hub.OnMissionComplete.Invoke();

        Assert.Equal([ReportLevelResults.Left, ReportLevelResults.Won], _recorder.Levels.Select(l => l.Result));
        Assert.Equal([0, 2], _recorder.Levels.Select(l => l.Stars));
        // LevelsEnded must be exactly 1: the win counts, the level left for the menu does not.
        Assert.Equal(0, _recorder.LevelsEnded - 1);
    }
}
