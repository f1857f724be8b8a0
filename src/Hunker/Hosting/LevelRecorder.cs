using Hunker.Game.Flow;
using Hunker.Reporting;

namespace Hunker.Hosting;

/// <summary>
/// Writes down every level played for the run report, as the game's <see cref="LevelTally"/> announces it: a
/// record when a level begins, replaced by its result when it ends (a level lost and then revived keeps one
/// record: the revive marks it, and its later end replaces it again).
/// </summary>
public sealed class LevelRecorder
{
    private readonly List<int> _attempts = [];
    private int _lastEndedAttempt;
    private bool _decided;

    /// <summary>Starts recording the levels <paramref name="tally"/> announces.</summary>
    public LevelRecorder(LevelTally tally)
    {
        ArgumentNullException.ThrowIfNull(tally);
        Tally = tally;
        tally.LevelStarted += OnLevelStarted;
        tally.LevelEnded += OnLevelEnded;
        tally.LevelRevived += OnLevelRevived;
        tally.LevelClosed += OnLevelClosed;
    }

    /// <summary>
    /// A level has begun, raised before the level's own start: true when it is the next level made active in the
    /// scene of the last, false when the gameplay scene has just been loaded for it.
    /// </summary>
    public event Action<bool>? LevelOpened;

    /// <summary>The level in play has just been won or lost (once for each end; a revived level can end again).</summary>
    public event Action? LevelDecided;

    /// <summary>The level's record is closed: the next level began, the scene was left or the run stops.</summary>
    public event Action? LevelClosed;

    /// <summary>The game's count of the levels played, which this recorder listens to.</summary>
    public LevelTally Tally { get; }

    /// <summary>The levels played, in order; the last may still be going.</summary>
    public List<LevelRecord> Levels { get; } = [];

    /// <summary>Levels that have ended won or lost (a level lost and then revived counts once).</summary>
    public int LevelsEnded { get; private set; }

    /// <summary>Unscaled loop time at which the level now in play began; NaN outside the gameplay scene.</summary>
    public double LevelStartedAt => Tally.LevelStartedAt;

    /// <summary>Seconds of play since the level now in play began (game time, still while a panel holds the game); NaN outside the gameplay scene.</summary>
    public double PlaySeconds => Tally.PlaySeconds;

    /// <summary>True while a level is being played: begun, and not yet won, lost or left.</summary>
    public bool IsPlaying => Tally.IsPlaying;

    /// <summary>Ends the record of a level still going as left (the run stops).</summary>
    public void Close() => Tally.Close();

    private void OnLevelStarted(LevelResult result)
    {
        Record(result);
        _decided = false;
        LevelOpened?.Invoke(Tally.OpenedInPlace);
    }

    private void OnLevelEnded(LevelResult result)
    {
        if (result.HasEnded && result.Attempt != _lastEndedAttempt)
        {
            _lastEndedAttempt = result.Attempt;
            LevelsEnded++;
        }

        Record(result);

        // A win is announced again once its coins are banked; it was decided the first time.
        if (result.Outcome is LevelOutcome.Won or LevelOutcome.Lost && !_decided)
        {
            _decided = true;
            LevelDecided?.Invoke();
        }
    }

    private void OnLevelClosed() => LevelClosed?.Invoke();

    // The level lost is going again: it stands as left, revived, until it ends again.
    private void OnLevelRevived(int attempt)
    {
        if (Levels.Count > 0 && _attempts[^1] == attempt)
        {
            Levels[^1].Result = ReportLevelResults.Left;
            Levels[^1].Revived = true;
        }

        _decided = false;
    }

    // The tally numbers its levels in order, so a level's record, if it has one, is the last.
    private void Record(LevelResult result)
    {
        var record = new LevelRecord
        {
            Level = result.Level,
            Result = ResultName(result.Outcome),
            Seconds = result.Seconds,
            Kills = result.Kills,
            CoinsEarned = result.CoinsEarned,
            ShotsFired = result.ShotsFired,
            Revived = result.Revived,
            DamageTaken = result.DamageTaken,
            LowestHealth = result.LowestHealth,
            EnemyShots = result.EnemyShots,
            TimeLeft = result.TimeLeft,
            Stars = result.Stars,
        };
        if (Levels.Count > 0 && _attempts[^1] == result.Attempt)
        {
            Levels[^1] = record;
        }
        else
        {
            Levels.Add(record);
            _attempts.Add(result.Attempt);
        }
    }

    private static string ResultName(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Won => ReportLevelResults.Won,
        LevelOutcome.Lost => ReportLevelResults.Lost,
        _ => ReportLevelResults.Left,
    };
}
