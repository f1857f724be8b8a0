namespace Hunker.Game.Flow;

/// <summary>
/// What happened in one level played, as <see cref="LevelTally"/> counted it when the level ended.
/// </summary>
/// <param name="Attempt">Numbers the levels played since the tally began, from 1. A level lost and then revived
/// ends again under the same number, and that later result replaces the first.</param>
/// <param name="Level">The level number, 1-based.</param>
/// <param name="Outcome">How the level ended.</param>
/// <param name="Seconds">Game time spent in the level.</param>
/// <param name="Kills">Enemies killed.</param>
/// <param name="CoinsEarned">Coins the level added to the stored total: those banked by its win, 0 for a level lost or left.</param>
/// <param name="ShotsFired">Shots the player fired.</param>
/// <param name="Revived">Whether the player was revived during the level.</param>
/// <param name="DamageTaken">Health the player lost, all lives counted; a killing hit counts only what was left.</param>
/// <param name="LowestHealth">The lowest the player's health stood, 0 when he died.</param>
/// <param name="EnemyShots">Shots the enemies fired.</param>
/// <param name="TimeLeft">Seconds left on the countdown when the level ended; 0 when it ran out.</param>
/// <param name="Stars">Stars the win earned, 0 to 3; 0 for a level lost or left.</param>
public sealed record LevelResult(
    int Attempt,
    int Level,
    LevelOutcome Outcome,
    double Seconds,
    int Kills,
    int CoinsEarned,
    int ShotsFired,
    bool Revived,
    double DamageTaken,
    double LowestHealth,
    int EnemyShots,
    double TimeLeft,
    int Stars)
{
    /// <summary>Whether the level was won or lost (not merely left).</summary>
    public bool HasEnded => Outcome != LevelOutcome.Left;
}
