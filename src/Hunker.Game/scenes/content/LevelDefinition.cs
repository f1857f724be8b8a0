using System.Numerics;
using Hunker.Game.Flow;

namespace Hunker.Game.Scenes.Content;

/// <summary>One level as designers wrote it, validated.</summary>
public sealed class LevelDefinition
{
    /// <summary>The level's file name in content/levels (without extension).</summary>
    public required string Id { get; init; }

    /// <summary>1-based number of the level in play order.</summary>
    public required int Number { get; init; }

    /// <summary>0-based index of the chapter.</summary>
    public required int Chapter { get; init; }

    /// <summary>Time limit in seconds.</summary>
    public required int Time { get; init; }

    /// <summary>The point the player runs to and crouches at.</summary>
    public required Vector3 PlayerCover { get; init; }

    /// <summary>The enemies' cover points, in order, with the object in front of each.</summary>
    public required IReadOnlyList<CoverDefinition> Covers { get; init; }

    /// <summary>Walls (box obstacles).</summary>
    public required IReadOnlyList<WallDefinition> Walls { get; init; }

    /// <summary>Props (obstacles with a look).</summary>
    public required IReadOnlyList<PropDefinition> Props { get; init; }

    /// <summary>Floor corner (x, z).</summary>
    public required Vector2 FloorMin { get; init; }

    /// <summary>Floor corner (x, z).</summary>
    public required Vector2 FloorMax { get; init; }

    /// <summary>The chapter's looks.</summary>
    public required ThemeDefinition Theme { get; init; }

    /// <summary>The level's three star goals, in the order the stars are shown (the defaults when the file names none).</summary>
    public IReadOnlyList<StarGoal> Stars { get; init; } = StarGoal.Defaults;

    /// <summary>
    /// The kinds of enemy the level spawns (names of characters.json's enemies), taken in turn: the first spawned
    /// is of the first kind, the next of the next, round again after the last. Empty: the first kind only.
    /// </summary>
    public IReadOnlyList<string> Enemies { get; init; } = [];

    /// <summary>The file the level was read from, as content errors name it.</summary>
    public string SourceFile { get; init; } = string.Empty;
}
