namespace Hunker.Reporting;

/// <summary>One played level in <see cref="RunReport.Levels"/>.</summary>
public sealed class LevelRecord
{
    /// <summary>The level number, 1-based (<c>level</c>).</summary>
    public int Level { get; set; }

    /// <summary>How the level ended, one of <see cref="ReportLevelResults"/> (<c>result</c>).</summary>
    public string Result { get; set; } = ReportLevelResults.Left;

    /// <summary>Seconds of game time spent in the level (<c>seconds</c>).</summary>
    public double Seconds { get; set; }

    /// <summary>Enemies killed (<c>kills</c>).</summary>
    public int Kills { get; set; }

    /// <summary>
    /// Coins the level added to the total (<c>coinsEarned</c>): those the coins keeper banked when it was won,
    /// 0 for a level lost or left.
    /// </summary>
    public int CoinsEarned { get; set; }

    /// <summary>Shots the player fired (<c>shotsFired</c>).</summary>
    public int ShotsFired { get; set; }

    /// <summary>Whether the player was revived during the level (<c>revived</c>).</summary>
    public bool Revived { get; set; }

    /// <summary>Health the player lost in the level, all lives counted; a killing hit counts only what was left (<c>damageTaken</c>).</summary>
    public double DamageTaken { get; set; }

    /// <summary>The lowest the player's health stood during the level, 0 when he died (<c>lowestHealth</c>).</summary>
    public double LowestHealth { get; set; }

    /// <summary>Shots the enemies fired during the level (<c>enemyShots</c>).</summary>
    public int EnemyShots { get; set; }

    /// <summary>Seconds left on the countdown when the level ended (<c>timeLeft</c>); 0 when it ran out.</summary>
    public double TimeLeft { get; set; }

    /// <summary>Stars the level's win earned, 0 to 3; 0 for a level lost or left (<c>stars</c>).</summary>
    public int Stars { get; set; }
}
