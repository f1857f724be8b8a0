namespace Hunker.Game.Flow;

/// <summary>What a star goal of a level asks of a win.</summary>
public enum StarGoalKind
{
    /// <summary>Win the level: met by every win.</summary>
    Win = 0,

    /// <summary>Win with at least a share of the player's full health left.</summary>
    Health = 1,

    /// <summary>Win with at least a share of the level's time limit left on the countdown.</summary>
    TimeLeft = 2,
}
