namespace Hunker.Game.Flow;

/// <summary>How a level played ended.</summary>
public enum LevelOutcome
{
    /// <summary>Left before it ended: back to the menu, a restart, or the run stopped while it was going.</summary>
    Left = 0,

    /// <summary>The last enemy died.</summary>
    Won = 1,

    /// <summary>The player died or the countdown ran out.</summary>
    Lost = 2,
}
