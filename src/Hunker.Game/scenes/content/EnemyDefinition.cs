namespace Hunker.Game.Scenes.Content;

/// <summary>A kind of enemy soldier of content/characters.json: its name, its look and the numbers its template gives every copy.</summary>
public sealed class EnemyDefinition
{
    /// <summary>The kind's name, which levels list to say whom they spawn.</summary>
    public required string Kind { get; init; }

    /// <summary>How the enemy looks; unlike any player skin.</summary>
    public required CharacterLook Look { get; init; }

    /// <summary>Asset name (weapons.json) of the gun the enemy carries and fires.</summary>
    public required string Weapon { get; init; }

    /// <summary>Health at full.</summary>
    public float MaxHealth { get; init; }

    /// <summary>Middle of the range of shots per burst.</summary>
    public int ShotsPerRound { get; init; }

    /// <summary>Longest idle wait in seconds (the shortest is 3 s less).</summary>
    public float TimeBtwAttacks { get; init; }

    /// <summary>Top running speed of the enemy's navigation agent, world units per second.</summary>
    public float RunSpeed { get; init; }

    /// <summary>
    /// Degrees the enemy's muzzle points below its body's forward axis. An enemy turns its whole body towards a
    /// point 1 unit above the player's feet, so a gun held level at shoulder height would shoot over him; this
    /// brings the shots down onto the player at the distances of the field.
    /// </summary>
    public float AimDrop { get; init; }
}
