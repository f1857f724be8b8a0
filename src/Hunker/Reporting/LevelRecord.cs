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

    /// <summary>Stars the level's win earned, 0 to 3; 0 for a level lost or left (<c>stars</c>).</summary>
    public int Stars { get; set; }
}
