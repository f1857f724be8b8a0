namespace Hunker.Reporting;

/// <summary>The values of <see cref="LevelRecord.Result"/>.</summary>
public static class ReportLevelResults
{
    /// <summary>The player won the level.</summary>
    public const string Won = "won";

    /// <summary>The player lost the level.</summary>
    public const string Lost = "lost";

    /// <summary>The level was left before it ended (back to the menu, or the run stopped).</summary>
    public const string Left = "left";
}
