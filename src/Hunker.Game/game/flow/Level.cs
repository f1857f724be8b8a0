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

    private SceneObject? _scenery;

    /// <summary>
    /// Builds the level's scenery under its root (floor, covers, walls, props, backdrop) and returns it; null when
    /// the root was built with its scenery. A gameplay scene holds every level, so each level's scenery is made
    /// only while that level is played.
    /// </summary>
    public Func<SceneObject>? BuildScenery { get; init; }

    /// <summary>Makes the scenery if it is built on demand and not there yet.</summary>
    public void EnsureScenery()
    {
        if (BuildScenery is not null && _scenery is not { IsAlive: true })
        {
            _scenery = BuildScenery();
        }
    }

    /// <summary>Lets the scenery made on demand go again (it is made afresh should the level be played again).</summary>
    public void ReleaseScenery()
    {
        if (_scenery is { IsAlive: true } scenery)
        {
            scenery.Runtime.DestroyNow(scenery);
        }

        _scenery = null;
    }
}
