/*
 * Follows attempts at a level through LevelTally, which turns hub events into announcements of a
 * start, an end or a revival. The constructor subscribes before it loads the gameplay scene, so
 * the first start is heard too. The tests then raise hub events by hand and compare the recorded
 * announcements in order.
 */
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Flow;

public sealed class LevelTallyTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly LevelTally _tally;
    private readonly List<(string Event, LevelResult Result)> _heard = [];
    private readonly List<int> _revived = [];

    public LevelTallyTests()
    {
        _tally = new LevelTally(_game.Runtime);
        _tally.LevelStarted += r => _heard.Add(("started", r));
        _tally.LevelEnded += r => _heard.Add(("ended", r));
        _tally.LevelRevived += attempt => _revived.Add(attempt);
        // The key counts from 0, so 2 is the level announced as number 3.
        _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 2);
        _game.Load(GameScenes.GameplayIndex);
    }

    public void Dispose() => _game.Dispose();

    private static EventManager Hub => EventManager.Instance!;

    [Fact]
    public void A_win_is_announced_with_the_coins_banked_for_it_whichever_listener_of_the_win_runs_first()
    {
        Hub.OnEnemyDied.Invoke();
        Hub.OnMissionComplete.Invoke();
        Hub.OnEnemyDied.Invoke(); // after the end: not the level's

        // Loaded straight into the level, the tally hears the win before the coins keeper banks it, so the win is
        // announced again once the coins are known; every announcement is of the same level played.
        Assert.All(_heard, h => Assert.Equal(1, h.Result.Attempt));
        // The first announcement of the win carries 0 coins and the repeat carries 10, so a
        // listener must take the later one as final.
        Assert.Equal([0, 10], _heard.Where(h => h.Event == "ended").Select(h => h.Result.CoinsEarned));
        var last = _heard[^1];
        Assert.Equal(("ended", LevelOutcome.Won, 3, 1, 10), (last.Event, last.Result.Outcome, last.Result.Level, last.Result.Kills, last.Result.CoinsEarned));
        Assert.False(_tally.IsPlaying);

        LevelsManager.Instance!.PlayNextLevel();
        // Moving on opens a new attempt, 2, at level 4, whereas the repeated win stayed attempt 1.
        Assert.Equal(("started", 2, 4), (_heard[^1].Event, _heard[^1].Result.Attempt, _heard[^1].Result.Level));
    }

    [Fact]
    public void A_revive_sets_the_lost_level_going_again_and_leaving_it_ends_it_as_left()
    {
        Hub.OnPlayerDied.Invoke();
        Hub.OnContinueGameAfterAd.Invoke();
        Assert.True(_tally.IsPlaying);
        // Leaving the scene after the revival ends the attempt with neither a win nor a second
        // loss.
        _game.Load(1);

        // A start already carries Left as its outcome, so the outcome means something only on an
        // end. The revival keeps attempt 1 and shows as Revived on the final result.
        Assert.Equal(
            [("started", LevelOutcome.Left, false), ("ended", LevelOutcome.Lost, false), ("ended", LevelOutcome.Left, true)],
            _heard.Select(h => (h.Event, h.Result.Outcome, h.Result.Revived)));
        Assert.All(_heard, h => Assert.Equal(1, h.Result.Attempt));
        Assert.Equal([1], _revived);
        Assert.False(_tally.IsPlaying);

        // Nothing is going any more: closing announces nothing.
        _tally.Close();
        Assert.Equal(3, _heard.Count);
    }
}
