using Hunker.Engine.Objects;

namespace Hunker.Game.Flow;

/// <summary>One level of the gameplay scene: its root object, its time limit and its three star goals.</summary>
public sealed class Level
{
    /// <summary>Root object of the level.</summary>
    public SceneObject obj = null!;

    /// <summary>Time limit of the level, in seconds.</summary>
    public int time;

    /// <summary>The level's three star goals, in the order the stars are shown.</summary>
    public StarGoal[] starGoals = StarGoal.Defaults;
}
