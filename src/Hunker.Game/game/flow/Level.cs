using Hunker.Engine.Objects;

namespace Hunker.Game.Flow;

/// <summary>One level of the gameplay scene: its root object, its time limit, its three star goals and the kinds of enemy it spawns.</summary>
public sealed class Level
{
    /// <summary>Root object of the level.</summary>
    public SceneObject obj = null!;

    /// <summary>Time limit of the level, in seconds.</summary>
    public int time;

    /// <summary>The level's three star goals, in the order the stars are shown.</summary>
    public StarGoal[] starGoals = StarGoal.Defaults;

    /// <summary>
    /// The kinds of enemy the level spawns, as indexes into the roster's templates, taken in turn by spawn order;
    /// empty: the first kind only.
    /// </summary>
    public int[] enemyKinds = [];
}
