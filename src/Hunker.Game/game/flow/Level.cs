using Hunker.Engine.Objects;

namespace Hunker.Game.Flow;

/// <summary>One level of the gameplay scene: its root object and its time limit.</summary>
public sealed class Level
{
    /// <summary>Root object of the level.</summary>
    public SceneObject obj = null!;

    /// <summary>Time limit of the level, in seconds.</summary>
    public int time;
}
