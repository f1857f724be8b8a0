using System.Numerics;

namespace Hunker.Game.Scenes.Content;

/// <summary>
/// The frame every level is laid out in: the player at low z facing +z, the enemies beyond. The start
/// point and the enemies' spawn point belong to the gameplay scene and suit every level.
/// </summary>
public static class LevelLayout
{
    /// <summary>Where the player stands when a level starts, before running to cover.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);

    /// <summary>Where every enemy appears.</summary>
    public static readonly Vector3 EnemySpawn = new(0f, 0f, 34f);

    /// <summary>Default floor corner (x, z) of a level that names none.</summary>
    public static readonly Vector2 DefaultFloorMin = new(-12f, -10f);

    /// <summary>Default floor corner (x, z) of a level that names none.</summary>
    public static readonly Vector2 DefaultFloorMax = new(12f, 40f);

    /// <summary>How far in front of its point (towards the player, −z) a cover object's centre stands, at the least (see <see cref="CoverKind.Offset"/>).</summary>
    public const float CoverObjectOffset = 1.0f;

    /// <summary>Free ground kept between a cover point and the back of its cover object: more than a walking soldier's radius.</summary>
    public const float CoverClearance = 0.5f;

    /// <summary>Enemy cover points lie at least this far beyond the player's cover point.</summary>
    public const float MinEnemyDistance = 8f;

    /// <summary>Cover points of one level keep at least this distance from each other.</summary>
    public const float MinCoverSpacing = 2f;

    /// <summary>Fewest and most enemy cover points of a level.</summary>
    public const int MinCovers = 2;

    /// <summary>Fewest and most enemy cover points of a level.</summary>
    public const int MaxCovers = 7;

    /// <summary>
    /// The corner (x, z) no floor may reach beyond. The walkable surface is rebuilt on a 0.1 grid whenever a level
    /// starts: within these limits that stays under a million cells and a fraction of a second.
    /// </summary>
    public static readonly Vector2 FloorLimitMin = new(-40f, -20f);

    /// <summary>The corner (x, z) no floor may reach beyond (see <see cref="FloorLimitMin"/>).</summary>
    public static readonly Vector2 FloorLimitMax = new(40f, 100f);

    /// <summary>Most walls of a level; each is a mesh, a collider and an obstacle of the walkable surface.</summary>
    public const int MaxWalls = 200;

    /// <summary>Most props of a level.</summary>
    public const int MaxProps = 200;

    /// <summary>Largest width or depth of a wall: the longest floor.</summary>
    public const float MaxWallLength = 120f;

    /// <summary>Largest height of a wall.</summary>
    public const float MaxWallHeight = 20f;
}
