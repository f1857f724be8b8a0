using Hunker.Engine.Objects;

namespace Hunker.Game.Enemies;

/// <summary>One cover point of the live level and whether an enemy has taken it.</summary>
public sealed class CoverPositions
{
    /// <summary>The cover point.</summary>
    public Transform coverTransform = null!;

    /// <summary>An enemy holds this point or is running to it. A point is freed through the roster (<see cref="EnemyManager.RemoveCoverOccupationByIndex"/>), which keeps its search for a free point in step.</summary>
    public bool isOccupied;
}
